using Loom;
using Vesk.Forge;

namespace MV.Avg;

/// <summary>
/// What the screen shows: the status line and the bar moving smoothly to its target, and the error tips.
/// </summary>
public sealed partial class ResUpdate
{
    /// <summary>The byte counts on the status line and the bar heading for its share of 0.8.</summary>
    public void RefreshDownloadStatus()
    {
        if (progress != null)
            progress.Text = RES_DOWNLOADING_TIP + " " + ForgeTool.ByteConversion(curDownloadSize) + "/" + ForgeTool.ByteConversion(downloadSize);
        _ = SmoothProgress(DownloadTarget());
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

    /// <summary>
    /// Shows the tip, waits for "确定", then 1 s later resumes the queue or starts a new attempt. When the network
    /// or the content server is out of reach and the sandbox holds a whole update, the tip also offers the offline
    /// start, as the configuration tip does; a version the server no longer serves never offers it.
    /// </summary>
    public async Task ShowErrorTip(EErrorCode errorCode)
    {
        var offerOffline = errorCode is EErrorCode.NetError or EErrorCode.CannotConnectResServer
            && downloader == null && await IsSandboxComplete();
        if (IsDestroyed)
            return;
        var offline = await ShowTipAndWait(errorCode, offerOffline);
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
        {
            waitForResumeDonwload = false;
            downloader?.Pause(false);
        }
        else
        {
            _ = BeginResUpdate();
        }
    }
}
