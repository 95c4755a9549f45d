using System.Collections;
using Loom;
using Loom.Graphics;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Text;
using MistyHarbour.Toolkit.TweenOwnership;
using MV.Avg;

namespace MistyHarbour.Pages.Notices;

/// <summary>
/// The notice overlay: a one-line text, with an icon for map, chat and forum notices, that a line sweeps in,
/// stays long enough to be read (at least <see cref="stayTime"/>, longer for a long text) and fades out with its
/// ground, and then ends; the ground is drawn only while the text is. A notice made of text keys shows through them, so a
/// change of language while it is up reaches it too.
/// </summary>
public sealed class NoticeView : PageView
{
    public const string NoticeTypeChat = "chat";
    public const string NoticeTypeMap = "map";
    public const string NoticeTypeWebSite = "webSite";

    public RectTransform? mask;
    public Image? line;
    public CanvasGroup? fadeGroup;
    public Label? noticeText;
    public RectTransform? textMiddlePos;
    public RectTransform? textDownPos;
    public SceneObject? iconGroup;
    public Image? icon;
    public Sprite? mapIcon;
    public Sprite? chatIcon;
    public Sprite? webSiteIcon;

    public float lineShowTime = 0.5f;
    public Ease ease = Ease.OutCubic;
    public float contentFadeInTime = 0.5f;
    public Ease contentFadeInEase = Ease.OutCubic;
    public float stayTime = 1.5f;
    public float contentFadeOutTime = 0.5f;
    public Ease contentFadeOutEase = Ease.OutCubic;

    private string? iconType;

    /// <summary>The notice goes by itself: Escape closes or opens what lies below it, as if it were not there.</summary>
    protected override bool PassesEscape => true;
    private Routine? testRoutine;

    /// <summary>The type of the notice being shown, or none.</summary>
    public string? IconType => iconType;

    public override IEnumerator CorShow(Action? onFinish)
    {
        yield return CorShow(flowCtrl?.noticeContent, flowCtrl?.noticeKey, flowCtrl?.noticeArgumentKey);
        onFinish?.Invoke();
    }

    /// <summary>Parses and shows one notice given as a text, then plays it.</summary>
    public IEnumerator CorShow(string? msg) => CorShow(msg, null, null);

    /// <summary>
    /// Parses and shows one notice, then plays it: through its keys (the text's, and the name's it holds) when the
    /// table has the text's key, else as the text stands.
    /// </summary>
    public IEnumerator CorShow(string? msg, string? key, string? argumentKey)
    {
        var notice = NoticeText.Parse(msg);
        iconType = notice.Type;
        Log.Info("NoticeView.CorShow text=" + notice.Text + " type=" + notice.Type);
        if (noticeText != null)
        {
            if (LocalizationMgr.curDefaultTMPFont != null)
                noticeText.Font = LocalizationMgr.curDefaultTMPFont;
            if (!string.IsNullOrEmpty(key) && !string.IsNullOrEmpty(LocalizationMgr.GetText(key)))
            {
                var bound = noticeText.Localize(key)!;
                if (!string.IsNullOrEmpty(argumentKey))
                    bound.AddLocalArgs(argumentKey).Refresh();
            }
            else
            {
                noticeText.LocalizeLiteral(notice.Text);
            }
        }
        var picture = notice.Type switch
        {
            NoticeTypeMap => mapIcon,
            NoticeTypeChat => chatIcon,
            NoticeTypeWebSite => webSiteIcon,
            _ => null,
        };
        iconGroup?.SetActive(notice.Type != null);
        if (icon != null)
            icon.Sprite = picture;
        yield return CorShow();
    }

    /// <summary>How long the whole text stays up: its reading time, and never less than <see cref="stayTime"/>.</summary>
    public float StayTime => ReadingTime.Seconds(noticeText?.Text, stayTime);

    /// <summary>The sweep, stay and fade.</summary>
    public IEnumerator CorShow()
    {
        var place = string.IsNullOrWhiteSpace(iconType) ? textMiddlePos : textDownPos;
        if (place != null && noticeText?.SceneObject.RectTransform is { } textRect)
            textRect.AnchoredPosition = place.AnchoredPosition;
        StandClearOfTheHero();
        ResetView();
        SceneObject.SetActive(true);

        var sweep = 0f;
        Record(Tweens.To(() => sweep, v =>
        {
            sweep = v;
            SetLinePos(v);
        }, 1f, lineShowTime).WithEase(ease));
        yield return CorInSight(lineShowTime);

        if (fadeGroup != null)
            Record(fadeGroup.FadeTo(1f, contentFadeInTime).WithEase(contentFadeInEase));
        yield return CorInSight(contentFadeInTime + StayTime);

        if (line != null)
            Record(line.FadeTo(0f, contentFadeOutTime).WithEase(contentFadeOutEase));
        if (fadeGroup != null)
            Record(fadeGroup.FadeTo(0f, contentFadeOutTime).WithEase(contentFadeOutEase));
        yield return CorInSight(contentFadeOutTime);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// The band (the mask and the line that sweep in) stands at its place, or above the room's hero where it would
    /// cross him as he is drawn.
    /// </summary>
    private void StandClearOfTheHero()
    {
        if (mask?.SceneObject.Parent?.RectTransform is not { } band || SceneObject.RectTransform is not { } page)
            return;
        bandHome ??= band.AnchoredPosition;
        band.AnchoredPosition = bandHome.Value;
        var rise = HeroClearance.RiseIn(page, band.WorldRect, AvgPlayer.RoomHeroArea);
        if (rise > 0f)
            band.AnchoredPosition = bandHome.Value + new System.Numerics.Vector2(0f, rise);
    }

    /// <summary>Where the band stands by itself.</summary>
    private System.Numerics.Vector2? bandHome;

    /// <summary>
    /// Waits the seconds the notice is in sight. While the in-game menu or a message is opened over the run the
    /// notice is hidden and its time stands, so it is read whole once they close.
    /// </summary>
    private IEnumerator CorInSight(float seconds)
    {
        var pages = SceneObject.GetComponentInParent<UIManager>();
        while (seconds > 0f && !MiniGameUtil.s_isStop)
        {
            var held = pages?.HoldsNotices == true;
            if (SceneObject.ActiveSelf == held)
                SceneObject.SetActive(!held);
            if (!held)
                seconds -= TimedWaits.WaitStep;
            yield return null;
        }
    }

    /// <summary>At 0 the mask lies one width to the left and the line one to the right; at 1 both are in place.</summary>
    public void SetLinePos(float x)
    {
        var t = Math.Clamp(x, 0f, 1f);
        if (mask != null)
            ElementPlacement.MoveAside(mask, t - 1f, 0f);
        if (line?.SceneObject.RectTransform is { } lineRect)
            ElementPlacement.MoveAside(lineRect, 1f - t, 0f);
    }

    public void ResetView()
    {
        if (fadeGroup != null)
            fadeGroup.Alpha = 0f;
        SetLinePos(0f);
        if (line != null)
            line.Color = Color.White;
        SceneObject.SetActive(false);
    }

    /// <summary>Developer hook: replays the animation; only while the developer console is in the game.</summary>
    public void Test()
    {
        if (!DeveloperConsole.HooksAllowed())
            return;
        SceneObject.SetActive(true);
        testRoutine?.Stop();
        testRoutine = StartRoutine(CorShow());
    }

    private void Record(Tween tween) => TweenerDestroyHelper.Record(SceneObject, tween);
}
