/*
 * Reads each page template under the content root as raw JSON and reports drawing games that could
 * not be played. Faults parses a template and hands its root object to Walk, which recurses
 * through the children and picks a check by each component's $type. The checks append to one
 * shared list of fault texts, so a fault in one object does not stop the others from being
 * checked. CheckLevels turns a level's links into pairs of names and leaves the verdict on them to
 * IsTraceable, which knows nothing of JSON.
 */
using System.Text.Json.Nodes;
using Loom.Content;
using MistyHarbour.Pages;

namespace MistyHarbour.MiniGames.Drawing;

/// <summary>
/// The content build's check of the drawing games in templates: every one-stroke level is a level that can be
/// traced in one stroke (its links name points of the same level, and they form one connected figure with no
/// more than two points of an odd number of links), every painter names its picture and has a brush that
/// can stamp, and every wiping game has its painter.
/// </summary>
public sealed class DrawingContentCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        if (!Directory.Exists(content.Root))
            return faults;
        foreach (var address in content.Files.Addresses.Where(a => a.EndsWith(PageViewData.TemplateExtension, StringComparison.Ordinal)))
        {
            JsonNode? root;
            try
            {
                root = JsonNode.Parse(File.ReadAllText(Path.Combine(content.Root, address)));
            }
            catch (System.Text.Json.JsonException)
            {
                continue; // the template check reports unreadable files
            }
            if (root is JsonObject tree)
                Walk(address, tree, "", faults);
        }
        return faults;
    }

    /// <summary>Whether segments (pairs of point names) can all be traced in one stroke, each once.</summary>
    public static bool IsTraceable(IReadOnlyCollection<(string A, string B)> segments)
    {
        if (segments.Count == 0)
            return false;
        var links = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        // Each segment is entered under both of its ends, so a list's length is the number of
        // links at that point. A link from a point to itself adds two entries and leaves odd or
        // even unchanged.
        foreach (var (a, b) in segments)
        {
            Links(a).Add(b);
            Links(b).Add(a);
        }
        // Passing through a point uses up two links, so only the stroke's first and last points
        // may have an odd number. The chain A-B-C has two odd points and passes; a centre with
        // three arms has four and fails.
        if (links.Values.Count(l => l.Count % 2 == 1) > 2)
            return false;
        // The odd count alone would accept two separate triangles, so a search from one point must
        // also reach all the others.
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var open = new Stack<string>([links.Keys.First()]);
        while (open.Count > 0)
        {
            var at = open.Pop();
            // A point is pushed once for each link that leads to it; skipping the repeats is what
            // ends the search on a closed figure.
            if (!reached.Add(at))
                continue;
            foreach (var next in links[at])
                open.Push(next);
        }
        return reached.Count == links.Count;

        List<string> Links(string point) => links.TryGetValue(point, out var list) ? list : links[point] = new List<string>();
    }

    private static void Walk(string address, JsonObject node, string path, List<string> faults)
    {
        foreach (var component in Components(node))
        {
            var where = address + " " + (path.Length == 0 ? node["name"]?.GetValue<string>() : path);
            switch (TypeOf(component))
            {
                case nameof(OneStrokeDrawGame):
                    CheckLevels(node, component, where, faults);
                    break;
                case nameof(CustomPainter):
                    CheckPainter(component, where, faults);
                    break;
                case nameof(CleanGame):
                    if (component["customPainter"] is not JsonObject)
                        faults.Add(where + ": the wiping game has no painter to wipe with");
                    break;
            }
        }
        foreach (var child in Children(node))
        {
            var name = child["name"]?.GetValue<string>() ?? "";
            // The root's own name is left out, so paths read like the level references: "Game",
            // then "Game/Level1". Testing for the root as well as the empty path keeps the slash
            // below an unnamed child of the root.
            Walk(address, child, path.Length == 0 && node == node.Root ? name : path + "/" + name, faults);
        }
    }

    private static void CheckLevels(JsonObject game, JsonObject component, string where, List<string> faults)
    {
        var levels = component["levels"] as JsonArray ?? [];
        if (levels.Count == 0)
            faults.Add(where + ": the one-stroke game has no levels");
        for (var i = 0; i < levels.Count; i++)
        {
            var levelPath = (levels[i] as JsonObject)?["$ref"]?.GetValue<string>();
            // References are paths from the template's root, wherever in it the game stands.
            var level = levelPath == null ? null : Find(game.Root as JsonObject ?? game, levelPath);
            if (level == null)
            {
                faults.Add(where + ": level " + i + " names no object of the game");
                continue;
            }
            // Both ends may list the same link. Putting the lesser name first makes A to B and B
            // to A one entry, as the game does with its segments; counting them twice would upset
            // the odd and even counts.
            var segments = new HashSet<(string, string)>();
            foreach (var point in Children(level))
            {
                var pointName = point["name"]?.GetValue<string>() ?? "";
                var stroke = Components(point).FirstOrDefault(c => TypeOf(c) == nameof(OneStrokePoint));
                foreach (var link in stroke?["_lineConnectPoint"] as JsonArray ?? [])
                {
                    var target = (link as JsonObject)?["$ref"]?.GetValue<string>() ?? "";
                    // With the level "Game/L1", "Game/L1/P2" gives "P2". The slash in the prefix
                    // keeps "Game/L10/P2" from matching, and a remainder with a slash of its own
                    // is refused below because points are direct children of the level.
                    var other = target.StartsWith(levelPath + "/", StringComparison.Ordinal) ? target[(levelPath!.Length + 1)..] : null;
                    if (other == null || other.Contains('/', StringComparison.Ordinal) || Find(level, other) == null)
                    {
                        faults.Add(where + ": level " + i + "'s point " + pointName + " links to " + target + ", not a point of its level");
                        continue;
                    }
                    segments.Add(string.CompareOrdinal(pointName, other) < 0 ? (pointName, other) : (other, pointName));
                }
            }
            // A level without valid links arrives here as an empty set, which also counts as
            // untraceable.
            if (!IsTraceable(segments))
                faults.Add(where + ": level " + i + " cannot be traced in one stroke");
        }
    }

    private static void CheckPainter(JsonObject painter, string where, List<string> faults)
    {
        if (painter["target"] == null)
            faults.Add(where + ": the painter names no picture to paint over");
        // An absent maxStep keeps the painter's default, so only a written value is tested. At
        // zero, a linked drag gets no stamp points and paints nothing.
        if (painter["maxStep"] is JsonValue step && step.GetValue<int>() <= 0)
            faults.Add(where + ": the painter's gap fill needs at least one step");
        if (painter["brush"] is JsonObject brush && brush["brushShape"]?.GetValue<string>() is "Round" or "Rect")
        {
            // A missing size or axis reads as zero and is reported, since a stamp without width or
            // height covers no pixels.
            var size = brush["brushSize"] as JsonObject;
            if ((size?["x"]?.GetValue<int>() ?? 0) <= 0 || (size?["y"]?.GetValue<int>() ?? 0) <= 0)
                faults.Add(where + ": the painter's brush has no size");
        }
    }

    /// <summary>
    /// Follows the names down from the given object, whose own name is not part of the path; among
    /// siblings of the same name the first is taken.
    /// </summary>
    private static JsonObject? Find(JsonObject from, string path)
    {
        var node = from;
        foreach (var name in path.Split('/'))
        {
            node = Children(node).FirstOrDefault(c => c["name"]?.GetValue<string>() == name);
            if (node == null)
                return null;
        }
        return node;
    }

    private static string? TypeOf(JsonObject component) => component["$type"]?.GetValue<string>();

    private static IEnumerable<JsonObject> Components(JsonObject node) => (node["components"] as JsonArray ?? []).OfType<JsonObject>();

    private static IEnumerable<JsonObject> Children(JsonObject node) => (node["children"] as JsonArray ?? []).OfType<JsonObject>();
}
