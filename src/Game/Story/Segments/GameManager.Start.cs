using System.Globalization;
using Loom;
using Loom.Rendering.Targets;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Stage;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Story.Segments;

public enum GamePlayStateEnum
{
    None = 0,
    Pause = 1,
    Stop = 2,
}

public sealed partial class GameManager
{
    [TextKey]
    public const string LoginFailedMessage = "登錄失敗, 請重試";
    [TextKey]
    public const string LoginRetryButton = "确定";
    public const string TitlePageName = "起始页";
    public const string SaveUpgradeSettingsName = "SaveUpgrade";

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

    /// <summary>Global speed-up: overwritten every frame with the developer console's fast-forward.</summary>
    public static bool SpeedUpModel;

    /// <summary>Raised with the exception when the start task fails; the desktop shows its fatal notice.</summary>
    public static event Action<Exception>? StartFailed;

    public BundleManager? bundleManager;
    public IStageHost? uiManager;
    public PrivacyNotice? privacyNotice;
    public DataDefine? dataDefine;

    /// <summary>The game's map scenes and rooms: the walk map's configuration, set at start-up.</summary>
    public IMapDirectory? mapDirectory;

    /// <summary>The asset prefix the bundle manager is started with.</summary>
    public string bundlePathPrefix = AssetUtil.BundlePath;

    private readonly AutoOrientationSetting oriSetting = new(false, false, true, true);
    private Camera? foundCamera;
    private FlowCtrl? flowCtrl;
    private bool isStartTracking = true;
    private readonly AssetUser assetUser = new(LoadManager.CommonAssetUserName);
    private float assetCleanTimer;
    private float userPlayTimer;
    private GamePlayStateEnum gamePlayState;
    private Routine? playGame;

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
        SwitchLoggingOff(developer);
        if (developer.WantsConsole)
            DeveloperConsole.AddTo(SceneObject);
        SaveUpgrade.UpgradeRules = LoadUpgradeRules();
        StartAnalytics(BuildSettings.LoadOrDefaults<AnalyticsSettings>(AnalyticsSettings.SettingsName));

        if (showPrivacyNotice && privacyNotice != null)
            await privacyNotice.ShowNotice();
        if (addTokkoForAndroid)
            await PassStoreLogin();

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

    /// <summary>
    /// The game logger goes off, unless the developer console is in (its log tab reads the log file); the
    /// console echo stays only in development builds and for developers.
    /// </summary>
    private static void SwitchLoggingOff(DeveloperSettings developer)
    {
        MGLogger.logger.logEnabled = developer.WantsConsole;
        // A save writes the whole backlog into the log; a player's console must not receive it.
        if (!Application.IsDevelopmentBuild && !developer.WantsConsole)
            Log.EchoToConsole = false;
    }

    /// <summary>The story fixes of the "1.1" save upgrade, shipped with the settings; none when the file is unusable.</summary>
    private static SaveUpgradeRules LoadUpgradeRules()
    {
        var path = Path.Combine(BuildSettings.ResolveFolder(), SaveUpgradeSettingsName + ".json");
        try
        {
            return SaveUpgradeRules.FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error("存档升级规则不可用: " + path + " " + e.Message);
            return new SaveUpgradeRules();
        }
    }

    private static void StartAnalytics(AnalyticsSettings settings)
    {
        if (!settings.HasValidToken)
        {
            Log.Error("analytics project token missing or not 32 hexadecimal digits; analytics stays off");
            return;
        }
        TrackingDataSystem.Init(settings.projectToken);
        TrackingDataSystem.Register("userApplication", settings.userApplication);
        TrackingDataSystem.RegisterOnce("activationTime", DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        TrackingDataSystem.Register("gamePlatform", settings.gamePlatform);
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.appStart);
        TrackingDataSystem.StartTimeEvent(TrackingDataEventDefine.appActiveEnd);
    }

    /// <summary>Logs in until a login passes, with the retry popup after each failure.</summary>
    private async Task PassStoreLogin()
    {
        var pages = uiManager ?? throw new InvalidOperationException("no page stack");
        TokkoSDKHelper.Settings = BuildSettings.LoadOrDefaults<StoreSettings>(StoreSettings.SettingsName);
        pages.ToggleClickBlocker(true);
        TokkoSDKHelper.InitSdk();
        while (true)
        {
            MGLogger.Log("TokkoSDKHelper.Login...");
            if (await TokkoSDKHelper.Login())
            {
                MGLogger.Log("TokkoSDK Login Success");
                MGLogger.Log("TokkoSDKHelper.Login finish");
                break;
            }
            MGLogger.LogError("TokkoSDK Login Failed");
            pages.ToggleClickBlocker(false);
            var confirmed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            pages.ShowConfirm(LoginFailedMessage, () => confirmed.TrySetResult(), LoginRetryButton);
            await confirmed.Task;
            pages.ToggleClickBlocker(true);
            MGLogger.Log("TokkoSDKHelper.Login finish");
        }
        pages.ToggleClickBlocker(false);
        if (avgPlayer != null)
            avgPlayer.onOptionSelect += OnAvgPlayerOptionSelect;
    }

    /// <summary>Reports a chosen option to the store analytics (store build only).</summary>
    public void OnAvgPlayerOptionSelect(int nodeIndex, int optionIndex, string question, string text) =>
        AnalyticUtil.TrackEvent(AnalyticUtil.AvgOptionSelect, (AnalyticUtil.StoryNodeIndex, nodeIndex),
            (AnalyticUtil.OptionIndex, optionIndex), (AnalyticUtil.OptionQuestion, question), (AnalyticUtil.OptionText, text));
}
