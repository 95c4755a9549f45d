using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Expressions;

namespace MistyHarbour.Story.State;

/// <summary>
/// Turns a condition over float keys into an evaluator text: every token (the runs between " ", "(", ")" and "=",
/// and those separators themselves) that names a float key is replaced by the key's value; everything else is
/// kept. String keys are never substituted, so content text can only ever add numbers to the expression. Values
/// are written, and the evaluators read numbers, in the invariant culture, whatever the player's culture.
/// </summary>
public static class ConditionExpression
{
    internal static readonly char[] Separators = [' ', '(', ')', '='];

    /// <summary>The evaluator text of a condition, each key given its value by <paramref name="valueOf"/> (none when the token is no key).</summary>
    public static string Substitute(string condition, Func<string, float?> valueOf)
    {
        var tokens = MiniGameUtil.SplitString(condition, Separators);
        for (var i = 0; i < tokens.Count; i++)
        {
            if (valueOf(tokens[i]) is { } value)
                tokens[i] = InvariantNumber.FormatGeneral(value);
        }
        return string.Join(" ", tokens);
    }

    internal static bool IsSeparator(string token) => token.Length == 1 && Array.IndexOf(Separators, token[0]) >= 0;

    /// <summary>
    /// Parts of a condition where a name touches "&lt;" or "&gt;" ("A&lt;1", "A&gt;=1", "1&lt;&gt;A"): such a key is
    /// never substituted and the condition always fails, so content checks report them.
    /// </summary>
    public static IReadOnlyList<string> FindGluedComparisons(string? condition)
    {
        var glued = new List<string>();
        foreach (var token in TextCuts.SplitString(condition, Separators))
        {
            if (token.IndexOfAny(['<', '>']) < 0)
                continue;
            if (token.Any(c => char.IsLetter(c) || c == '_'))
                glued.Add(token);
        }
        return glued;
    }
    private static readonly char[] KeySeparators = [' ', '(', ')', '=', '<', '>', '+', '-', '*', '/', '%', ','];

    private static readonly HashSet<string> Keywords = new(StringComparer.OrdinalIgnoreCase) { "TRUE", "FALSE", "NOT", "AND", "OR" };

    /// <summary>The tokens of a condition that name keys (everything that is not a number, operator or keyword).</summary>
    public static IReadOnlyList<string> NamedKeys(string? condition)
    {
        var keys = new List<string>();
        foreach (var token in TextCuts.SplitString(condition, KeySeparators))
        {
            if (token.Length == 0 || Keywords.Contains(token))
                continue;
            if ((char.IsLetter(token[0]) || token[0] == '_') && !keys.Contains(token))
                keys.Add(token);
        }
        return keys;
    }
}

/// <summary>How a key's value reads once written into a condition: what it does to the text's shape, and the number it becomes.</summary>
internal enum SubstitutedShape : byte
{
    /// <summary>The token is no key and stays as written.</summary>
    Kept,

    /// <summary>A number such as 1, 0.5 or 1E+07.</summary>
    Number,

    /// <summary>A minus sign before the number, which the evaluator may read as a subtraction.</summary>
    Negative,

    /// <summary>NaN or an infinity, which the evaluator reads as a name.</summary>
    NotFinite,
}

/// <summary>A key's value as the evaluator reads it once written into a condition.</summary>
internal static class SubstitutedValue
{
    /// <summary>The shape the value's text gives the condition, and the number it reads as (without its minus sign).</summary>
    public static SubstitutedShape Read(float value, out ExpressionValue number)
    {
        if (!float.IsFinite(value))
        {
            number = ExpressionValue.Null;
            return SubstitutedShape.NotFinite;
        }
        var text = InvariantNumber.FormatGeneral(value);
        var negative = text[0] == '-';
        var digits = negative ? text[1..] : text;
        number = digits.Contains('E') ? ExpressionValue.ExponentLiteral(digits)
            : digits.Contains('.') ? ExpressionValue.DecimalLiteral(digits)
            : ExpressionValue.IntegerLiteral(digits);
        return negative ? SubstitutedShape.Negative : SubstitutedShape.Number;
    }
}

/// <summary>
/// The store's float keys by name, the first entry of a key winning, built once and kept in step with the list:
/// entries are only ever appended (or all removed), so new entries are indexed as they come, and a list that was
/// replaced, emptied or refilled is indexed anew.
/// </summary>
internal sealed class FloatKeyIndex
{
    private readonly Dictionary<string, FloatData> byKey = new(StringComparer.Ordinal);
    private List<FloatData>? indexedList;
    private FloatData? lastIndexed;
    private int indexedCount;

    /// <summary>Changes whenever a key is added or the index is built anew, so that a lookup made before can be kept until then.</summary>
    public int Generation { get; private set; }

    public void Sync(List<FloatData> list)
    {
        if (!ReferenceEquals(list, indexedList) || list.Count < indexedCount ||
            (indexedCount > 0 && !ReferenceEquals(list[indexedCount - 1], lastIndexed)))
        {
            byKey.Clear();
            indexedList = list;
            indexedCount = 0;
            Generation++;
        }
        if (indexedCount == list.Count)
            return;
        for (; indexedCount < list.Count; indexedCount++)
        {
            var entry = list[indexedCount];
            byKey.TryAdd(entry.key, entry);
        }
        lastIndexed = list[indexedCount - 1];
        Generation++;
    }

    /// <summary>The first entry of the key; <see cref="Sync"/> first.</summary>
    public FloatData? Find(string key)
    {
        if (!byKey.TryGetValue(key, out var entry))
            return null;
        if (entry.key != key)
        {
            // An entry was renamed in place: index the list again.
            var list = indexedList!;
            indexedList = null;
            Sync(list);
            return Find(key);
        }
        return entry;
    }
}
