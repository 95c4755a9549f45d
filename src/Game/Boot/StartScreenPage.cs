using System.Collections;
using MistyHarbour.Pages;

namespace MistyHarbour.Boot;

/// <summary>
/// The title entry of the page stack while the start screen is the title: a see-through page over the start
/// screen with its music. It greets with a notice and finishes once a start command is left in the flow state.
/// </summary>
public sealed class StartScreenPage : PageView
{
    public const string WelcomeNoticeKey = "港口的灯一盏盏亮起";

    public override IEnumerator CorShow(Action? onFinish)
    {
        var flow = flowCtrl!;
        flow.startPageData = null;
        var pages = SceneObject.GetComponentInParent<UIManager>();
        if (pages != null)
            yield return pages.CorShowNotice(flow, WelcomeNoticeKey);
        while (flow.startPageData == null && !flow.IsBreak)
            yield return null;
        onFinish?.Invoke();
    }
}
