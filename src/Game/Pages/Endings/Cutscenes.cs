using System.Collections;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Endings;

/// <summary>A picture between two scenes, shown at least its minimum time and at most its maximum; skippable after the minimum.</summary>
public class Cutscenes : PageContent
{
    public float minDisplayTime = 1f;
    public float maxDisplayTime = 3f;
    public Button? skipBtn;

    public override IEnumerator CorShow()
    {
        yield return TimedWaits.WaitForSeconds(minDisplayTime);
        var skipped = new DataHolder<bool>();
        if (skipBtn != null)
            ClickWaits.ListenToBtnClick(skipBtn, skipped, true);
        yield return TimedWaits.WaitForSeconds(maxDisplayTime - minDisplayTime, skipped);
    }
}
