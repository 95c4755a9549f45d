using Loom;
using Loom.Audio;
using Loom.Content;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.MiniGames;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;

namespace MistyHarbour.WalkMap;

/// <summary>
/// One room of the walk map, on the root of its template. It owns the walk line with its start points, the
/// player and the monsters it spawns, blocks, items, objects, windows and effects. While the page lets it run it
/// reads the keys and the pointer, walks the player, follows with the camera, picks the item the player stands
/// at, steps the figures, checks contact and drives the heartbeat. Every element is a rect whose horizontal
/// anchored position is its place on the walk line, in the frame of <see cref="content"/>.
/// </summary>
public sealed partial class WalkMap : Component, IPointerClickHandler, ILocalizationDataHolder, IGameRoom
{
    public const string PlayerHideStateKey = "IsPlayerHiding";
    public const string StartAnimationKey = "WalkGamePlayerStartAnimation";
    public const string OneTimePlayerColorKey = "WalkMapOneTimePlayerColor";
    public const string MonsterPath = "Walker/Monster" + PageViewData.TemplateExtension;
    public const string CustomAvgPrefix = "CustomAvg_";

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

    private readonly DangerWarning dangerWarning = new();
    private readonly Dictionary<string, AssetUser> assetUserDic = new(StringComparer.Ordinal);
    private readonly List<BlockItem> blockList = new();
    private readonly List<InteractiveItem> itemList = new();
    private readonly List<WalkGameWindow> windowList = new();
    private readonly List<WalkGameWindow> openedWindowList = new();
    private readonly List<InteractiveObject> objectList = new();
    private readonly List<MonsterBase> monsterList = new();
    private readonly List<MapEffect> mapEffectList = new();
    private MapVisual? contentMap;
    private InteractiveItem? currentItem;
    private Player? player;
    private RectTransform? container;
    private FlowCtrl? flowCtrl;
    private PlayerData? playerData;
    private bool isInit;
    private float? clickWalkTarget;
    private WalkGame? walkGame;
    private float lastContentPos = float.NaN;

    /// <summary>The figure the camera follows; the player after entry.</summary>
    public MapVisual? cameraFocusTarget { get; set; }

    public RectTransform? WalkLine => walkLine;

    public MapVisual? ContentMap => content == null ? null : contentMap ??= new MapVisual(content);

    public WalkGame? WalkGame => walkGame;

    public IReadOnlyList<MonsterBase> Monsters => monsterList;

    public IReadOnlyList<WalkGameWindow> OpenedWindows => openedWindowList;

    /// <summary>Where a click sent the player; none while the keys steer.</summary>
    public float? ClickWalkTarget => clickWalkTarget;

    public bool IsSavable => gamePlay == null || gamePlay.IsSavable;

    public Player? GetPlayer() => player;

    IGameFigure? IGameRoom.PlayerFigure => player;

    bool IGameRoom.IsCovered => walkGame is { } page && (page.IsStackPause || page.IsPageViewPause);

    bool IGameRoom.IsShowingStory => walkGame!.IsShowAvg;

    void IGameRoom.EndAnimationHold()
    {
        if (walkGame != null)
            walkGame.IsPlayAnimation = false;
    }

    public string GetEventData() => enterMapEvent;

    public InteractiveItem? CurrentItem
    {
        get => currentItem;
        set
        {
            if (value == currentItem)
                return;
            currentItem?.ShowInteractiveButton(false);
            currentItem = value;
            currentItem?.ShowInteractiveButton(PromptsAllowed);
            player?.ShowInteractiveButton(PromptsAllowed ? currentItem?.data : null);
        }
    }

    /// <summary>Enters the room once: keys, figures, blocks, items, effects, the player's place, the windows.</summary>
    public void Init(RectTransform container, FlowCtrl flowCtrl, string? walkerStartPos, WalkGame walkGame)
    {
        if (isInit)
            return;
        this.walkGame = walkGame;
        this.container = container;
        this.flowCtrl = flowCtrl;
        playerData = flowCtrl.playerData ?? throw new InvalidOperationException("the walk has no player data");
        currentItem = null;
        InitData();
        if (gamePlay != null)
        {
            gamePlay.InsertCtrl(flowCtrl, this);
            gamePlay.InitData();
        }
        LoadModels();
        gamePlay?.InitView();
        lightMask?.Init(GameManager.inst?.mainCamera, player?.GetLightPos());

        blockList.Clear();
        blockList.AddRange(SceneObject.GetComponentsInChildren<BlockItem>(includeInactive: true));
        foreach (var block in blockList)
        {
            block.SceneObject.SetActive(false);
            block.RefreshEnable(playerData);
        }
        itemList.Clear();
        itemList.AddRange(SceneObject.GetComponentsInChildren<InteractiveItem>(includeInactive: true));
        foreach (var item in itemList)
            item.Init(OnApplyContent, playerData);
        objectList.Clear();
        objectList.AddRange(SceneObject.GetComponentsInChildren<InteractiveObject>(includeInactive: true));
        foreach (var interactive in objectList)
            interactive.Init(OnApplyContent, playerData);
        CollectStandingPrompts();
        mapEffectList.Clear();
        mapEffectList.AddRange(SceneObject.GetComponentsInChildren<MapEffect>(includeInactive: true));
        foreach (var effect in mapEffectList)
            effect.Init(playerData, OnApplyContent);

        if (player != null)
        {
            PlacePlayer(player, walkerStartPos);
            player.Init(CheckBlock);
            ListenToPlayerPrompt(player);
            cameraFocusTarget = player.Visual;
            CameraOnTarget(true, 0);
        }

        windowList.Clear();
        windowList.AddRange(SceneObject.GetComponentsInChildren<WalkGameWindow>(includeInactive: true));
        openedWindowList.Clear();
        foreach (var window in windowList)
        {
            window.walkMap = this;
            window.SceneObject.SetActive(false);
        }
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

    private void LoadModels()
    {
        var store = playerData!;
        var role = RoleManager.GetCurRole;
        var template = Load(role.modelPath);
        var parent = playerPos ?? walkLine;
        if (template != null && parent != null)
        {
            var figure = template.Instantiate(parent.SceneObject);
            player = figure.GetComponent<Player>();
            if (player == null)
            {
                MGLogger.LogError("角色模型上没有 Player 组件：" + role.modelPath);
                SceneObject.DestroyImmediate(figure);
            }
        }
        if (player != null)
        {
            var startAnimation = store.GetString(StartAnimationKey);
            if (!string.IsNullOrWhiteSpace(startAnimation))
            {
                player.PlayAnimation(startAnimation);
                store.SetString(StartAnimationKey, "");
            }
            player.SetPlayerColor(store.GetString(OneTimePlayerColorKey));
            store.SetString(OneTimePlayerColorKey, "");
        }
        monsterList.Clear();
        dangerWarning.Reset();
        foreach (var _ in mapMonsterConfigList)
            AddMonster(MonsterPath, "");
        walkGame?.ToggleHeartBeatView(monsterList.Count > 0);
        if (player != null)
            gamePlay?.SetPlayer(player);
    }

    /// <summary>The template at an address, held by the room's owner for that address.</summary>
    private Template? Load(string path)
    {
        if (!assetUserDic.TryGetValue(path, out var user))
        {
            user = new AssetUser(path);
            assetUserDic[path] = user;
        }
        var template = LoadManager.Load<Template>(path, user);
        if (template == null)
            MGLogger.LogError("走图模型加载失败：" + path);
        return template;
    }

    public MonsterBase? AddMonster(string monsterPath, string? monsterStartPosName)
    {
        var parent = monsterPos ?? walkLine;
        if (Load(monsterPath) is not { } template || parent == null)
            return null;
        var clone = template.Instantiate(parent.SceneObject);
        var monster = clone.GetComponent<MonsterBase>();
        if (monster == null)
        {
            MGLogger.LogError("怪物模型上没有 MonsterBase 组件：" + monsterPath);
            SceneObject.DestroyImmediate(clone);
            return null;
        }
        monster.Init(CheckBlock);
        var start = string.IsNullOrWhiteSpace(monsterStartPosName) ? null : walkLine?.SceneObject.FindChild(monsterStartPosName)?.RectTransform;
        start ??= monsterStartPos;
        if (start != null)
            monster.Visual.CopyTransform(start);
        monsterList.Add(monster);
        return monster;
    }

    public void RemoveAllMonster()
    {
        foreach (var monster in monsterList)
        {
            if (!monster.IsDestroyed)
                SceneObject.DestroyImmediate(monster.SceneObject);
        }
        monsterList.Clear();
    }

    /// <summary>Destroys the figures and gives back every template the room loaded.</summary>
    public void UnloadModels()
    {
        RemoveAllMonster();
        if (player != null && !player.IsDestroyed)
            SceneObject.DestroyImmediate(player.SceneObject);
        player = null;
        foreach (var user in assetUserDic.Values)
            LoadManager.Unload(user);
        assetUserDic.Clear();
    }

    public void OnExitMap()
    {
        clickWalkTarget = null;
        UnloadModels();
    }

    protected override void OnDestroy()
    {
        foreach (var user in assetUserDic.Values)
            LoadManager.Unload(user);
        assetUserDic.Clear();
    }

    public void ResetInitKeyData()
    {
        foreach (var key in initKeyList)
            playerData?.SetFloat(key, 0f);
    }

    public void StopPlayerMoving()
    {
        clickWalkTarget = null;
        player?.Stand();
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

    public void AddNewInteractiveItem(InteractiveItem item)
    {
        itemList.Add(item);
        if (playerData != null)
            item.Init(OnApplyContent, playerData);
    }

    public bool IsPlayerCouldHurt() => player != null && !player.IsInvincible && !player.isHideIn;

    public void OnPlayerDataChanged()
    {
        if (!isInit || playerData == null)
            return;
        foreach (var item in itemList)
            item.OnPlayerDataChanged(playerData);
        foreach (var interactive in objectList)
            interactive.OnPlayerDataChanged(playerData);
        foreach (var window in windowList)
            window.OnPlayerDataChange(playerData);
        foreach (var block in blockList)
            block.RefreshEnable(playerData);
    }

    /// <summary>The current item's prompt, on the item or on the player, and the standing buttons follow the page's rule for showing them.</summary>
    public void UpdateInteractiveItemVisible()
    {
        currentItem?.SetBtnActive(PromptsAllowed);
        if (currentItem != null)
            player?.ShowInteractiveButton(PromptsAllowed ? currentItem.data : null);
        RefreshStandingPrompts();
        // A prompt shown here is drawn at its place from its first frame, where a press that began on it ends.
        PlaceShownPrompts();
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
