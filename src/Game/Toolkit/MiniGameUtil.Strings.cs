using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace MistyHarbour.Toolkit;

public static partial class MiniGameUtil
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

    /// <summary>Appends the value to the key's list (created when missing) unless it is there and repeats are not allowed.</summary>
    public static void AddToList<TKey, TValue>(IDictionary<TKey, List<TValue>> map, TKey key, TValue value, bool allowRepeat)
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = new List<TValue>();
            map[key] = list;
        }
        if (allowRepeat || !list.Contains(value))
            list.Add(value);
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

    /// <summary>Minutes, seconds and hundredths, each floored and with at least two digits: 125.456 gives "02:05.45".</summary>
    public static string TimeFormat(float seconds)
    {
        var minutes = (int)Math.Floor(seconds / 60f);
        var wholeSeconds = (int)Math.Floor(seconds % 60f);
        var hundredths = (int)Math.Floor((seconds - Math.Floor(seconds)) * 100f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" +
               wholeSeconds.ToString("00", CultureInfo.InvariantCulture) + "." +
               hundredths.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>to − from, brought into [−180, 180).</summary>
    public static float GetDegreeDelta(float from, float to)
    {
        var delta = to - from;
        if (!float.IsFinite(delta))
            return delta;
        delta %= 360f;
        while (delta >= 180f)
            delta -= 360f;
        while (delta < -180f)
            delta += 360f;
        return delta;
    }

    /// <summary>True for the CJK unified ideographs U+4E00 to U+9FA5.</summary>
    public static bool IsChinese(char c) => c >= '\u4E00' && c <= '\u9FA5';

    public static bool IsTouchDownOnMove() => true;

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

    /// <summary>The member as an integer; any failure gives the default.</summary>
    public static int TryGetInt(JsonNode? node, string key, int defaultValue)
    {
        if (node is not JsonObject obj || !obj.TryGetPropertyValue(key, out var member) || member is not JsonValue value)
            return defaultValue;
        try
        {
            if (value.TryGetValue<int>(out var i))
                return i;
            if (value.TryGetValue<double>(out var d))
                return d >= int.MinValue && d <= int.MaxValue ? Convert.ToInt32(d) : defaultValue;
            if (value.TryGetValue<bool>(out var b))
                return b ? 1 : 0;
            if (value.TryGetValue<string>(out var s) &&
                int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
                return parsed;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
        }
        return defaultValue;
    }

    /// <summary>
    /// The member's text: null for no member or a JSON null; the default for a member that is not a plain value or
    /// a node that is not an object.
    /// </summary>
    public static string? TryGetString(JsonNode? node, string key, string? defaultValue)
    {
        if (node is not JsonObject obj)
            return defaultValue;
        if (!obj.TryGetPropertyValue(key, out var member) || member == null)
            return null;
        if (member is not JsonValue value)
            return defaultValue;
        return value.TryGetValue<string>(out var s) ? s : value.ToJsonString();
    }
}
