using System.Collections;
using System.Reflection;
using Loom.Content;
using MistyHarbour.Pages;
using MistyHarbour.Story.Model;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The content build's check of the lines spoken inside rooms: a story segment a room plays (an "Avg_" command of
/// its map events, a story node its objects, windows, games or scripted play name, the walk's own sanity line) is
/// drawn over the room, so none of its nodes may bring a background picture, which the story screen would lay
/// over the whole room while the line plays. The rooms are the templates of the walk-map folder and every
/// template they hold as an instance (the games of their windows).
/// </summary>
public sealed class RoomLineContentCheck : ContentCheck
{
    /// <summary>Segments the walk page plays in any room by itself.</summary>
    public static readonly IReadOnlyList<string> WalkPageLines = [WalkGame.DeathStoryNode];

    /// <summary>How deep records inside a component are searched for node ids.</summary>
    private const int RecordDepth = 3;

    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        if (!Directory.Exists(content.Root))
            return faults;
        if (!content.Files.Contains(WalkMapContentCheck.StoryAddress))
            return faults;
        StoryData story;
        try
        {
            story = StoryData.LoadJson(File.ReadAllText(content.Files.FullPath(WalkMapContentCheck.StoryAddress)));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
        {
            return faults; // the walk-map check reports a story that does not read
        }
        var byId = new Dictionary<string, StoryNodeData>(StringComparer.Ordinal);
        foreach (var node in story.storyNodeDataList.Where(n => !string.IsNullOrEmpty(n?.id)))
            byId.TryAdd(node.id!, node);

        var starts = new List<(string Where, string Node)>();
        foreach (var id in WalkPageLines)
            starts.Add(("the walk page's own line", id));
        var read = content.Templates.ToDictionary(t => t.Address, t => t.Components, StringComparer.Ordinal);
        foreach (var (address, template) in RoomTemplates(content.Files, content.Resolver))
        {
            var components = read.TryGetValue(address, out var known) ? known : DetachedComponents.Read(template, content.Registry, new ContentErrorList());
            foreach (var found in components)
            {
                var where = address + " " + found.JsonPath + " (" + found.ObjectName + ")";
                foreach (var text in Texts(found.Component, RecordDepth))
                {
                    foreach (var id in NodesNamed(text, byId))
                        starts.Add((where, id));
                }
            }
        }

        var told = new HashSet<(string, string)>();
        foreach (var (where, id) in starts)
        {
            if (!byId.TryGetValue(id, out var start))
                continue; // an unknown node is the walk-map check's to report
            foreach (var node in StoryBranches.Reachable(story, start, byId))
            {
                if (Background(node) is { } picture && told.Add((where, node.id ?? "")))
                    faults.Add(where + ": the line '" + id + "' it plays in the room reaches the node '" + node.id + "', whose background "
                        + picture + " would cover the room; a line spoken in a room keeps the room in sight");
            }
        }
        return faults;
    }

    /// <summary>The background picture a node brings, or none.</summary>
    public static string? Background(StoryNodeData node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var picture = node.type switch
        {
            StoryNodeType.Dialogue => node.dialogueData?.backgroundData,
            StoryNodeType.Option => node.optionViewData?.backgroundData,
            _ => null,
        };
        return picture?.path is { Length: > 0 } path && path != BackgroundData.BlankPath ? path : null;
    }

    /// <summary>The story nodes a text names: itself, or any "Avg_" command of a map-event text.</summary>
    private static IEnumerable<string> NodesNamed(string text, Dictionary<string, StoryNodeData> byId)
    {
        foreach (var raw in text.Split(';'))
        {
            var piece = raw.Trim();
            if (piece.StartsWith("Avg_", StringComparison.Ordinal) && byId.ContainsKey(piece[4..]))
                yield return piece[4..];
            else if (byId.ContainsKey(piece))
                yield return piece;
        }
    }

    /// <summary>The room templates and, followed to the end, the templates they hold as instances.</summary>
    private static IEnumerable<(string Address, Template Template)> RoomTemplates(ContentSet set, ContentFolderResolver resolver)
    {
        var pending = new Queue<string>(set.Addresses.Where(a => a.StartsWith(WalkGame.WalkMapFolderPath + "/", StringComparison.Ordinal)
            && a.EndsWith(PageViewData.TemplateExtension, StringComparison.Ordinal)));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (pending.Count > 0)
        {
            var address = pending.Dequeue();
            if (!seen.Add(address) || !set.Contains(address))
                continue;
            Template? template;
            try
            {
                template = resolver.Resolve(address, typeof(Template)) as Template;
            }
            catch (ContentException)
            {
                continue; // the template check reports it
            }
            if (template == null)
                continue;
            foreach (var inner in template.InstanceAddresses())
                pending.Enqueue(inner);
            yield return (address, template);
        }
    }

    /// <summary>Every text a component's public fields hold, in lists and in plain records below them.</summary>
    private static IEnumerable<string> Texts(object value, int depth)
    {
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            foreach (var text in TextsOf(field.GetValue(value), depth))
                yield return text;
        }
    }

    private static IEnumerable<string> TextsOf(object? value, int depth)
    {
        switch (value)
        {
            case null:
                yield break;
            case string text:
                yield return text;
                yield break;
            case Loom.Component or Loom.SceneObject or Loom.Content.DataAsset:
                yield break;
            case IEnumerable list:
                foreach (var entry in list)
                {
                    foreach (var text in TextsOf(entry, depth))
                        yield return text;
                }
                yield break;
        }
        if (depth <= 0 || value.GetType().Assembly != typeof(RoomLineContentCheck).Assembly || value.GetType().IsEnum)
            yield break;
        foreach (var text in Texts(value, depth - 1))
            yield return text;
    }
}
