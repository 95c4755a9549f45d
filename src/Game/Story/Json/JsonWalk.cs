using System.Text;
using System.Text.Json;

namespace MistyHarbour.Story.Json;

/// <summary>
/// Typed reads of stored records in one forward pass over their UTF-8 text. The rules are those of
/// <see cref="JsonRead"/>: a missing member keeps the caller's value, a JSON null counts as missing (a text
/// becomes null), and a member of the wrong kind fails the whole read with <see cref="FormatException"/>.
/// Each read starts with the reader on a member name and leaves it on the member's last token.
/// </summary>
internal static class JsonWalk
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The text without a leading UTF-8 byte order mark.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith(Utf8Bom) ? utf8[Utf8Bom.Length..] : utf8;

    /// <summary>Nothing but JSON white space.</summary>
    public static bool IsBlank(ReadOnlySpan<byte> utf8) => utf8.IndexOfAnyExcept(" \t\r\n"u8) < 0;

    public static FormatException NotValid(JsonException e) => new("not valid JSON: " + e.Message, e);

    /// <summary>Reads the whole text once, only to find a syntax error.</summary>
    public static void Validate(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        try
        {
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            throw NotValid(e);
        }
    }

    /// <summary>Moves to the first token, which must open an object.</summary>
    public static void BeginRoot(ref Utf8JsonReader reader, string what)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new FormatException(what + " is not a JSON object");
    }

    /// <summary>After the root value only white space may follow.</summary>
    public static void EndRoot(ref Utf8JsonReader reader)
    {
        if (reader.Read())
            throw new FormatException("not valid JSON: more text after the root value");
    }

    /// <summary>The member name the reader stands on, as UTF-8 bytes without escapes.</summary>
    public static ReadOnlySpan<byte> Name(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped && !reader.HasValueSequence)
            return reader.ValueSpan;
        try
        {
            return Encoding.UTF8.GetBytes(reader.GetString()!);
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException("a member name in the file is not valid: " + e.Message, e);
        }
    }

    /// <summary>Moves to the next member name of the current object; false at its end.</summary>
    public static bool NextMember(ref Utf8JsonReader reader)
    {
        reader.Read();
        return reader.TokenType == JsonTokenType.PropertyName;
    }

    /// <summary>
    /// Steps over a member that is not read, name and value. Its texts are still checked, so that a string escape
    /// that is no valid text (a lone surrogate) refuses the file wherever it stands, as in every stored record.
    /// </summary>
    public static void SkipValue(ref Utf8JsonReader reader)
    {
        CheckEscapedText(ref reader);
        reader.Read();
        CheckEscapedText(ref reader);
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
            return;
        var depth = reader.CurrentDepth;
        while (reader.Read() && reader.CurrentDepth > depth)
            CheckEscapedText(ref reader);
    }

    /// <summary>Only escaped texts can hold what is no valid text once the bytes are known to be UTF-8.</summary>
    private static void CheckEscapedText(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped)
            return;
        try
        {
            _ = reader.GetString();
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException("a text in the file is not valid: " + e.Message, e);
        }
    }

    public static string? String(ref Utf8JsonReader reader, string name)
    {
        reader.Read();
        return StringValue(ref reader, name);
    }

    /// <summary>The text of the value the reader stands on.</summary>
    public static string? StringValue(ref Utf8JsonReader reader, string name)
    {
        return reader.TokenType switch
        {
            JsonTokenType.String => Text(ref reader, name),
            JsonTokenType.Null => null,
            _ => throw new FormatException("member \"" + name + "\" is not a text"),
        };
    }

    private static string Text(ref Utf8JsonReader reader, string name)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw NotUtf8(name, e);
        }
    }

    public static FormatException NotUtf8(string name, Exception e) => new("member \"" + name + "\" is not valid UTF-8 text", e);

    public static int Int(ref Utf8JsonReader reader, string name, int current)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Null)
            return current;
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetInt32(out var i))
                return i;
            var d = reader.GetDouble();
            if (d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                return (int)d;
        }
        throw new FormatException("\"" + name + "\" is not an integer");
    }

    public static float Float(ref Utf8JsonReader reader, string name, float current)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.Null)
            return current;
        if (reader.TokenType != JsonTokenType.Number)
            throw new FormatException("\"" + name + "\" is not a number");
        return JsonFloat.Finite((float)reader.GetDouble(), "read");
    }

    public static bool Bool(ref Utf8JsonReader reader, string name, bool current)
    {
        reader.Read();
        return reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            JsonTokenType.Null => current,
            _ => throw new FormatException("member \"" + name + "\" is not true or false"),
        };
    }

    /// <summary>Moves to a sub-object member's value: true on its opening brace, false for null.</summary>
    public static bool BeginObject(ref Utf8JsonReader reader, string name)
    {
        reader.Read();
        return reader.TokenType switch
        {
            JsonTokenType.StartObject => true,
            JsonTokenType.Null => false,
            _ => throw new FormatException("member \"" + name + "\" is not a JSON object"),
        };
    }

    /// <summary>Moves to an array member's value: true on its opening bracket, false for null.</summary>
    public static bool BeginArray(ref Utf8JsonReader reader, string name)
    {
        reader.Read();
        return reader.TokenType switch
        {
            JsonTokenType.StartArray => true,
            JsonTokenType.Null => false,
            _ => throw new FormatException("member \"" + name + "\" is not an array"),
        };
    }

    /// <summary>Moves to the next element of the current array, which must be an object; false at its end.</summary>
    public static bool NextObject(ref Utf8JsonReader reader, string arrayName)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.EndArray)
            return false;
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new FormatException("an element of \"" + arrayName + "\" is not a JSON object");
        return true;
    }
}

/// <summary>
/// The short texts a file repeats on almost every record (speakers, colours, picture and sound names), read once
/// and shared: each later occurrence is found by its characters without making a new string.
/// </summary>
internal sealed class TextPool
{
    private const int LongestPooled = 64;

    private readonly HashSet<string> texts = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> bySpan;

    public TextPool() => bySpan = texts.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>A text member whose value repeats across records; the same rules as <see cref="JsonWalk.String"/>.</summary>
    public string? String(ref Utf8JsonReader reader, string name)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.String || reader.HasValueSequence || reader.ValueSpan.Length > LongestPooled)
            return JsonWalk.StringValue(ref reader, name);
        Span<char> chars = stackalloc char[LongestPooled];
        int length;
        try
        {
            length = reader.CopyString(chars);
        }
        catch (InvalidOperationException e)
        {
            throw JsonWalk.NotUtf8(name, e);
        }
        var text = chars[..length];
        if (bySpan.TryGetValue(text, out var known))
            return known;
        var made = text.ToString();
        texts.Add(made);
        return made;
    }
}
