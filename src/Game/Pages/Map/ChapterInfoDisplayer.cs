/*
 * Fades and slides a map's card in and out with tweens recorded on its SceneObject.
 * ChapterBtn.ShowSelect calls Show or Hide: Show resets the card through Init and then animates
 * it, while Hide starts from whatever is on screen. Both, like ShowNow, kill the recorded tweens
 * first, so an earlier animation cannot pull against the new one. A part that is not set is
 * skipped.
 */
using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.TweenOwnership;
using MV.Avg;

namespace MistyHarbour.Pages.Map;

/// <summary>The information card of a map: its location, area and description, sliding in when a map is chosen.</summary>
public sealed class ChapterInfoDisplayer : Component
{
    public const float ShowTime = 0.5f;
    public const float HideTime = 0.25f;

    public CanvasGroup? backgroundCanvasGroup;
    public RectTransform? background;
    public Label? locationName;
    public Label? areaName;
    public Label? areaInfo;

    /// <summary>Where the hidden background stands, in fractions of its own size.</summary>
    public Vector2 backgroundHidePos = new(0f, -0.2f);

    public ChapterInfo? chapterInfo;

    /// <summary>
    /// Puts the card in its hidden state at once. Without a scene record the labels keep their old
    /// texts, but the reset still happens.
    /// </summary>
    public void Init()
    {
        var scene = chapterInfo?.sceneConfigData;
        if (scene != null)
        {
            Localize(locationName, scene.mapName);
            Localize(areaName, scene.areaName);
            Localize(areaInfo, scene.areaInfo);
        }
        if (backgroundCanvasGroup != null)
            backgroundCanvasGroup.Alpha = 0f;
        if (background != null)
            ElementPlacement.MoveAside(background, backgroundHidePos);
        foreach (var label in Labels)
            label.Color = label.Color with { A = 0f };
    }

    public void Show(ChapterInfo info)
    {
        // Must be set before Init, which takes the texts from it.
        chapterInfo = info;
        TweenerDestroyHelper.KillTween(SceneObject);
        Init();
        Record(backgroundCanvasGroup?.FadeTo(1f, ShowTime));
        if (background != null)
            Record(ElementPlacement.MoveAside(background, Vector2.Zero, ShowTime, Ease.Linear));
        // The delays stagger the labels: with a ShowTime of 0.5 they are fully visible after 0.6,
        // 0.7 and 1.0 seconds, the background after 0.5.
        Record(locationName?.FadeTo(1f, ShowTime).WithDelay(0.1f));
        Record(areaName?.FadeTo(1f, ShowTime).WithDelay(0.2f));
        Record(areaInfo?.FadeTo(1f, ShowTime).WithDelay(0.5f));
    }

    /// <summary>
    /// There is no reset and no delay, so a half-shown card goes back from where it stands within
    /// 0.25 seconds.
    /// </summary>
    public void Hide()
    {
        TweenerDestroyHelper.KillTween(SceneObject);
        Record(backgroundCanvasGroup?.FadeTo(0f, HideTime));
        if (background != null)
            Record(ElementPlacement.MoveAside(background, backgroundHidePos, HideTime, Ease.Linear));
        foreach (var label in Labels)
            Record(label.FadeTo(0f, HideTime));
    }

    /// <summary>The shown state at once.</summary>
    public void ShowNow()
    {
        // Neither the entry nor the texts are touched here; the labels show what they last held.
        TweenerDestroyHelper.KillTween(SceneObject);
        if (backgroundCanvasGroup != null)
            backgroundCanvasGroup.Alpha = 1f;
        if (background != null)
            ElementPlacement.MoveAside(background, Vector2.Zero);
        foreach (var label in Labels)
            label.Color = label.Color with { A = 1f };
    }

    /// <summary>
    /// OfType drops the labels that are null, so callers can loop without a check.
    /// </summary>
    private IEnumerable<Label> Labels => new[] { locationName, areaName, areaInfo }.OfType<Label>();

    private void Record(Tween? tween) => TweenerDestroyHelper.Record(SceneObject, tween);

    private static void Localize(Label? label, string key)
    {
        if (label != null)
            Localizer_Lum_Text_Extension.Localize(label, key);
    }
}
