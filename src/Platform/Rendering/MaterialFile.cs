using System.Numerics;
using System.Text.Json;

namespace Loom.Rendering;

/// <summary>
/// Reads a material file (".mat", JSON): its effect by name and its parameters, for example
/// <c>{ "effect": "Grey", "floats": { "_Amount": 1 }, "colors": { "_Color": "#FFD080" }, "vectors": { "_Rect": [0, 0, 1, 1] } }</c>.
/// Textures are not stored in the file; code sets them on the loaded material.
/// </summary>
public static class MaterialFile
{
    /// <summary>The material of the file, or none (with the reason) when the file does not read.</summary>
    public static Material? Read(byte[] bytes, string name, out string? error)
    {
        error = null;
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("effect", out var effect)
                || effect.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(effect.GetString()))
            {
                error = "material " + name + " names no effect";
                return null;
            }
            var material = new Material(effect.GetString()!);
            foreach (var (key, value) in Members(root, "floats"))
                material.SetFloat(key, value.GetSingle());
            foreach (var (key, value) in Members(root, "colors"))
            {
                if (!Color.TryParseHtml(value.GetString(), out var color))
                    throw new FormatException("the colour " + key + " does not read: " + value.GetRawText());
                material.SetColor(key, color);
            }
            foreach (var (key, value) in Members(root, "vectors"))
                material.SetVector(key, ReadVector(key, value));
            return material;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            error = "material " + name + " does not read: " + e.Message;
            return null;
        }
    }

    private static IEnumerable<(string Key, JsonElement Value)> Members(JsonElement root, string section)
    {
        if (!root.TryGetProperty(section, out var members))
            yield break;
        if (members.ValueKind != JsonValueKind.Object)
            throw new FormatException("\"" + section + "\" is not an object");
        foreach (var member in members.EnumerateObject())
            yield return (member.Name, member.Value);
    }

    private static Vector4 ReadVector(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 4)
            throw new FormatException("the vector " + key + " is not four numbers: " + value.GetRawText());
        var parts = value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return new Vector4(parts[0], parts[1], parts[2], parts[3]);
    }
}
