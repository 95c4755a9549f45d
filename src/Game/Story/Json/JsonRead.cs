using System.Text.Json;

namespace MistyHarbour.Story.Json;

/// <summary>
/// Typed reads of members of stored records. A missing member gives the caller's default; a member of the wrong
/// kind fails the whole read with <see cref="FormatException"/>.
/// </summary>
public static class JsonRead
{
    /// <summary>
    /// Parses a stored record and reads it from its root; any fault of bad text, including those the JSON reader
    /// raises while values are read (a string escape that is no valid UTF-16), comes out as <see cref="FormatException"/>.
    /// </summary>
    public static T Read<T>(string? text, Func<JsonElement, T> read) =>
        Loom.Storage.StoredText.Read(() =>
        {
            using var document = Parse(text);
            return read(document.RootElement);
        });

    private static JsonDocument Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new FormatException("empty JSON text");
        try
        {
            return Loom.Storage.StoredText.ParseJson(text);
        }
        catch (JsonException e)
        {
            throw new FormatException("not valid JSON: " + e.Message, e);
        }
    }

    public static JsonElement RequireObject(JsonElement element, string what)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException(what + " is not a JSON object");
        return element;
    }

    /// <summary>The member when present and not null.</summary>
    public static bool TryMember(JsonElement obj, string name, out JsonElement member)
    {
        if (obj.TryGetProperty(name, out member) && member.ValueKind != JsonValueKind.Null)
            return true;
        member = default;
        return false;
    }

    /// <summary>A sub-object member; none when it is missing or null (the reader then keeps a new object).</summary>
    public static JsonElement? Child(JsonElement obj, string name) =>
        TryMember(obj, name, out var member) ? RequireObject(member, "member \"" + name + "\"") : null;

    /// <summary>
    /// The elements of an array member; none when the member is missing or null. An array filled by a loop: saves and
    /// the story's records are read in the frames that start a run, where a query or list of elements would be
    /// compiled first.
    /// </summary>
    public static JsonElement[] Array(JsonElement obj, string name)
    {
        if (!TryMember(obj, name, out var member))
            return NoElements;
        if (member.ValueKind != JsonValueKind.Array)
            throw new FormatException("member \"" + name + "\" is not an array");
        var elements = new JsonElement[member.GetArrayLength()];
        var i = 0;
        foreach (var element in member.EnumerateArray())
            elements[i++] = element;
        return elements;
    }

    /// <summary>The elements of an array member, each of which must be an object; none when the member is missing or null.</summary>
    public static JsonElement[] Objects(JsonElement obj, string name)
    {
        var elements = Array(obj, name);
        foreach (var element in elements)
            RequireObject(element, "an element of \"" + name + "\"");
        return elements;
    }

    // Made as an array of its type, not as the runtime's shared empty one, which over elements is compiled where first used.
    private static readonly JsonElement[] NoElements = (JsonElement[])System.Array.CreateInstance(typeof(JsonElement), 0);

    public static string? String(JsonElement obj, string name, string? fallback)
    {
        if (!obj.TryGetProperty(name, out var member))
            return fallback;
        return member.ValueKind switch
        {
            JsonValueKind.String => member.GetString(),
            JsonValueKind.Null => null,
            _ => throw new FormatException("member \"" + name + "\" is not a text"),
        };
    }

    public static float Float(JsonElement obj, string name, float fallback) =>
        TryMember(obj, name, out var member) ? FloatValue(member, name) : fallback;

    public static float FloatValue(JsonElement element, string what)
    {
        if (element.ValueKind != JsonValueKind.Number)
            throw new FormatException("\"" + what + "\" is not a number");
        return JsonFloat.Finite((float)element.GetDouble(), "read");
    }

    public static int Int(JsonElement obj, string name, int fallback) =>
        TryMember(obj, name, out var member) ? IntValue(member, name) : fallback;

    public static int IntValue(JsonElement element, string what)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            if (element.TryGetInt32(out var i))
                return i;
            var d = element.GetDouble();
            if (d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                return (int)d;
        }
        throw new FormatException("\"" + what + "\" is not an integer");
    }

    public static bool Bool(JsonElement obj, string name, bool fallback)
    {
        if (!TryMember(obj, name, out var member))
            return fallback;
        return member.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException("member \"" + name + "\" is not true or false"),
        };
    }
}
