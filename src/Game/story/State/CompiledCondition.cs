using System.Text;

/// <summary>
/// A condition read once and kept as evaluator trees. Which tokens are float keys, and whether a key's value is
/// written with a minus sign, decides how the substituted text reads; each such shape is compiled once, with the
/// keys' numbers as slots read at every evaluation, so the result is that of evaluating the substituted text.
/// A shape whose text would carry a value inside a quoted text, or a value that is no finite number, is
/// substituted and read anew each time.
/// </summary>
internal sealed class CompiledCondition
{
    /// <summary>Each token of up to this many takes two bits of a shape's key.</summary>
    private const int MostTokensPerKey = 32;

    private const int MostShapes = 16;

    private readonly string[] tokens;
    private readonly int[] runs;
    private readonly ConditionOperand?[] operands;
    private readonly ExpressionValue[] numbers;
    private readonly Dictionary<ulong, Shape> shapes = new();
    private ulong lastKey = ulong.MaxValue;
    private Shape? lastShape;
    private FloatKeyIndex? foundIn;
    private int foundAtGeneration;

    public CompiledCondition(string condition)
    {
        tokens = [.. MiniGameUtil.SplitString(condition, ConditionExpression.Separators)];
        runs = Enumerable.Range(0, tokens.Length).Where(i => !ConditionExpression.IsSeparator(tokens[i])).ToArray();
        operands = new ConditionOperand?[runs.Length];
        numbers = new ExpressionValue[runs.Length];
    }

    /// <summary>Evaluates over the store's keys; throws when the condition cannot be evaluated or is not a boolean.</summary>
    public bool Evaluate(FloatKeyIndex keys)
    {
        var key = 0UL;
        var readEachTime = runs.Length > MostTokensPerKey;
        var lookUp = !ReferenceEquals(keys, foundIn) || keys.Generation != foundAtGeneration;
        for (var i = 0; i < runs.Length; i++)
        {
            var operand = operands[i];
            if (lookUp || (operand != null && !FloatKeyIndex.StillAnswers(operand, tokens[runs[i]])))
                operands[i] = operand = keys.Find(tokens[runs[i]]);
            else
                operand?.Refresh();
            if (operand == null)
                continue;
            numbers[i] = operand.Number;
            readEachTime |= operand.Shape == SubstitutedShape.NotFinite;
            if (i < MostTokensPerKey)
                key |= (ulong)operand.Shape << (2 * i);
        }
        foundIn = keys;
        foundAtGeneration = keys.Generation;
        if (readEachTime)
            return ResultOf(ExpressionParser.Parse(SubstitutedText()).Evaluate([]));
        var shape = key == lastKey ? lastShape! : ShapeOf(key);
        if (shape.Error != null)
            throw new ExpressionException(shape.Error);
        if (shape.Tree == null)
            return ResultOf(ExpressionParser.Parse(SubstitutedText()).Evaluate([]));
        return ResultOf(shape.Tree.Evaluate(numbers));
    }

    private static bool ResultOf(ExpressionValue value) =>
        value.Kind == ExpressionKind.Boolean
            ? value.AsBoolean()
            : throw new InvalidCastException("expression result is not a boolean: " + (value.IsNull ? "(none)" : value.ToString()));

    private Shape ShapeOf(ulong key)
    {
        if (!shapes.TryGetValue(key, out var shape))
        {
            if (shapes.Count >= MostShapes)
                shapes.Clear();
            shape = Compile();
            shapes.Add(key, shape);
        }
        lastKey = key;
        lastShape = shape;
        return shape;
    }

    /// <summary>
    /// Compiles the current shape from a stand-in text that writes each key's value as 1 or -1, with the place of
    /// each number remembered, so that the number read there becomes the key's slot.
    /// </summary>
    private Shape Compile()
    {
        var text = new StringBuilder();
        var slotAtPosition = new Dictionary<int, int>();
        var run = 0;
        for (var t = 0; t < tokens.Length; t++)
        {
            if (t > 0)
                text.Append(' ');
            if (run < runs.Length && runs[run] == t)
            {
                if (operands[run] is { } operand)
                {
                    if (operand.Shape == SubstitutedShape.Negative)
                        text.Append('-');
                    slotAtPosition.Add(text.Length, run);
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
                if (!slotAtPosition.TryGetValue(position, out var slot))
                    return -1;
                bound++;
                return slot;
            });
            return bound == slotAtPosition.Count ? new Shape(tree, null) : new Shape(null, null);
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
        for (var t = 0; t < tokens.Length; t++)
        {
            if (t > 0)
                text.Append(' ');
            if (run < runs.Length && runs[run] == t)
            {
                var operand = operands[run++];
                if (operand != null)
                {
                    text.Append(InvariantNumber.FormatGeneral(operand.Entry.value));
                    continue;
                }
            }
            text.Append(tokens[t]);
        }
        return text.ToString();
    }

    /// <summary>A compiled shape: its tree, or the error every text of this shape gives, or neither (read each time).</summary>
    private sealed record Shape(ExpressionNode? Tree, string? Error);
}

/// <summary>The compiled conditions, per thread and bounded: when it is full, it starts again empty.</summary>
internal static class ConditionCache
{
    private const int Capacity = 4096;

    [ThreadStatic]
    private static Dictionary<string, CompiledCondition>? compiled;

    public static CompiledCondition Get(string condition)
    {
        var cache = compiled ??= new Dictionary<string, CompiledCondition>(StringComparer.Ordinal);
        if (cache.TryGetValue(condition, out var found))
            return found;
        if (cache.Count >= Capacity)
            cache.Clear();
        found = new CompiledCondition(condition);
        cache.Add(condition, found);
        return found;
    }
}
