using System.Collections;
using Loom;
using Loom.Audio;
using Loom.Media.Figures;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Breath;

/// <summary>
/// The hiding scene in a room: a monster walks between three stations, turns and jumps out; while it is out,
/// breathing raises the danger. Being found or choking queues one of two endings and never finishes the game;
/// surviving plays the scene's story node and then finishes. The breath itself runs whenever the game is on and the
/// player can act. The search begins only once nothing holds the player (a line, a card or a page over the room),
/// and its steps count only while nothing does, so the time a player spends reading costs nothing. Before each look
/// a warning is shown through the step that leads to it, and while the monster is out and looking its tell is shown,
/// so the player is told in time to hold the breath before the danger can rise.
/// </summary>
[MistyHarbour.Story.Stage.WritesResult("C3L5_Result")]
public sealed class MonsterHideGame : HoldBreathGame
{
    public const string FoundEnding = "AppendString_AvgEvent_完成结局-刀下亡魂";
    public const string ChokedEnding = "AppendString_AvgEvent_完成结局-入土为安";
    public const string DefaultSurvivedNodeId = "Chapter2scene15";

    public AudioClip? bgm;
    public AudioClip? finishBgm;
    public IGameRoom? walkMap;
    public Image? darkMask;
    public RectTransform? leftPos;
    public RectTransform? middlePos;
    public RectTransform? rightPos;
    public IRoomMonster? hyz;
    public RectTransform? hyzRectTran;
    public UIFigure? hyzRigel;
    public List<MonsterHyzAction?> actionList = new();
    public AudioClip? jumpOutSound;

    /// <summary>Shown while the monster is out and looking: the moment breathing gives the player away.</summary>
    public SceneObject? lookingTell;

    /// <summary>Shown through the step that leads to a look: the monster is about to jump out, the danger not yet rising.</summary>
    public SceneObject? lookWarning;

    /// <summary>
    /// The rest of the hiding screen the player reads (the bars' names, the how-to, the hold button): shown while a
    /// play runs and gone with the bars, the lungs, the tell and the blood when it ends: before the line that follows
    /// a search sat out, and under the ending that follows one found or choked.
    /// </summary>
    public List<SceneObject?> screenParts = new();

    /// <summary>The story node played after surviving.</summary>
    public string survivedNodeId = DefaultSurvivedNodeId;

    private Routine? cor;

    /// <summary>The hiding screen is up: off once a play has ended, when S no longer brings its lungs back.</summary>
    private bool screenShown = true;

    protected override bool ShowsLungs => screenShown;

    public override string GameName => GameNames.MonsterHideGame;

    /// <summary>The monster is out and looking: breathing now raises the danger.</summary>
    public bool IsLooking { get; private set; }

    /// <summary>A play is under way (its steps and outcome run).</summary>
    public bool IsPlaying => cor is { IsDone: false };

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        Test();
    }

    /// <summary>Starts the play over without a new start of the game (bound in the template for trying it out).</summary>
    public void Test()
    {
        StopRoutine(cor);
        cor = StartRoutine(CorPlay());
    }

    public void PlayAnim(string name)
    {
        if (hyzRigel == null)
            return;
        hyzRigel.Figure.SetAnimation(0, name, false);
        hyzRigel.Figure.Freeze = false;
    }

    public void Anima0() => PlayAnim("0");

    public void Anima1() => PlayAnim("1");

    public void Anima2() => PlayAnim("2");

    public void Anima3() => PlayAnim("3");

    public void Anima4() => PlayAnim("4");

    /// <summary>The walk-map page is covered by another page or frozen by its room.</summary>
    private bool IsCovered => walkMap?.IsCovered == true;

    /// <summary>The player cannot act now: a line, a page or the room's freeze holds them.</summary>
    private bool IsHeld => walkMap?.HoldsThePlayer == true;

    /// <summary>The search has begun: the player could act once the screen was up.</summary>
    public bool HasBegun { get; private set; }

    protected override void Update()
    {
        if (IsHeld)
            return;
        HandleHoldKey(walkMap?.PlayerFigure);
        if (IsHoldingBreath)
            HoldStep();
        else if (!IsChocked)
            BreatheStep();
    }

    private IEnumerator CorPlay()
    {
        var sound = SoundPlayer.instance;
        if (sound != null && sound.GetBgm() != bgm)
        {
            sound.PlayBgm(bgm);
            sound.FadeInBgm(1f, 0f);
        }
        walkMap?.RemoveAllMonster();
        ShowScreen(true);
        ResetBreath();
        SetLooking(false);
        HasBegun = false;
        yield return CorUntilThePlayerCanAct();
        HasBegun = true;
        for (var i = 0; i < actionList.Count; i++)
        {
            var step = actionList[i];
            SetWarning(LeadsToALook(i));
            if (step != null)
                yield return CorStep(step);
            SetWarning(false);
            SetLooking(false);
            if (IsFound || IsChocked)
                break;
        }
        if (!IsFound && !IsChocked)
            yield return TimedWaits.WaitForSeconds(6f);
        if (IsFound)
        {
            PlayAnim("2");
            yield return TimedWaits.WaitForSeconds(2f);
            walkMap?.AddMapEvent(FoundEnding);
            StopPanting();
            yield return CorScreenGoesUnderTheEnding();
            yield break;
        }
        if (IsChocked)
        {
            walkMap?.AddMapEvent(ChokedEnding);
            StopPanting();
            yield return CorScreenGoesUnderTheEnding();
            yield break;
        }
        ShowScreen(false);
        walkMap?.TogglePlayerHideState(true);
        yield return GameStory.CorPlaySegment(_flowCtrl, survivedNodeId);
        walkMap?.TogglePlayerHideState(false);
        if (darkMask != null)
            darkMask.Color = new Color(1f, 1f, 1f, 0f);
        if (sound != null)
        {
            sound.PlayBgm(finishBgm);
            sound.FadeInBgm(1f, 0f);
        }
        _onFinish?.Invoke(null);
        StopPanting();
    }

    private IEnumerator CorStep(MonsterHyzAction step)
    {
        switch (step.type)
        {
            case MonsterHyzActionType.WalkTo:
                yield return CorWalkTo(step);
                break;
            case MonsterHyzActionType.FaceTo:
                SetScaleSign(string.Equals(step.paramStr, "l", StringComparison.Ordinal));
                yield return CorWaitWhileFree(step.param);
                break;
            case MonsterHyzActionType.JumpOut:
                yield return CorJumpOut(step.param);
                break;
        }
    }

    private IEnumerator CorWalkTo(MonsterHyzAction step)
    {
        var target = step.paramStr switch
        {
            "left" => leftPos,
            "right" => rightPos,
            _ => middlePos,
        };
        if (hyz != null)
            hyz.IsWalking = true;
        if (hyzRectTran != null && target != null)
        {
            SetScaleSign(target.AnchoredPosition.X > hyzRectTran.LocalPosition.X);
            hyzRectTran.MoveAnchoredX(target.AnchoredPosition.X, step.param);
        }
        yield return CorWaitWhileFree(step.param);
        if (hyz != null)
            hyz.IsWalking = false;
    }

    private IEnumerator CorJumpOut(float checkTime)
    {
        SoundPlayer.instance?.PlaySound(jumpOutSound);
        if (hyzRigel != null)
        {
            hyzRigel.Figure.SetAnimation(0, "0", false);
            hyzRigel.Figure.AddAnimation(0, RandomSource.Value > 0.5f ? "1" : "3", true, 0f);
            hyzRigel.Figure.Freeze = false;
        }
        yield return TimedWaits.WaitForSeconds(0.1f);
        SetLooking(true);
        var left = checkTime;
        while (true)
        {
            if (left <= 0f)
            {
                PlayAnim("4");
                yield return TimedWaits.WaitForSeconds(0.1f);
                yield break;
            }
            if (!IsHeld)
            {
                if (IsChocked)
                    yield break;
                if (!IsHoldingBreath && DangerStep())
                    yield break;
                left -= TimedWaits.WaitStep;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Waits until the player has been free to act through a whole frame, so a line that closes and a page that
    /// opens on the next frame hold the search as one.
    /// </summary>
    private IEnumerator CorUntilThePlayerCanAct()
    {
        for (var framesFree = 0; framesFree < 2; framesFree = IsHeld ? 0 : framesFree + 1)
            yield return null;
    }

    /// <summary>Waits <paramref name="seconds"/> of the time the player can act.</summary>
    private IEnumerator CorWaitWhileFree(float seconds)
    {
        for (var left = seconds; left > 0f; left -= IsHeld ? 0f : TimedWaits.WaitStep)
            yield return null;
    }

    /// <summary>The longest the screen waits for the ending it queued to cover the room.</summary>
    public const float EndingCoverSeconds = 5f;

    /// <summary>
    /// A failed play's screen stays, saying what happened, until the ending it queued covers the room; then it goes,
    /// so it is not left behind whatever comes back to the room.
    /// </summary>
    private IEnumerator CorScreenGoesUnderTheEnding()
    {
        for (var left = EndingCoverSeconds; left > 0f && !IsCovered; left -= TimedWaits.WaitStep)
            yield return null;
        ShowScreen(false);
    }

    /// <summary>The whole hiding screen on (the lungs then as the breath is) or off, every part of it.</summary>
    private void ShowScreen(bool shown)
    {
        screenShown = shown;
        bloodEffect?.SceneObject.SetActive(shown);
        breathSlider?.SceneObject.SetActive(shown);
        dangerSlider?.SceneObject.SetActive(shown);
        foreach (var part in screenParts)
            part?.SetActive(shown);
        if (shown)
            return;
        SetWarning(false);
        SetLooking(false);
        holdBreathImage?.SetActive(false);
        breathingImage?.SetActive(false);
    }

    /// <summary>The step at <paramref name="index"/> is not a look itself and the next step is one that looks.</summary>
    private bool LeadsToALook(int index)
    {
        if (actionList[index] is { type: MonsterHyzActionType.JumpOut })
            return false;
        var next = actionList.Skip(index + 1).FirstOrDefault(s => s != null);
        return next is { type: MonsterHyzActionType.JumpOut, param: > 0f };
    }

    private void SetWarning(bool shown) => lookWarning?.SetActive(shown);

    private void SetLooking(bool looking)
    {
        IsLooking = looking;
        lookingTell?.SetActive(looking);
    }

    /// <summary>The figure faces by the sign of its horizontal scale: +1 when <paramref name="positive"/>, else −1.</summary>
    private void SetScaleSign(bool positive)
    {
        if (hyzRectTran == null)
            return;
        var scale = hyzRectTran.LocalScale;
        hyzRectTran.LocalScale = scale with { X = positive ? 1f : -1f };
    }
}
