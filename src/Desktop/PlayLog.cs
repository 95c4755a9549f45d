using System.Diagnostics;
using System.Globalization;
using MistyHarbour.WalkMap;

namespace Loom.Desktop;

/// <summary>
/// The event record of <c>--play-log</c>: after each update, one line per change of what the player sees,
/// "SECONDS EVENT [WHAT]" with the seconds since the window opened: "page NAME", "room NAME", "line shown NODE",
/// "line closed", "popup up WHAT", "popup down", "prompt NAME" (what E acts on), "prompt gone", "sanity VALUE"
/// and "caught". Each line is written out at once,
/// so a script can follow the run while it plays.
/// </summary>
internal sealed class PlayLog : IDisposable
{
    private readonly StreamWriter writer;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private WalkPlayState? last;

    private PlayLog(StreamWriter writer) => this.writer = writer;

    /// <summary>Opens the file, replacing an older one; null (and a warning) when it cannot be written.</summary>
    public static PlayLog? Open(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return new PlayLog(new StreamWriter(path, append: false) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("游玩记录无法写入：" + path + " " + e.Message);
            return null;
        }
    }

    /// <summary>After each update: writes what changed since the last one.</summary>
    public void Updated()
    {
        var now = WalkPlayState.Read();
        var before = last;
        last = now;
        if (now.Page != before?.Page)
            Write("page " + now.Page);
        if (now.Room != (before?.Room ?? "-"))
            Write("room " + now.Room);
        if (now.Line != before?.Line)
        {
            if (before?.Line != null)
                Write("line closed");
            if (now.Line != null)
                Write("line shown " + (now.Line.Length > 0 ? now.Line : "-"));
        }
        if (now.Popup != before?.Popup)
        {
            if (before?.Popup != null)
                Write("popup down");
            if (now.Popup != null)
                Write("popup up " + now.Popup);
        }
        if (now.Prompt != before?.Prompt)
            Write(now.Prompt != null ? "prompt " + now.Prompt : "prompt gone");
        if (before == null || now.Sanity != before.Sanity)
            Write("sanity " + now.Sanity.ToString("0.##", CultureInfo.InvariantCulture));
        if (now.Caught && before is not { Caught: true })
            Write("caught");
    }

    private void Write(string what) =>
        writer.WriteLine(clock.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " " + what);

    public void Dispose() => writer.Dispose();
}
