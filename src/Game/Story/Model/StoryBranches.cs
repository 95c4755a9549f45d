namespace MistyHarbour.Story.Model;

/// <summary>
/// The ways a story goes on from a node: the next node of the list, and each branch of a choice or a jump; and
/// every node a segment started at one node can reach, branches followed, up to its end nodes.
/// </summary>
public static class StoryBranches
{
    /// <summary>The story's nodes by id, the first of a repeated id kept.</summary>
    public static Dictionary<string, StoryNodeData> ById(StoryData story)
    {
        ArgumentNullException.ThrowIfNull(story);
        var byId = new Dictionary<string, StoryNodeData>(StringComparer.Ordinal);
        foreach (var node in story.storyNodeDataList)
        {
            if (!string.IsNullOrEmpty(node.id))
                byId.TryAdd(node.id, node);
        }
        return byId;
    }

    /// <summary>The nodes that can come after this one: the next in the list, and each branch's target.</summary>
    public static IEnumerable<StoryNodeData> Following(StoryData story, StoryNodeData node, IReadOnlyDictionary<string, StoryNodeData> byId)
    {
        ArgumentNullException.ThrowIfNull(story);
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(byId);
        if (node.type == StoryNodeType.Option)
        {
            foreach (var option in node.optionViewData.optionDataList)
            {
                if (option.assignNextStoryNodeId is { Length: > 0 } id && byId.TryGetValue(id, out var target))
                    yield return target;
            }
        }
        else if (node.type == StoryNodeType.Jump)
        {
            foreach (var judge in node.jumpData.judgeList)
            {
                if (judge.targetStoryNodeId is { Length: > 0 } id && byId.TryGetValue(id, out var target))
                    yield return target;
            }
            yield break;
        }
        if (node.isEnd)
            yield break;
        var list = story.storyNodeDataList;
        var index = node.index >= 0 && node.index < list.Count && ReferenceEquals(list[node.index], node) ? node.index : list.IndexOf(node);
        if (index >= 0 && index + 1 < list.Count)
            yield return list[index + 1];
    }

    /// <summary>Every node a segment started at <paramref name="start"/> can play, in the order they are found.</summary>
    public static IReadOnlyList<StoryNodeData> Reachable(StoryData story, StoryNodeData start, IReadOnlyDictionary<string, StoryNodeData> byId)
    {
        ArgumentNullException.ThrowIfNull(start);
        var seen = new HashSet<StoryNodeData>(ReferenceEqualityComparer.Instance);
        var found = new List<StoryNodeData>();
        var next = new Queue<StoryNodeData>();
        next.Enqueue(start);
        while (next.Count > 0)
        {
            var at = next.Dequeue();
            if (!seen.Add(at))
                continue;
            found.Add(at);
            foreach (var after in Following(story, at, byId))
                next.Enqueue(after);
        }
        return found;
    }
}
