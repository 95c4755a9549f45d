using System.Globalization;
using System.Text.Json.Nodes;

namespace MistyHarbour.Toolkit;

/// <summary>Members of JSON objects read leniently, with defaults.</summary>
public static class JsonMembers
{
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
