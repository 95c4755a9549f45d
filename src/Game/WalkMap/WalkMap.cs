using System.Collections;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.MiniGames;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;

namespace MistyHarbour.WalkMap;

/// <summary>
/// One room of the walk map, on the root of its template. It owns the walk line with its start points, blocks,
/// items, objects and effects, and hands its figures, windows, prompts, camera and dangers to collaborators of
/// their own. While the page lets it run it reads the keys and the pointer, walks the player and steps them all.
/// Every element is a rect whose horizontal anchored position is its place on the walk line, in the frame of
/// <see cref="content"/>.
/// </summary>
public sealed class WalkMap : Component, IPointerClickHandler, ILocalizationDataHolder, IGameRoom
{
    public const string PlayerHideStateKey = "IsPlayerHiding";
    public const string StartAnimationKey = "WalkGamePlayerStartAnimation";
    public const string OneTimePlayerColorKey = "WalkMapOneTimePlayerColor";
    public const string MonsterPath = "Walker/Monster" + PageViewData.TemplateExtension;
    public const string CustomAvgPrefix = "CustomAvg_";

    /// <summary>Captions of the room's panel in the developer console's walk-map tab.</summary>
    public const string MapNameLabel = "地图名称：";
    public const string CurrentWindowLabel = "当前窗口：";
    public const string SolveButton = "一键解谜(避免多次点击)";

    /// <summary>Where the followed figure is held in the view, as a fraction of the view width (0 = the centre).</summary>
    public static float walkerCameraDefaultPos { get; set; }

    /// <summary>The share of the camera's remaining distance left after one second of following.</summary>
    public static float cameraMoveRatio { get; set; } = 0.02f;

    public RectTransform? defaultStartPos;
    public RectTransform? monsterStartPos;
    public RectTransform? walkLine;
    public RectTransform? monsterPos;
    public List<MapMonsterConfig> mapMonsterConfigList = new();

    /// <summary>Float keys the room creates at 0 on entry; block and item conditions over them then evaluate.</summary>
    public List<string> initKeyList = new();

    /// <summary>
    /// Float keys that say what the player has done in the room (taken, solved, opened). When one changes and the
    /// room may be saved again, the automatic save is written once more with the player where the room was entered,
    /// so trying again after a death here starts at its door with all of it kept. Empty: the entry's save stands.
    /// </summary>
    public List<string> progressKeyList = new();

    /// <summary>The room's scrolling content; its width is the room's width.</summary>
    public RectTransform? content;

    /// <summary>Map events queued when the room is entered.</summary>
    public string enterMapEvent = "";

    /// <summary>Map events queued once a visit when a monster first comes within a view's width (a warning line).</summary>
    public string dangerWarningEvent = "";

    /// <summary>Played with the danger warning.</summary>
    public AudioClip? dangerWarningSound;

    public RectTransform? playerPos;

    /// <summary>Darkness over the room with a light around the player; none in a lit room.</summary>
    public LightMask? lightMask;

    public WalkMapGamePlay? gamePlay;
    public AudioClip? bgm;
    public bool keepMuteBgm;

    /// <summary>Where the room's panel in the developer console is scrolled to.</summary>
    internal Vector2 developerPanelScroll;

    private readonly RoomPieces pieces;
    private readonly RoomFigures figures;
    private readonly RoomWindows windows;
    private readonly RoomPrompts prompts;
    private readonly RoomCamera camera;
    private readonly RoomDanger danger;
    private readonly RoomSteering steering;
    private readonly LineClickHandOn lineClicks;
    private MapVisual? contentMap;
    private RectTransform? container;
    private FlowCtrl? flowCtrl;
    private PlayerData? playerData;
    private bool isInit;
    private WalkGame? walkGame;

    public WalkMap()
    {
        pieces = new RoomPieces(this);
        figures = new RoomFigures(this);
        prompts = new RoomPrompts(this, pieces.Items);
        steering = new RoomSteering(this, prompts);
        lineClicks = new LineClickHandOn(this, steering);
        windows = new RoomWindows(this, steering.Forget);
        camera = new RoomCamera(this, pieces.Objects);
        danger = new RoomDanger(this);
    }

    /// <summary>The figure the camera follows; the player after entry.</summary>
    public MapVisual? cameraFocusTarget
    {
        get => camera.FocusTarget;
        set => camera.FocusTarget = value;
    }

    public RectTransform? WalkLine => walkLine;

    public MapVisual? ContentMap => content == null ? null : contentMap ??= new MapVisual(content);

    public WalkGame? WalkGame => walkGame;

    public IReadOnlyList<MonsterBase> Monsters => figures.Monsters;

    public IReadOnlyList<WalkGameWindow> OpenedWindows => windows.Opened;

    /// <summary>Where a click sent the player; none while the keys steer.</summary>
    public float? ClickWalkTarget => steering.ClickWalkTarget;

    public bool IsSavable => gamePlay == null || gamePlay.IsSavable;

    /// <summary>The run's store while the room is entered.</summary>
    internal PlayerData? Store => playerData;

    /// <summary>The view the room is shown in.</summary>
    internal RectTransform? View => container;

    internal static bool InputEnabled => GameManager.inst?.EnableInput == true;

    public Player? GetPlayer() => figures.Player;

    IGameFigure? IGameRoom.PlayerFigure => figures.Player;

    bool IGameRoom.IsCovered => walkGame is { } page && (page.IsStackPause || page.IsPageViewPause);

    bool IGameRoom.IsShowingStory => walkGame!.IsShowAvg;

    bool IGameRoom.HoldsThePlayer =>
        ((IGameRoom)this).IsCovered || walkGame is { IsShowAvg: true } or { IsUnderAPage: true } || DangerClock.LineUp;

    void IGameRoom.EndAnimationHold()
    {
        if (walkGame != null)
            walkGame.IsPlayAnimation = false;
    }

    public string GetEventData() => enterMapEvent;

    public InteractiveItem? CurrentItem
    {
        get => prompts.CurrentItem;
        set => prompts.CurrentItem = value;
    }

    /// <summary>The walk line's own buttons, the items' prompts apart, each raised above the figures.</summary>
    public IReadOnlyList<Button> StandingPrompts => prompts.StandingPrompts;

    /// <summary>Whether this visit's danger warning was given.</summary>
    public bool IsDangerWarned => danger.Warned;

    /// <summary>Enters the room once: keys, figures, blocks, items, effects, the player's place, the windows.</summary>
    public void Init(RectTransform container, FlowCtrl flowCtrl, string? walkerStartPos, WalkGame walkGame)
    {
        if (isInit)
            return;
        this.walkGame = walkGame;
        this.container = container;
        this.flowCtrl = flowCtrl;
        playerData = flowCtrl.playerData ?? throw new InvalidOperationException("the walk has no player data");
        prompts.Forget();
        InitData();
        if (gamePlay != null)
        {
            gamePlay.InsertCtrl(flowCtrl, this);
            gamePlay.InitData();
        }
        LoadModels(walkerStartPos);
        var player = figures.Player;
        gamePlay?.InitView();
        figures.CollectOthers();
        lightMask?.Init(GameManager.inst?.mainCamera, player?.GetLightPos());
        pieces.Collect(playerData, OnApplyContent);
        prompts.CollectStandingPrompts();
        pieces.CollectEffects(playerData, OnApplyContent);

        if (player != null)
        {
            PlacePlayer(player, walkerStartPos);
            player.Init((bound, delta) => CheckBlock(bound, delta) || RoomEnds.Refuses(content, player.rectTransform, delta));
            prompts.ListenToPlayerPrompt(player);
            cameraFocusTarget = player.Visual;
            CameraOnTarget(true, 0);
        }

        windows.Collect();
        isInit = true;
        gamePlay?.InitedView();
    }

    private void InitData()
    {
        var store = playerData!;
        store.SetFloat(PlayerHideStateKey, 0f);
        foreach (var key in initKeyList)
            store.GetFloat(key, 0f);
        if (!string.IsNullOrWhiteSpace(enterMapEvent))
            walkGame?.AddMapEvent(enterMapEvent);
    }

    /// <summary>At the stored place when the save asked for it (once), else at the named start point or the default.</summary>
    private void PlacePlayer(Player figure, string? walkerStartPos)
    {
        var store = playerData!;
        if (store.GetBool(WalkGameUtil.OverrideWalkMapPosKey))
        {
            MGLogger.Log("overrideWalkMapPos");
            figure.Visual.PosX = store.GetFloat(WalkGameUtil.WalkMapPlayerPosKey);
            figure.Visual.Dir = store.GetBool(WalkGameUtil.WalkMapPlayerDirKey);
            store.SetBool(WalkGameUtil.OverrideWalkMapPosKey, false);
            return;
        }
        var start = string.IsNullOrWhiteSpace(walkerStartPos) ? null : walkLine?.SceneObject.FindChild(walkerStartPos)?.RectTransform;
        start ??= defaultStartPos;
        if (start != null)
            figure.Visual.CopyTransform(start);
    }

    /// <summary>
    /// The player's figure and the room's monsters. A monster starts at the walk line's point named
    /// "MonsterStart" + the arrival's point when the room has one (a way in that would otherwise land the player
    /// on it), else at the room's monster start.
    /// </summary>
    private void LoadModels(string? walkerStartPos)
    {
        figures.LoadPlayer(playerData!);
        figures.ForgetMonsters();
        danger.Reset();
        var start = MonsterStartOf(walkerStartPos);
        foreach (var _ in mapMonsterConfigList)
            AddMonster(MonsterPath, start);
        walkGame?.ToggleHeartBeatView(figures.Monsters.Count > 0);
        if (figures.Player is { } player)
            gamePlay?.SetPlayer(player);
    }

    public MonsterBase? AddMonster(string monsterPath, string? monsterStartPosName) => figures.AddMonster(monsterPath, monsterStartPosName);

    /// <summary>A figure a script puts into the room after its entry, which the hero is then drawn in front of.</summary>
    public void AddFigure(Walker figure) => figures.AddFigure(figure);

    /// <summary>The prefix of a monster start kept for one way in: "MonsterStart" + the arrival point's name.</summary>
    public const string ArrivalMonsterStartPrefix = "MonsterStart";

    /// <summary>The name of the monsters' start for the arrival point, when the walk line has one; empty: the room's monster start.</summary>
    public string MonsterStartOf(string? arrival)
    {
        if (string.IsNullOrWhiteSpace(arrival))
            return "";
        var name = ArrivalMonsterStartPrefix + arrival;
        return walkLine?.SceneObject.FindChild(name) != null ? name : "";
    }

    public void RemoveAllMonster() => figures.RemoveAllMonster();

    /// <summary>Destroys the figures and gives back every template the room loaded.</summary>
    public void UnloadModels() => figures.UnloadModels();

    public void OnExitMap()
    {
        steering.Forget();
        lineClicks.Forget();
        UnloadModels();
    }

    protected override void OnDestroy() => figures.ReleaseTemplates();

    public void ResetInitKeyData()
    {
        foreach (var key in initKeyList)
            playerData?.SetFloat(key, 0f);
    }

    public void StopPlayerMoving()
    {
        steering.Forget();
        figures.Player?.Stand();
    }

    public void AddMapEvent(string mapEvent) => walkGame?.AddMapEvent(mapEvent);

    /// <summary>Commands handed in by the room's objects: input holds and the player stops until they have run.</summary>
    public void OnApplyContent(string content)
    {
        if (walkGame != null)
            walkGame.IsApplyContent = true;
        StopPlayerMoving();
        AddMapEvent(content);
    }

    /// <summary>The room's items, those added since its entry too.</summary>
    public IReadOnlyList<InteractiveItem> Items => pieces.Items;

    public void AddNewInteractiveItem(InteractiveItem item) => pieces.AddItem(item, playerData, OnApplyContent);

    public bool IsPlayerCouldHurt() => figures.Player is { IsInvincible: false, isHideIn: false };

    public void OnPlayerDataChanged()
    {
        if (!isInit || playerData == null)
            return;
        pieces.OnPlayerDataChanged(playerData);
        windows.OnPlayerDataChange(playerData);
        pieces.RefreshBlocks(playerData);
    }

    /// <summary>The current item's prompt, on the item or on the player, and the standing buttons follow the page's rule for showing them.</summary>
    public void UpdateInteractiveItemVisible() => prompts.UpdateInteractiveItemVisible();

    /// <summary>Whether a walk-line button of the room is shown to the player now (its own activity apart).</summary>
    public bool IsStandingPromptShown(Button button) => prompts.IsStandingPromptShown(button);

    /// <summary>The shown, pressable walk-line button whose stretch holds the player, nearest its middle.</summary>
    public Button? StandingPromptAt(Player figure) => prompts.StandingPromptAt(figure);

    /// <summary>
    /// One frame of the room. The keys need input to be on; the camera, the item choice, the figures, contact
    /// and the heartbeat run whenever the page steps the room, until the player is dead. A line up over the room
    /// (a scripted scene's too) holds its dangers: the scripted gameplay, the monsters and their touch wait.
    /// </summary>
    public void UpdateLogic(float deltaTime)
    {
        var lineHolds = DangerClock.LineUp;
        if (!lineHolds)
            gamePlay?.UpdateLogic(deltaTime);
        var player = figures.Player;
        // A dead player's room stands still: no monster walks on or touches it through the fail animation.
        if (player is { IsDead: true })
            return;
        if (InputEnabled && player != null)
            steering.ReadKeys(player);
        CameraOnTarget(false, deltaTime);
        lightMask?.RefreshRect();
        var item = prompts.ItemAtPlayer();
        if (player != null)
        {
            foreach (var interactive in pieces.Objects)
                interactive.OnPlayerPosChange(player.Visual.PosX);
        }
        prompts.Update(item);
        lineClicks.Update(deltaTime, lineHolds, InputEnabled && walkGame is { IsGameRunning: true });
        if (player != null)
        {
            player.UpdateLogic();
            HeroInFront.Keep(player, figures.Others);
        }
        if (lineHolds)
            return;
        foreach (var monster in figures.Monsters.ToList())
            monster.UpdateLogic();
        CheckMonsterHit();
    }

    /// <summary>A click on the room sends the player to the clicked place on the walk line.</summary>
    public void OnPointerClick(PointerEventData e) => steering.OnPointerClick(e);

    /// <summary>The view has come to rest on the figure it follows.</summary>
    public bool CameraHasArrived => camera.HasArrived(container);

    private readonly List<DangerStart> dangerStarts = new();

    /// <summary>When each timed danger of this visit started counting, in order (<see cref="DangerClock"/>).</summary>
    public IReadOnlyList<DangerStart> DangerStarts => dangerStarts;

    internal void RecordDangerStart(DangerStart start)
    {
        dangerStarts.Add(start);
        Loom.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "危险开始计时：{0}，第{1}帧，给{2:0.0}秒，离安全处{3:0}", start.Danger, start.Frame, start.LeadSeconds, start.DistanceToSafety));
    }

    /// <summary>Follows the focus figure, never scrolling past the room's edges nor more than a quarter view a step.</summary>
    public void CameraOnTarget(bool immediately, float deltaTime) => camera.Follow(container, immediately, deltaTime);

    /// <summary>The camera's next position: current + the step (at most a quarter view) × (1 − ratio ^ deltaTime).</summary>
    public static float CameraStep(float current, float goal, float view, float deltaTime) => RoomCamera.Step(current, goal, view, deltaTime);

    /// <summary>True when an enabled block refuses the walker's step.</summary>
    public bool CheckBlock((float Min, float Max) bound, float delta) => pieces.CheckBlock(bound, delta);

    /// <summary>The first monster touching a player who can be hurt makes this frame's one contact; then the heartbeat.</summary>
    public void CheckMonsterHit() => danger.CheckMonsterHit(figures.Player, figures.Monsters);

    /// <summary>The room's contact with a monster, by its damage type; scripted rooms call it for figures of their own.</summary>
    public void OnMonsterHit(MonsterBase monster) => danger.OnMonsterHit(monster, figures.Player);

    /// <summary>Feeds the heartbeat meter with the horizontal distance from the player to the nearest danger.</summary>
    public void OnPlayerMonsterDistance(float distance) => danger.OnPlayerMonsterDistance(distance);

    /// <summary>1 at the player's place, 0 a view width away or farther; 0 while the view has no width yet.</summary>
    public static float HeartBeatProgress(float distance, float viewWidth) => RoomDanger.HeartBeatProgress(distance, viewWidth);

    /// <summary>
    /// The player hides (never hurt, no walking) or comes out. The words of a loss from before the hiding end
    /// with it: those in sight fade, and none still to come or held back under the popup is told, as it would
    /// read as a loss taken while hidden.
    /// </summary>
    public void TogglePlayerHideState(bool isHideIn)
    {
        if (isHideIn)
            walkGame?.lowSanDisplayer?.EndSanLossText();
        else
            walkGame?.lowSanDisplayer?.DropHeldSanLossText();
        AnalyticUtil.TrackEvent(AnalyticUtil.ToggleHideStateInWalkGame, (AnalyticUtil.IsHideIn, isHideIn),
            (AnalyticUtil.MapName, walkGame?.CurSceneConfigData?.mapName), (AnalyticUtil.MapId, walkGame?.CurSceneConfigData?.sceneId));
        if (figures.Player is { } player)
        {
            player.isHideIn = isHideIn;
            player.SceneObject.SetActive(!isHideIn);
        }
        playerData?.SetFloat(PlayerHideStateKey, isHideIn ? 1f : 0f);
        if (GameManager.inst != null)
            GameManager.inst.EnableInput = !isHideIn;
    }

    /// <summary>
    /// Opens a window and raises exactly the counters its closing lowers again. A window that is already open is
    /// left alone, so its game is not started twice and one close releases the room.
    /// </summary>
    public void ShowWindow(string windowName) => windows.Show(windowName, flowCtrl, OnApplyContent);

    public void HideWindow(string windowName) => windows.Hide(windowName);

    public void HideWindow(WalkGameWindow window) => windows.Hide(window);

    /// <summary>The window opened last that is still open.</summary>
    public WalkGameWindow? GetCurrentWindow() => windows.Current;

    public IEnumerator CorPlayMapEffect(string effectName, IBreakFlag? breakFlag)
    {
        if (walkGame != null)
            walkGame.IsPlayEffect = true;
        yield return pieces.CorPlayEffect(effectName, breakFlag);
        if (walkGame != null)
            walkGame.IsPlayEffect = false;
    }

    public void CollectLocalizerKeyText(Action<string> handle)
    {
        foreach (var piece in enterMapEvent.Split(';'))
        {
            if (piece.StartsWith(CustomAvgPrefix, StringComparison.Ordinal))
                handle(piece[CustomAvgPrefix.Length..]);
        }
    }
}
