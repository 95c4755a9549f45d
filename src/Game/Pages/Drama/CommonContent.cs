using System.Collections;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Drama;

/// <summary>A content of captions only, shown on a clock of its own for a fixed time.</summary>
public sealed class CommonContent : PageContent
{
    public Caption? caption;
    public float duration;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        caption?.OnVideoTimeUpdate(-1);
    }

    public override IEnumerator CorShow()
    {
        var clock = 0f;
        while (clock < duration)
        {
            caption?.OnVideoTimeUpdate(clock);
            clock += TimedWaits.WaitStep;
            yield return null;
        }
        caption?.OnVideoFinish();
    }

    /// <summary>Authoring: the duration becomes the last caption's end (at least 0).</summary>
    public void ResetDuration() =>
        duration = caption == null || caption.captionList.Count == 0 ? 0f : Math.Max(0f, (float)caption.captionList.Max(c => c.endTime));
}
