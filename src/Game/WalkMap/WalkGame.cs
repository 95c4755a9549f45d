using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit.Motion;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The walk-map page: shows one room at a time, runs the map-event queue one command at a time, pauses and
/// refuses saves while anything is under way, and ends when "WalkGameFinish" becomes true. A room that cannot be
/// entered is logged; the page then stays on the room it had (or empty, to be left through the in-game menu).
/// </summary>
public sealed partial class WalkGame : PageView
{
    public const string EnterMapEventPrefix = "EnterMap_";
    public const string EnterMapNoRecordEventPrefix = "EnterMapNoRecord_";
    public const string SetFloatEventPrefix = "SetFloat_";
    public const string AddFloatEventPrefix = "AddFloat_";
    public const string SetStringEventPrefix = "SetString_";
    public const string AppendStringEventPrefix = "AppendString_";
    public const string ShowWindowEventPrefix = "ShowWindow_";
    public const string HideWindowEventPrefix = "HideWindow_";
    public const string HideInEventPrefix = "HideIn";
    public const string ComeOutEventPrefix = "ComeOut";
    public const string PlayMapEffectEventPrefix = "PlayMapEffect_";
    public const string PlayPlayerAnimationPrefix = "PlayPlayerAnimation_";
    public const string PlayerAnimatorCtrlPrefix = "PlayerAnimatorCtrl_";
    public const string WaitForTimePrefix = "WaitForTime_";
    public const string WindowNamePrefix = "Window_";
    public const string WalkMapFolderPath = "WalkMap";
    public const string WalkGameFinishKey = GameManager.WalkGameFinishKey;
    public const string WalkMapEventKey = GameManager.WalkMapEventKey;
    public const string GuideKey = "HasPlayWalkGameGuide";
    public const string MapUserName = "MapUser";

    public RectTransform? mapContainer;
    public HeartBeatCtrl? heartBeatCtrl;
    public PlayerStateDisplayer? playerStateDisplayer;
    public Button? bagBtn;
    public GuideView? guideView;
    public GlideHelper? autoSaveTip;
    public LowSanDisplayer? lowSanDisplayer;

    private WalkMap? curMap;
    private string curMapName = "";
    private SceneConfigData? sceneConfigData;
    private RoomConfigData? roomConfigData;
    private bool isGameRunning;
    private bool isStackPause;
    private bool isPageViewPause;
    private bool isShowAvg;
    private bool isPlayEffect;
    private bool isPlayAnimation;
    private bool isApplyContent;
    private bool isChangeMap;
    private bool isPlayLowSan;
    private bool isShowNotice;
    private bool isDead;
    private int openedHideInteractWindowNum;
    private int openedShowInteractWindowNum;
    private int openedStopGameRunningWindowNum;
    private bool isSavable;
    private bool isSavableUncovered;
    private bool isWalkGameFinish;
    private bool isOpenBag;
    private readonly List<string> mapEventList = new();
    private readonly MV.Avg.AssetUser mapUser = new(MapUserName);
    private PlayerData? subscribed;
    private MapEventCommands? commands;
    private RoomLinesClearance? lines;

    public WalkMap? CurMap => curMap;

    public string CurMapName => curMapName;

    public SceneConfigData? CurSceneConfigData => sceneConfigData;

    public RoomConfigData? CurRoomConfigData => roomConfigData;

    public bool IsGameRunning => isGameRunning;

    public bool IsWalkGameFinish => isWalkGameFinish;

    /// <summary>The savable state last computed from the flags (the save button also asks the stage).</summary>
    public bool SavableState => isSavable;

    /// <summary>The commands waiting, first to run first.</summary>
    public IReadOnlyList<string> MapEventList => mapEventList;

    public override bool ShowSaveBtnGroup => true;

    public override bool IsSavable => StageCtrl.IsInStageSceneWalkGame && isSavable && !StageCtrl.PreventSaveFlag;

    /// <summary>The walk as it stands under the page stack's cover (the in-game menu): savable when the room is.</summary>
    public override bool IsSavableBeneathMenu => StageCtrl.IsInStageSceneWalkGame && isSavableUncovered && !StageCtrl.PreventSaveFlag;

    /// <summary>Another page covers the walk on the page stack.</summary>
    public bool IsStackPause => isStackPause;

    /// <summary>A scripted gameplay freezes the room; the page stack's own pause is kept apart (<see cref="TogglePause"/>).</summary>
    public bool IsPageViewPause
    {
        get => isPageViewPause;
        set => SetFlag(ref isPageViewPause, value);
    }

    public bool IsShowAvg
    {
        get => isShowAvg;
        set
        {
            Core.MGLogger.Log("Set IsShowAvg:" + value);
            SetFlag(ref isShowAvg, value);
        }
    }

    public bool IsPlayEffect
    {
        get => isPlayEffect;
        set => SetFlag(ref isPlayEffect, value);
    }

    public bool IsPlayAnimation
    {
        get => isPlayAnimation;
        set => SetFlag(ref isPlayAnimation, value);
    }

    public bool IsApplyContent
    {
        get => isApplyContent;
        set => SetFlag(ref isApplyContent, value);
    }

    public bool IsChangeMap
    {
        get => isChangeMap;
        set => SetFlag(ref isChangeMap, value);
    }

    public bool IsPlayLowSan
    {
        get => isPlayLowSan;
        set => SetFlag(ref isPlayLowSan, value);
    }

    public bool IsShowNotice
    {
        get => isShowNotice;
        set => SetFlag(ref isShowNotice, value);
    }

    public int OpenedHideInteractWindowNum
    {
        get => openedHideInteractWindowNum;
        set => SetCounter(ref openedHideInteractWindowNum, value);
    }

    public int OpenedShowInteractWindowNum
    {
        get => openedShowInteractWindowNum;
        set => SetCounter(ref openedShowInteractWindowNum, value);
    }

    public int OpenedStopGameRunningWindowNum
    {
        get => openedStopGameRunningWindowNum;
        set => SetCounter(ref openedStopGameRunningWindowNum, value);
    }

    public int OpenedWindowNum => openedHideInteractWindowNum + openedShowInteractWindowNum;

    /// <summary>The player died in this walk: nothing hurts any more and the walk is not savable until it is left.</summary>
    public bool IsDead => isDead;

    public bool ShouldShowInteractiveBtn => openedHideInteractWindowNum == 0 && isGameRunning && !isPlayEffect && !isPlayAnimation;

    private PlayerData? Store => flowCtrl?.playerData;

    internal UIManager? Pages => SceneObject.GetComponentInParent<UIManager>();

    /// <summary>The steps of the map-event commands this walk runs.</summary>
    internal MapEventCommands Commands => commands ??= new MapEventCommands(this);

    /// <summary>The story screen's portraits kept clear of the room.</summary>
    private RoomLinesClearance Lines => lines ??= new RoomLinesClearance(this);

    private static SanManager San => GameManager.inst?.dataDefine?.sanManager ?? GameSession.dataDefine?.sanManager ?? FallbackSan;

    private static readonly SanManager FallbackSan = new();

    private void SetFlag(ref bool field, bool value)
    {
        field = value;
        RefreshGamePauseState();
    }

    private void SetCounter(ref int field, int value)
    {
        field = value;
        RefreshGamePauseState();
    }

    /// <summary>Whether the room runs, whether the walk may be saved, and whether the keys and the bag are offered.</summary>
    public void RefreshGamePauseState()
    {
        var roomSavable = curMap != null && curMap.IsSavable && !isDead
            && !(isShowAvg || isPlayEffect || isPlayAnimation || isPlayLowSan || isChangeMap || OpenedWindowNum != 0 || isShowNotice);
        bool savable;
        if (isStackPause || isPageViewPause)
        {
            isGameRunning = false;
            savable = false;
        }
        else
        {
            isGameRunning = !(isShowAvg || isChangeMap || openedStopGameRunningWindowNum != 0 || isShowNotice);
            savable = roomSavable;
        }
        isSavable = savable;
        isSavableUncovered = !isPageViewPause && roomSavable;
        RaiseSavableChanged();
        curMap?.UpdateInteractiveItemVisible();
        bagBtn?.SceneObject.SetActive(isGameRunning && roomConfigData is { showBag: true });
        if (!isGameRunning && !isPlayAnimation)
            curMap?.StopPlayerMoving();
        if (GameManager.inst != null)
            GameManager.inst.EnableInput = !(isShowAvg || isChangeMap || OpenedWindowNum != 0 || isPlayEffect || isPlayAnimation || isApplyContent);
    }

    public override void TogglePause(bool isPause)
    {
        isStackPause = isPause;
        RefreshGamePauseState();
    }

    public override void FrameStep()
    {
        base.FrameStep();
        StepKeys();
        if (!isGameRunning || isWalkGameFinish)
            return;
        curMap?.UpdateLogic(Time.DeltaTime * Time.TimeScale);
        if (!isDead)
            heartBeatCtrl?.UpdateLogic();
    }

    public void PlayerStateDisplayer_RefreshView()
    {
        if (flowCtrl != null)
            playerStateDisplayer?.RefreshView(flowCtrl);
    }

    public void ToggleHeartBeatView(bool isOn) => heartBeatCtrl?.SceneObject.SetActive(isOn);

    public void OnPlayerMonsterDistance(float closeRatio) => heartBeatCtrl?.SetProgress(closeRatio);

    /// <summary>The bag opens at the show loop's next turn; the player stops meanwhile.</summary>
    public void OnClick_BagBtn()
    {
        isOpenBag = true;
        curMap?.StopPlayerMoving();
    }

    /// <summary>For views that must stop the room while they wait.</summary>
    public void OnWaitSetViewStateChange(bool isWaiting) =>
        OpenedStopGameRunningWindowNum += isWaiting ? 1 : -1;
}
