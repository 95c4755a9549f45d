using System.Collections;
using Loom.Media.Sequencer;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Loading;

/// <summary>The loading page before an outing: restarts its loading animation and finishes after 3 s.</summary>
public sealed class LoadingView : PageView
{
    public const float ShowTime = 3f;

    /// <summary>The loading animation.</summary>
    public SequencePlayer? pd;

    public LoadingView() => speedUpTimeScale = 5f;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (pd != null)
        {
            pd.Resume();
            pd.Play();
        }
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        yield return TimedWaits.WaitForSeconds(ShowTime);
        onFinish?.Invoke();
    }
}
