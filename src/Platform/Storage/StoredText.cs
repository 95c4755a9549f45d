using System.Text;
using System.Text.Json;

namespace Loom.Storage;

/// <summary>
/// Reading text that was stored outside the program (saves, preferences, content files). Decoding is strict, so a
/// file that is not valid UTF-8 is refused instead of being read with replacement characters (which the next save
/// would write back, losing the original bytes). <see cref="IsBad"/> is the one list of the exceptions a reader
/// raises on bad text, as opposed to a fault of the program; every loader that refuses or moves aside an
/// unreadable file decides with it.
/// </summary>
public static class StoredText
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Whether the exception says the text is bad: broken JSON, a value of another kind or a string escape that is
    /// no valid UTF-16 (<see cref="InvalidOperationException"/>), a repeated key (<see cref="ArgumentException"/>),
    /// bytes that are not UTF-8 (<see cref="DecoderFallbackException"/>), a number out of range, or a record the
    /// reader itself refused (<see cref="FormatException"/>, <see cref="InvalidDataException"/>).
    /// </summary>
    public static bool IsBad(Exception e) =>
        e is JsonException or FormatException or InvalidOperationException or ArgumentException
            or OverflowException or InvalidDataException;

    /// <summary>Runs a read of stored text; bad text comes out as one <see cref="FormatException"/> with its reason.</summary>
    public static T Read<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is not FormatException && IsBad(e))
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>
    /// Parses JSON text and reads every name and string once, so that a string escape that is no valid text (a lone
    /// surrogate) refuses the whole document here instead of surfacing later from whichever reader touches it. The
    /// reader's own exceptions come through; <see cref="IsBad"/> tells them apart.
    /// </summary>
    public static JsonDocument ParseJson(string text, JsonDocumentOptions options = default)
    {
        var document = JsonDocument.Parse(text, options);
        try
        {
            CheckStrings(document.RootElement);
            return document;
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    private static void CheckStrings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // Only an escape can make text that is no valid UTF-16; the reader has checked the UTF-8 already.
                    if (HasEscape(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8PropertyName(p)))
                        _ = p.Name;
                    CheckStrings(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    CheckStrings(item);
                break;
            case JsonValueKind.String when HasEscape(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e)):
                _ = e.GetString();
                break;
        }
    }

    private static bool HasEscape(ReadOnlySpan<byte> raw) => raw.IndexOf((byte)'\\') >= 0;

    /// <summary>The text of UTF-8 bytes (a leading byte-order mark is skipped); <see cref="FormatException"/> when they are not UTF-8.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new FormatException("not valid UTF-8 text", e);
        }
    }

    /// <summary>A file's text, decoded strictly; I/O faults pass through, bytes that are not UTF-8 raise <see cref="FormatException"/>.</summary>
    public static string ReadAllText(string path) => Decode(File.ReadAllBytes(path));
}
