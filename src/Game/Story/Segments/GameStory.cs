using System.Collections;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.Story.Segments;

/// <summary>Story that games and scripted rooms play: a segment from a node, or one line, through the run's story player.</summary>
public static class GameStory
{
    /// <summary>Plays the segment that starts at <paramref name="nodeId"/> to its end; nothing without a flow or a story player.</summary>
    public static IEnumerator CorPlaySegment(FlowCtrl? flow, string nodeId)
    {
        if (flow == null)
            yield break;
        flow.StoryNodeId = nodeId;
        if (GameManager.inst != null)
            yield return GameManager.inst.CorShowAvgContent();
    }

    /// <summary>Plays one line spoken by the role (none: the current role).</summary>
    public static IEnumerator CorPlayLine(string? text, string? roleId = null)
    {
        if (GameManager.inst != null)
            yield return GameManager.inst.CorPlayCustomAvgDialogue(text, roleId, null);
    }
}
