using Loom;
using Loom.UI;
using Vesk.Forge;
using Vesk.UI;

namespace MV.Avg;

/// <summary>The hot-update screen's status line and its bar, moved smoothly to each target.</summary>
public sealed class UpdateProgress(Label? line, FilledAndSlicedImage? bar, Func<bool> gone)
{
    /// <summary>Sets the status line.</summary>
    public void Say(string text)
    {
        if (line != null)
            line.Text = text;
    }

    /// <summary>The byte counts on the status line and the bar heading for <paramref name="target"/>.</summary>
    public void ShowDownloads(long done, long total, float target)
    {
        Say(ResUpdate.RES_DOWNLOADING_TIP + " " + ForgeTool.ByteConversion(done) + "/" + ForgeTool.ByteConversion(total));
        _ = Smooth(target);
    }

    /// <summary>Moves the bar from where it stands to <paramref name="target"/> within a short while.</summary>
    public async Task Smooth(float target)
    {
        if (bar == null)
            return;
        var start = bar.FillAmount;
        var elapsed = 0f;
        while (!gone())
        {
            await LoopTasks.NextFrame();
            if (gone())
                return;
            elapsed += Time.DeltaTime;
            var value = start + elapsed * (target - start) / ResUpdate.SMOOTH_SECONDS;
            if (target >= start ? value >= target : value <= target)
            {
                bar.FillAmount = target;
                return;
            }
            bar.FillAmount = value;
        }
    }

    /// <summary>Says <paramref name="message"/> and fills the bar from one share to the next over <paramref name="interval"/> seconds.</summary>
    public async Task Simulate(string message, float from, float to, float interval)
    {
        Say(message);
        if (bar != null)
            bar.FillAmount = from;
        var elapsed = 0f;
        while (!gone())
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
}
