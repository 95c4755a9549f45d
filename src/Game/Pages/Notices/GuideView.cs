using System.Collections;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.TweenOwnership;

namespace MistyHarbour.Pages.Notices;

/// <summary>
/// A one-time guide inside a page: visible until the player taps it once. It counts as seen once its page has
/// shown it and gone, tapped or not; the seen flag is a global bool of the system save.
/// </summary>
public sealed class GuideView : Component
{
    public const float FadeTime = 0.5f;

    public CanvasGroup? guideCanvasGroup;
    public Button? btnGuide;

    private string? key;
    private FlowCtrl? flowCtrl;
    private bool hasPlayChatGuide;

    public bool HasBeenSeen => hasPlayChatGuide;

    public FlowCtrl? Flow => flowCtrl;

    public void Init(FlowCtrl flow, string guideKey)
    {
        flowCtrl = flow;
        key = guideKey;
        hasPlayChatGuide = !string.IsNullOrWhiteSpace(guideKey) && SaveLoadManager.GetGlobalBoolData(guideKey);
        if (guideCanvasGroup != null)
        {
            guideCanvasGroup.SceneObject.SetActive(!hasPlayChatGuide);
            guideCanvasGroup.Alpha = hasPlayChatGuide ? 0f : 1f;
        }
    }

    public IEnumerator CorShow()
    {
        if (hasPlayChatGuide || btnGuide == null)
            yield break;
        yield return ClickWaits.WaitForBtnClick(btnGuide);
        if (guideCanvasGroup == null)
            yield break;
        TweenerDestroyHelper.Record(SceneObject, guideCanvasGroup.FadeTo(0f, FadeTime));
        yield return TimedWaits.WaitForSeconds(FadeTime);
        guideCanvasGroup.SceneObject.SetActive(false);
    }

    /// <summary>Records the guide as seen; a guide never set up, or already recorded, writes nothing.</summary>
    public void MarkDone()
    {
        if (string.IsNullOrWhiteSpace(key) || SaveLoadManager.GetGlobalBoolData(key))
            return;
        SaveLoadManager.SetGlobalBoolData(key, true);
        hasPlayChatGuide = true;
    }

    protected override void OnDisable() => MarkDone();
}
