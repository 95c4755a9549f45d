using System.Runtime.CompilerServices;
using System.Text;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Expressions;

namespace MistyHarbour.Story.State;

/// <summary>
/// A condition read once and kept as evaluator trees. Which tokens are float keys, and whether a key's value is
/// written with a minus sign, decides how the substituted text reads; each such shape is compiled once, with the
/// keys' numbers as slots read at every evaluation, so the result is that of evaluating the substituted text.
/// A shape whose text would carry a value inside a quoted text, or a value that is no finite number, is
/// substituted and read anew each time, as is a condition one of whose separators (" ", "(", ")", "=") is itself
/// a float key of the store: it is substituted like any other token. Numbers are written and read in the
/// invariant culture (a point before the decimals), whatever the player's culture.
/// </summary>
internal sealed class CompiledCondition
{
    /// <summary>Each token of up to this many takes two bits of a shape's key.</summary>
    private const int MostTokensPerKey = 32;

    private const int MostShapes = 16;

    // Made as an array of its type, not as the runtime's shared empty one, which over tokens is compiled where first used.
    private static readonly KeyToken[] NoKeyTokens = (KeyToken[])Array.CreateInstance(typeof(KeyToken), 0);
    private readonly string[] tokens;
    private readonly int[] runs;
    private readonly int[] separators;
    private readonly FloatData?[] separatorEntries;
    private readonly FloatData?[] entries;
    private readonly SubstitutedShape[] shapesOfRuns;
    private readonly ExpressionValue[] numbers;
    private readonly bool tooLongForShapes;
    // The shapes compiled so far by their keys, searched in order: a few at most, and arrays, as conditions are
    // compiled in the frame that first asks them, where a table keyed by numbers would be compiled first.
    private readonly ulong[] shapeKeys = new ulong[MostShapes];
    private readonly Shape[] shapes = new Shape[MostShapes];
    private int shapeCount;
    private readonly PlatformAnswer platform = new();
    private KeyToken[] keyTokens = NoKeyTokens;
    private ulong lastKey = ulong.MaxValue;
    private ExpressionNode? lastTree;
    private string? lastError;
    private FloatKeyIndex? foundIn;
    private int foundAtGeneration;
    private bool separatorNamesKey;

    public CompiledCondition(string condition)
    {
        tokens = [.. MiniGameUtil.SplitString(condition, ConditionExpression.Separators)];
        // Loops, not queries of numbers: a condition is compiled in the frame that first asks it, where a query
        // over numbers would itself be compiled first.
        var separatorCount = 0;
        foreach (var token in tokens)
        {
            if (ConditionExpression.IsSeparator(token))
                separatorCount++;
        }
        runs = new int[tokens.Length - separatorCount];
        separators = new int[separatorCount];
        for (int i = 0, r = 0, s = 0; i < tokens.Length; i++)
        {
            if (ConditionExpression.IsSeparator(tokens[i]))
                separators[s++] = i;
            else
                runs[r++] = i;
        }
        separatorEntries = new FloatData?[separators.Length];
        entries = new FloatData?[runs.Length];
        shapesOfRuns = new SubstitutedShape[runs.Length];
        numbers = new ExpressionValue[runs.Length];
        tooLongForShapes = runs.Length > MostTokensPerKey;
    }

    /// <summary>
    /// Evaluates over the store's keys; throws when the condition cannot be evaluated or is not a boolean. Text the
    /// compiled trees refuse (IN, LIKE, the functions, and every text they cannot read or compute) is substituted
    /// and given to the platform's evaluator, whose result or error stands; its last answer is kept for as long as
    /// the substituted text stays the same. Only those refusals go to the platform: any other exception is a fault
    /// of the compiled path and reaches the caller. A text no shape covers (a key's value that is no finite number,
    /// a separator that is itself a key) is substituted and evaluated as it reads, by <see cref="MiniGameUtil.EvalBool"/>.
    /// </summary>
    public bool Evaluate(FloatKeyIndex keys)
    {
        try
        {
            if (TryEvaluateCompiled(keys, out var result))
                return result;
        }
        catch (ExpressionException)
        {
            return ResultOf(platform.Compute(SubstitutedText()));
        }
        return MiniGameUtil.EvalBool(SubstitutedText());
    }

    /// <summary>Evaluates the compiled shape; false when the substituted text is to be read anew instead.</summary>
    private bool TryEvaluateCompiled(FloatKeyIndex keys, out bool result)
    {
        result = false;
        if (!ReferenceEquals(keys, foundIn) || keys.Generation != foundAtGeneration)
            LookUpKeys(keys);
        if (separatorNamesKey)
        {
            // The substituted separator changes how the text reads; looked up and read anew each time.
            foundIn = null;
            return false;
        }
        var key = 0UL;
        var readEachTime = tooLongForShapes;
        var found = keyTokens;
        for (var k = 0; k < found.Length; k++)
        {
            ref var token = ref found[k];
            if (!token.StillNamesItsEntry())
            {
                foundIn = null;
                return TryEvaluateCompiled(keys, out result);
            }
            if (token.ValueChanged())
            {
                token.Shape = shapesOfRuns[token.Run] = SubstitutedValue.Read(token.Entry.value, out numbers[token.Run]);
                token.Seen();
            }
            readEachTime |= token.Shape == SubstitutedShape.NotFinite;
            key |= token.ShapeKey;
        }
        if (readEachTime)
            return false;
        if (key != lastKey)
            UseShape(key);
        if (lastError != null)
            throw new ExpressionException(lastError);
        if (lastTree == null)
            return false;
        result = ResultOf(lastTree.Evaluate(numbers));
        return true;
    }

    /// <summary>Finds which tokens name keys; kept until the store gains a key or its list is replaced.</summary>
    private void LookUpKeys(FloatKeyIndex keys)
    {
        var named = 0;
        for (var i = 0; i < runs.Length; i++)
        {
            var entry = keys.Find(tokens[runs[i]]);
            entries[i] = entry;
            if (entry == null)
                continue;
            tokens[runs[i]] = entry.key; // the same text, now the very string the entry holds
            named++;
        }
        var found = new KeyToken[named];
        for (int i = 0, k = 0; i < runs.Length; i++)
        {
            if (entries[i] is { } entry)
                found[k++] = new KeyToken(i, entry);
        }
        keyTokens = found;
        separatorNamesKey = false;
        for (var i = 0; i < separators.Length; i++)
        {
            separatorEntries[i] = keys.Find(tokens[separators[i]]);
            separatorNamesKey |= separatorEntries[i] != null;
        }
        foundIn = keys;
        foundAtGeneration = keys.Generation;
    }

    private static bool ResultOf(ExpressionValue value) =>
        value.Kind == ExpressionKind.Boolean
            ? value.AsBoolean()
            : throw new InvalidCastException("expression result is not a boolean: " + (value.IsNull ? "(none)" : value.ToString()));

    private static bool ResultOf(object value) =>
        value is bool result
            ? result
            : throw new InvalidCastException("expression result is not a boolean: " +
                (value is DBNull ? "(none)" : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)));

    private void UseShape(ulong key)
    {
        Shape? shape = null;
        for (var i = 0; i < shapeCount && shape == null; i++)
        {
            if (shapeKeys[i] == key)
                shape = shapes[i];
        }
        if (shape == null)
        {
            if (shapeCount >= MostShapes)
            {
                System.Array.Clear(shapes);
                shapeCount = 0;
            }
            shape = Compile();
            shapeKeys[shapeCount] = key;
            shapes[shapeCount++] = shape;
        }
        lastKey = key;
        lastTree = shape.Tree;
        lastError = shape.Error;
    }

    /// <summary>
    /// Compiles the current shape from a stand-in text that writes each key's value as 1 or -1, with the place of
    /// each number remembered, so that the number read there becomes the key's slot.
    /// </summary>
    private Shape Compile()
    {
        var text = new StringBuilder();
        // Where each key's number stands in the text, and its slot: at most one a run.
        var positions = new int[runs.Length];
        var slotsThere = new int[runs.Length];
        var placed = 0;
        var run = 0;
        for (var t = 0; t < tokens.Length; t++)
        {
            if (t > 0)
                text.Append(' ');
            if (run < runs.Length && runs[run] == t)
            {
                if (entries[run] != null)
                {
                    if (shapesOfRuns[run] == SubstitutedShape.Negative)
                        text.Append('-');
                    positions[placed] = text.Length;
                    slotsThere[placed++] = run;
                    text.Append('1');
                    run++;
                    continue;
                }
                run++;
            }
            text.Append(tokens[t]);
        }
        var bound = 0;
        try
        {
            var tree = ExpressionParser.Parse(text.ToString(), position =>
            {
                for (var i = 0; i < placed; i++)
                {
                    if (positions[i] == position)
                    {
                        bound++;
                        return slotsThere[i];
                    }
                }
                return -1;
            });
            return bound == placed ? new Shape(tree, null) : new Shape(null, null);
        }
        catch (ExpressionException e)
        {
            return new Shape(null, e.Message);
        }
    }

    private string SubstitutedText()
    {
        var text = new StringBuilder();
        var run = 0;
        var separator = 0;
        for (var t = 0; t < tokens.Length; t++)
        {
            if (t > 0)
                text.Append(' ');
            FloatData? entry = null;
            if (run < runs.Length && runs[run] == t)
                entry = entries[run++];
            else if (separator < separators.Length && separators[separator] == t)
                entry = separatorEntries[separator++];
            text.Append(entry != null ? InvariantNumber.FormatGeneral(entry.value) : tokens[t]);
        }
        return text.ToString();
    }

    /// <summary>The platform evaluator's last answer (its value or its error) and the text it was given.</summary>
    private sealed class PlatformAnswer
    {
        private string? text;
        private object? value;
        private string? error;

        public object Compute(string substituted)
        {
            if (substituted != text)
            {
                text = substituted;
                try
                {
                    value = PlatformExpression.Compute(substituted);
                    error = null;
                }
                catch (Exception e)
                {
                    value = null;
                    error = e.Message;
                }
            }
            return error == null ? value! : throw new ExpressionException(error);
        }
    }

    /// <summary>A compiled shape: its tree, or the error every text of this shape gives, or neither (read each time).</summary>
    private sealed record Shape(ExpressionNode? Tree, string? Error);

    /// <summary>A token that names a float entry, and the value bits its number was last read from.</summary>
    private struct KeyToken(int run, FloatData entry)
    {
        private int readBits = ~BitConverter.SingleToInt32Bits(entry.value);

        public readonly int Run = run;
        public readonly FloatData Entry = entry;
        private readonly string key = entry.key;

        public SubstitutedShape Shape;

        /// <summary>The shape's two bits in the key of the condition's shape (none past the tokens a key holds).</summary>
        public readonly ulong ShapeKey => Run < MostTokensPerKey ? (ulong)Shape << (2 * Run) : 0;

        /// <summary>False once the entry was renamed in place.</summary>
        public readonly bool StillNamesItsEntry() => ReferenceEquals(Entry.key, key) || Entry.key == key;

        public readonly bool ValueChanged() => BitConverter.SingleToInt32Bits(Entry.value) != readBits;

        public void Seen() => readBits = BitConverter.SingleToInt32Bits(Entry.value);
    }
}

/// <summary>
/// The compiled conditions, per thread and bounded: when it is full, it starts again empty. Content hands in the
/// same string objects again and again, so a small table by object identity answers first, without reading the
/// text; the table by text answers the rest.
/// </summary>
internal static class ConditionCache
{
    private const int Capacity = 4096;
    private const int RecentSize = 1024;

    [ThreadStatic]
    private static Dictionary<string, CompiledCondition>? byText;

    [ThreadStatic]
    private static (string Condition, CompiledCondition Compiled)[]? recent;

    public static CompiledCondition Get(string condition)
    {
        var table = recent ??= new (string, CompiledCondition)[RecentSize];
        ref var slot = ref table[RuntimeHelpers.GetHashCode(condition) & (RecentSize - 1)];
        if (ReferenceEquals(slot.Condition, condition))
            return slot.Compiled;
        var cache = byText ??= new Dictionary<string, CompiledCondition>(StringComparer.Ordinal);
        if (!cache.TryGetValue(condition, out var found))
        {
            if (cache.Count >= Capacity)
            {
                cache.Clear();
                Array.Clear(table);
            }
            found = new CompiledCondition(condition);
            cache.Add(condition, found);
        }
        slot = (condition, found);
        return found;
    }
}
