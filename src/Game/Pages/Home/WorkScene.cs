using System.Collections;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Home;

/// <summary>The work page of the home command "GoToWork": a short wait, then it finishes.</summary>
public sealed class WorkScene : PageView
{
    public const float WorkSeconds = 3f;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield break;
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        yield return TimedWaits.WaitForSeconds(WorkSeconds);
        onFinish?.Invoke();
    }
}
