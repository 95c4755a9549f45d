using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// A room's optional scripted gameplay: the room hands it the flow and itself, calls its hooks as it enters and
/// on every frame, and asks it whether the walk may be saved and whether it drives the heartbeat itself.
/// </summary>
/// <remarks>
/// <para>
/// The room calls the hooks in this order, once per entry: <see cref="InsertCtrl"/> (flow and room), then
/// <see cref="InitData"/>, then <see cref="SetPlayer"/> while the room loads its figures (only when it has a
/// player), then <see cref="InitView"/> once the figures stand, and <see cref="InitedView"/> last, after the
/// blocks, items, effects, the player's place and the windows are set. The room is still hidden through all of
/// them: routines asked for with <see cref="StartRoutineWhenShown"/> start when it comes on. Then, every frame the
/// page steps the room, <see cref="UpdateLogic"/> runs first, and <see cref="HandleHeartBeatCtrl"/> runs in place
/// of the room's own heartbeat when <see cref="overrideHeartBeatCtrl"/> is set. <see cref="IsSavable"/> is asked
/// whenever the walk would be saved.
/// </para>
/// <para>
/// A gameplay finishes in one of two ways. Either it ends the walk itself: it hands the room map events that
/// write its result and then set "WalkGameFinish", and the walk ends as it does for an authored finish. Or the
/// room ends without it: the player leaves by the room's exits, or an authored event finishes the walk. Either
/// way the gameplay is destroyed with the room: its routines stop and its <see cref="DataWatches"/> come off the
/// store.
/// </para>
/// </remarks>
public class WalkMapGamePlay : Component
{
    /// <summary>The gameplay drives the heartbeat meter itself (<see cref="HandleHeartBeatCtrl"/>).</summary>
    public bool overrideHeartBeatCtrl;

    public FlowCtrl? flowCtrl { get; private set; }

    public WalkMap? walkMap { get; private set; }

    public Player? player { get; private set; }

    /// <summary>The scripted walk target of each figure the gameplay moves, in the order they were first given; none: the figure stands.</summary>
    private readonly List<(Walker Figure, RectTransform? Target)> walkTargets = new();

    private PlayerDataWatches? dataWatches;

    /// <summary>Routines asked for while the room was still hidden; they start as it comes on.</summary>
    private readonly List<IEnumerator> pendingRoutines = new();

    public virtual bool IsSavable => true;

    /// <summary>The room's danger has found the player (the catch under way or done).</summary>
    public virtual bool HasCaughtPlayer => false;

    /// <summary>The figure whose catch this room plays (a pursuer, a patrolling owner); none without one.</summary>
    public virtual Walker? Pursuer => null;

    /// <summary>The pursuer is heard now: its own sound plays in the room.</summary>
    public virtual bool PursuerHeard => false;

    /// <summary>What the room plays while the hero hides takes the player's keys now (a held breath).</summary>
    public virtual bool TakesHiddenPlayersKeys => false;

    /// <summary>Whether a figure at <paramref name="watcherX"/>, facing right or not, sees a point at <paramref name="targetX"/>: strictly inside the range in front of it or behind it.</summary>
    public static bool Sees(float watcherX, bool facesRight, float targetX, float frontRange, float backRange)
    {
        var d = (targetX - watcherX) * (facesRight ? 1f : -1f);
        return -backRange < d && d < frontRange;
    }

    /// <summary>
    /// The change handlers this gameplay keeps on the run's store (add them here, never on the store itself):
    /// whatever is still on when the gameplay is destroyed comes off then.
    /// </summary>
    public PlayerDataWatches DataWatches => dataWatches ??= new PlayerDataWatches(DestroyCancellationToken);

    public void InsertCtrl(FlowCtrl flowCtrl, WalkMap walkMap)
    {
        this.flowCtrl = flowCtrl;
        this.walkMap = walkMap;
    }

    public virtual void SetPlayer(Player player) => this.player = player;

    public virtual void InitData()
    {
    }

    public virtual void InitView()
    {
    }

    public virtual void InitedView()
    {
    }

    public virtual void UpdateLogic(float deltaTime) => HandlePlayerWalk();

    /// <summary>
    /// Gives a figure its walk target (none: it stands). With a positive time the figure's speed is set so that it
    /// arrives after that many seconds; otherwise its speed is kept.
    /// </summary>
    public void SetMoveTarget(Walker targetPlayer, RectTransform? walkTarget, float overrideWalkTime)
    {
        ArgumentNullException.ThrowIfNull(targetPlayer);
        var index = walkTargets.FindIndex(e => e.Figure == targetPlayer);
        if (index >= 0)
            walkTargets[index] = (targetPlayer, walkTarget);
        else
            walkTargets.Add((targetPlayer, walkTarget));
        if (overrideWalkTime > 0 && walkTarget != null)
            targetPlayer.MoveSpeed = MathF.Abs(new MapVisual(walkTarget).PosX - targetPlayer.Visual.PosX) / overrideWalkTime;
    }

    /// <summary>Steps every scripted figure towards its target, or makes it stand when it has none.</summary>
    public void HandlePlayerWalk()
    {
        foreach (var (figure, target) in walkTargets)
        {
            if (figure.IsDestroyed)
                continue;
            if (target != null)
                figure.WalkTo(new MapVisual(target).PosX);
            else
                figure.Stand();
        }
    }

    public virtual void HandleHeartBeatCtrl()
    {
    }

    /// <summary>
    /// Starts a routine now when the room is shown; the room sets its gameplay up while it is still hidden, so a
    /// routine asked for then starts as the room comes on.
    /// </summary>
    protected void StartRoutineWhenShown(IEnumerator steps)
    {
        if (SceneObject.ActiveInHierarchy)
            StartRoutine(steps);
        else
            pendingRoutines.Add(steps);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var pending = pendingRoutines.ToArray();
        pendingRoutines.Clear();
        foreach (var steps in pending)
            StartRoutine(steps);
    }

    /// <summary>Holds the player while a scripted scene plays (the room keeps running), or gives control back.</summary>
    protected void HoldPlayerForScene(bool hold)
    {
        if (walkMap?.WalkGame is { } page)
            page.IsPlayAnimation = hold;
    }

    /// <summary>The longest a scene waits for the view to come back to a figure.</summary>
    public const float CameraReturnSeconds = 4f;

    /// <summary>
    /// The camera turns back to the figure and the scene waits until the view has come to rest on it, so a player
    /// given control then sees the figure and what stands about it.
    /// </summary>
    protected IEnumerator CorCameraBackOn(Walker? figure)
    {
        FocusCameraOn(figure);
        for (var left = CameraReturnSeconds; left > 0f && walkMap is { CameraHasArrived: false }; left -= TimedWaits.WaitStep)
            yield return null;
    }

    /// <summary>The camera follows the figure.</summary>
    protected void FocusCameraOn(Walker? figure)
    {
        if (walkMap != null && figure != null)
            walkMap.cameraFocusTarget = figure.Visual;
    }
}
