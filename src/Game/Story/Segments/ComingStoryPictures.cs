using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;

namespace MistyHarbour.Story.Segments;

/// <summary>
/// Starts decoding on a worker the pictures of the story the run is about to play, from a node found by its id
/// in the main controller's loaded story (indexed once per story), so that a page about to tell it finds them ready.
/// </summary>
public sealed class ComingStoryPictures(GameManager owner)
{
    private StoryData? indexedStory;
    private Dictionary<string, StoryNodeData> nodesById = new(StringComparer.Ordinal);

    /// <summary>From the run's current node; the page stack asks while the page before is still on screen.</summary>
    public void FromCurrentNode()
    {
        if (GameSession.flowCtrl is { playerData: not null } flow)
            From(flow.StoryNodeId);
    }

    /// <summary>
    /// From the node with the id, for a segment the run is about to play from there (the home's next event while
    /// the one before it is still on screen). An id the story does not hold starts nothing.
    /// </summary>
    public void From(string? nodeId)
    {
        if (owner.storyData is not { } story)
            return;
        if (!ReferenceEquals(indexedStory, story))
        {
            nodesById = StoryBranches.ById(story);
            indexedStory = story;
        }
        if (nodesById.TryGetValue(nodeId ?? "", out var first))
            StoryPicturesAhead.From(story, first, nodesById);
    }
}
