using System.Collections;
using System.Numerics;
using Loom;
using Loom.Rendering.Targets;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.DragDrop;
using MistyHarbour.Toolkit.Motion;
using MistyHarbour.Toolkit.TweenOwnership;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.Timing;

/// <summary>
/// Fishing: after the throw the fish bar drifts along the meter and the player holds the button to keep the hook
/// inside it until the progress bar fills. A lost attempt reels the rod back and throws again; only a won
/// attempt finishes the game, with no result. By keys the pull button is a piece of the keyboard's cursor, and
/// Space or Enter held while it has the focus pull as the held pointer does. The fish shadow shows at its full
/// colour while the hook is in its zone and dimmed while it is not, and a lost attempt is told by its line until
/// the next throw lands.
/// </summary>
public sealed class FishGame : GameContent
{
    public RectTransform? uiContainer;
    public RectTransform? lineStart;
    public RectTransform? lineEnd;
    public RectTransform? line;
    public RectTransform? floater;
    public Image? wave;
    public RectTransform? p1;
    public RectTransform? p2;
    public RectTransform? p3;
    public RectTransform? originGanPos;
    public RectTransform? gan;
    public GlideHelper? throwGan;
    public TouchItem? fishBtn;

    /// <summary>The main controller's camera, for the line's screen conversions; none without a main controller.</summary>
    public Camera? uiCamera => GameManager.inst?.mainCamera;

    /// <summary>The fish bar's centre, 0 to 1 across the meter.</summary>
    public float fishPos;

    /// <summary>The hook's place on the meter, 0 at the bottom, 1 at the top.</summary>
    public float hookPos;

    public float gravity = 1f;
    public float pullForce = 2f;
    public Slider? slider;
    public RectTransform? fishContainer;
    public RectTransform? fishBar;
    public RectTransform? hookBar;
    public Image? progressBar;
    public float progressIncrease = 0.25f;
    public float progressDecrease = 0.1f;
    public float maxFailTime = 3f;

    /// <summary>The fish shadow's colour while the hook is out of its zone (white: as painted, in the zone too).</summary>
    public Color outOfZoneColor = Color.White;

    /// <summary>The line that says an attempt was lost, shown from the loss until the next throw lands.</summary>
    public SceneObject? lostLine;

    private readonly FishMeter meter = new();
    private bool isFishBtnDown;
    private KeyboardPiece? pullPiece;
    private bool isWaitForFinish;
    private bool isSuc;
    private Routine? play;
    private Sequence? fishSequence;
    private Sequence? rodSequence;

    public override string GameName => GameNames.FishGame;

    /// <summary>The progress of the running attempt, 0 to 1.</summary>
    public float Progress => meter.Progress;

    /// <summary>The seconds the hook has been out of the zone in this attempt.</summary>
    public float FailTime => meter.FailTime;

    /// <summary>Whether the line is pulled now: the button held by the pointer, or by Space or Enter on its focus.</summary>
    public bool IsFishBtnDown => isFishBtnDown || IsPulledByKeys;

    private bool IsPulledByKeys => pullPiece is { HasKeyboardFocus: true } && (Input.GetKey(Key.Space) || Input.GetKey(Key.Enter));

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        if (fishBtn != null)
        {
            fishBtn.onPointerDown = (_, _) => isFishBtnDown = true;
            fishBtn.onPointerUp = (_, _) => isFishBtnDown = false;
            // Added before the base offers touch pieces to the keys, so the button is held rather than tapped.
            pullPiece = KeyCursor.Add(fishBtn.SceneObject, null);
            KeyCursor.Offer();
        }
        StopRoutine(play);
        play = StartRoutine(CorPlayGame());
    }

    /// <summary>Runs the throw on its own (a developer's look at the rod and float).</summary>
    public void PlayThrow() => StartRoutine(CorPlayThrow());

    protected override void Update() => RefreshLine();

    private IEnumerator CorPlayGame()
    {
        while (true)
        {
            if (isSuc)
            {
                Log.Info("Game finish");
                _onFinish?.Invoke(null);
                yield break;
            }
            isWaitForFinish = false;
            isSuc = false;
            fishPos = 0f;
            meter.Reset();
            UpdateFishHook(0f);
            yield return CorPlayThrow();
            lostLine?.SetActive(false);
            StartDrift();
            while (!isWaitForFinish)
            {
                UpdateFishHook(Time.DeltaTime);
                if (!isWaitForFinish)
                    yield return null;
            }
            fishSequence?.Kill();
            rodSequence?.Kill();
            if (!isSuc)
                lostLine?.SetActive(true);
            if (gan != null && originGanPos != null)
                gan.MoveAnchored(originGanPos.AnchoredPosition, 1f);
            yield return CorUtil.WaitTime(1f);
        }
    }

    private void StartDrift()
    {
        fishSequence = Tweens.Sequence()
            .Append(FishTo(0.5f, 1f, Ease.OutBack))
            .Append(FishTo(0.65f, 2f, Ease.Linear))
            .Append(FishTo(0.8f, 3f, Ease.InOutQuad))
            .Append(FishTo(0.7f, 2f, Ease.Linear))
            .WithLoops(-1, LoopMode.Yoyo);
        TweenerDestroyHelper.Record(SceneObject, fishSequence);
        if (gan == null)
            return;
        rodSequence = Tweens.Sequence()
            .Append(gan.MoveAnchoredX(300f, 3f).WithEase(Ease.OutQuad))
            .Append(gan.MoveAnchoredX(100f, 1f).WithEase(Ease.OutBack))
            .Append(gan.MoveAnchoredX(0f, 1f).WithEase(Ease.OutBack))
            .Append(gan.MoveAnchoredX(-100f, 1f).WithEase(Ease.OutBack))
            .WithLoops(-1, LoopMode.Yoyo);
        TweenerDestroyHelper.Record(SceneObject, rodSequence);
    }

    private Tweener<float> FishTo(float to, float seconds, Ease ease) =>
        Tweens.To(() => fishPos, v => fishPos = v, to, seconds).WithEase(ease);

    private void UpdateFishHook(float deltaTime)
    {
        var width = fishContainer?.Rect.Width ?? 0f;
        var barWidth = fishBar?.Rect.Width ?? 0f;
        fishPos = FishMeter.ClampFish(fishPos, barWidth, width);
        if (fishBar != null)
            fishBar.AnchoredPosition = new Vector2(width * fishPos, 0f);
        // The zone is judged with the hook where this frame's move left it.
        meter.Move(deltaTime, IsFishBtnDown, pullForce, gravity);
        var inZone = FishMeter.InZone(meter.HookPos, fishPos, barWidth, width);
        meter.Judge(deltaTime, inZone, progressIncrease, progressDecrease, maxFailTime);
        if (fishBar?.SceneObject.GetComponent<Image>() is { } shadow)
            shadow.Color = inZone ? Color.White : outOfZoneColor;
        hookPos = meter.HookPos;
        if (slider != null)
            slider.Value = hookPos;
        if (progressBar != null)
            progressBar.FillAmount = meter.Progress;
        if (meter.Outcome is { } won)
        {
            isWaitForFinish = true;
            isSuc = won;
        }
    }

    private IEnumerator CorPlayThrow()
    {
        TweenerDestroyHelper.KillTween(SceneObject);
        if (floater != null)
            TweenerDestroyHelper.KillTween(floater.SceneObject);
        if (floater != null && p1 != null)
            floater.AnchoredPosition = p1.AnchoredPosition;
        throwGan?.RewindAndPlay();
        if (wave != null)
        {
            wave.Color = FadeColors.AlphaWhite;
            wave.Transform.LocalScale = Vector3.Zero;
        }
        yield return CorUtil.WaitTime(0.2f);
        if (floater != null && p1 != null && p2 != null && p3 != null)
        {
            Vector2 a = p1.AnchoredPosition, b = p2.AnchoredPosition, c = p3.AnchoredPosition;
            var flight = Tweens.To(() => floater.AnchoredPosition.X,
                x => floater.AnchoredPosition = new Vector2(x, ThrowLine.HeightAt(a, b, c, x)), c.X, 0.5f);
            TweenerDestroyHelper.Record(floater.SceneObject, flight);
        }
        yield return CorUtil.WaitTime(0.5f);
        if (wave != null)
        {
            wave.Color = Color.White;
            TweenerDestroyHelper.Record(SceneObject, wave.FadeTo(0f, 2f).WithEase(Ease.InOutQuad).WithLoops(-1));
            TweenerDestroyHelper.Record(SceneObject, wave.Transform.ScaleTo(1f, 2f).WithEase(Ease.InOutQuad).WithLoops(-1));
        }
        if (floater != null && p3 != null)
        {
            TweenerDestroyHelper.KillTween(floater.SceneObject);
            floater.AnchoredPosition = p3.AnchoredPosition;
            var bob = floater.MoveAnchoredY(p3.AnchoredPosition.Y - 0.15f * floater.Rect.Height, 2f)
                .WithEase(Ease.InOutQuad).WithLoops(-1, LoopMode.Yoyo);
            TweenerDestroyHelper.Record(floater.SceneObject, bob);
        }
    }

    /// <summary>Stretches the line's image from the rod tip to the float, in the container's space.</summary>
    private void RefreshLine()
    {
        if (uiContainer == null || lineStart == null || lineEnd == null || line == null)
            return;
        if (!uiContainer.ScreenPointToLocal(lineStart.LocalToScreenPoint(Vector2.Zero), out var from)
            || !uiContainer.ScreenPointToLocal(lineEnd.LocalToScreenPoint(Vector2.Zero), out var to))
            return;
        var delta = to - from;
        line.AnchoredPosition = (from + to) * 0.5f;
        line.SizeDelta = new Vector2(MathF.Abs(delta.X), MathF.Abs(delta.Y));
        line.LocalScale = new Vector3(delta.X > 0f ? 1f : -1f, delta.Y > 0f ? 1f : -1f, 1f);
    }
}
