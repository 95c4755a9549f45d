using Vesk.Threading;

namespace Vesk.Networking;

/// <summary>
/// Downloads files over HTTP on worker threads: each item's body goes to a work file next to its target,
/// resumed from an earlier attempt when the queue is resumable, moved over the target when complete and
/// checked against its MD5 digest. Progress and completion reach the owner only through <see cref="Tick"/>
/// on the main thread; the queue never retries by itself.
/// </summary>
public sealed class FileDownloadQueue : IDisposable
{
    /// <summary>Same as <see cref="MarkDone"/>.</summary>
    public void Dispose() => MarkDone();

    public const int BUFFER_SIZE = 524288;
    public const string TAG = "DownQueue";
    public const string TMP_FILE_SUFFIX = ".tmp_";
    public const string DIGEST_FILE_SUFFIX = ".tmp.d";
    public const int TIMEOUT_GET = 15000;
    public const int TIMEOUT_READ_WRITE = 15000;
    public const int READ_BLOCK_EACH = 131072;

    private NormalThreadPool<WorkLoad>? pool;
    private volatile bool done;
    private int counter;
    private bool isTickLoop;
    private int inLoopNotifyCount;
    private int requestQuit;
    private readonly List<WorkLoad> workLoads = new();
    private readonly List<WorkLoad> workLoadsNext = new();
    private bool resumableValue;
    private readonly bool keepAliveValue;
    private bool writeInPlaceValue;
    private bool finishAdd;
    private readonly List<WorkLoad> localInLoop = new();
    private readonly List<WorkLoad> cacheToTick = new();
    private readonly Lock tickLock = new();
    private readonly ManualResetEventSlim wait = new(true);
    private int heldTransfers;
    private readonly RecordPool<WorkLoad> loadInstPool = new(() => new WorkLoad());
    private readonly CancellationTokenSource quit = new();
    private readonly FileDownloadWorker worker;
    private Action<string>? whenErrMessageValue;
    private bool disposed;

    /// <summary>Raised on the main thread once per finished item: queue, work id, result.</summary>
    public event Action<FileDownloadQueue, int, EWorkState>? whenEachDone;

    /// <summary>Raised on the main thread for every tracked item at each tick.</summary>
    public event TaskProgressNotify? whenTaskProgress;

    public FileDownloadQueue(int threadCount) : this(threadCount, false)
    {
    }

    public FileDownloadQueue(int threadCount, bool keepAlive)
    {
        keepAliveValue = keepAlive;
        worker = new FileDownloadWorker(this, keepAlive, quit);
        pool = new NormalThreadPool<WorkLoad>(Math.Max(threadCount, 1), TAG, BUFFER_SIZE, worker.DoThreadDownload);
    }

    /// <summary>Whether items queued from now on may continue a partial earlier download.</summary>
    public bool resumable
    {
        get => resumableValue;
        set => resumableValue = value;
    }

    /// <summary>Whether items queued from now on write straight into their target.</summary>
    public bool writeInPlace
    {
        get => writeInPlaceValue;
        set => writeInPlaceValue = value;
    }

    public bool keepAlive => keepAliveValue;

    /// <summary>
    /// Receives every error report. Called on worker threads as well as on the main thread, so the handler
    /// must be thread-safe.
    /// </summary>
    public Action<string>? whenErrMessage
    {
        get => Volatile.Read(ref whenErrMessageValue);
        set => Volatile.Write(ref whenErrMessageValue, value);
    }

    /// <summary>Items the main thread tracks (queued and not yet delivered).</summary>
    public int trackedCount => workLoads.Count + workLoadsNext.Count;

    /// <summary>Finished items handed over by the workers and not yet taken in by a tick.</summary>
    internal int handedOverCount
    {
        get
        {
            lock (tickLock)
                return cacheToTick.Count;
        }
    }

    /// <summary>
    /// Workers held while paused: transfers waiting at this queue's gate and threads waiting at the pool's gate.
    /// Once it equals the thread count nothing moves until <see cref="Pause"/>(false).
    /// </summary>
    internal int heldWorkerCount => Volatile.Read(ref heldTransfers) + (pool?.heldAtGateCount ?? 0);

    /// <summary>The worker threads of the queue's pool; none once it is done.</summary>
    internal int workerCount => pool?.threadCount ?? 0;

    /// <summary>Time allowed for the response headers; tests shorten it.</summary>
    internal int responseTimeoutMs { get; set; } = TIMEOUT_GET;

    /// <summary>Time allowed for each read of the body; tests shorten it.</summary>
    internal int readTimeoutMs { get; set; } = TIMEOUT_READ_WRITE;

    /// <summary>Queues a whole file. Returns its work id, or 0 when refused.</summary>
    public int Queue(string? url, string? storePath, long sizeHint, string? digest)
    {
        if (done || finishAdd || string.IsNullOrEmpty(url) || string.IsNullOrEmpty(storePath))
            return 0;
        return Enqueue(url, storePath, Math.Max(0, sizeHint), digest ?? "", 0);
    }

    /// <summary>Queues the byte range [begin, begin + size) of a file into its own target.</summary>
    public int QueueRange(string? url, string? storePath, long size, string? digest, long begin)
    {
        if (done || finishAdd || string.IsNullOrEmpty(url) || string.IsNullOrEmpty(storePath) || size <= 0
            || string.IsNullOrEmpty(digest) || begin < 0)
            return 0;
        return Enqueue(url, storePath, size, digest, begin);
    }

    /// <summary>Delivers progress and completion events. Main thread, once per frame.</summary>
    public void Tick()
    {
        if (done)
            return;
        isTickLoop = true;
        try
        {
            DeliveryPass(quitting: false);
        }
        finally
        {
            isTickLoop = false;
        }
        if (done)
            return;
        workLoads.AddRange(workLoadsNext);
        workLoadsNext.Clear();
    }

    public void Pause(bool yes)
    {
        if (done)
            return;
        if (yes)
        {
            wait.Reset();
            pool?.Pause();
        }
        else
        {
            wait.Set();
            pool?.Resume();
        }
    }

    /// <summary>No more items come; <see cref="Queue"/> refuses from now on.</summary>
    public void MarkFinishAdd()
    {
        if (done)
            return;
        finishAdd = true;
        pool?.MarkToFinishAdding();
    }

    public bool IsDone()
    {
        if (done)
            return true;
        if (pool is null || !pool.IsDone())
            return false;
        lock (tickLock)
        {
            if (cacheToTick.Count > 0)
                return false;
        }
        return localInLoop.Count <= inLoopNotifyCount;
    }

    /// <summary>
    /// Stops the queue for good: workers end after their current item (a running transfer stops at once),
    /// completion events already handed over are still delivered unless called from inside a handler.
    /// </summary>
    public void MarkDone()
    {
        if (done)
            return;
        done = true;
        RequestQuit();
        pool?.MarkDone();
        pool = null;
        if ((whenEachDone is not null || whenTaskProgress is not null) && !isTickLoop)
            DeliveryPass(quitting: true);
        whenEachDone = null;
        whenTaskProgress = null;
        foreach (var load in workLoads)
            RecycleLoad(load);
        foreach (var load in workLoadsNext)
            RecycleLoad(load);
        workLoads.Clear();
        workLoadsNext.Clear();
        localInLoop.Clear();
        lock (tickLock)
            cacheToTick.Clear();
        disposed = true;
        wait.Dispose();
        worker.Dispose();
        quit.Dispose();
    }

    public void RequestQuit()
    {
        if (disposed)
            return;
        Volatile.Write(ref requestQuit, 1);
        quit.Cancel();
        wait.Set();
        pool?.Resume();
    }

    public bool IsRequestQuit() => Volatile.Read(ref requestQuit) == 1;

    /// <summary>Holds a running transfer while the queue is paused; returns at once while it runs.</summary>
    public void WaitEventLoop()
    {
        // Only a transfer that finds the gate closed counts as held; every transfer waits at it all the same.
        var held = !wait.IsSet;
        if (held)
            Interlocked.Increment(ref heldTransfers);
        wait.Wait();
        if (held)
            Interlocked.Decrement(ref heldTransfers);
    }

    public int GenId() => ++counter;

    public static bool IsRecvComplete(long total, long recv) => total > 0 && total == recv;

    public static string GetTmpFileSuffix() => TMP_FILE_SUFFIX;

    /// <summary>Hands a finished item to the main thread. The worker touches the item no more afterwards.</summary>
    internal void PushToTick(WorkLoad w)
    {
        lock (tickLock)
            cacheToTick.Add(w);
    }

    private int Enqueue(string url, string storePath, long sizeHint, string digest, long begin)
    {
        // Every item goes back to the pool through RecycleLoad, which resets it.
        var load = loadInstPool.Get();
        load.widValue = GenId();
        load.self = this;
        load.urlValue = url;
        load.storedValue = storePath;
        load.sizeHint = sizeHint;
        load.digest = digest;
        load.begin = begin;
        load.writeDirect = writeInPlaceValue;
        load.resumable = resumableValue;
        pool!.AddData(load);
        (isTickLoop ? workLoadsNext : workLoads).Add(load);
        return load.widValue;
    }

    private void DeliveryPass(bool quitting)
    {
        lock (tickLock)
        {
            localInLoop.AddRange(cacheToTick);
            cacheToTick.Clear();
        }
        if (!quitting && workLoads.Count > 0)
        {
            var progress = whenTaskProgress;
            for (var i = workLoads.Count - 1; i >= 0 && i < workLoads.Count; i--)
            {
                var load = workLoads[i];
                var stage = load.Snapshot(out var nowBytes, out var totalBytes, out var addBytes);
                if (stage == EWorkDownloadStage.EWDS_WaitForRecycle)
                    continue;
                if (progress is not null)
                {
                    try
                    {
                        progress(this, load.widValue, nowBytes, totalBytes, addBytes);
                    }
                    catch (Exception e)
                    {
                        Report(e.ToString());
                    }
                    if (done)
                        return;
                }
                if (stage == EWorkDownloadStage.EWDS_Done)
                    load.MarkWaitForRecycleIfDone();
            }
        }
        if (localInLoop.Count == 0)
            return;
        var each = whenEachDone;
        if (each is not null)
        {
            for (var i = 0; i < localInLoop.Count; i++)
            {
                var load = localInLoop[i];
                inLoopNotifyCount++;
                try
                {
                    each(this, load.widValue, load.state);
                }
                catch (Exception e)
                {
                    Report(e.ToString());
                }
                if (done && !quitting)
                    return;
            }
        }
        inLoopNotifyCount = 0;
        if (quitting)
            return;
        for (var i = localInLoop.Count - 1; i >= 0; i--)
        {
            var load = localInLoop[i];
            RemoveTracked(load);
            RecycleLoad(load);
        }
        localInLoop.Clear();
    }

    private void RemoveTracked(WorkLoad load)
    {
        var index = workLoads.IndexOf(load);
        if (index < 0)
            return;
        var last = workLoads.Count - 1;
        workLoads[index] = workLoads[last];
        workLoads.RemoveAt(last);
    }

    private void RecycleLoad(WorkLoad load)
    {
        load.Reset();
        loadInstPool.Release(load);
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
}
