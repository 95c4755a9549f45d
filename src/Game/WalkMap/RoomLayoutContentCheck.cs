using System.Globalization;
using System.Text.Json;
using Loom.Content;
using MistyHarbour.Pages;
using MistyHarbour.WalkMap.Objects;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The content build's check of where a room's items stand: two items on the same walk line that are always
/// there (no condition of their own, no pick-up that goes away) must not share any stretch of the line. Where
/// they do, the figure standing there reaches only one of them and the other's picture is drawn over it, as a
/// puzzle's stand once covered a door. Items with a condition are left alone: their states are the author's
/// (a bolted door gives way to the open one in the same place).
/// </summary>
public sealed class RoomLayoutContentCheck : ContentCheck
{
    private const string WalkLinePath = "Content/WalkLine";

    /// <summary>One standing item: its name and its stretch of the walk line.</summary>
    public sealed record Stand(string Name, float Min, float Max)
    {
        public bool Overlaps(Stand other) => Min < other.Max && other.Min < Max;
    }

    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var errors = new List<string>();
        if (!Directory.Exists(content.Root))
            return errors;
        foreach (var address in content.Files.Addresses.Where(a => a.StartsWith(WalkGame.WalkMapFolderPath + "/", StringComparison.Ordinal)
            && a.EndsWith(PageViewData.TemplateExtension, StringComparison.Ordinal)))
        {
            List<Stand> stands;
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(content.Files.FullPath(address)),
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                stands = StandingItems(document.RootElement, content.Registry);
            }
            catch (JsonException)
            {
                continue; // the template check reports a file that does not read
            }
            for (var i = 0; i < stands.Count; i++)
            {
                for (var j = i + 1; j < stands.Count; j++)
                {
                    if (stands[i].Overlaps(stands[j]))
                        errors.Add(address + ": the items " + stands[i].Name + " (" + Span(stands[i]) + ") and " + stands[j].Name + " (" + Span(stands[j])
                            + ") stand on the same stretch of the walk line; the figure there reaches only one and one is drawn over the other");
                }
            }
        }
        return errors;
    }

    private static string Span(Stand stand) =>
        stand.Min.ToString(CultureInfo.InvariantCulture) + " to " + stand.Max.ToString(CultureInfo.InvariantCulture);

    /// <summary>The always-there items directly on the room's walk line.</summary>
    internal static List<Stand> StandingItems(JsonElement root, TypeRegistry registry)
    {
        var stands = new List<Stand>();
        var line = Child(root, WalkLinePath.Split('/'));
        if (line is not { } walkLine || !walkLine.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array)
            return stands;
        foreach (var child in children.EnumerateArray())
        {
            if (IsAlwaysThere(child, registry) && Extent(child) is { } extent)
                stands.Add(new Stand(NameOf(child), extent.Min, extent.Max));
        }
        return stands;
    }

    private static bool IsAlwaysThere(JsonElement node, TypeRegistry registry)
    {
        if (node.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False)
            return false;
        if (!node.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array)
            return false;
        foreach (var component in components.EnumerateArray())
        {
            if (!component.TryGetProperty("$type", out var typeName) || typeName.GetString() is not { } name)
                continue;
            var type = registry.FindComponent(name, out _);
            if (type == null || !typeof(InteractiveItem).IsAssignableFrom(type) || typeof(InteractiveItemPickUp).IsAssignableFrom(type))
                continue;
            var judge = component.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("interactableJudge", out var j) && j.ValueKind == JsonValueKind.String ? j.GetString() : "";
            return string.IsNullOrWhiteSpace(judge);
        }
        return false;
    }

    /// <summary>The node's horizontal stretch: its position, less and plus its width on either side of its pivot.</summary>
    private static (float Min, float Max)? Extent(JsonElement node)
    {
        if (!node.TryGetProperty("rect", out var rect) || rect.ValueKind != JsonValueKind.Object)
            return null;
        var x = First(rect, "anchoredPosition", 0f);
        var width = First(rect, "sizeDelta", 0f);
        var pivot = First(rect, "pivot", 0.5f);
        if (width <= 0f)
            return null;
        return (x - width * pivot, x + width * (1f - pivot));
    }

    private static float First(JsonElement rect, string field, float fallback) =>
        rect.TryGetProperty(field, out var pair) && pair.ValueKind == JsonValueKind.Array && pair.GetArrayLength() > 0
            && pair[0].ValueKind == JsonValueKind.Number ? pair[0].GetSingle() : fallback;

    private static string NameOf(JsonElement node) =>
        node.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString() ?? "" : "";

    private static JsonElement? Child(JsonElement node, IEnumerable<string> path)
    {
        var current = node;
        foreach (var name in path)
        {
            if (!current.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array)
                return null;
            JsonElement? next = null;
            foreach (var child in children.EnumerateArray())
            {
                if (NameOf(child) == name)
                {
                    next = child;
                    break;
                }
            }
            if (next is not { } found)
                return null;
            current = found;
        }
        return current;
    }
}
