using MistyHarbour.Story.Model;
using MV.Avg;

namespace MistyHarbour.Story.Player;

/// <summary>
/// Starts decoding, on a worker, the pictures the next few nodes of the story will show (backgrounds, foregrounds
/// and still portraits), along the list and along every branch of a choice or a jump, so that a line's picture is
/// ready when the line comes instead of being decoded in the frame that shows it.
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
        next.Enqueue(node);
        while (next.Count > 0 && seen.Count < Nodes)
        {
            var at = next.Dequeue();
            if (!seen.Add(at))
                continue;
            Pictures(at);
            foreach (var after in StoryBranches.Following(story, at, byId))
                next.Enqueue(after);
        }
    }

    private static void Pictures(StoryNodeData node)
    {
        if (node.type != StoryNodeType.Dialogue || node.dialogueData is not { } line)
            return;
        AssetUtil.PrefetchBackground(line.backgroundData?.path);
        AssetUtil.PrefetchBackground(line.foregroundData?.path);
        foreach (var portrait in new[] { line.leftPortraitData, line.rightPortraitData, line.centerPortraitData })
        {
            if (portrait != null && !portrait.IsDynamic())
                AssetUtil.PrefetchPortrait(portrait.path);
        }
    }
}
