using System.Collections;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Pages.Avg;

/// <summary>
/// The story page: plays one segment from the flow's story node, and on a save stores where inside the segment
/// the story stands, so that loading the save resumes there.
/// </summary>
public sealed class AvgScene : PageView
{
    private bool isPageCovered;

    public override bool ShowSaveBtnGroup => true;

    public override bool IsSavable => !isPageCovered && !StageCtrl.PreventSaveFlag;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        isPageCovered = false;
        AvgPlayer.OnPageCovered -= OnAvgPageCovered;
        AvgPlayer.OnPageCovered += OnAvgPageCovered;
    }

    public void OnAvgPageCovered(bool flag)
    {
        isPageCovered = flag;
        RaiseSavableChanged();
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var manager = GameManager.inst;
        if (manager != null)
            yield return manager.CorShowAvgContent();
        onFinish?.Invoke();
    }

    /// <summary>
    /// Stores the resume point: the current node's distance from the segment start and the node's digest. With
    /// no node current (the segment not begun, ended or stopped, or a start the story does not hold) the save
    /// resumes at the segment start.
    /// </summary>
    public override void HandleOnSave()
    {
        base.HandleOnSave();
        var flow = flowCtrl;
        if (flow?.playerData == null)
            return;
        var player = GameManager.inst?.avgPlayer;
        var node = player is { IsTelling: true } ? player.CurrentNode : null;
        var start = player?.FindIndex(flow.StoryNodeId) ?? -1;
        var current = player?.CurrentNodeIndex ?? -1;
        if (node == null || start < 0 || current < start)
        {
            flow.StoryNodeIndexDelta = 0;
            flow.StoryNodeDataMD5 = "";
            return;
        }
        flow.StoryNodeIndexDelta = current - start;
        flow.StoryNodeDataMD5 = node.GetMD5();
    }

    public override void OnExit()
    {
        base.OnExit();
        AvgPlayer.OnPageCovered -= OnAvgPageCovered;
    }
}
