using System.Text;
using System.Text.Json;
using Loom.Storage;

namespace Loom.Content;

/// <summary>Reads the JSON text of a content file; a broken document becomes one content error.</summary>
internal static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    /// <summary>
    /// The document's root object, detached from the parser; null (with the fault recorded) otherwise, also when a
    /// string in it is no valid text.
    /// </summary>
    public static JsonElement? ParseObject(string text, string file, ContentErrorList errors)
    {
        try
        {
            using var document = StoredText.ParseJson(text, Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add(file, JsonPaths.Root, "", "the file must hold one JSON object");
                return null;
            }
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            errors.Add(file, e.Path is { Length: > 0 } p ? p : JsonPaths.Root, "", "broken JSON" + where + ": " + FirstSentence(e.Message));
            return null;
        }
        catch (Exception e) when (StoredText.IsBad(e))
        {
            errors.Add(file, JsonPaths.Root, "", "unreadable text: " + FirstSentence(e.Message));
            return null;
        }
    }

    public static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static string FirstSentence(string message)
    {
        foreach (var marker in new[] { " LineNumber:", " Path:" })
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0)
                message = message[..cut];
        }
        return message.TrimEnd();
    }
}
