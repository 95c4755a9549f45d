using System.Globalization;
using System.Text;

namespace MistyHarbour.Toolkit;

/// <summary>Cutting texts into parts, numbering copies and picking parts out of command lists.</summary>
public static class TextCuts
{
    /// <summary>
    /// Cuts the text at the separator characters: every separator becomes a token of its own, the runs between
    /// separators become tokens, empty runs are dropped.
    /// </summary>
    public static List<string> SplitString(string? text, IReadOnlyCollection<char> separators)
    {
        var tokens = new List<string>();
        if (string.IsNullOrEmpty(text))
            return tokens;
        var run = new StringBuilder();
        foreach (var c in text)
        {
            if (!separators.Contains(c))
            {
                run.Append(c);
                continue;
            }
            if (run.Length > 0)
            {
                tokens.Add(run.ToString());
                run.Clear();
            }
            tokens.Add(c.ToString());
        }
        if (run.Length > 0)
            tokens.Add(run.ToString());
        return tokens;
    }

    /// <summary>
    /// Head is the text up to the first separator (the whole text when there is none), rest everything after it;
    /// without a separator rest is null and the result false.
    /// </summary>
    public static bool TryDepartString(string text, string separator, out string head, out string? rest)
    {
        var at = string.IsNullOrEmpty(separator) ? -1 : text.IndexOf(separator, StringComparison.Ordinal);
        if (at < 0)
        {
            head = text;
            rest = null;
            return false;
        }
        head = text[..at];
        rest = text[(at + separator.Length)..];
        return true;
    }

    /// <summary>
    /// Numbers a copy: "" gives "_1", trailing digits are counted up ("abc9" gives "abc10", "007" gives "8"),
    /// anything else (or a number too large for a 32-bit integer) gets "_1" appended.
    /// </summary>
    public static string CheckAndIncrementString(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "_1";
        var start = text.Length;
        while (start > 0 && char.IsAsciiDigit(text[start - 1]))
            start--;
        if (start == text.Length ||
            !int.TryParse(text.AsSpan(start), NumberStyles.None, CultureInfo.InvariantCulture, out var number) ||
            number == int.MaxValue)
            return text + "_1";
        return text[..start] + (number + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True for the CJK unified ideographs U+4E00 to U+9FA5.</summary>
    public static bool IsChinese(char c) => c >= '\u4E00' && c <= '\u9FA5';

    /// <summary>Passes every ";"-part that starts with "CustomAvg_", without that prefix, to the handler.</summary>
    public static void CollectLocalizerContent(Action<string>? handler, string? content)
    {
        const string prefix = "CustomAvg_";
        if (handler == null || content == null)
            return;
        foreach (var part in content.Split(';'))
        {
            if (part.StartsWith(prefix, StringComparison.Ordinal))
                handler(part[prefix.Length..]);
        }
    }
}
