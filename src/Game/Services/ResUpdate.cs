using System.Globalization;
using Loom;
using Loom.Net;
using Loom.UI;
using Morvell.Asset;
using Vesk.Game;
using Vesk.Networking;
using Vesk.UI;

namespace MV.Avg;

/// <summary>
/// The hot-update screen: asks the configuration service for the content root, compares the server's manifest
/// with the packaged and the sandbox ones, downloads the changed bundles through the resumable queue with
/// their digests checked, shows the progress and the error tips, then hands over to the framework stage.
/// Retries are unbounded: a tip's "确定" starts a new attempt, a failed bundle is queued again.
/// </summary>
public sealed partial class ResUpdate : Component
{
    public const string GAME_INIT_TIP = "游戏初始化...";
    public const string RES_DOWNLOADING_TIP = "正在下载资源";
    public const string ERROR_NET = "网络异常，请检查本地网络环境。";
    public const string ERROR_RES_SERVER = "资源服务器连接失败，请稍后重试。";
    public const string ERROR_VERION = "当前版本过低，请重新下载最新版本。";
    public const string ERROR_CONFIRM = "确定";
    public const float downLoadLimitScale = 0.8f;
    public const string manifestFileName = Manifest.FileName;
    public const string GAME_OBJECT_NAME = "Game";
    public const float WAIT_BEFORE_DOWNLOAD_SECONDS = 0.2f;
    public const float WAIT_AFTER_TIP_SECONDS = 1f;
    public const float SMOOTH_SECONDS = 0.2f;

    /// <summary>Frame time before a failed bundle is queued again: spares the server, changes no outcome.</summary>
    public const float REQUEUE_DELAY_SECONDS = 0.5f;

    public Label? progress;
    public FilledAndSlicedImage? bar;
    public RectTransform? tipGroup;
    public Label? msg;
    public Button? btnConfirm;
    public Label? confrimTex;

    public string resPreAddr = "";
    public EBundleChannel bundleChannel = EBundleChannel.Official;
    public string version = "";
    public float delayDestroyTime = 1.5f;
    public string remoteUrl = "";
    public int appId;
    public int platformTypeId = 2;
    public string appleDownloadUrl = "";
    public string serverIp = "";
    public int serverPort;
    public int downLoadTickFrequency = 5;
    public int curTick;
    public bool waitForResumeDonwload;
    public List<PersistentBundle> downloads = [];
    public Dictionary<int, PersistentBundle> downloadHandler = [];
    public long downloadSize;
    public long curDownloadSize;
    public int downloadCount;
    public int curDownloadCount;
    /// <summary>The queue while downloads run; <see cref="OnDestroy"/> or the end of the downloads marks it done.</summary>
    public FileDownloadQueue? downloader { get; private set; }

    /// <summary>
    /// On the framework's start path the screen adds the framework stage when it is done; the game's start task
    /// clears this and awaits <see cref="Finished"/> instead.
    /// </summary>
    public bool handOverToStage = true;

    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the update is done and every bundle is in place; cancelled if the screen goes first.</summary>
    public Task Finished => finished.Task;

    /// <summary>Where the settings are read; the shipped folder by default.</summary>
    public string SettingsFolder { get; set; } = SettingsFile.DefaultFolder;

    public string StreamingPath { get; set; } = Application.StreamingAssetsPath;

    public string PersistentPath { get; set; } = Application.PersistentDataPath;

    /// <summary>The sandbox folder: the persistent data folder's "Bundles".</summary>
    public string persistentBundleDir => Path.Combine(PersistentPath, Vesk.Asset.AssetSetupRequest.BundlesFolder);

    /// <summary>How many times the screen has handed over (once at most).</summary>
    public int handOverCount { get; private set; }

    /// <summary>The tip being shown, <see cref="EErrorCode.None"/> while none is.</summary>
    public EErrorCode shownTip { get; private set; }

    /// <summary>How many tips have been shown.</summary>
    public int tipShownCount { get; private set; }

    /// <summary>Raised once the screen has handed over to the stage.</summary>
    public event Action<ResUpdate>? handedOver;

    protected override void Start()
    {
        tipGroup?.SceneObject.SetActive(false);
        _ = RunStart();
    }

    /// <summary>One update attempt; a tip ends it and its "确定" starts the next.</summary>
    public async Task BeginResUpdate()
    {
        if (!CheckNetIsOk())
        {
            _ = ShowErrorTip(EErrorCode.NetError);
            return;
        }
        if (IsHotUpdateOn())
        {
            var code = await CalcDownloads();
            if (IsDestroyed)
                return;
            if (code != EErrorCode.None)
            {
                _ = ShowErrorTip(code);
                return;
            }
        }
        await LoopTasks.Delay(WAIT_BEFORE_DOWNLOAD_SECONDS);
        if (IsDestroyed)
            return;
        if (downloads.Count > 0)
        {
            downloader = new FileDownloadQueue(2) { resumable = true };
            downloader.whenEachDone += OnDownloadOne;
            downloader.whenTaskProgress += OnDownloadOneProgress;
            await DownloadRes();
            if (IsDestroyed)
                return;
            downloader.whenEachDone -= OnDownloadOne;
            downloader.whenTaskProgress -= OnDownloadOneProgress;
            downloader.MarkDone();
            downloader = null;
            await SimulationProgress(GAME_INIT_TIP, downLoadLimitScale, 1, 1);
        }
        else
        {
            await SimulationProgress(GAME_INIT_TIP, 0, 1, 1);
        }
        if (IsDestroyed)
            return;
        OnEndResUpdate();
    }

    /// <summary>The comparison runs in the editor with the bundle test on, on a device in hot-update mode.</summary>
    public static bool IsHotUpdateOn() => Application.IsEditor ? BundleManager.BundleTest : BundleManager.UseHotShiftMode;

    public static int GetPlatformInt() => 2;

    public static bool CheckNetIsOk() => NetworkReachability.IsReachable;

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
