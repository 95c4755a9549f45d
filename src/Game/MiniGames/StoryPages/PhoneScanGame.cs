using System.Collections;
using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Media.Sequencer;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// A phone held up to a scene between two story segments: the player pans the view until the target sits in the
/// focus box and holds it there long enough (quicker when zoomed in with a double tap); the phone sways with the
/// drag. Then the view zooms onto the target and the second segment plays. By keys, the arrows move the phone over
/// the scene (held, they keep moving it) and Enter or Space zoom in or back out.
/// </summary>
public sealed class PhoneScanGame : PageContent, IDragHandler, IPointerClickHandler, IPointerMoveHandler
{
    /// <summary>Two taps closer together than this (s) switch the zoom.</summary>
    public const float DoubleTapTime = 0.8f;

    /// <summary>A pointer movement longer than this between two taps cancels the pair.</summary>
    public const float TapMoveTolerance = 10f;

    public ScrollRect? scrollRect;
    public RectTransform? phone;
    public RectTransform? scaleCenter;
    public RectTransform? dragItem;
    public RectTransform? dragArea;
    public Image? lightMask;
    public Ease scaleEase = Ease.InOutQuad;
    public float scaleDuration = 0.3f;
    public float scaleSize = 1.5f;
    public Vector2 phoneStayPos = new(-50f, -60f);
    public Vector2 focusCenter = new(330f, -73.5f);
    public Vector2 focusSize = new(50f, 141f);
    public SequencePlayer? pd;
    public AudioClip? foundSound;
    public CanvasGroup? guideCanvasGroup;
    public Button? guideBtn;
    public float dragDeltaDecreaseRatio = 0.98f;

    /// <summary>The story before the scan.</summary>
    public string firstNode = "Chapter1scene6_1";

    /// <summary>The story after the scan.</summary>
    public string secondNode = "Chapter1scene6_2";

    private static readonly Color FocusLight = new(1f, 1f, 1f, 0.5f);

    private float score;
    private bool isScale;
    private bool isGameBegin;
    private Vector2 dragDelta;
    private bool firstClick;
    private double lastClickTime;
    private KeyboardCursor? keys;
    private float heldFor;

    /// <summary>Screen pixels one arrow press moves the view; held, it moves <see cref="HeldPanSpeed"/> a second.</summary>
    public const float PanStep = 40f;

    public const float HeldPanSpeed = 300f;

    /// <summary>Seconds of focus, weighted by the zoom.</summary>
    public float Score => score;

    public bool IsScale => isScale;

    /// <summary>Whether the scan phase runs.</summary>
    public bool IsGameBegin => isGameBegin;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        isScale = false;
        if (scaleCenter != null)
            scaleCenter.LocalScale = Vector3.One;
        if (dragItem != null)
            dragItem.AnchoredPosition = Vector2.Zero;
        if (scrollRect != null)
            scrollRect.Enabled = false;
        score = 0f;
        isGameBegin = false;
        if (guideCanvasGroup != null)
            guideCanvasGroup.Alpha = 0f;
    }

    public override IEnumerator CorShow()
    {
        yield return CorPlayIntro();
        yield return GameStory.CorPlaySegment(flowCtrl, firstNode);

        // The tween lengths follow the time scale as the waits do.
        scaleCenter?.ScaleTo(1f, scaleDuration * Time.TimeScale).WithEase(scaleEase);
        yield return TimedWaits.WaitForSeconds(scaleDuration);
        guideCanvasGroup?.FadeTo(1f, 0.3f * Time.TimeScale);
        yield return TimedWaits.WaitForSeconds(0.3f);
        if (guideBtn != null)
            yield return ClickWaits.WaitForBtnClick(guideBtn);
        guideCanvasGroup?.FadeTo(0f, 2f * Time.TimeScale);
        yield return TimedWaits.WaitForSeconds(2f);
        guideCanvasGroup?.SceneObject.SetActive(false);

        isGameBegin = true;
        if (scrollRect != null)
            scrollRect.Enabled = true;
        Keys?.Offer();
        while (isGameBegin)
            yield return null;
        keys?.Withdraw();

        if (scrollRect != null)
            scrollRect.Enabled = false;
        lightMask?.ColorTo(FadeColors.AlphaWhite, 0.3f * Time.TimeScale);
        yield return TimedWaits.WaitForSeconds(0.3f);
        if (!isScale)
        {
            SwitchScale();
            yield return TimedWaits.WaitForSeconds(scaleDuration);
        }
        dragItem?.MoveAnchored(focusCenter, 0.3f).WithEase(Ease.InOutQuad);
        yield return TimedWaits.WaitForSeconds(0.3f);
        yield return GameStory.CorPlaySegment(flowCtrl, secondNode);
    }

    /// <summary>The keyboard's cursor over the phone's screen, made when the screen is first there.</summary>
    private KeyboardCursor? Keys
    {
        get
        {
            if (keys != null || dragArea == null)
                return keys;
            keys = SceneObject.GetComponent<KeyboardCursor>() ?? SceneObject.AddComponent<KeyboardCursor>();
            keys.Add(dragArea.SceneObject, SwitchScale, direction =>
            {
                Pan(direction switch
                {
                    FocusDirection.Up => new Vector2(0, -1),
                    FocusDirection.Down => new Vector2(0, 1),
                    FocusDirection.Left => new Vector2(1, 0),
                    _ => new Vector2(-1, 0),
                } * PanStep);
                return true;
            });
            return keys;
        }
    }

    /// <summary>
    /// Moves the view under the phone by the given pixels (the opposite way to the phone), kept inside the scene,
    /// and sways the phone as a drag does.
    /// </summary>
    public void Pan(Vector2 by)
    {
        if (!isGameBegin || dragItem == null || scrollRect?.Viewport is not { } viewport)
            return;
        var room = Vector2.Max(Vector2.Zero, (dragItem.Rect.Size - viewport.Rect.Size) * 0.5f);
        var to = Vector2.Clamp(dragItem.AnchoredPosition + by, -room, room);
        var moved = to - dragItem.AnchoredPosition;
        dragItem.AnchoredPosition = to;
        dragDelta = moved + (dragDelta - moved) * dragDeltaDecreaseRatio;
    }

    private void FollowHeldArrows()
    {
        if (keys?.Focused == null)
        {
            heldFor = 0f;
            return;
        }
        var held = Vector2.Zero;
        if (Input.GetKey(Key.Left))
            held.X += 1;
        if (Input.GetKey(Key.Right))
            held.X -= 1;
        if (Input.GetKey(Key.Up))
            held.Y -= 1;
        if (Input.GetKey(Key.Down))
            held.Y += 1;
        if (held == Vector2.Zero)
        {
            heldFor = 0f;
            return;
        }
        heldFor += Time.UnscaledDeltaTime;
        if (heldFor > KeyboardDrag.HoldDelay)
            Pan(held * HeldPanSpeed * Time.UnscaledDeltaTime);
    }

    /// <summary>Zooms in or back out.</summary>
    public void SwitchScale()
    {
        scaleCenter?.ScaleTo(isScale ? 1f : scaleSize, scaleDuration).WithEase(scaleEase);
        isScale = !isScale;
    }

    /// <summary>Whether the panned content's position lies strictly inside the focus box.</summary>
    public bool IsInFocus(Vector2 position) =>
        MathF.Abs(focusCenter.X - position.X) < focusSize.X && MathF.Abs(focusCenter.Y - position.Y) < focusSize.Y;

    public void OnDrag(PointerEventData e)
    {
        var d = e.Delta;
        dragDelta = d + (dragDelta - d) * dragDeltaDecreaseRatio;
    }

    public void OnPointerClick(PointerEventData e)
    {
        var now = e.ClickTime;
        if (firstClick)
        {
            if (now - lastClickTime < DoubleTapTime)
            {
                firstClick = false;
                SwitchScale();
            }
        }
        else
        {
            firstClick = true;
        }
        lastClickTime = now;
    }

    public void OnPointerMove(PointerEventData e)
    {
        Log.Info("OnPointerMove " + e.Delta.ToString("F1", CultureInfo.InvariantCulture));
        if (e.Delta.Length() > TapMoveTolerance)
            firstClick = false;
    }

    protected override void Update()
    {
        if (!isGameBegin)
            return;
        FollowHeldArrows();
        if (phone != null)
        {
            phone.AnchoredPosition = phoneStayPos + dragDelta;
            phone.LocalRotationZ = dragDelta.X * -0.1f;
        }
        dragDelta *= dragDeltaDecreaseRatio;

        var position = dragItem?.AnchoredPosition ?? Vector2.Zero;
        if (IsInFocus(position))
        {
            score += Time.DeltaTime * (isScale ? 1f : 0.6f);
            if (score < 1f)
                SetLight(FadeColors.AlphaWhite);
        }
        else
        {
            score = 0f;
            SetLight(FadeColors.AlphaWhite);
        }
        if (score >= 1f && score < 2f)
        {
            var t = Math.Clamp(score - 1f, 0f, 1f);
            var a = FadeColors.AlphaWhite;
            SetLight(new Color(a.R + (FocusLight.R - a.R) * t, a.G + (FocusLight.G - a.G) * t, a.B + (FocusLight.B - a.B) * t, a.A + (FocusLight.A - a.A) * t));
        }
        if (score >= 2f)
        {
            isGameBegin = false;
            if (foundSound != null)
                SoundPlayer.instance?.PlaySound(foundSound);
        }
    }

    private IEnumerator CorPlayIntro()
    {
        if (pd == null)
            yield break;
        var stopped = false;
        void OnStopped(SequencePlayer player) => stopped = true;
        pd.Stopped += OnStopped;
        try
        {
            pd.Play();
            while (!stopped && pd.State != SequencePlayState.Stopped)
                yield return null;
        }
        finally
        {
            pd.Stopped -= OnStopped;
        }
    }

    private void SetLight(Color colour)
    {
        if (lightMask != null)
            lightMask.Color = colour;
    }
}
