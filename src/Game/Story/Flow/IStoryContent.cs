using System.Collections;

namespace MistyHarbour.Story.Flow;

/// <summary>
/// The story the story page plays, as the page sees it: the segment at the flow's story node, and where inside it
/// a save made now resumes. The main controller is one; the page reaches it through its <see cref="IStageHost"/>.
/// </summary>
public interface IStoryContent
{
    /// <summary>Plays the segment that starts at the flow's story node to its end.</summary>
    IEnumerator CorShowAvgContent();

    /// <summary>Stores in the flow state where inside the segment the story stands, for a save made now.</summary>
    void StoreResumePoint(FlowCtrl flow);
}
