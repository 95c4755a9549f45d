using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Breath;

/// <summary>
/// The hidden player holds the breath while a chaser walks its scripted steps: danger rises while the player
/// breathes within reach of the chaser. It reports "Founded", "Chocked" or none (survived). Nothing of it counts
/// (the bars, the chaser's steps) until its panel is fully shown and the host says the player can act, and while
/// the host says they cannot (a line, a popup); it never finds a breathing player sooner than the host's least time.
/// </summary>
public sealed class BreathGame : HoldBreathGame
{
    public const string GameResultChocked = ResultChocked;
    public const string GameResultFound = ResultFounded;

    /// <summary>One scripted step of the chaser: where it goes (none: it stays) and how long the step lasts.</summary>
    public sealed class ActionData
    {
        public RectTransform? moveTarget;
        public float duration;
    }

    /// <summary>The horizontal distance at or below which breathing raises the danger.</summary>
    public float tooCloseDistance = 300f;
    public List<ActionData?> actionDataList = new();
    public IGameFigure? player;
    public IGameFigure? bcmy;

    /// <summary>Moves the chaser to the target in the given time; set by the host.</summary>
    public Action<RectTransform?, float>? SetBcmyMoveTarget;

    /// <summary>Whether the player can act now, as the host sees it (none: whenever the panel is shown).</summary>
    public Func<bool>? PlayerCanAct;

    /// <summary>The least seconds of breathing within reach before the chaser finds the player; set by the host.</summary>
    public float leastSecondsToFind;

    private readonly DataHolder<bool> breakHolder = new();
    private bool isGameRunning;
    private Routine? cor;
    private int framesFree;

    public override string GameName => GameNames.BreathGame;

    public bool IsGameRunning => isGameRunning;

    /// <summary>The game runs and its panel is fully shown, so S and the hold button answer.</summary>
    public bool TakesKeys => isGameRunning && (SceneObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f) >= 1f;

    /// <summary>
    /// The game's time counts now: it has taken the keys with the player able to act through a whole frame, so a
    /// line that closes and another that opens on the next frame hold it throughout.
    /// </summary>
    public bool Counting => framesFree >= 2;

    /// <summary>Seconds of breathing within reach, from no danger, before the chaser finds the player.</summary>
    public float SecondsToFind => DangerRate > 0f && dangerSlider != null ? (dangerSlider.MaxValue - dangerSlider.MinValue) / DangerRate : 0f;

    protected override float DangerRate
    {
        get
        {
            var span = dangerSlider != null ? dangerSlider.MaxValue - dangerSlider.MinValue : 0f;
            return leastSecondsToFind > 0f && span > 0f ? MathF.Min(dangerSpeed, span / leastSecondsToFind) : dangerSpeed;
        }
    }

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        StopRoutine(cor);
        cor = StartRoutine(CorPlay());
    }

    protected override void Update()
    {
        if (!isGameRunning)
            return;
        HandleHoldKey(player);
        framesFree = TakesKeys && PlayerCanAct?.Invoke() != false ? framesFree + 1 : 0;
        if (!Counting)
            return;
        if (IsHoldingBreath)
        {
            if (HoldStep())
                breakHolder.data = true;
            return;
        }
        BreatheStep();
        if (!IsFound && IsTooClose() && DangerStep())
            breakHolder.data = true;
    }

    protected override void OnDisable()
    {
        isGameRunning = false;
        base.OnDisable();
    }

    private bool IsTooClose() =>
        player != null && bcmy != null && MathF.Abs(player.PosX - bcmy.PosX) <= tooCloseDistance;

    private IEnumerator CorPlay()
    {
        isGameRunning = true;
        framesFree = 0;
        breakHolder.data = false;
        ResetBreath();
        TakeHeldKey();
        foreach (var step in actionDataList)
        {
            if (step == null)
                continue;
            if (step.moveTarget != null)
                SetBcmyMoveTarget?.Invoke(step.moveTarget, step.duration);
            yield return CorCountSeconds(step.duration);
            if (IsFound || IsChocked)
                break;
        }
        var result = IsFound ? GameResultFound : IsChocked ? GameResultChocked : null;
        StopPanting();
        isGameRunning = false;
        MGLogger.Log("BreathGame result: " + (result ?? "none"));
        _onFinish?.Invoke(result);
    }

    /// <summary>Waits <paramref name="seconds"/> of the game's counting time, or until the player is found or chokes.</summary>
    private IEnumerator CorCountSeconds(float seconds)
    {
        while (seconds > 0f && !breakHolder.data && !StoryStop.s_isStop)
        {
            if (Counting)
                seconds -= TimedWaits.WaitStep;
            yield return null;
        }
    }
}
