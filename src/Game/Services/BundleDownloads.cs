using Loom;
using Vesk.Debug;
using Vesk.Networking;

namespace MV.Avg;

/// <summary>
/// The bundles an update fetches, through the resumable download queue: every listed bundle queued with its size
/// and digest, each failure queued again after a short pause (unbounded, as every retry of the update), the byte
/// and bundle counts kept for the bar, and the queue ticked every few frames or paused while the network is gone.
/// </summary>
/// <param name="gone">Whether the screen the downloads are for has been removed.</param>
/// <param name="changed">Told of each change of the counts.</param>
public sealed class BundleDownloads(Func<bool> gone, Action changed)
{
    /// <summary>Frame time before a failed bundle is queued again: spares the server, changes no outcome.</summary>
    public const float REQUEUE_DELAY_SECONDS = 0.5f;

    public int downLoadTickFrequency = 5;
    public int curTick;
    public bool waitForResumeDonwload;
    public List<PersistentBundle> downloads = [];
    public Dictionary<int, PersistentBundle> downloadHandler = [];
    public long downloadSize;
    public long curDownloadSize;
    public int downloadCount;
    public int curDownloadCount;

    /// <summary>The queue while downloads run; <see cref="Stop"/> marks it done.</summary>
    public FileDownloadQueue? downloader { get; private set; }

    /// <summary>The bundles the next fetch downloads, and their bytes.</summary>
    public void List(List<PersistentBundle> bundles)
    {
        downloads = bundles;
        downloadSize = bundles.Sum(entry => entry.bundle.size);
    }

    /// <summary>
    /// Queues every listed bundle, its address given by <paramref name="addressOf"/>, and waits until each one has
    /// arrived with its digest checked; false when the screen went first (the queue is then left to <see cref="Stop"/>).
    /// </summary>
    public async Task<bool> FetchAll(Func<string, string> addressOf)
    {
        ArgumentNullException.ThrowIfNull(addressOf);
        downloader = new FileDownloadQueue(2) { resumable = true };
        downloader.whenEachDone += OnDownloadOne;
        downloader.whenTaskProgress += OnDownloadOneProgress;
        downloadCount = downloads.Count;
        curDownloadCount = 0;
        curDownloadSize = 0;
        downloadHandler = [];
        Log.Info("DownloadRes Begin,download count: " + downloadCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var entry in downloads)
        {
            entry.downladAddr = addressOf(entry.bundle.filename);
            QueueEntry(entry);
        }
        changed();
        await LoopTasks.WaitUntil(() => curDownloadCount == downloadCount || gone());
        Log.Info("DownloadRes over");
        if (gone())
            return false;
        Stop();
        return true;
    }

    /// <summary>Lets the queue go: no more reports, and its threads end.</summary>
    public void Stop()
    {
        if (downloader == null)
            return;
        downloader.whenEachDone -= OnDownloadOne;
        downloader.whenTaskProgress -= OnDownloadOneProgress;
        downloader.MarkDone();
        downloader = null;
    }

    private void QueueEntry(PersistentBundle entry)
    {
        var id = downloader!.Queue(entry.downladAddr, entry.persistentPath, entry.bundle.size, entry.bundle.hash);
        downloadHandler[id] = entry;
    }

    public void OnDownloadOne(FileDownloadQueue fdq, int workId, EWorkState state)
    {
        LogFile.get.Log("[ResUpdate]  state: " + state + " workId: " + workId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!downloadHandler.Remove(workId, out var entry))
            return;
        if (state == EWorkState.EWS_Success)
        {
            curDownloadCount++;
            if (curDownloadCount == downloadCount)
            {
                curDownloadSize = downloadSize;
                changed();
            }
            return;
        }
        _ = RequeueLater(entry);
    }

    private async Task RequeueLater(PersistentBundle entry)
    {
        await LoopTasks.Delay(REQUEUE_DELAY_SECONDS);
        if (!gone() && downloader != null)
            QueueEntry(entry);
    }

    public void OnDownloadOneProgress(FileDownloadQueue fdq, int wid, long now, long total, long add)
    {
        if (!downloadHandler.TryGetValue(wid, out var entry) || now == entry.curDownloadSize)
            return;
        curDownloadSize += now - entry.curDownloadSize;
        changed();
        entry.curDownloadSize = now;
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
            return counted * ResUpdate.downLoadLimitScale / downloadSize;
        }
        return downloadCount == 0 ? 0f : ResUpdate.downLoadLimitScale * curDownloadCount / downloadCount;
    }

    /// <summary>
    /// One frame of the running queue: ticked every few frames, or paused when the network is gone; true when it
    /// paused now (the player is then asked before <see cref="Resume"/>).
    /// </summary>
    public bool TickOrPause(Func<bool> networkReachable)
    {
        ArgumentNullException.ThrowIfNull(networkReachable);
        if (downloader == null || waitForResumeDonwload)
            return false;
        if (!networkReachable())
        {
            downloader.Pause(true);
            waitForResumeDonwload = true;
            return true;
        }
        if (curTick % Math.Max(1, downLoadTickFrequency) == 0)
        {
            curTick = 0;
            downloader.Tick();
        }
        curTick++;
        return false;
    }

    /// <summary>Goes on after the pause of a lost network.</summary>
    public void Resume()
    {
        waitForResumeDonwload = false;
        downloader?.Pause(false);
    }
}
