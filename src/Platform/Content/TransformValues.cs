using System.Numerics;
using Loom.UI;

namespace Loom.Content;

/// <summary>
/// The values a template may give an object's transform, in the order they are applied (anchors and pivot
/// before size and position, so offsets and positions land where they are written).
/// </summary>
internal static class TransformValues
{
    private sealed record Value(string Key, Type Type, Action<Transform, object> Apply);

    private static readonly Value[] Plain =
    [
        new("localPosition", typeof(Vector3), (t, v) => t.LocalPosition = (Vector3)v),
        new("localEulerAngles", typeof(Vector3), (t, v) => t.LocalEulerAngles = (Vector3)v),
        new("localScale", typeof(Vector3), (t, v) => t.LocalScale = (Vector3)v),
    ];

    private static readonly Value[] Rect =
    [
        new("anchorMin", typeof(Vector2), (t, v) => ((RectTransform)t).AnchorMin = (Vector2)v),
        new("anchorMax", typeof(Vector2), (t, v) => ((RectTransform)t).AnchorMax = (Vector2)v),
        new("pivot", typeof(Vector2), (t, v) => ((RectTransform)t).Pivot = (Vector2)v),
        new("sizeDelta", typeof(Vector2), (t, v) => ((RectTransform)t).SizeDelta = (Vector2)v),
        new("anchoredPosition", typeof(Vector2), (t, v) => ((RectTransform)t).AnchoredPosition = (Vector2)v),
        new("offsetMin", typeof(Vector2), (t, v) => ((RectTransform)t).OffsetMin = (Vector2)v),
        new("offsetMax", typeof(Vector2), (t, v) => ((RectTransform)t).OffsetMax = (Vector2)v),
        new("z", typeof(float), (t, v) => ((RectTransform)t).AnchoredPosition3D = ((RectTransform)t).AnchoredPosition3D with { Z = (float)v }),
        new("localEulerAngles", typeof(Vector3), (t, v) => t.LocalEulerAngles = (Vector3)v),
        new("localScale", typeof(Vector3), (t, v) => t.LocalScale = (Vector3)v),
    ];

    /// <summary>Reads a node's transform section and, when <paramref name="target"/> is given, applies it.</summary>
    public static void Bind(TemplateNode node, Transform? target, ValueReader reader)
    {
        if (node.TransformJson is not { } json)
            return;
        var table = node.IsRect ? Rect : Plain;
        var owner = node.IsRect ? nameof(RectTransform) : nameof(Transform);
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in json.EnumerateObject())
        {
            // Each read of a property's name makes a new string: read once.
            var name = p.Name;
            var path = JsonPaths.Key(node.TransformPath, name);
            var entry = Find(table, name);
            if (entry == null)
            {
                reader.Error(path, owner + "." + name, $"{owner} has no value '{name}' ({string.Join(", ", table.Select(v => v.Key))})");
                continue;
            }
            if (read.ContainsKey(name))
            {
                reader.Error(path, owner + "." + name, "the key appears twice");
                continue;
            }
            if (reader.TryRead(p.Value, entry.Type, path, owner + "." + name, out var value) && value != null)
                read[name] = value;
        }
        if (target == null)
            return;
        foreach (var entry in table)
        {
            if (read.TryGetValue(entry.Key, out var value))
                entry.Apply(target, value);
        }
    }

    /// <summary>The value of the table under the key, found by a loop (a search by a predicate makes one per call).</summary>
    private static Value? Find(Value[] table, string key)
    {
        foreach (var entry in table)
        {
            if (entry.Key == key)
                return entry;
        }
        return null;
    }
}
