using System.Diagnostics;
using System.Globalization;
using MistyHarbour.WalkMap;

namespace Loom.Desktop;

/// <summary>
/// The event record of <c>--play-log</c>: after each update, one line per change of what the player sees,
/// "SECONDS EVENT [WHAT]" with the seconds since the window opened: "page NAME", "room NAME", "line shown NODE",
/// "line closed", "popup up WHAT", "popup down", "prompt NAME" (what E acts on), "prompt gone", "sanity VALUE"
/// and "caught"; of the room's danger: "can act X" and "held" as the player gains and loses control (X: where the
/// hero stands), "hero walks X" and "hero stands X", "danger NAME SECONDS" when a timed danger starts counting
/// with the lead it gives, "pursuer in view" and "pursuer out of view", "pursuer heard" and "pursuer quiet". Each
/// line is written out at once, so a script can follow the run while it plays.
/// </summary>
internal sealed class PlayLog : IDisposable
{
    private readonly StreamWriter writer;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private WalkPlayState? last;
    private bool heroWalks;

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
        WriteDanger(now.Danger, before?.Danger ?? WalkDangerState.None);
        if (now.Caught && before is not { Caught: true })
            Write("caught");
    }

    private void WriteDanger(WalkDangerState now, WalkDangerState before)
    {
        if (now.CanAct != before.CanAct)
            Write(now.CanAct ? "can act " + Whole(now.HeroX) : "held");
        var walks = now.HeroX != before.HeroX;
        if (walks != heroWalks && now != WalkDangerState.None)
        {
            heroWalks = walks;
            Write((walks ? "hero walks " : "hero stands ") + Whole(now.HeroX));
        }
        if (now.Started > before.Started && now.Last is { } start)
            Write("danger " + start.Danger + " " + start.LeadSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        if (now.PursuerInView != before.PursuerInView)
            Write(now.PursuerInView ? "pursuer in view" : "pursuer out of view");
        if (now.PursuerHeard != before.PursuerHeard)
            Write(now.PursuerHeard ? "pursuer heard" : "pursuer quiet");
    }

    private static string Whole(float x) => x.ToString("0", CultureInfo.InvariantCulture);

    private void Write(string what) =>
        writer.WriteLine(clock.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " " + what);

    public void Dispose() => writer.Dispose();
}
