/// <summary>
/// Turns a condition over float keys into an evaluator text: tokens between " ", "(", ")" and "=" that name a
/// float key are replaced by the key's value; everything else is kept. String keys are never substituted, so
/// content text can only ever add numbers to the expression.
/// </summary>
public static class ConditionExpression
{
    private static readonly char[] Separators = [' ', '(', ')', '='];

    public static string Substitute(string condition, IReadOnlyDictionary<string, float> values)
    {
        var tokens = MiniGameUtil.SplitString(condition, Separators);
        for (var i = 0; i < tokens.Count; i++)
        {
            if (values.TryGetValue(tokens[i], out var value))
                tokens[i] = InvariantNumber.FormatGeneral(value);
        }
        return string.Join(" ", tokens);
    }

    /// <summary>
    /// Parts of a condition where a name touches "&lt;" or "&gt;" ("A&lt;1", "A&gt;=1", "1&lt;&gt;A"): such a key is
    /// never substituted and the condition always fails, so content checks report them.
    /// </summary>
    public static IReadOnlyList<string> FindGluedComparisons(string? condition)
    {
        var glued = new List<string>();
        foreach (var token in MiniGameUtil.SplitString(condition, Separators))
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
        foreach (var token in MiniGameUtil.SplitString(condition, KeySeparators))
        {
            if (token.Length == 0 || Keywords.Contains(token))
                continue;
            if ((char.IsLetter(token[0]) || token[0] == '_') && !keys.Contains(token))
                keys.Add(token);
        }
        return keys;
    }
}
