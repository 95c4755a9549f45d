using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Loom;
using Loom.Net;
using Loom.Storage;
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

    private async Task RunStart()
    {
        var settings = HotUpdateSettings.Load(SettingsFolder);
        remoteUrl = settings.configUrl;
        appId = settings.appId;
        // The comparison below reads the bundle manager's switches, which only its settings set.
        new BundleManager { SettingsFolder = SettingsFolder }.SwitchState();

        platformTypeId = GetPlatformInt();
        var request = new JsonObject { ["type"] = platformTypeId, ["appId"] = appId };
        LogFile.get.Log("[ResUpdate] http请求登陆相关信息: type: " + Invariant(platformTypeId) + " appId: " + Invariant(appId));
        if (platformTypeId == 2)
        {
            request["channelId"] = BundleManager.Channel;
            LogFile.get.Log("Android 平台，额外添加渠道 channelId: " + Invariant(BundleManager.Channel));
        }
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
                if (await RequestConfigurationUntilAnswered(request.ToJsonString()) is not { } answered)
                    return;
                reply = answered;
            }
            else
            {
                reply = await ForgeTool.FiberlyWebRequestPost(remoteUrl, request.ToJsonString(), 1);
            }
            if (IsDestroyed)
                return;
            if (hotUpdate || reply != ForgeTool.GIVE_UP_RESULT)
                ReadConfiguration(reply);
        }
        else
        {
            LogFile.get.LogError("[ResUpdate] 配置服务地址不是 https, 已拒绝: " + remoteUrl);
        }

        if (confrimTex != null)
            confrimTex.Text = ERROR_CONFIRM;
        var config = BundleConfig.Load(SettingsFolder);
        bundleChannel = config.bundleChannel;
        version = config.resVersion;
        _ = BeginResUpdate();
    }

    /// <summary>Takes the members of the configuration reply; each is logged on its own, never the whole reply.</summary>
    private void ReadConfiguration(string reply)
    {
        try
        {
            var data = JsonNode.Parse(reply)?["data"] ?? throw new InvalidDataException("no \"data\"");
            if (platformTypeId == 1)
                appleDownloadUrl = Member(data, "appStoreUrl");
            var cdnUrl = Member(data, "cdnUrl");
            LogFile.get.Log("[ResUpdate] ,http请求登陆相关信息, result: cdnUrl: " + cdnUrl);
            if (TakeAddress("cdnUrl", cdnUrl))
            {
                resPreAddr = cdnUrl;
                OssHandler.preHttpHeader = cdnUrl;
            }
            var ossTokenUrl = Member(data, "ossTokenUrl");
            LogFile.get.Log("[ResUpdate] ,http请求登陆相关信息, result: ossTokenUrl: " + ossTokenUrl);
            if (TakeAddress("ossTokenUrl", ossTokenUrl))
                OssHandler.sts_request_url = ossTokenUrl;
            var gameServerUrl = Member(data, "gameServerUrl");
            LogFile.get.Log("[ResUpdate] ,http请求登陆相关信息, result: gameServerUrl: " + gameServerUrl);
            var colon = gameServerUrl.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
                throw new FormatException("gameServerUrl has no \":\"");
            serverIp = gameServerUrl[..colon];
            serverPort = int.Parse(gameServerUrl[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or OverflowException or InvalidOperationException)
        {
            LogFile.get.LogError("ResUpdate,解析登陆时获取的数据异常: " + e.Message);
        }
    }

    private static string Member(JsonNode data, string name) =>
        data[name]?.GetValue<string>() ?? throw new InvalidDataException("no \"" + name + "\"");

    private static bool TakeAddress(string member, string address)
    {
        if (ServiceAddress.IsAllowed(address))
            return true;
        LogFile.get.LogError("[ResUpdate] " + member + " 不是 https 地址, 已拒绝: " + address);
        return false;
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

    /// <summary>Compares the server's manifest with the base (sandbox or packaged) and lists the bundles to fetch.</summary>
    public async Task<EErrorCode> CalcDownloads()
    {
        try
        {
            var serverText = await ForgeTool.FiberlyWebRequest(CreateRemoteUrl(manifestFileName, false));
            var server = string.IsNullOrEmpty(serverText) ? new Manifest() : Manifest.Parse(serverText);
            var problems = server.Validate();
            if (problems.Count > 0)
                throw new InvalidDataException("server manifest refused: " + string.Join("; ", problems));
            var serverMajor = MajorOf(server.version);
            LogFile.get.Log("[ResUpdate] CalcDownloads 资源服务器上的大版本号: " + Invariant(serverMajor));

            var packagedPath = Path.Combine(StreamingPath, manifestFileName);
            LogFile.get.Log("[ResUpdate] CalcDownloads,streamingPath , manifest path: " + packagedPath);
            var packaged = Manifest.Parse(await ForgeTool.ReadStreamingFile(packagedPath));
            var packagedMajor = MajorOf(packaged.version);
            LogFile.get.Log("[ResUpdate] CalcDownloads 包内的大版本号: " + Invariant(packagedMajor));

            var sandboxPath = Path.Combine(persistentBundleDir, manifestFileName);
            LogFile.get.Log("[ResUpdate] CalcDownloads,persistentPath, manifest path: " + sandboxPath);
            var (sandbox, sandboxMajor) = await ReadSandboxManifest(sandboxPath);
            LogFile.get.Log("[ResUpdate] CalcDownloads 沙盒的大版本号: " + Invariant(sandboxMajor));

            var baseIsSandbox = sandbox.bundles.Count > 0 && sandboxMajor >= packagedMajor;
            var baseManifest = baseIsSandbox ? sandbox : packaged;
            if ((baseIsSandbox ? sandboxMajor : packagedMajor) != serverMajor)
                return EErrorCode.VersionNotMacth;

            downloads = [];
            downloadSize = 0;
            var folder = persistentBundleDir;
            foreach (var row in server.bundles)
            {
                if (!ManifestRules.StaysUnder(folder, row.filename))
                    throw new InvalidDataException("bundle file name leaves the sandbox: " + row.filename);
                var target = Path.Combine(folder, row.filename);
                if (baseIsSandbox && baseManifest.bundles.Any(b => b.name == row.name && b.hash == row.hash) &&
                    await IsInPlace(target, row))
                    continue;
                downloadSize += row.size;
                downloads.Add(new PersistentBundle(row, target));
            }
            if (!baseIsSandbox || downloads.Count > 0)
            {
                version = server.version!;
                // Written before any bundle arrives (an interrupted run resumes from it), and atomically: a torn
                // manifest would block every later comparison.
                await LoopTasks.RunOnWorker(() =>
                {
                    Directory.CreateDirectory(folder);
                    AtomicFile.WriteAllText(sandboxPath, serverText);
                });
            }
            Log.Info("CalcDownloads over");
            return EErrorCode.None;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogFile.get.LogError("CalcDownloads  error, " + e.Message);
            return EErrorCode.CannotConnectResServer;
        }
    }

    /// <summary>The sandbox manifest and its major version; an unreadable or unsound one counts as absent.</summary>
    private static async Task<(Manifest Manifest, int Major)> ReadSandboxManifest(string path)
    {
        if (!File.Exists(path))
            return (new Manifest(), 0);
        try
        {
            var text = await ForgeTool.FiberlyWebRequest(ForgeTool.CreateUrl(path));
            if (string.IsNullOrEmpty(text))
                return (new Manifest(), 0);
            var manifest = Manifest.Parse(text);
            if (manifest.Validate().Count > 0)
                throw new InvalidDataException("rows break the manifest rules");
            return (manifest, MajorOf(manifest.version));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or OverflowException or WebRequestException)
        {
            LogFile.get.LogWarning("[ResUpdate] CalcDownloads 沙盒清单无法读取, 按缺失处理: " + e.Message);
            return (new Manifest(), 0);
        }
    }

    /// <summary>A present bundle counts only when its length and digest are the row's.</summary>
    private static Task<bool> IsInPlace(string target, ManifestBundle row) => LoopTasks.RunOnWorker(() =>
    {
        try
        {
            var file = new FileInfo(target);
            if (!file.Exists || file.Length != row.size)
                return false;
            using var stream = file.OpenRead();
            return string.Equals(Convert.ToHexStringLower(MD5.HashData(stream)), row.hash, StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
    });

    /// <summary>The integer before the first "." of a version; raises when there is none.</summary>
    public static int MajorOf(string? version)
    {
        var text = version ?? throw new FormatException("manifest has no version");
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        return int.Parse(dot < 0 ? text : text[..dot], NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>A content address: root, ["Resources/"], channel, platform, [version], file name.</summary>
    public string CreateRemoteUrl(string fileName, bool connectVersion) =>
        resPreAddr
        + (!Application.IsEditor && BundleManager.UseHotShiftMode ? "Resources/" : "")
        + bundleChannel + "/"
        + ForgeTool.GetPlatformString() + "/"
        + (connectVersion ? version + "/" : "")
        + fileName;

    /// <summary>Queues every bundle and waits until each one has arrived with its digest checked.</summary>
    public async Task DownloadRes()
    {
        downloadCount = downloads.Count;
        curDownloadCount = 0;
        curDownloadSize = 0;
        downloadHandler = [];
        Log.Info("DownloadRes Begin,download count: " + Invariant(downloadCount));
        foreach (var entry in downloads)
        {
            entry.downladAddr = CreateRemoteUrl(entry.bundle.filename, true);
            QueueEntry(entry);
        }
        RefreshDownloadStatus();
        await LoopTasks.WaitUntil(() => curDownloadCount == downloadCount || IsDestroyed);
        Log.Info("DownloadRes over");
    }

    private void QueueEntry(PersistentBundle entry)
    {
        var id = downloader!.Queue(entry.downladAddr, entry.persistentPath, entry.bundle.size, entry.bundle.hash);
        downloadHandler[id] = entry;
    }

    public void OnDownloadOne(FileDownloadQueue fdq, int workId, EWorkState state)
    {
        LogFile.get.Log("[ResUpdate]  state: " + state + " workId: " + Invariant(workId));
        if (!downloadHandler.Remove(workId, out var entry))
            return;
        if (state == EWorkState.EWS_Success)
        {
            curDownloadCount++;
            if (curDownloadCount == downloadCount)
            {
                curDownloadSize = downloadSize;
                RefreshDownloadStatus();
            }
            return;
        }
        // Unbounded, as every retry here: the bundle goes back into the queue after a short pause.
        _ = RequeueLater(entry);
    }

    private async Task RequeueLater(PersistentBundle entry)
    {
        await LoopTasks.Delay(REQUEUE_DELAY_SECONDS);
        if (!IsDestroyed && downloader != null)
            QueueEntry(entry);
    }

    public void OnDownloadOneProgress(FileDownloadQueue fdq, int wid, long now, long total, long add)
    {
        if (!downloadHandler.TryGetValue(wid, out var entry) || now == entry.curDownloadSize)
            return;
        curDownloadSize += now - entry.curDownloadSize;
        RefreshDownloadStatus();
        entry.curDownloadSize = now;
    }

    /// <summary>The byte counts on the status line and the bar heading for its share of 0.8.</summary>
    public void RefreshDownloadStatus()
    {
        if (progress != null)
            progress.Text = RES_DOWNLOADING_TIP + " " + ForgeTool.ByteConversion(curDownloadSize) + "/" + ForgeTool.ByteConversion(downloadSize);
        _ = SmoothProgress(DownloadTarget());
    }

    /// <summary>
    /// Bytes decide the bar; when every row is empty, the count of finished bundles does. Until every bundle has
    /// passed its digest check the last byte is not counted, so a wrong body never shows a full bar.
    /// </summary>
    public float DownloadTarget()
    {
        if (downloadSize > 0)
        {
            var counted = curDownloadCount < downloadCount ? Math.Min(curDownloadSize, downloadSize - 1) : curDownloadSize;
            return counted * downLoadLimitScale / downloadSize;
        }
        return downloadCount == 0 ? 0f : downLoadLimitScale * curDownloadCount / downloadCount;
    }

    public async Task SmoothProgress(float target)
    {
        if (bar == null)
            return;
        var start = bar.FillAmount;
        var elapsed = 0f;
        while (!IsDestroyed)
        {
            await LoopTasks.NextFrame();
            if (IsDestroyed)
                return;
            elapsed += Time.DeltaTime;
            var value = start + elapsed * (target - start) / SMOOTH_SECONDS;
            if (target >= start ? value >= target : value <= target)
            {
                bar.FillAmount = target;
                return;
            }
            bar.FillAmount = value;
        }
    }

    public async Task SimulationProgress(string message, float from, float to, float interval)
    {
        if (progress != null)
            progress.Text = message;
        if (bar != null)
            bar.FillAmount = from;
        var elapsed = 0f;
        while (!IsDestroyed)
        {
            await LoopTasks.NextFrame();
            elapsed += Time.DeltaTime;
            var value = from + elapsed * (to - from) / interval;
            if (value >= to)
            {
                if (bar != null)
                    bar.FillAmount = to;
                return;
            }
            if (bar != null)
                bar.FillAmount = value;
        }
    }

    /// <summary>Shows the tip, waits for "确定", then 1 s later resumes the queue or starts a new attempt.</summary>
    public async Task ShowErrorTip(EErrorCode errorCode)
    {
        await ShowTipAndWait(errorCode, offerOffline: false);
        if (IsDestroyed)
            return;
        await LoopTasks.Delay(WAIT_AFTER_TIP_SECONDS);
        if (IsDestroyed)
            return;
        if (errorCode == EErrorCode.DownLoadNetError)
        {
            waitForResumeDonwload = false;
            downloader?.Pause(false);
        }
        else
        {
            _ = BeginResUpdate();
        }
    }

    protected override void Update()
    {
        if (downloader == null || waitForResumeDonwload)
            return;
        if (!CheckNetIsOk())
        {
            downloader.Pause(true);
            waitForResumeDonwload = true;
            _ = ShowErrorTip(EErrorCode.DownLoadNetError);
            return;
        }
        if (curTick % Math.Max(1, downLoadTickFrequency) == 0)
        {
            curTick = 0;
            downloader.Tick();
        }
        curTick++;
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
        if (downloader == null)
            return;
        downloader.whenEachDone -= OnDownloadOne;
        downloader.whenTaskProgress -= OnDownloadOneProgress;
        downloader.MarkDone();
        downloader = null;
    }

    /// <summary>The comparison runs in the editor with the bundle test on, on a device in hot-update mode.</summary>
    public static bool IsHotUpdateOn() => Application.IsEditor ? BundleManager.BundleTest : BundleManager.UseHotShiftMode;

    public static int GetPlatformInt() => 2;

    public static bool CheckNetIsOk() => NetworkReachability.IsReachable;

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
