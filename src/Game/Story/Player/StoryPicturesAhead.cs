using MistyHarbour.Story.Model;
using MistyHarbour.Story.Roles;
using MV.Avg;

namespace MistyHarbour.Story.Player;

/// <summary>
/// Starts decoding, on a worker, the pictures the next few nodes of the story will show (backgrounds, foregrounds
/// and still portraits), along the list and along every branch of a choice or a jump, so that a line's picture is
/// ready when the line comes instead of being decoded in the frame that shows it. The animated portraits among
/// them (templates with their figures) are read ahead by <see cref="StoryFiguresAhead"/>.
/// </summary>
public static class StoryPicturesAhead
{
    /// <summary>How many nodes ahead are looked at.</summary>
    public const int Nodes = 6;

    /// <summary>From this node on (itself included), through the story's nodes by id.</summary>
    public static void From(StoryData story, StoryNodeData? node, IReadOnlyDictionary<string, StoryNodeData> byId)
    {
        ArgumentNullException.ThrowIfNull(story);
        ArgumentNullException.ThrowIfNull(byId);
        if (node == null)
            return;
        var seen = new HashSet<StoryNodeData>(ReferenceEqualityComparer.Instance);
        var next = new Queue<StoryNodeData>();
        var figures = new List<string>();
        next.Enqueue(node);
        while (next.Count > 0 && seen.Count < Nodes)
        {
            var at = next.Dequeue();
            if (!seen.Add(at))
                continue;
            Pictures(at, figures);
            foreach (var after in StoryBranches.Following(story, at, byId))
                next.Enqueue(after);
        }
        StoryFiguresAhead.Read(figures);
    }

    private static void Pictures(StoryNodeData node, List<string> figures)
    {
        if (node.type != StoryNodeType.Dialogue || node.dialogueData is not { } line)
            return;
        AssetUtil.PrefetchBackground(line.backgroundData?.path);
        AssetUtil.PrefetchBackground(line.foregroundData?.path);
        foreach (var portrait in new[] { line.leftPortraitData, line.rightPortraitData, line.centerPortraitData })
        {
            if (portrait == null)
                continue;
            // The slot shows what its load path names: the current role's portrait for the player's slot.
            var shown = new PortraitData { path = RoleManager.GetLoadPath(portrait) };
            if (!shown.IsDynamic())
            {
                AssetUtil.PrefetchPortrait(shown.path);
                continue;
            }
            shown.GetDynamicPortraitData(out var templatePath, out _);
            if (AssetUtil.DynamicPortraitAddress(templatePath) is { } address && !figures.Contains(address))
                figures.Add(address);
        }
    }
}
