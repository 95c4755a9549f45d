using System.Collections;

namespace MistyHarbour.Story.Flow;

/// <summary>
/// The story the pages play, as they see it: the segment at the flow's story node, where inside it a save made now
/// resumes, and the reading ahead of the story's pictures before a page tells it. The main controller is one; a
/// page reaches it through its <see cref="IStageHost"/>.
/// </summary>
public interface IStoryContent
{
    /// <summary>Plays the segment that starts at the flow's story node to its end.</summary>
    IEnumerator CorShowAvgContent();

    /// <summary>Stores in the flow state where inside the segment the story stands, for a save made now.</summary>
    void StoreResumePoint(FlowCtrl flow);

    /// <summary>Starts decoding on a worker the pictures of the story the run plays next, from its current node.</summary>
    void PrefetchComingStory();

    /// <summary>Starts decoding on a worker the pictures of the story from the node with the id.</summary>
    void PrefetchStoryFrom(string? nodeId);
}
