using System.Net;
using Vesk.Threading;

namespace Vesk.Networking;

/// <summary>
/// Downloads files over HTTP on worker threads: each item's body goes to a work file next to its target,
/// resumed from an earlier attempt when the queue is resumable, moved over the target when complete and
/// checked against its MD5 digest. Progress and completion reach the owner only through <see cref="Tick"/>
/// on the main thread; the queue never retries by itself.
/// </summary>
public sealed partial class FileDownloadQueue
{
    public const int BUFFER_SIZE = 524288;
    public const string TAG = "DownQueue";
    public const string TMP_FILE_SUFFIX = ".tmp_";
    public const string DIGEST_FILE_SUFFIX = ".tmp.d";
    public const int TIMEOUT_GET = 15000;
    public const int TIMEOUT_READ_WRITE = 15000;
    public const int READ_BLOCK_EACH = 131072;

    private NormalThreadPool<WorkLoad>? pool_;
    private volatile bool done_;
    private int counter_;
    private bool isTickLoop_;
    private int inLoopNotifyCount_;
    private int requestQuit_;
    private readonly List<WorkLoad> workLoads_ = new();
    private readonly List<WorkLoad> workLoadsNext_ = new();
    private bool resumable_;
    private readonly bool keepAlive_;
    private bool writeInPlace_;
    private bool finishAdd_;
    private readonly List<WorkLoad> localInLoop_ = new();
    private readonly List<WorkLoad> cacheToTick_ = new();
    private readonly Lock tickLock_ = new();
    private readonly ManualResetEventSlim _wait = new(true);
    private readonly RecordPool<WorkLoad> loadInstPool_ = new(() => new WorkLoad());
    private readonly CancellationTokenSource quit_ = new();
    private readonly HttpClient http_;
    private Action<string>? whenErrMessage_;
    private bool disposed_;

    /// <summary>Raised on the main thread once per finished item: queue, work id, result.</summary>
    public event Action<FileDownloadQueue, int, EWorkState>? whenEachDone;

    /// <summary>Raised on the main thread for every tracked item at each tick.</summary>
    public event TaskProgressNotify? whenTaskProgress;

    public FileDownloadQueue(int threadCount) : this(threadCount, false)
    {
    }

    public FileDownloadQueue(int threadCount, bool keepAlive)
    {
        keepAlive_ = keepAlive;
        http_ = CreateClient();
        pool_ = new NormalThreadPool<WorkLoad>(Math.Max(threadCount, 1), TAG, BUFFER_SIZE, DoThreadDownload);
    }

    /// <summary>Whether items queued from now on may continue a partial earlier download.</summary>
    public bool resumable
    {
        get => resumable_;
        set => resumable_ = value;
    }

    /// <summary>Whether items queued from now on write straight into their target.</summary>
    public bool writeInPlace
    {
        get => writeInPlace_;
        set => writeInPlace_ = value;
    }

    public bool keepAlive => keepAlive_;

    /// <summary>
    /// Receives every error report. Called on worker threads as well as on the main thread, so the handler
    /// must be thread-safe.
    /// </summary>
    public Action<string>? whenErrMessage
    {
        get => Volatile.Read(ref whenErrMessage_);
        set => Volatile.Write(ref whenErrMessage_, value);
    }

    /// <summary>Items the main thread tracks (queued and not yet delivered).</summary>
    public int trackedCount => workLoads_.Count + workLoadsNext_.Count;

    /// <summary>Finished items handed over by the workers and not yet taken in by a tick.</summary>
    internal int handedOverCount
    {
        get
        {
            lock (tickLock_)
                return cacheToTick_.Count;
        }
    }

    /// <summary>Time allowed for the response headers; tests shorten it.</summary>
    internal int responseTimeoutMs { get; set; } = TIMEOUT_GET;

    /// <summary>Time allowed for each read of the body; tests shorten it.</summary>
    internal int readTimeoutMs { get; set; } = TIMEOUT_READ_WRITE;

    /// <summary>Queues a whole file. Returns its work id, or 0 when refused.</summary>
    public int Queue(string? url, string? storePath, long sizeHint, string? digest)
    {
        if (done_ || finishAdd_ || string.IsNullOrEmpty(url) || string.IsNullOrEmpty(storePath))
            return 0;
        return Enqueue(url, storePath, Math.Max(0, sizeHint), digest ?? "", 0);
    }

    /// <summary>Queues the byte range [begin, begin + size) of a file into its own target.</summary>
    public int QueueRange(string? url, string? storePath, long size, string? digest, long begin)
    {
        if (done_ || finishAdd_ || string.IsNullOrEmpty(url) || string.IsNullOrEmpty(storePath) || size <= 0
            || string.IsNullOrEmpty(digest) || begin < 0)
            return 0;
        return Enqueue(url, storePath, size, digest, begin);
    }

    /// <summary>Delivers progress and completion events. Main thread, once per frame.</summary>
    public void Tick()
    {
        if (done_)
            return;
        isTickLoop_ = true;
        try
        {
            DeliveryPass(quitting: false);
        }
        finally
        {
            isTickLoop_ = false;
        }
        if (done_)
            return;
        workLoads_.AddRange(workLoadsNext_);
        workLoadsNext_.Clear();
    }

    public void Pause(bool yes)
    {
        if (done_)
            return;
        if (yes)
        {
            _wait.Reset();
            pool_?.Pause();
        }
        else
        {
            _wait.Set();
            pool_?.Resume();
        }
    }

    /// <summary>No more items come; <see cref="Queue"/> refuses from now on.</summary>
    public void MarkFinishAdd()
    {
        if (done_)
            return;
        finishAdd_ = true;
        pool_?.MarkToFinishAdding();
    }

    public bool IsDone()
    {
        if (done_)
            return true;
        if (pool_ is null || !pool_.IsDone())
            return false;
        lock (tickLock_)
        {
            if (cacheToTick_.Count > 0)
                return false;
        }
        return localInLoop_.Count <= inLoopNotifyCount_;
    }

    /// <summary>
    /// Stops the queue for good: workers end after their current item (a running transfer stops at once),
    /// completion events already handed over are still delivered unless called from inside a handler.
    /// </summary>
    public void MarkDone()
    {
        if (done_)
            return;
        done_ = true;
        RequestQuit();
        pool_?.MarkDone();
        pool_ = null;
        if ((whenEachDone is not null || whenTaskProgress is not null) && !isTickLoop_)
            DeliveryPass(quitting: true);
        whenEachDone = null;
        whenTaskProgress = null;
        foreach (var load in workLoads_)
            RecycleLoad(load);
        foreach (var load in workLoadsNext_)
            RecycleLoad(load);
        workLoads_.Clear();
        workLoadsNext_.Clear();
        localInLoop_.Clear();
        lock (tickLock_)
            cacheToTick_.Clear();
        disposed_ = true;
        _wait.Dispose();
        http_.Dispose();
        quit_.Dispose();
    }

    public void RequestQuit()
    {
        if (disposed_)
            return;
        Volatile.Write(ref requestQuit_, 1);
        quit_.Cancel();
        _wait.Set();
        pool_?.Resume();
    }

    public bool IsRequestQuit() => Volatile.Read(ref requestQuit_) == 1;

    public void WaitEventLoop() => _wait.Wait();

    public int GenId() => ++counter_;

    public static bool IsRecvComplete(long total, long recv) => total > 0 && total == recv;

    public static string GetTmpFileSuffix() => TMP_FILE_SUFFIX;

    /// <summary>Hands a finished item to the main thread. The worker touches the item no more afterwards.</summary>
    internal void PushToTick(WorkLoad w)
    {
        lock (tickLock_)
            cacheToTick_.Add(w);
    }

    private int Enqueue(string url, string storePath, long sizeHint, string digest, long begin)
    {
        // Every item goes back to the pool through RecycleLoad, which resets it.
        var load = loadInstPool_.Get();
        load.wid_ = GenId();
        load.self = this;
        load.url_ = url;
        load.stored_ = storePath;
        load.sizeHint_ = sizeHint;
        load.digest_ = digest;
        load.begin_ = begin;
        load.writeDirect_ = writeInPlace_;
        load.resumable = resumable_;
        pool_!.AddData(load);
        (isTickLoop_ ? workLoadsNext_ : workLoads_).Add(load);
        return load.wid_;
    }

    private void DeliveryPass(bool quitting)
    {
        lock (tickLock_)
        {
            localInLoop_.AddRange(cacheToTick_);
            cacheToTick_.Clear();
        }
        if (!quitting && workLoads_.Count > 0)
        {
            var progress = whenTaskProgress;
            for (var i = workLoads_.Count - 1; i >= 0 && i < workLoads_.Count; i--)
            {
                var load = workLoads_[i];
                var stage = load.Snapshot(out var nowBytes, out var totalBytes, out var addBytes);
                if (stage == EWorkDownloadStage.EWDS_WaitForRecycle)
                    continue;
                if (progress is not null)
                {
                    try
                    {
                        progress(this, load.wid_, nowBytes, totalBytes, addBytes);
                    }
                    catch (Exception e)
                    {
                        Report(e.ToString());
                    }
                    if (done_)
                        return;
                }
                if (stage == EWorkDownloadStage.EWDS_Done)
                    load.MarkWaitForRecycleIfDone();
            }
        }
        if (localInLoop_.Count == 0)
            return;
        var each = whenEachDone;
        if (each is not null)
        {
            for (var i = 0; i < localInLoop_.Count; i++)
            {
                var load = localInLoop_[i];
                inLoopNotifyCount_++;
                try
                {
                    each(this, load.wid_, load.state);
                }
                catch (Exception e)
                {
                    Report(e.ToString());
                }
                if (done_ && !quitting)
                    return;
            }
        }
        inLoopNotifyCount_ = 0;
        if (quitting)
            return;
        for (var i = localInLoop_.Count - 1; i >= 0; i--)
        {
            var load = localInLoop_[i];
            RemoveTracked(load);
            RecycleLoad(load);
        }
        localInLoop_.Clear();
    }

    private void RemoveTracked(WorkLoad load)
    {
        var index = workLoads_.IndexOf(load);
        if (index < 0)
            return;
        var last = workLoads_.Count - 1;
        workLoads_[index] = workLoads_[last];
        workLoads_.RemoveAt(last);
    }

    private void RecycleLoad(WorkLoad load)
    {
        load.Reset();
        loadInstPool_.Release(load);
    }

    /// <summary>Sends one report to <see cref="whenErrMessage"/>; the handler's own failures are swallowed.</summary>
    internal void Report(string message)
    {
        var handler = whenErrMessage;
        if (handler is null)
            return;
        try
        {
            handler("fdq, " + message);
        }
        catch
        {
            // A failing reporter must never take a worker down.
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromMilliseconds(TIMEOUT_GET),
            Proxy = new Vesk.Forge.LoopbackBypassProxy(HttpClient.DefaultProxy),
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
