using Loom;
using Vesk.Debug;
using Vesk.Networking;

namespace MV.Avg;

/// <summary>
/// The resumable download queue: every listed bundle queued, each failure queued again, the byte counts kept,
/// and the queue ticked (or paused while the network is gone) each frame.
/// </summary>
public sealed partial class ResUpdate
{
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
}
