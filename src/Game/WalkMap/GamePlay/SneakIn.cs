using System.Collections;
using Loom;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.MiniGames.Breath;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Motion;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The stealth patrol: the hero has sneaked into a flat whose owner comes back twice. Each patrol walks the owner
/// through the room; the hero must be hidden in the right place and hold the breath while she searches close by.
/// Progress is the float "WMC3S2R1SneakInState" (0 away, 1 first patrol, 2 gone, 3 second patrol, 4 got away);
/// being seen, choking or being found ends the walk map with "C4L5_Result" = 1. She comes home through the front
/// door, leaves and comes back between her patrols through the inner door, and the hero says where to hide before
/// each search reaches the player.
/// </summary>
[MistyHarbour.Story.Stage.WritesResult(SneakIn.ResultKey)]
public sealed class SneakIn : WalkMapGamePlay
{
    public const string StateKey = "WMC3S2R1SneakInState";
    public const string HideInShaFaKey = "WMC3S1R1HideInShaFa";
    public const string HideInPianoKey = "WMC3S1R1HideInPiano";
    public const string HideInPingFengKey = "WMC3S1R1HideInPingFeng";
    public const string ShouldLeavePianoKey = "WMC3S1R1ShouldLeavePiano";
    public const string ResultKey = "C4L5_Result";
    public const string ShaFaWindow = "Window_HideInShaFa";
    public const string PianoWindow = "Window_HideInPiano";
    public const string PingFengWindow = "Window_HideInPingFeng";

    /// <summary>The owner's search by the sofa, while the hero holds the breath in it.</summary>
    public const string FirstBreathDanger = "公寓主人沙发旁搜查";

    /// <summary>The owner's search by the screen, while the hero holds the breath behind it.</summary>
    public const string SecondBreathDanger = "公寓主人屏风旁搜查";

    [TextKey]
    public static readonly string Lang_BC_WarnUp = "那是什么？";
    [TextKey]
    public static readonly string Lang_BC_HearSound = "我好像听到什么声音";
    [TextKey]
    public static readonly string Lang_Mo_NeedHoldBreath = "我需要屏住呼吸才能不被发现";
    [TextKey]
    public static readonly string Lang_BC_FoundYou = "侦探先生，怎么是你？你为什么在我家？";
    [TextKey]
    public static readonly string Lang_Mo_NeedHide = "糟了，快躲起来";
    [TextKey]
    public static readonly string Lang_Mo_Kekeke = "咳咳咳...糟了!";
    [TextKey]
    public static readonly string Lang_Mo_SheAway = "她应该是走远了";
    [TextKey]
    public static readonly string Lang_Mo_FingerPrintGet = "终于采集到指纹了";
    [TextKey]
    public static readonly string Lang_Mo_NoSheBack = "不好，这声音是...她好像要返回这里了";
    [TextKey]
    public static readonly string Lang_BC_NoThingHere = "这里什么都没有";
    [TextKey]
    public static readonly string Lang_Mo_NeedChangePos = "好险，但是呆在这里会在她回来时被发现，得换个地方躲藏";
    [TextKey]
    public static readonly string Lang_Mo_SheComeAgain = "又来了，一定要屏住呼吸";
    [TextKey]
    public static readonly string Lang_BC_MyIllusion = "什么都没有，应该是我的错觉";
    [TextKey]
    public static readonly string Lang_Mo_NeedToGo = "指纹已经到手了，还是赶紧离开这里吧";
    [TextKey]
    public static readonly string Lang_Mo_HowToHoldBreath = "flat_hold_breath_how";
    [TextKey]
    public static readonly string Lang_Mo_HideInSofa = "flat_hide_sofa";
    [TextKey]
    public static readonly string Lang_Mo_HideInPiano = "flat_hide_piano";
    [TextKey]
    public static readonly string Lang_Mo_HideBehindScreen = "flat_hide_screen";
    [TextKey]
    public static readonly string Lang_Mo_NotOnHerWay = "flat_hide_not_on_her_way";
    [TextKey]
    public static readonly string Lang_Mo_NotBehindScreenYet = "flat_hide_not_screen_yet";

    public static readonly IReadOnlyList<string> LanguageList =
    [
        Lang_BC_WarnUp, Lang_BC_HearSound, Lang_Mo_NeedHoldBreath, Lang_BC_FoundYou, Lang_Mo_NeedHide, Lang_Mo_Kekeke,
        Lang_Mo_SheAway, Lang_Mo_FingerPrintGet, Lang_Mo_NoSheBack, Lang_BC_NoThingHere, Lang_Mo_NeedChangePos,
        Lang_Mo_SheComeAgain, Lang_BC_MyIllusion, Lang_Mo_NeedToGo, Lang_Mo_HowToHoldBreath, Lang_Mo_HideInSofa,
        Lang_Mo_HideInPiano, Lang_Mo_HideBehindScreen, Lang_Mo_NotOnHerWay, Lang_Mo_NotBehindScreenYet,
    ];

    public Player? bcmy;
    public RectTransform? startPoint;
    public RectTransform? checkPoint1;
    public float firstSearchWalkTime = 6f;
    public float waitTimeBeforeCameraReturn = 1f;
    public RectTransform? checkPoint2;
    public float secondSearchWalkTime = 3f;
    public RectTransform? checkPoint3;
    public float walkTime4 = 9f;
    public RectTransform? checkPoint4;
    public float walkTime5 = 9f;
    public CanvasGroup? breathGameCanvasGroup;
    public CanvasGroup? breathGame2CanvasGroup;
    public RectTransform? breathGameHidePos1;
    public RectTransform? breathGameHidePos2;
    public SceneObject? comeOutShaFaBtn;
    public SceneObject? comeOutPianoBtn;
    public SceneObject? comeOutPingFengBtn;
    public float frontSearchRange = 600f;
    public float backSearchRange = 300f;
    public BreathGame? breathGame;
    public BreathGame? breathGame2;
    public GlideHelper? openPingFeng;
    public GlideHelper? closePingFeng;

    /// <summary>The hiding place the hero names at her first return: the walk to it is what her search gives time for.</summary>
    public RectTransform? firstHidingPlace;

    /// <summary>The inner door she goes out by after a search and comes back through for the next.</summary>
    public RectTransform? ownerDoor;

    /// <summary>Seconds of her walk between the inner door and the room.</summary>
    public float doorWalkTime = 2.5f;

    /// <summary>The role the owner's lines are spoken as.</summary>
    public string ownerRoleId = RoleManager.RoleBCMY.id;

    private readonly DataHolder<bool> tooCloseFlag = new();
    private readonly HeldBreath breath = new();
    private readonly FlatOwner owner;
    private readonly SneakInProgress progress;
    private bool isGameRunning;
    private readonly TimeInView ownerInView = new();

    /// <summary>The hero is being told the hiding place will not do and is coming out of it.</summary>
    private bool refusing;

    /// <summary>In the second patrol, she has looked behind the screen.</summary>
    private bool screenSearched;

    public SneakIn()
    {
        owner = new FlatOwner(this);
        progress = new SneakInProgress(this);
    }

    public override bool IsSavable => progress.IsSavable;

    public int CurState => progress.State;

    public bool IsGameRunning => isGameRunning;

    /// <summary>The owner has seen the player in this patrol.</summary>
    public bool SeesPlayer => tooCloseFlag.data;

    public override bool HasCaughtPlayer => SeesPlayer;

    public override Walker? Pursuer => bcmy;

    public override bool TakesHiddenPlayersKeys => breath.Playing is { TakesKeys: true };

    public void SetBcmyMoveTarget(RectTransform? target, float overrideWalkTime)
    {
        if (bcmy != null)
            SetMoveTarget(bcmy, target, overrideWalkTime);
    }

    public override void InitView()
    {
        base.InitView();
        progress.Start(flowCtrl?.playerData);
        tooCloseFlag.data = false;
        isGameRunning = true;
        HeldBreath.Bind(breathGame, player, bcmy, SetBcmyMoveTarget, walkMap);
        HeldBreath.ShowPanel(breathGameCanvasGroup, false);
        HeldBreath.ShowPanel(breathGame2CanvasGroup, false);
        progress.RefreshSavable();
        StartRoutineWhenShown(CorPlay());
    }

    public override void UpdateLogic(float deltaTime)
    {
        if (!isGameRunning)
            return;
        HandlePlayerWalk();
        RefuseWrongHidingPlace();
        ownerInView.Count(walkMap, bcmy, deltaTime);
        // She catches the hero only once she has been drawn in the view a moment: never from off the screen.
        if (tooCloseFlag.data || bcmy == null || player == null || !bcmy.SceneObject.ActiveInHierarchy || player.isHideIn
            || !ownerInView.SeenAWhile)
            return;
        if (Sees(bcmy.Visual.PosX, bcmy.Visual.Dir, player.Visual.PosX, frontSearchRange, backSearchRange))
        {
            tooCloseFlag.data = true;
            MGLogger.Log("距离太近，被发现");
        }
    }

    /// <summary>A hero hidden where this patrol would find them is told so at once and comes out.</summary>
    private void RefuseWrongHidingPlace()
    {
        if (refusing || tooCloseFlag.data || player is not { isHideIn: true })
            return;
        if (FlatHidingPlaces.Refusal(progress.State, screenSearched, GetBool) is { } refusal)
            StartRoutine(CorRefuseHiding(refusal.Window, refusal.Line));
    }

    private IEnumerator CorRefuseHiding(string window, string line)
    {
        refusing = true;
        MGLogger.Log("SneakIn: 这里藏不住，出来：" + window);
        walkMap?.HideWindow(window);
        walkMap?.TogglePlayerHideState(false);
        yield return HeroLine(line);
        refusing = false;
    }

    private IEnumerator CorPlay()
    {
        while (isGameRunning)
        {
            switch (progress.State)
            {
                case 0:
                    progress.Changed = false;
                    MGLogger.Log("SneakIn: 开始潜入银杏公寓");
                    owner.StopWalking();
                    owner.HideAt(startPoint);
                    yield return WaitForStateChange();
                    break;
                case 1:
                    progress.Changed = false;
                    MGLogger.Log("SneakIn: 开始第一次巡查+闭气");
                    yield return CorPlayBaiChuanCheck1();
                    break;
                case 2:
                    progress.Changed = false;
                    owner.StopWalking();
                    owner.HideAt(startPoint);
                    MGLogger.Log("SneakIn: 搜集到指纹之前");
                    yield return WaitForStateChange();
                    break;
                case 3:
                    progress.Changed = false;
                    owner.HideAt(startPoint);
                    MGLogger.Log("SneakIn: 白川第二轮巡视");
                    yield return CorPlayBaiChuanCheck2();
                    break;
                case 4:
                    owner.HideAt(null);
                    owner.StopWalking();
                    yield break;
                default:
                    MGLogger.LogError("SneakIn: 未知状态 _curState=" + progress.State);
                    yield break;
            }
        }
    }

    private IEnumerator WaitForStateChange()
    {
        while (!progress.Changed)
            yield return null;
    }

    private IEnumerator CorPlayBaiChuanCheck1()
    {
        player?.Stand();
        MGLogger.Log("SneakIn: 前门开锁声，主人回来了");
        owner.ShowAt(startPoint);
        HeldBreath.ShowPanel(breathGameCanvasGroup, false);
        tooCloseFlag.data = false;
        HoldPlayerForScene(true);
        FocusCameraOn(bcmy);
        owner.FaceTo(player);
        // She stands a moment in the doorway, in view, while her words are read; then the view comes back to the
        // hero while he speaks, so the player sees him and the sofa as he names it, and the keys are the player's
        // the moment the last line closes. How to hold the breath is said here, before her clock runs, not first
        // from inside the sofa with her already on the way. Her walk starts only once the player is let go.
        StartRoutine(CorCameraBackAfter(waitTimeBeforeCameraReturn));
        yield return owner.Line(Lang_BC_WarnUp);
        bcmy?.HandleAnimatorCtrl("int_Face_2");
        yield return HeroLine(Lang_Mo_NeedHide);
        yield return HeroLine(Lang_Mo_HowToHoldBreath);
        yield return HeroLine(Lang_Mo_HideInSofa);
        yield return CorCameraBackOn(player);
        HoldPlayerForScene(false);
        // She stays in the doorway until the player, free to move, has had the time the walk to the sofa needs.
        var toSofa = DangerClock.DistanceToSafety(walkMap, firstHidingPlace);
        yield return DangerClock.CorLead(walkMap, "公寓主人第一次巡查", DangerClock.Lead(0f, toSofa, FirstSearchStrikeSeconds()), toSofa, () => tooCloseFlag.data);
        owner.WalkTo(checkPoint1, firstSearchWalkTime);
        yield return TimedWaits.WaitForSeconds(firstSearchWalkTime, tooCloseFlag);
        // At her walk's end she looks round a moment, in the view, before she finds a hero not hidden.
        yield return CorUntilDrawnAWhile();
        if (tooCloseFlag.data)
        {
            yield return CorFoundByBCMY();
            yield break;
        }
        HoldPlayerForScene(true);
        if (!GetBool(HideInShaFaKey))
        {
            yield return CorFoundByBCMY();
            yield break;
        }
        FlatHidingPlaces.HoldInHiding(comeOutShaFaBtn);
        yield return owner.Line(Lang_BC_HearSound);
        yield return TimedWaits.WaitForSeconds(1f);
        // The bars are up while the hero says to hold the breath, so the player knows them when her search counts.
        HeldBreath.Ready(breathGameCanvasGroup, breathGameHidePos1, player);
        yield return HeroLine(Lang_Mo_NeedHoldBreath);
        yield return HeroLine(Lang_Mo_HowToHoldBreath);
        yield return breath.CorPlay(breathGame, breathGameCanvasGroup, flowCtrl, walkMap, FirstBreathDanger);
        if (breath.Failed)
        {
            yield return CorBreathFailed();
            yield break;
        }
        yield return owner.CorOutByTheDoor();
        yield return HeroLine(Lang_Mo_SheAway);
        flowCtrl?.playerData?.SetFloat(StateKey, 2f);
        walkMap?.HideWindow(ShaFaWindow);
        HoldPlayerForScene(false);
    }

    private IEnumerator CorPlayBaiChuanCheck2()
    {
        screenSearched = false;
        HeldBreath.ShowPanel(breathGame2CanvasGroup, false);
        HoldPlayerForScene(true);
        yield return HeroLine(Lang_Mo_FingerPrintGet);
        yield return HeroLine(Lang_Mo_NoSheBack);
        yield return HeroLine(Lang_Mo_HideInPiano);
        HoldPlayerForScene(false);
        yield return TimedWaits.WaitForSeconds(6f);
        HoldPlayerForScene(true);
        player?.Stand();
        FocusCameraOn(bcmy);
        FlatHidingPlaces.HoldInHiding(comeOutPianoBtn);
        tooCloseFlag.data = false;
        // She comes back in by the inner door and walks to where her search begins.
        if (ownerDoor != null)
        {
            owner.ShowAt(ownerDoor);
            owner.WalkTo(checkPoint2, doorWalkTime);
            yield return TimedWaits.WaitForSeconds(doorWalkTime, tooCloseFlag);
            if (tooCloseFlag.data)
            {
                yield return CorFoundByBCMY();
                yield break;
            }
        }
        else
        {
            owner.ShowAt(checkPoint2);
        }
        bcmy?.HandleAnimatorCtrl("int_Face_2");
        owner.WalkTo(checkPoint3, secondSearchWalkTime);
        yield return TimedWaits.WaitForSeconds(secondSearchWalkTime, tooCloseFlag);
        if (tooCloseFlag.data)
        {
            yield return CorFoundByBCMY();
            yield break;
        }
        owner.StopWalking();
        owner.Stand();
        if (bcmy != null)
            bcmy.Visual.Dir = true;
        yield return TimedWaits.WaitForSeconds(1f);
        if (openPingFeng != null)
        {
            openPingFeng.RewindAndPlay();
            yield return TimedWaits.WaitForSeconds(openPingFeng.duration);
        }
        if (GetBool(HideInPingFengKey))
        {
            yield return CorFoundByBCMY();
            yield break;
        }
        screenSearched = true;
        yield return owner.Line(Lang_BC_NoThingHere);
        yield return TimedWaits.WaitForSeconds(1f);
        if (closePingFeng != null)
        {
            closePingFeng.RewindAndPlay();
            yield return TimedWaits.WaitForSeconds(closePingFeng.duration);
        }
        yield return CorCameraBackOn(player);
        HoldPlayerForScene(false);
        owner.WalkTo(checkPoint4, walkTime4);
        yield return TimedWaits.WaitForSeconds(walkTime4 * 0.75f, tooCloseFlag);
        if (tooCloseFlag.data)
        {
            yield return CorFoundByBCMY();
            yield break;
        }
        if (GetBool(HideInPianoKey))
        {
            HoldPlayerForScene(true);
            yield return HeroLine(Lang_Mo_NeedChangePos);
            yield return HeroLine(Lang_Mo_HideBehindScreen);
            HoldPlayerForScene(false);
            walkMap?.HideWindow(PianoWindow);
            flowCtrl?.playerData?.SetBool(ShouldLeavePianoKey, true);
            walkMap?.TogglePlayerHideState(false);
        }
        yield return TimedWaits.WaitForSeconds(walkTime4 - walkTime4 * 0.75f, tooCloseFlag);
        if (tooCloseFlag.data)
        {
            yield return CorFoundByBCMY();
            yield break;
        }
        owner.WalkTo(checkPoint2, walkTime5);
        yield return TimedWaits.WaitForSeconds(walkTime5, tooCloseFlag);
        if (tooCloseFlag.data)
        {
            yield return CorFoundByBCMY();
            yield break;
        }
        owner.StopWalking();
        owner.Stand();
        HeldBreath.Ready(breathGame2CanvasGroup, breathGameHidePos2, player);
        yield return HeroLine(Lang_Mo_SheComeAgain);
        yield return HeroLine(Lang_Mo_HowToHoldBreath);
        FlatHidingPlaces.HoldInHiding(comeOutPingFengBtn);
        HeldBreath.Bind(breathGame2, player, bcmy, SetBcmyMoveTarget, walkMap);
        yield return breath.CorPlay(breathGame2, breathGame2CanvasGroup, flowCtrl, walkMap, SecondBreathDanger);
        if (breath.Failed)
        {
            yield return CorBreathFailed();
            yield break;
        }
        yield return owner.Line(Lang_BC_MyIllusion);
        yield return owner.CorOutByTheDoor();
        yield return HeroLine(Lang_Mo_NeedToGo);
        walkMap?.HideWindow(PingFengWindow);
        flowCtrl?.playerData?.SetFloat(StateKey, 4f);
        isGameRunning = false;
    }

    /// <summary>
    /// Seconds her first search takes to find a player standing where they were let go: her walk's end, or sooner
    /// where her sight reaches them on the way.
    /// </summary>
    private float FirstSearchStrikeSeconds()
    {
        if (bcmy == null || player == null || checkPoint1 == null || !(firstSearchWalkTime > 0f))
            return firstSearchWalkTime;
        var speed = MathF.Abs(new MapVisual(checkPoint1).PosX - bcmy.Visual.PosX) / firstSearchWalkTime;
        return MathF.Min(firstSearchWalkTime, DangerClock.StrikeSeconds(bcmy.Visual.PosX, player.Visual.PosX, frontSearchRange, speed));
    }

    /// <summary>Waits, while the hero is not hidden, until she has been drawn in the view a moment (or has seen him).</summary>
    private IEnumerator CorUntilDrawnAWhile()
    {
        while (!tooCloseFlag.data && player is { isHideIn: false } && !ownerInView.SeenAWhile && isGameRunning)
            yield return null;
    }

    /// <summary>The view, come to rest on her, stays there <paramref name="seconds"/>, then turns back to the hero.</summary>
    private IEnumerator CorCameraBackAfter(float seconds)
    {
        yield return CorCameraBackOn(bcmy);
        yield return TimedWaits.WaitForSeconds(seconds);
        FocusCameraOn(player);
    }

    /// <summary>A choked hero coughs first; either way the owner finds the hero.</summary>
    private IEnumerator CorBreathFailed()
    {
        if (breath.Choked)
            yield return HeroLine(Lang_Mo_Kekeke);
        yield return CorFoundByBCMY();
    }

    private IEnumerator CorFoundByBCMY()
    {
        HoldPlayerForScene(true);
        owner.StopWalking();
        owner.FaceTo(player);
        owner.Stand();
        if (player != null && bcmy != null)
            player.FaceTo(bcmy.Visual);
        player?.Stand();
        yield return owner.Line(Lang_BC_FoundYou);
        flowCtrl?.playerData?.SetFloat(ResultKey, 1f);
        walkMap?.WalkGame?.AddMapEvent("SetFloat_WalkGameFinish_1");
        HoldPlayerForScene(false);
        isGameRunning = false;
    }

    private static IEnumerator HeroLine(string line) => GameStory.CorPlayLine(line);

    private bool GetBool(string key) => flowCtrl?.playerData?.GetBool(key) ?? false;
}
