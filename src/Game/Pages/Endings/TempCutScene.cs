using System.Collections;
using Loom.UI;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.Pages.Endings;

/// <summary>A placeholder storyboard: the bridge picture with the storyboard's note, shown as the stage wrote it.</summary>
public sealed class TempCutScene : Cutscenes
{
    public Label? info;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (info != null)
            info.Text = flow.TempCutSceneText;
    }
}
