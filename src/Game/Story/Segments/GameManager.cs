using System.Collections;
using Loom;
using Loom.Rendering.Targets;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Story.Segments;

public enum GamePlayStateEnum
{
    None = 0,
    Pause = 1,
    Stop = 2,
}

/// <summary>
/// The main scene controller (the one instance is <see cref="inst"/>): it owns the flow state, the story player,
/// the page stack, the game content and the loaded story, boots the game's services in its start task and runs
/// the main loop. The loop, the story's two routines, the play-time analytics and the console's commands are
/// classes of their own that it holds.
/// </summary>
public sealed class GameManager : Component, IStoryContent
{
    public const string WalkGameFinishKey = "WalkGameFinish";
    public const string WalkMapEventKey = "WalkMapEvent";
    public const float AssetCleanInterval = 1f;
    public const double AssetCleanBudget = 10.0;

    /// <summary>Run-store float of a one-time map: non-zero once it is explored.</summary>
    public const string MapFinishStatePrefix = "MapFinishState_";

    /// <summary>The store build: log in through the store SDK before the title and report option choices.</summary>
    public bool addTokkoForAndroid;

    /// <summary>The same switch for editor runs; nothing reads it.</summary>
    public bool addTokkoForEditor;

    /// <summary>Ask for the privacy notice before the title (once per install).</summary>
    public bool showPrivacyNotice;

    static GameManager() => EngineState.Register(typeof(GameManager), () =>
    {
        SpeedUpModel = false;
        StartFailed = null;
    });

    public static GameManager? inst { get; private set; }

    /// <summary>Global speed-up: overwritten every frame with the developer console's fast-forward.</summary>
    public static bool SpeedUpModel;

    /// <summary>Raised with the exception when the start task fails; the desktop shows its fatal notice.</summary>
    public static event Action<Exception>? StartFailed;

    public BundleManager? bundleManager;

    /// <summary>The story player, drawn above the page stack while it tells.</summary>
    public AvgPlayer? avgPlayer;

    public IStageHost? uiManager;
    public PrivacyNotice? privacyNotice;
    public DataDefine? dataDefine;

    /// <summary>The game's map scenes and rooms: the walk map's configuration, set at start-up.</summary>
    public IMapDirectory? mapDirectory;

    /// <summary>The loaded story file.</summary>
    public StoryData? storyData;

    /// <summary>The asset prefix the bundle manager is started with.</summary>
    public string bundlePathPrefix = AssetUtil.BundlePath;

    private readonly AutoOrientationSetting oriSetting = new(false, false, true, true);
    private readonly AssetUser assetUser = new(LoadManager.CommonAssetUserName);
    private readonly PlayActivityAnalytics activity = new();
    private readonly StorySegmentPlayer segments;
    private readonly ComingStoryPictures comingPictures;
    private readonly ConsoleRunCommands console;
    private Camera? foundCamera;
    private FlowCtrl? flowCtrl;
    private float assetCleanTimer;
    private GamePlayStateEnum gamePlayState;
    private Routine? playGame;

    public GameManager()
    {
        segments = new StorySegmentPlayer(this);
        comingPictures = new ComingStoryPictures(this);
        console = new ConsoleRunCommands(() => flowCtrl);
    }

    public GamePlayStateEnum GamePlayState => gamePlayState;

    /// <summary>Walk-map input allowed; written and read by the walk map.</summary>
    public bool EnableInput { get; set; } = true;

    public Camera? mainCamera => foundCamera;

    public List<ItemDefine> ItemDefineList => dataDefine?.itemDefineList ?? new List<ItemDefine>();

    /// <summary>The owner of shared assets (item icons), kept until the controller goes.</summary>
    public AssetUser CommonAssetUser => assetUser;

    /// <summary>The start task, done once the main loop runs (or the start failed).</summary>
    public Task? StartTask { get; private set; }

    /// <summary>The main loop, none before the start task has started it.</summary>
    public Routine? MainLoop => playGame;

    public FlowCtrl? GetFlowCtrl() => flowCtrl;

    protected override void Awake() => inst = this;

    protected override void Start() => StartTask = RunStartTask();

    private async Task RunStartTask()
    {
        try
        {
            await StartGame();
        }
        catch (Exception e)
        {
            Log.Error("启动失败：" + e);
            StartFailed?.Invoke(e);
        }
    }

    /// <summary>The start task: every service in its order, then the flow state and the main loop.</summary>
    private async Task StartGame()
    {
        inst = this;
        OrientationHelper.SetAutoOrientation(oriSetting);
        Platform.Init();
        LoadManager.CommonAssetUser = assetUser;
        AvgPlayer.IsPlayerMode = true;
        AssetUtil.Init(AssetUtil.PlayerModeProjectPath, true);
        FolderGuard.AddRoot(AssetUtil.DefaultProjectFolder);
        if (bundleManager != null)
        {
            // In hot-update mode the sandbox must hold the served bundles before the bundle manager reads it.
            await HotUpdateGate.RunBeforeBundles(bundleManager, HotUpdateLayer(), Loom.Content.AssetResolver.Current);
            await bundleManager.Init(bundlePathPrefix);
        }
        foundCamera = Loom.UI.UICamera.Find();
        if (LoadManager.CurrentAssetManager != null)
            LocalizationMgr.Init();
        var developer = BuildSettings.LoadOrDefaults<DeveloperSettings>(DeveloperSettings.SettingsName);
        StartUpServices.SwitchLoggingOff(developer);
        if (developer.WantsConsole)
            DeveloperConsole.AddTo(SceneObject);
        SaveUpgrade.UpgradeRules = StartUpServices.LoadUpgradeRules();
        StartUpServices.StartAnalytics(BuildSettings.LoadOrDefaults<AnalyticsSettings>(AnalyticsSettings.SettingsName));

        if (showPrivacyNotice && privacyNotice != null)
            await privacyNotice.ShowNotice();
        if (addTokkoForAndroid)
        {
            await StoreLoginGate.Pass(uiManager ?? throw new InvalidOperationException("no page stack"));
            if (avgPlayer != null)
                avgPlayer.onOptionSelect += OnAvgPlayerOptionSelect;
        }

        flowCtrl = new FlowCtrl();
        var pages = uiManager ?? throw new InvalidOperationException("no page stack");
        pages.StoryContent = this;
        GameSession.Begin(dataDefine ?? new DataDefine(), pages, flowCtrl);
        playGame = StartRoutine(CorPlayGame());
    }

    /// <summary>Where the hot-update screen is shown: the start scene's top layer, else this object.</summary>
    private SceneObject HotUpdateLayer()
    {
        var canvas = SceneObject.Find("Canvas") ?? SceneObject;
        return canvas.Find("TopLayer") ?? canvas;
    }

    /// <summary>Reports a chosen option to the store analytics (store build only).</summary>
    public void OnAvgPlayerOptionSelect(int nodeIndex, int optionIndex, string question, string text) =>
        AnalyticUtil.TrackEvent(AnalyticUtil.AvgOptionSelect, (AnalyticUtil.StoryNodeIndex, nodeIndex),
            (AnalyticUtil.OptionIndex, optionIndex), (AnalyticUtil.OptionQuestion, question), (AnalyticUtil.OptionText, text));

    /// <summary>
    /// The main loop: shows the title, acts on its command, runs the stage loop for one run, resets the screen
    /// and the flow state when the run ends, and shows the title again. Ends only on "quitGame".
    /// </summary>
    public IEnumerator CorPlayGame() => new GameMainLoop(this, activity).CorPlayGame(uiManager!, flowCtrl!);

    protected override void OnEnable()
    {
        Application.FocusChanged += activity.OnApplicationFocus;
        Application.Paused += activity.SendActiveEnd;
        Application.Quitting += activity.SendActiveEnd;
    }

    protected override void OnDisable()
    {
        Application.FocusChanged -= activity.OnApplicationFocus;
        Application.Paused -= activity.SendActiveEnd;
        Application.Quitting -= activity.SendActiveEnd;
    }

    /// <summary>Per frame, in real time: the asset clean-up about once a second, a play-time unit a minute, the fast-forward.</summary>
    protected override void Update()
    {
        var now = (float)Time.RealtimeSinceStartup;
        if (now - assetCleanTimer > AssetCleanInterval)
        {
            assetCleanTimer = now;
            BundleManager.instance?.assetManager?.Clean(now, AssetCleanBudget);
        }
        activity.CountPlayTime(now);
        // Both flags follow the console: on while its fast-forward is held or while its own switch for the flag is on.
        var fastForward = DeveloperConsole.IsFastForwarding;
        AvgPlayer.SkipAvgContent = fastForward || DeveloperConsole.HoldsStorySkip;
        SpeedUpModel = fastForward || DeveloperConsole.HoldsSpeedUp;
    }

    /// <summary>The language's resources and the shared assets go with the controller.</summary>
    protected override void OnDestroy()
    {
        if (inst != this)
            return;
        inst = null;
        LocalizationMgr.Dispose();
        LoadManager.Unload(assetUser);
        ReleaseItemPictures();
    }

    /// <summary>Every item caches its pictures under owners of its own: they go with the run that showed them, and with the game.</summary>
    public void ReleaseItemPictures()
    {
        foreach (var item in ItemDefineList)
            item?.ReleasePictures();
    }

    // The story: the two routines that play it over any page, and what the next page will show of it.

    /// <summary>Plays the segment of the current flow state to its end (see <see cref="StorySegmentPlayer"/>).</summary>
    public IEnumerator CorShowAvgContent() => segments.CorShowAvgContent();

    /// <summary>Shows one line made in code, spoken by a role (none: the current role) with an emotion of its portrait.</summary>
    public IEnumerator CorPlayCustomAvgDialogue(string? text, string? roleId, string? emotion) =>
        segments.CorPlayCustomAvgDialogue(text, roleId, emotion);

    public void StoreResumePoint(FlowCtrl flow) => segments.StoreResumePoint(flow);

    /// <summary>Starts decoding the pictures of the story the run plays next, from its current node.</summary>
    public void PrefetchComingStory() => comingPictures.FromCurrentNode();

    /// <summary>Starts decoding the pictures of the story from the node with the id.</summary>
    public void PrefetchStoryFrom(string? nodeId) => comingPictures.From(nodeId);

    /// <summary>
    /// The node at a position of the loaded story; none without a story and for a position outside its node
    /// list (a backlog saved under another version of the story can name such positions).
    /// </summary>
    public StoryNodeData? GetStoryNode(int index)
    {
        var nodes = storyData?.storyNodeDataList;
        return nodes != null && index >= 0 && index < nodes.Count ? nodes[index] : null;
    }

    // The run and the game.

    private PlayerData? RunStore => flowCtrl?.playerData;

    public float GetMapFinishState(string mapName) => RunStore?.GetFloat(MapFinishStatePrefix + mapName) ?? 0f;

    public string GetPlayerPosition() => RunStore?.GetString(FlowKeys.PlayerPosition) ?? "";

    public void SetPlayerPosition(string position) => GameSession.SetPlayerPosition(position);

    public void ForceSave()
    {
        if (RunStore is { } store)
            SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName, false, null);
    }

    public void QuitGame()
    {
        activity.SendActiveEnd();
        Application.Quit();
    }

    public Task Logout() => TokkoSDKHelper.Logout();

    public void PauseGamePlay()
    {
        gamePlayState = GamePlayStateEnum.Pause;
        Time.TimeScale = 0f;
    }

    public void ResumeGamePlay()
    {
        gamePlayState = GamePlayStateEnum.None;
        Time.TimeScale = 1f;
    }

    public void StopGamePlay()
    {
        gamePlayState = GamePlayStateEnum.Stop;
        Time.TimeScale = 1f;
    }

    // The developer console's operations on the run (see ConsoleRunCommands).

    public void Test() => console.Test();

    public void FastTest() => console.FastTest();

    public void FastC2S2() => console.FastC2S2();

    public void TestBackToStartPage() => console.TestBackToStartPage();

    public void TestEval(string expression) => console.TestEval(expression);

    public void SetFloatData(string key, float value) => console.SetFloatData(key, value);

    public void SetStringData(string key, string value) => console.SetStringData(key, value);

    public void HasKey(string key) => console.HasKey(key);

    public void PrintData(string key) => console.PrintData(key);

    public void PrintAllData() => console.PrintAllData();
}
