using System.Buffers.Binary;
using System.Text.Json.Nodes;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// Sizes read from the content's files as they stand: the size a template's node takes on the screen from its
/// rects, the assets a template names, and a picture's size from its header.
/// </summary>
public static class TemplateSizes
{
    /// <summary>The 1920 by 1080 screen the templates are laid out on.</summary>
    public static readonly (float W, float H) Screen = (1920, 1080);

    /// <summary>The size a node's rect takes inside its parent's size.</summary>
    public static (float W, float H) SizeIn(JsonNode? rect, (float W, float H) parent)
    {
        static float At(JsonNode? pair, int i, float otherwise) => pair is JsonArray a && a.Count > i ? (float)a[i]! : otherwise;
        var (minX, minY) = (At(rect?["anchorMin"], 0, 0.5f), At(rect?["anchorMin"], 1, 0.5f));
        var (maxX, maxY) = (At(rect?["anchorMax"], 0, 0.5f), At(rect?["anchorMax"], 1, 0.5f));
        var (dx, dy) = (At(rect?["sizeDelta"], 0, 100f), At(rect?["sizeDelta"], 1, 100f));
        return (parent.W * (maxX - minX) + dx, parent.H * (maxY - minY) + dy);
    }

    /// <summary>Every "$asset" address under a node, in the order written.</summary>
    public static IEnumerable<string> Assets(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (key == "$asset" && value is JsonValue v && v.TryGetValue<string>(out var address))
                        yield return address;
                    foreach (var inner in Assets(value))
                        yield return inner;
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                {
                    foreach (var inner in Assets(item))
                        yield return inner;
                }
                break;
        }
    }

    /// <summary>A PNG file's width and height, read from its header.</summary>
    public static (int W, int H) PngSize(string path)
    {
        var head = new byte[24];
        using (var file = File.OpenRead(path))
            file.ReadExactly(head);
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }
}
