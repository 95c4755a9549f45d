using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Breath;

/// <summary>
/// The hidden player holds the breath while a chaser walks its scripted steps: danger rises while the player
/// breathes within reach of the chaser. It reports "Founded", "Chocked" or none (survived).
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

    private readonly DataHolder<bool> breakHolder = new();
    private bool isGameRunning;
    private Routine? cor;

    public override string GameName => GameNames.BreathGame;

    public bool IsGameRunning => isGameRunning;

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
        breakHolder.data = false;
        ResetBreath();
        foreach (var step in actionDataList)
        {
            if (step == null)
                continue;
            if (step.moveTarget != null)
                SetBcmyMoveTarget?.Invoke(step.moveTarget, step.duration);
            yield return TimedWaits.WaitForSeconds(step.duration, breakHolder);
            if (IsFound || IsChocked)
                break;
        }
        var result = IsFound ? GameResultFound : IsChocked ? GameResultChocked : null;
        StopPanting();
        isGameRunning = false;
        MGLogger.Log("BreathGame result: " + (result ?? "none"));
        _onFinish?.Invoke(result);
    }
}
