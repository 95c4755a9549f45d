using System.Globalization;
using Loom;
using Loom.Net;
using Loom.UI;
using Morvell.Asset;
using Vesk.Debug;
using Vesk.Forge;
using Vesk.Game;
using Vesk.Networking;
using Vesk.Oss;
using Vesk.Stage;
using Vesk.UI;

namespace MV.Avg;

/// <summary>
/// The hot-update screen: asks the configuration service for the content root (<see cref="ConfigurationReply"/>),
/// compares the server's manifest with the packaged and the sandbox ones (<see cref="UpdateManifests"/>), downloads
/// the changed bundles through the resumable queue with their digests checked (<see cref="BundleDownloads"/>),
/// shows the progress and the error tips (<see cref="UpdateProgress"/>, <see cref="UpdateTip"/>), then hands over
/// to the framework stage. Retries are unbounded: a tip's "确定" starts a new attempt, a failed bundle is queued
/// again. While the service stays out of reach the player is told after a few attempts and, when the sandbox
/// already holds a whole update, may start with it offline.
/// </summary>
public sealed class ResUpdate : Component
{
    public const string GAME_INIT_TIP = "游戏初始化...";
    public const string RES_DOWNLOADING_TIP = "正在下载资源";
    public const string ERROR_NET = "网络异常，请检查本地网络环境。";
    public const string ERROR_RES_SERVER = "资源服务器连接失败，请稍后重试。";
    public const string ERROR_VERION = "当前版本过低，请重新下载最新版本。";
    public const string ERROR_CONFIRM = "确定";
    public const string OFFLINE_START = "离线启动";
    public const float downLoadLimitScale = 0.8f;
    public const string manifestFileName = Manifest.FileName;
    public const string GAME_OBJECT_NAME = "Game";
    public const float WAIT_BEFORE_DOWNLOAD_SECONDS = 0.2f;
    public const float WAIT_AFTER_TIP_SECONDS = 1f;
    public const float SMOOTH_SECONDS = 0.2f;

    /// <summary>The status line while the configuration service is asked, followed by the attempt (<see cref="ConnectingLine"/>).</summary>
    public const string CONNECTING_TIP = "正在连接服务器…";

    /// <summary>Attempts (200 ms apart while the connection fails) before the player is told.</summary>
    public const int CONFIGURATION_ATTEMPTS_BEFORE_TIP = 5;

    public Label? progress;
    public FilledAndSlicedImage? bar;
    public RectTransform? tipGroup;
    public Label? msg;
    public Button? btnConfirm;
    public Label? confrimTex;

    /// <summary>The tip's second button, shown only when an offline start is possible.</summary>
    public Button? btnOffline;

    public Label? offlineTex;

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

    /// <summary>
    /// On the framework's start path the screen adds the framework stage when it is done; the game's start task
    /// clears this and awaits <see cref="Finished"/> instead.
    /// </summary>
    public bool handOverToStage = true;

    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly BundleDownloads queue;
    private UpdateProgress? shownProgress;
    private UpdateTip? tip;

    public ResUpdate() => queue = new BundleDownloads(() => IsDestroyed, RefreshDownloadStatus);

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

    /// <summary>Whether the screen handed over without updating, on the player's offline start.</summary>
    public bool startedOffline { get; private set; }

    /// <summary>The tip being shown, <see cref="EErrorCode.None"/> while none is.</summary>
    public EErrorCode shownTip => Tip.Shown;

    /// <summary>How many tips have been shown.</summary>
    public int tipShownCount => Tip.ShownCount;

    /// <summary>Raised once the screen has handed over to the stage.</summary>
    public event Action<ResUpdate>? handedOver;

    /// <summary>The bundles the attempt fetches, with their counts (<see cref="BundleDownloads"/>).</summary>
    public BundleDownloads Downloads => queue;

    public List<PersistentBundle> downloads => queue.downloads;

    /// <summary>The queue while downloads run; <see cref="OnDestroy"/> or the end of the downloads marks it done.</summary>
    public FileDownloadQueue? downloader => queue.downloader;

    public long downloadSize { get => queue.downloadSize; set => queue.downloadSize = value; }

    public long curDownloadSize { get => queue.curDownloadSize; set => queue.curDownloadSize = value; }

    public int downloadCount { get => queue.downloadCount; set => queue.downloadCount = value; }

    public int curDownloadCount { get => queue.curDownloadCount; set => queue.curDownloadCount = value; }

    /// <summary>The bar's target for the downloads (<see cref="BundleDownloads.DownloadTarget"/>).</summary>
    public float DownloadTarget() => queue.DownloadTarget();

    private UpdateProgress Progress => shownProgress ??= new UpdateProgress(progress, bar, () => IsDestroyed);

    private UpdateTip Tip => tip ??= new UpdateTip(tipGroup, msg, btnConfirm, confrimTex, btnOffline, offlineTex, () => IsDestroyed);

    protected override void Start()
    {
        Tip.Hide();
        _ = RunStart();
    }

    private async Task RunStart()
    {
        var settings = HotUpdateSettings.Load(SettingsFolder);
        remoteUrl = settings.configUrl;
        appId = settings.appId;
        // The comparison below reads the bundle manager's switches, which only its settings set.
        new BundleManager { SettingsFolder = SettingsFolder }.SwitchState();

        platformTypeId = GetPlatformInt();
        var request = ConfigurationReply.Request(platformTypeId, appId);
        if (ServiceAddress.IsAllowed(remoteUrl))
        {
            // The stage's game server and the uploader's addresses come from this reply either way. With hot update
            // off nothing waits on the content root, so the service is asked once and the start goes on without it.
            var hotUpdate = IsHotUpdateOn();
            if (!hotUpdate)
                LogFile.get.Log("[ResUpdate] 未开启热更新, 配置服务只请求一次");
            string reply;
            if (hotUpdate)
            {
                if (await RequestConfigurationUntilAnswered(request) is not { } answered)
                    return;
                reply = answered;
            }
            else
            {
                reply = await ForgeTool.FiberlyWebRequestPost(remoteUrl, request, 1, onAttempt: ShowConnecting);
                if (!IsDestroyed)
                    Progress.Say("");
            }
            if (IsDestroyed)
                return;
            if (hotUpdate || reply != ForgeTool.GIVE_UP_RESULT)
                Take(ConfigurationReply.Read(reply, platformTypeId));
        }
        else
        {
            LogFile.get.LogError("[ResUpdate] 配置服务地址不是 https, 已拒绝: " + remoteUrl);
        }

        Tip.NameConfirm();
        var config = BundleConfig.Load(SettingsFolder);
        bundleChannel = config.bundleChannel;
        version = config.resVersion;
        _ = BeginResUpdate();
    }

    /// <summary>Takes what the configuration reply handed over.</summary>
    private void Take(ConfigurationReply reply)
    {
        if (reply.AppStoreUrl is { } store)
            appleDownloadUrl = store;
        if (reply.CdnUrl is { } cdn)
        {
            resPreAddr = cdn;
            OssHandler.preHttpHeader = cdn;
        }
        if (reply.OssTokenUrl is { } token)
            OssHandler.sts_request_url = token;
        if (reply.ServerIp is { } ip)
            serverIp = ip;
        if (reply.ServerPort is { } port)
            serverPort = port;
    }

    /// <summary>
    /// The configuration reply, asked for until one arrives; none when the screen went meanwhile or the player
    /// started offline (the hand-over has then begun).
    /// </summary>
    private async Task<string?> RequestConfigurationUntilAnswered(string json)
    {
        var attempts = 0;
        while (true)
        {
            var reply = await ForgeTool.FiberlyWebRequestPost(remoteUrl, json, CONFIGURATION_ATTEMPTS_BEFORE_TIP,
                onAttempt: _ => ShowConnecting(++attempts));
            if (IsDestroyed)
                return null;
            if (reply != ForgeTool.GIVE_UP_RESULT)
            {
                Progress.Say("");
                return reply;
            }
            LogFile.get.LogWarning("[ResUpdate] 配置服务多次请求失败, 提示玩家");
            var offline = await Tip.ShowAndWait(CheckNetIsOk() ? EErrorCode.CannotConnectResServer : EErrorCode.NetError,
                offerOffline: await IsSandboxComplete());
            if (IsDestroyed)
                return null;
            if (offline)
            {
                _ = StartOffline("配置服务不可用");
                return null;
            }
        }
    }

    /// <summary>
    /// The status line while the configuration service is asked: from the first attempt on, so a service that
    /// takes its whole time to answer never leaves the screen blank; the count goes on over the tips.
    /// </summary>
    private void ShowConnecting(int attempt)
    {
        if (!IsDestroyed)
            Progress.Say(ConnectingLine(attempt));
    }

    /// <summary>The status line of the given attempt, from 1.</summary>
    public static string ConnectingLine(int attempt) => CONNECTING_TIP + "（第" + attempt.ToString(CultureInfo.InvariantCulture) + "次）";

    /// <summary>Hands over with the bundles already in the sandbox, without asking the servers.</summary>
    private async Task StartOffline(string why)
    {
        LogFile.get.Log("[ResUpdate] " + why + ", 以沙盒中的资源离线启动");
        startedOffline = true;
        var config = BundleConfig.Load(SettingsFolder);
        bundleChannel = config.bundleChannel;
        version = config.resVersion;
        await Progress.Simulate(GAME_INIT_TIP, 0, 1, 1);
        if (IsDestroyed)
            return;
        OnEndResUpdate();
    }

    /// <summary>Whether the sandbox holds a whole update the game can start from (<see cref="SandboxBundles.IsComplete"/>).</summary>
    private Task<bool> IsSandboxComplete() => SandboxBundles.IsComplete(persistentBundleDir, StreamingPath);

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
        if (queue.downloads.Count > 0)
        {
            if (!await queue.FetchAll(name => CreateRemoteUrl(name, true)))
                return;
            await Progress.Simulate(GAME_INIT_TIP, downLoadLimitScale, 1, 1);
        }
        else
        {
            await Progress.Simulate(GAME_INIT_TIP, 0, 1, 1);
        }
        if (IsDestroyed)
            return;
        OnEndResUpdate();
    }

    /// <summary>Compares the server's manifest with the base (sandbox or packaged) and lists the bundles to fetch.</summary>
    public async Task<EErrorCode> CalcDownloads()
    {
        var found = await UpdateManifests.Compare(CreateRemoteUrl(manifestFileName, false), StreamingPath, persistentBundleDir);
        if (found.Version is { } written)
            version = written;
        if (found.Downloads is { } bundles)
            queue.List(bundles);
        return found.Code;
    }

    /// <summary>A content address: root, ["Resources/"], channel, platform, [version], file name.</summary>
    public string CreateRemoteUrl(string fileName, bool connectVersion) =>
        resPreAddr
        + (!Application.IsEditor && BundleManager.UseHotShiftMode ? "Resources/" : "")
        + bundleChannel + "/"
        + ForgeTool.GetPlatformString() + "/"
        + (connectVersion ? version + "/" : "")
        + fileName;

    /// <summary>The byte counts on the status line and the bar heading for its share of 0.8.</summary>
    public void RefreshDownloadStatus() => Progress.ShowDownloads(queue.curDownloadSize, queue.downloadSize, queue.DownloadTarget());

    /// <summary>
    /// Shows the tip, waits for "确定", then 1 s later resumes the queue or starts a new attempt. When the network
    /// or the content server is out of reach and the sandbox holds a whole update, the tip also offers the offline
    /// start, as the configuration tip does; a version the server no longer serves never offers it.
    /// </summary>
    public async Task ShowErrorTip(EErrorCode errorCode)
    {
        var offerOffline = errorCode is EErrorCode.NetError or EErrorCode.CannotConnectResServer
            && queue.downloader == null && await IsSandboxComplete();
        if (IsDestroyed)
            return;
        var offline = await Tip.ShowAndWait(errorCode, offerOffline);
        if (IsDestroyed)
            return;
        if (offline)
        {
            _ = StartOffline(errorCode == EErrorCode.NetError ? "网络不可用" : "资源服务器不可用");
            return;
        }
        await LoopTasks.Delay(WAIT_AFTER_TIP_SECONDS);
        if (IsDestroyed)
            return;
        if (errorCode == EErrorCode.DownLoadNetError)
            queue.Resume();
        else
            _ = BeginResUpdate();
    }

    protected override void Update()
    {
        if (queue.TickOrPause(CheckNetIsOk))
            _ = ShowErrorTip(EErrorCode.DownLoadNetError);
    }

    /// <summary>Adds the framework stage to "Game" and removes the screen a moment later.</summary>
    public void OnEndResUpdate()
    {
        if (handOverCount > 0)
            return;
        handOverCount++;
        if (handOverToStage)
            AddStage();
        handedOver?.Invoke(this);
        finished.TrySetResult();
        SceneObject.Destroy(SceneObject, delayDestroyTime);
    }

    private void AddStage()
    {
        var game = World.Find(GAME_OBJECT_NAME);
        if (game == null)
        {
            LogFile.get.LogError("ResUpdate 找不到 " + GAME_OBJECT_NAME);
            return;
        }
        game.AddComponent<GameState>().ManualAwake(serverIp, serverPort);
    }

    protected override void OnDestroy()
    {
        finished.TrySetCanceled();
        queue.Stop();
    }

    /// <summary>The comparison runs in the editor with the bundle test on, on a device in hot-update mode.</summary>
    public static bool IsHotUpdateOn() => Application.IsEditor ? BundleManager.BundleTest : BundleManager.UseHotShiftMode;

    public static int GetPlatformInt() => 2;

    public static bool CheckNetIsOk() => NetworkReachability.IsReachable;
}
