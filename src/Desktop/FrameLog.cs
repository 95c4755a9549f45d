using System.Diagnostics;
using System.Globalization;

namespace Loom.Desktop;

/// <summary>
/// The frame-time record of <c>--frame-log</c>: one line per drawn frame, "FRAME WORK_MS INTERVAL_MS PAGE", where
/// the work runs from the frame's first update to the end of its draw (before the picture is presented), the
/// interval from the last frame's end to this one's, and the page is the page stack's top page ("-" without one).
/// The lines are buffered and written out when the log is disposed, and every few seconds on the way.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    private const int FlushEvery = 600;

    private readonly StreamWriter writer;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long frameStart = -1;
    private long lastEnd = -1;
    private int frames;

    private FrameLog(StreamWriter writer) => this.writer = writer;

    /// <summary>Opens the file, replacing an older one; null (and a warning) when it cannot be written.</summary>
    public static FrameLog? Open(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return new FrameLog(new StreamWriter(path, append: false) { AutoFlush = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("帧时间记录无法写入：" + path + " " + e.Message);
            return null;
        }
    }

    /// <summary>At each update: the first one after a drawn frame starts the next frame.</summary>
    public void UpdateStarts()
    {
        if (frameStart < 0)
            frameStart = clock.ElapsedTicks;
    }

    /// <summary>At the end of each draw: writes the frame's line.</summary>
    public void FrameDrawn(string page)
    {
        var now = clock.ElapsedTicks;
        var start = frameStart < 0 ? now : frameStart;
        var interval = lastEnd < 0 ? now - start : now - lastEnd;
        frames++;
        writer.Write(frames.ToString(CultureInfo.InvariantCulture));
        writer.Write(' ');
        writer.Write(Milliseconds(now - start));
        writer.Write(' ');
        writer.Write(Milliseconds(interval));
        writer.Write(' ');
        writer.WriteLine(string.IsNullOrWhiteSpace(page) ? "-" : page);
        if (frames % FlushEvery == 0)
            writer.Flush();
        frameStart = -1;
        lastEnd = now;
    }

    private static string Milliseconds(long ticks) =>
        (ticks * 1000.0 / Stopwatch.Frequency).ToString("0.000", CultureInfo.InvariantCulture);

    public void Dispose() => writer.Dispose();
}
