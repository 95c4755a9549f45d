using System.Diagnostics;
using System.Globalization;

namespace MistyHarbour.Toolkit;

/// <summary>Logs of how long a piece of work took.</summary>
public static class WatchLog
{
    /// <summary>Stops the watch, logs the time when it exceeds the minimum, and restarts it from zero.</summary>
    public static void LogAndResetWatch(Stopwatch watch, string message, float minSeconds)
    {
        watch.Stop();
        LogElapsed(watch.Elapsed, message, minSeconds);
        watch.Restart();
    }

    /// <summary>Logs the elapsed time when it exceeds the minimum; the watch's reading, apart from the watch.</summary>
    internal static void LogElapsed(TimeSpan elapsed, string message, float minSeconds)
    {
        if (elapsed.TotalSeconds > minSeconds)
        {
            Loom.Log.Info(message + "完成，耗时：" + string.Format(CultureInfo.InvariantCulture,
                "{0:00}:{1:00}:{2:00}.{3:00}", elapsed.Hours, elapsed.Minutes, elapsed.Seconds, elapsed.Milliseconds / 10));
        }
    }
}
