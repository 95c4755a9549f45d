using System.Buffers;
using Loom.Content;
using MistyHarbour.Pages;
using MistyHarbour.Story.Stage;
using MistyHarbour.Toolkit;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The content build's check of the room objects: every pick-up names a bag item of the game's catalogue whose
/// id a condition can read (a run creates the count and taken-mark keys of every catalogue item before any room
/// is entered, so the pick-ups' own conditions always read keys that exist). A blocking animation effect that
/// plays for ever would hold the room's commands; it is reported as a warning. A round floor needs a known game type, and for a ghost's type the ghost and the places
/// that type uses. An old-house room needs a house number, the story nodes of its scenes, room 3's television
/// pictures and a ring that carries. A season room needs a readable key, its guide figures, its scenes' places and
/// window, and in the lift room the paper scene's story node. A forest needs the scenery its scenes move, ten web
/// looks, three bears, the stump's three lines and its story nodes. The lines rooms speak are checked
/// with every other component's texts (<see cref="LocalizerKeyCheck"/>).
/// </summary>
public sealed class RoomObjectContentCheck : IContentCheck
{
    void IContentCheck.Check(ContentScan content, ContentCheckReport report)
    {
        var found = Check(content);
        report.Error(found.Errors);
        report.Warn(found.Warnings);
    }

    private static readonly SearchValues<char> UnreadableInConditions = SearchValues.Create(" \t()=<>");

    public sealed record Report(IReadOnlyList<string> Errors, IReadOnlyList<string> Warnings);

    /// <summary>The faults of a content folder looked at on its own.</summary>
    public static Report Check(string contentRoot) => Check(new ContentScan(contentRoot, [typeof(RoomObjectContentCheck).Assembly]));

    public static Report Check(ContentScan content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var errors = new List<string>();
        var warnings = new List<string>();
        var contentRoot = content.Root;
        HashSet<string>? catalogue = null;
        HashSet<string>? storyNodes = null;
        foreach (var template in content.Templates)
        {
            var address = template.Address;
            foreach (var found in template.Components)
            {
                var where = address + " " + found.JsonPath + " (" + found.ObjectName + ")";
                if (PickUpId(found.Component) is { } id)
                {
                    catalogue ??= Catalogue(content);
                    if (!IsReadableKey(id))
                        errors.Add(where + ": the pick-up's item id '" + id + "' cannot be read in a condition (empty, or with a blank, parenthesis, '=', '<' or '>')");
                    else if (!catalogue.Contains(id))
                        errors.Add(where + ": the pick-up names '" + id + "', which is no item of the game's catalogue");
                }
                if (found.Component is GamePlay.CircleFloor floor)
                    errors.AddRange(floor.ContentFaults(found.Written).Select(fault => where + ": " + fault));
                if (found.Component is GamePlay.OldHouseGamePlay house)
                    errors.AddRange(house.ContentFaults(KnownNodes()).Select(fault => where + ": " + fault));
                if (found.Component is GamePlay.SeasonRoom season)
                    errors.AddRange(season.ContentFaults(found.Written, KnownNodes()).Select(fault => where + ": " + fault));
                if (found.Component is GamePlay.ForestGamePlay forest)
                    errors.AddRange(forest.ContentFaults(found.Written, KnownNodes()).Select(fault => where + ": " + fault));
                if (found.Component is PlayAnimationMapEffect { BlocksForEver: true })
                    warnings.Add(where + ": a blocking animation effect with a negative loop count holds the room's commands for ever");
            }
        }
        return new Report(errors, warnings);

        // A room's story nodes are checked only when the content has a story.
        Func<string, bool>? KnownNodes()
        {
            storyNodes ??= StoryNodes(contentRoot);
            return storyNodes.Count > 0 ? storyNodes.Contains : null;
        }
    }

    /// <summary>Whether an item id reads as one key in a condition.</summary>
    public static bool IsReadableKey(string id) => id.Length > 0 && id.AsSpan().IndexOfAny(UnreadableInConditions) < 0;

    /// <summary>The bag item a component picks up, or none for anything else.</summary>
    private static string? PickUpId(Loom.Component component) => component switch
    {
        InteractiveItemPickUp item => item.id,
        PickUpItem item => item.id,
        InteractiveObjectPlus plus when plus.displayType == InteractiveObjectPlus.DisplayType.GetItem
            || plus.contentType == InteractiveObjectPlus.ContentType.GetItem => plus.itemId,
        _ => null,
    };

    /// <summary>The ids of the story's nodes; none when the content has no story (its own faults are reported by the walk-map check).</summary>
    private static HashSet<string> StoryNodes(string contentRoot)
    {
        var path = Path.Combine(contentRoot, WalkMapContentCheck.StoryAddress);
        if (!File.Exists(path))
            return new HashSet<string>(StringComparer.Ordinal);
        try
        {
            return Story.Model.StoryData.LoadJson(File.ReadAllText(path)).storyNodeDataList
                .Where(node => node?.id != null)
                .Select(node => node.id!)
                .ToHashSet(StringComparer.Ordinal);
        }
        catch (System.Text.Json.JsonException)
        {
            return new HashSet<string>(StringComparer.Ordinal);
        }
    }

    /// <summary>The ids of every bag item of the game-content assets (their own faults are reported by the item check).</summary>
    internal static HashSet<string> Catalogue(ContentScan content) =>
        ContentAssets.OfType<DataDefine>(content, new List<string>())
            .SelectMany(content => content.itemDefineList)
            .Where(item => item != null)
            .Select(item => item.id)
            .ToHashSet(StringComparer.Ordinal);
}
