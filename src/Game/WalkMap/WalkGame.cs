using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit.Motion;
using MistyHarbour.WalkMap.Figures;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The walk-map page: shows one room at a time (<see cref="WalkRooms"/>), runs the map-event queue one command at
/// a time (<see cref="MapEventQueue"/>), pauses and refuses saves while anything is under way
/// (<see cref="WalkPauseState"/>), keeps the player's sanity (<see cref="WalkSanity"/>) and ends when
/// "WalkGameFinish" becomes true. A room that cannot be entered is logged; the page then stays on the room it had
/// (or empty, to be left through the in-game menu).
/// </summary>
public sealed class WalkGame : PageView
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
    public const float BgmFadeTime = 0.5f;
    public const float QuickFinishSeconds = 600f;
    [TextKey]
    public const string SanTooLowWarningKey = "頭好痛，多接觸肯定會精神崩潰的，要多加註意了";
    public const string DeathStoryNode = "WalkMapSanTooLow";
    public const float SanWarningDelay = 2f;
    public const string KeysHintSeenKey = "HasSeenWalkKeysHint";
    [TextKey]
    public const string KeysHintTextKey = "走图操作提示";

    /// <summary>Seconds of walking by keys after which the keys hint has done its work.</summary>
    public const float KeysHintWalkSeconds = 1.5f;

    /// <summary>Seconds the keys hint stands at most while the room runs.</summary>
    public const float KeysHintSeconds = 15f;

    public RectTransform? mapContainer;
    public HeartBeatCtrl? heartBeatCtrl;
    public PlayerStateDisplayer? playerStateDisplayer;
    public Button? bagBtn;
    public GuideView? guideView;
    public GlideHelper? autoSaveTip;
    public LowSanDisplayer? lowSanDisplayer;

    /// <summary>The line telling the room's keys.</summary>
    public SceneObject? keysHint;

    private readonly AssetUser mapUser = new(MapUserName);
    private readonly WalkPauseState pause;
    private readonly WalkRooms rooms;
    private readonly MapEventQueue events;
    private readonly WalkSanity sanity;
    private readonly WalkKeys keys;
    private bool isWalkGameFinish;
    private bool isOpenBag;
    private PlayerData? subscribed;
    private MapEventCommands? commands;
    private RoomLinesClearance? lines;
    private RoomDisplayAside? aside;

    public WalkGame()
    {
        pause = new WalkPauseState(RefreshGamePauseState);
        rooms = new WalkRooms(this, mapUser);
        events = new MapEventQueue(this);
        sanity = new WalkSanity(this);
        keys = new WalkKeys(this);
    }

    public WalkMap? CurMap => rooms.Map;

    public string CurMapName => rooms.Name;

    public SceneConfigData? CurSceneConfigData => rooms.Scene;

    public RoomConfigData? CurRoomConfigData => rooms.Room;

    public bool IsGameRunning => pause.IsGameRunning;

    public bool IsWalkGameFinish => isWalkGameFinish;

    /// <summary>The savable state last computed from the flags (the save button also asks the stage).</summary>
    public bool SavableState => pause.IsSavable;

    /// <summary>The commands waiting, first to run first.</summary>
    public IReadOnlyList<string> MapEventList => events.Events;

    /// <summary>A command is being worked through.</summary>
    public bool IsHandlingMapEvent => events.IsHandling;

    /// <summary>The room shown is the one the walk opened in: no door has been taken since the walk began.</summary>
    public bool IsInOpeningRoom => rooms.IsOpeningRoom;

    /// <summary>The player is on the way out of the room: a room change is under way or waits among the commands (a door taken).</summary>
    public bool IsLeavingRoom => IsChangeMap || HasRoomChangeQueued();

    public override bool ShowSaveBtnGroup => true;

    public override bool IsSavable => StageCtrl.IsInStageSceneWalkGame && pause.IsSavable && !StageCtrl.PreventSaveFlag;

    /// <summary>
    /// A line over the room keeps Escape from the menu: a press meant for a window that closed as the line came up
    /// (the radio) would otherwise open the menu over the line. A window still open takes the press first.
    /// </summary>
    public override bool AnswersEscape => DangerClock.LineUp;

    /// <summary>The walk as it stands under the page stack's cover (the in-game menu): savable when the room is.</summary>
    public override bool IsSavableBeneathMenu => StageCtrl.IsInStageSceneWalkGame && pause.IsSavableUncovered && !StageCtrl.PreventSaveFlag;

    /// <summary>Another page covers the walk on the page stack.</summary>
    public bool IsStackPause => pause.StackPause;

    /// <summary>Another page stands over the walk on the page stack: a card, the bag, the menu.</summary>
    public bool IsUnderAPage => Pages?.GetTopPageViewData() is { } top && top != PageViewData.WalkGame;

    /// <summary>A scripted gameplay freezes the room; the page stack's own pause is kept apart (<see cref="TogglePause"/>).</summary>
    public bool IsPageViewPause { get => pause.PageViewPause; set => pause.PageViewPause = value; }

    public bool IsShowAvg
    {
        get => pause.ShowAvg;
        set
        {
            MGLogger.Log("Set IsShowAvg:" + value);
            pause.ShowAvg = value;
        }
    }

    public bool IsPlayEffect { get => pause.PlayEffect; set => pause.PlayEffect = value; }

    public bool IsPlayAnimation { get => pause.PlayAnimation; set => pause.PlayAnimation = value; }

    public bool IsApplyContent { get => pause.ApplyContent; set => pause.ApplyContent = value; }

    public bool IsChangeMap { get => pause.ChangeMap; set => pause.ChangeMap = value; }

    public bool IsPlayLowSan { get => pause.PlayLowSan; set => pause.PlayLowSan = value; }

    public bool IsShowNotice { get => pause.ShowNotice; set => pause.ShowNotice = value; }

    public int OpenedHideInteractWindowNum { get => pause.HideInteractWindows; set => pause.HideInteractWindows = value; }

    public int OpenedShowInteractWindowNum { get => pause.ShowInteractWindows; set => pause.ShowInteractWindows = value; }

    public int OpenedStopGameRunningWindowNum { get => pause.StopRunningWindows; set => pause.StopRunningWindows = value; }

    public int OpenedWindowNum => pause.OpenedWindows;

    /// <summary>The player died in this walk: nothing hurts any more and the walk is not savable until it is left.</summary>
    public bool IsDead => pause.Dead;

    public bool ShouldShowInteractiveBtn => pause.ShowsInteractiveBtn;

    /// <summary>The death task of this walk, while it runs or after it ran.</summary>
    public Task? DeathTask => sanity.DeathTask;

    /// <summary>Whether the player steers the room now.</summary>
    public bool IsWalkingByKeys => keys.IsWalking;

    /// <summary>The room's own name, else the map's name as the map chooser shows it.</summary>
    public override string SavePlaceName =>
        rooms.Room is { placeName: { Length: > 0 } room } && !string.IsNullOrWhiteSpace(room) ? room : rooms.Scene?.mapName ?? "";

    internal PlayerData? Store => flowCtrl?.playerData;

    internal UIManager? Pages => SceneObject.GetComponentInParent<UIManager>();

    /// <summary>The flags behind the room's pause and saving.</summary>
    internal WalkPauseState Pause => pause;

    /// <summary>The page has ended: it takes no more map events.</summary>
    internal bool HasExited => events.IsClosed;

    /// <summary>The steps of the map-event commands this walk runs.</summary>
    internal MapEventCommands Commands => commands ??= new MapEventCommands(this);

    /// <summary>The story screen's portraits kept clear of the room.</summary>
    private RoomLinesClearance Lines => lines ??= new RoomLinesClearance(this);

    /// <summary>The room's furniture on the screen, put aside while the story tells a line over the room.</summary>
    internal RoomDisplayAside Aside => aside ??= new RoomDisplayAside(this);

    /// <summary>Whether the room runs, whether the walk may be saved, and whether the keys and the bag are offered.</summary>
    public void RefreshGamePauseState()
    {
        var map = rooms.Map;
        pause.Refresh(map != null && map.IsSavable);
        RaiseSavableChanged();
        map?.UpdateInteractiveItemVisible();
        bagBtn?.SceneObject.SetActive(pause.IsGameRunning && rooms.Room is { showBag: true });
        if (!pause.IsGameRunning && !pause.PlayAnimation)
            map?.StopPlayerMoving();
        if (GameManager.inst != null)
            GameManager.inst.EnableInput = pause.InputEnabled;
    }

    /// <summary>A line said now has the room under it: no page and no window in between keeps it off the floor.</summary>
    private bool IsRoomUnderLines() => !pause.StackPause && rooms.Map is { } shown && shown.GetCurrentWindow() == null;

    /// <summary>The hero of the room shown, as drawn on the screen; none while no room shows him.</summary>
    private Rect? DrawnHero() => SceneObject.ActiveInHierarchy ? PromptPlacement.HeroArea(rooms.Map?.GetPlayer()) : null;

    /// <summary>Where the page stack's save and menu buttons stand over the room, together; none while the page is not up.</summary>
    private Rect? PageButtons() =>
        SceneObject.ActiveInHierarchy && GameManager.inst?.uiManager is UIManager pages ? pages.SaveBtnGroupArea() : null;

    /// <summary>The hero of the room shown hides in something of it.</summary>
    private bool HeroHides() => SceneObject.ActiveInHierarchy && rooms.Map?.GetPlayer() is { isHideIn: true };

    public override void TogglePause(bool isPause) => pause.StackPause = isPause;

    public override void FrameStep()
    {
        base.FrameStep();
        Aside.Refresh();
        keys.Step();
        if (!pause.IsGameRunning || isWalkGameFinish)
            return;
        rooms.Map?.UpdateLogic(Time.DeltaTime * Time.TimeScale);
        if (!pause.Dead)
            heartBeatCtrl?.UpdateLogic();
        rooms.SaveProgressAtEntry();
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
        rooms.Map?.StopPlayerMoving();
    }

    /// <summary>For views that must stop the room while they wait.</summary>
    public void OnWaitSetViewStateChange(bool isWaiting) =>
        OpenedStopGameRunningWindowNum += isWaiting ? 1 : -1;

    /// <summary>
    /// Sanity damage (or gain). Once the player has died in this walk nothing changes any more: the death plays
    /// once and the walk stays unsavable until the page is left.
    /// </summary>
    public void ChangePlayerSan(float delta) => sanity.Change(delta);

    /// <summary>
    /// Whether the room page hides a shown object: the room is drawn over the whole screen, so what its canvas
    /// draws before it (the title's words, the pages beneath) is not seen while the room is open.
    /// </summary>
    public bool Covers(SceneObject shown) =>
        SceneObject.ActiveInHierarchy && UIOrder.DrawsBeneath(shown, SceneObject);

    public void CheckPlayerSan() => sanity.Show();

    /// <summary>Appends the ";"-separated pieces, empty ones included, to the end of the queue.</summary>
    public void AddMapEvent(string? mapEvent) => events.Add(mapEvent);

    /// <summary>A room change waits among the commands; asked each frame a ghost is out, so a plain loop.</summary>
    private bool HasRoomChangeQueued()
    {
        var queued = events.Events;
        for (var i = 0; i < queued.Count; i++)
        {
            if (IsRoomChange(queued[i]))
                return true;
        }
        return false;
    }

    private static bool IsRoomChange(string mapEvent) =>
        mapEvent.StartsWith(EnterMapEventPrefix, StringComparison.Ordinal) || mapEvent.StartsWith(EnterMapNoRecordEventPrefix, StringComparison.Ordinal);

    /// <summary>Works through the queue one command at a time; a waiting command holds the queue until it ends.</summary>
    public IEnumerator CorHandleMapEventList() => events.CorHandle();

    /// <summary>After a story command: the commands its results left in "WalkMapEvent" join the end of the queue.</summary>
    internal void CheckAvgResult() => events.TakeStoryEvents();

    /// <summary>"WalkGameFinish" has become true: the show loop ends the walk.</summary>
    internal void CheckWalkGameFinish()
    {
        if (Store is not { } store || !store.GetBool(WalkGameFinishKey))
            return;
        MGLogger.Log("isWalkGameFinish=True");
        isWalkGameFinish = true;
    }

    /// <summary>Developer hook: queues a map event; only while the developer console is in the game.</summary>
    public void TestAddMapEvent(string eventName)
    {
        if (DeveloperConsole.HooksAllowed())
            AddMapEvent(eventName);
    }

    /// <summary>Developer hook: hurts the player; only while the developer console is in the game.</summary>
    public void TestHurt(int value)
    {
        if (DeveloperConsole.HooksAllowed())
            ChangePlayerSan(-value);
    }

    /// <summary>Changes rooms behind the fade (<see cref="WalkRooms.CorChange"/>).</summary>
    public IEnumerator CorChangeMap(string mapData, bool recordGoToMap) => rooms.CorChange(mapData, recordGoToMap);

    /// <summary>The template of the room the store names, read ahead as the walk opens (<see cref="RoomTemplates.Coming"/>).</summary>
    public static IEnumerable<string> ComingRoom(FlowCtrl flow) => RoomTemplates.Coming(flow);

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        Story.Player.AvgPlayer.RoomUnderLines = IsRoomUnderLines;
        Story.Player.AvgPlayer.RoomHero = DrawnHero;
        Story.Player.AvgPlayer.RoomButtons = PageButtons;
        Story.Player.AvgPlayer.RoomHeroHides = HeroHides;
        yield return base.CorInitView(flow);
        var store = flow.playerData ?? throw new InvalidOperationException("the walk map needs a run");
        Unsubscribe();
        store.OnDataChange += OnPlayerDataChanged;
        subscribed = store;
        store.SetBool(WalkGameFinishKey, false);
        events.Clear();
        playerStateDisplayer?.RefreshView(flow);
        playerStateDisplayer?.SceneObject.SetActive(true);
        rooms.EnterNamed();
        if (bagBtn != null)
        {
            bagBtn.OnClick.SetOnlyListener(OnClick_BagBtn);
            // The pointer's way to the bag: keys open it with Tab while walking, so the focus never lands on it
            // while a scene plays over the room or a window is open, and Space after a line never opens it.
            bagBtn.KeyboardFocusable = false;
        }
        isWalkGameFinish = false;
        IsShowAvg = false;
        OpenedHideInteractWindowNum = 0;
        OpenedStopGameRunningWindowNum = 0;
        IsChangeMap = true;
        sanity.Open(store);
        guideView?.Init(flow, GuideKey);
        Lines.Keep();
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var started = Time.RealtimeSinceStartup;
        AnalyticUtil.TrackEvent(AnalyticUtil.StartWalkGame, (AnalyticUtil.MapName, rooms.Scene?.mapName), (AnalyticUtil.MapId, rooms.Scene?.sceneId));
        rooms.PlayBgm();
        if (guideView != null)
            yield return guideView.CorShow();
        IsChangeMap = false;
        while (!isWalkGameFinish)
        {
            if (isOpenBag)
            {
                isOpenBag = false;
                OpenedStopGameRunningWindowNum++;
                if (Pages is { } pages && flowCtrl != null)
                    yield return pages.CorAppendPageView(PageViewData.BagView, flowCtrl, []);
                OpenedStopGameRunningWindowNum--;
            }
            yield return events.CorHandle();
            if (IsApplyContent)
                IsApplyContent = false;
            if (!isWalkGameFinish)
                yield return null;
        }
        lowSanDisplayer?.HideAllEffect();
        guideView?.MarkDone();
        var playTime = (float)(Time.RealtimeSinceStartup - started);
        if (Store is { } store)
        {
            if (playTime < QuickFinishSeconds && store.GetBool("FinishQingZiGongYuSuccess"))
                UnlockAchievement(Achievement.ACH_10);
            if (store.GetBool("WMC3S1R3Card1") && store.GetBool("WMC3S1R3Card2") && store.GetBool("WMC3S1R3Card3"))
                UnlockAchievement(Achievement.ACH_31);
        }
        AnalyticUtil.TrackEvent(AnalyticUtil.FinishWalkGame, (AnalyticUtil.MapName, rooms.Scene?.mapName),
            (AnalyticUtil.MapId, rooms.Scene?.sceneId), (AnalyticUtil.PlayTime, playTime));
        onFinish?.Invoke();
    }

    private static void UnlockAchievement(Achievement achievement) => AchievementService.Instance?.TryUnlockAchievement(achievement);

    /// <summary>The room re-reads its conditions; the sanity overlay follows the player's sanity.</summary>
    public void OnPlayerDataChanged()
    {
        if (rooms.Map is not { } map)
            return;
        map.OnPlayerDataChanged();
        if (map.GetPlayer() != null)
            sanity.Show();
    }

    /// <summary>Before a save: the room and the player's place, so that loading it enters the same place.</summary>
    public override void HandleOnSave()
    {
        base.HandleOnSave();
        MGLogger.Log("走图中保存，添加当前地图+人物位置信息");
        if (Store is { } store && rooms.Map?.GetPlayer() is { } player)
            WalkGameUtil.RecordWalkMapPlayerState(store, rooms.Name, player);
    }

    public override void OnExit()
    {
        events.Close();
        keys.Release();
        sanity.Cancel();
        if (rooms.Scene is { sceneType: SceneType.OneTimeMap })
            OneTimeMapItems.Clear(flowCtrl, rooms.Map);
        Unsubscribe();
        Lines.Release();
        Aside.Restore();
        events.Clear();
        if (GameManager.inst != null)
            GameManager.inst.EnableInput = true;
        base.OnExit();
    }

    private void Unsubscribe()
    {
        if (subscribed != null)
            subscribed.OnDataChange -= OnPlayerDataChanged;
        subscribed = null;
    }

    protected override void OnDestroy()
    {
        KeyboardFocus.Current.Release(this);
        if (Story.Player.AvgPlayer.RoomUnderLines == IsRoomUnderLines)
            Story.Player.AvgPlayer.RoomUnderLines = null;
        if (Story.Player.AvgPlayer.RoomHero == DrawnHero)
            Story.Player.AvgPlayer.RoomHero = null;
        if (Story.Player.AvgPlayer.RoomButtons == PageButtons)
            Story.Player.AvgPlayer.RoomButtons = null;
        if (Story.Player.AvgPlayer.RoomHeroHides == HeroHides)
            Story.Player.AvgPlayer.RoomHeroHides = null;
        // A page torn down without its exit (the stack destroyed with the game) lets go of the run's store too.
        Unsubscribe();
        sanity.Release();
        LoadManager.Unload(mapUser);
    }
}
