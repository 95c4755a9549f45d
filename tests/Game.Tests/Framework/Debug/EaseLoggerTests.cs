/*
 * Tests the file logger by writing real log files into a temp folder and reading them back. A
 * typical test calls `Begin`, logs, and calls `End`, taking the path in between because `FilePath`
 * is null once `End` has run. The default clock is frozen at `Start`, so file names and stamps can
 * be compared as exact text. `AgeView` stands between the logger and the disk so that a test can
 * make a file look days old. Console echo is a process-wide switch, turned off for each test and
 * back on afterwards.
 */
using System.Text.RegularExpressions;
using Vesk.Debug;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Debug;

/// <summary>The file logger against a real temp folder; creation times come from a view the test controls.</summary>
[Collection(WorldCollection.Name)]
public sealed class EaseLoggerTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 14, 9, 26, 53);
    /// <summary>
    /// Anchored at both ends, so two entries run together or one cut in half cannot match.
    /// </summary>
    private static readonly Regex EntryLine = new(@"^\[(Log|Warning|Error)\]\d{4}-\d\d-\d\d \d\d:\d\d:\d\d worker \d+ entry \d+$");

    private readonly TempFolder temp = new();
    private readonly AgeView view = new();

    public EaseLoggerTests() => Loom.Log.EchoToConsole = false;

    public void Dispose()
    {
        Loom.Log.EchoToConsole = true;
        temp.Dispose();
    }

    private EaseLogger NewLogger(Func<DateTime>? clock = null) => new(temp.Path, clock ?? (() => Start), view);

    /// <summary>
    /// The logger still has the file open for writing when this is used, so the reader must allow
    /// `ReadWrite` sharing; on Windows `File.ReadAllText` would be refused.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Entry_is_type_in_brackets_time_space_message_and_line_feed()
    {
        var logger = NewLogger();
        logger.Begin();
        var path = logger.FilePath!;
        logger.Log("hello");
        logger.LogWarning("潮湿的地下室");
        logger.End();

        Assert.Equal(Path.Combine(temp.Path, "log_2026_03_14_09_26_53.log"), path);
        Assert.Equal("[Log]2026-03-14 09:26:53 hello\n[Warning]2026-03-14 09:26:53 潮湿的地下室\n", File.ReadAllText(path));
        Assert.False(File.ReadAllBytes(path).AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]));
    }

    [Fact]
    public void Error_entry_with_three_frames_spans_four_lines_after_the_stamp()
    {
        // The middle frame has no type, file or line number; the empty parts are written as they
        // are and give " at .Run :0".
        CallerFrame[] frames =
        [
            new("Vesk.Forge.ForgeTool", "ReadStreamingFile", "ForgeTool.cs", 40),
            new("", "Run", "", 0),
            new("Morvell.Asset.AssetCore", "Load", "AssetCore.cs", 7),
        ];
        var entry = EaseLogger.ComposeEntry("Error", Start, EaseLogger.ComposeErrorMessage("bundle missing", frames));

        Assert.Equal(
            "[Error]2026-03-14 09:26:53 bundle missing\n" +
            " at Vesk.Forge.ForgeTool.ReadStreamingFile ForgeTool.cs:40\n" +
            " at .Run :0\n" +
            " at Morvell.Asset.AssetCore.Load AssetCore.cs:7\n",
            entry);
    }

    [Fact]
    public void Error_entry_in_the_file_names_the_calling_method_but_not_the_logger()
    {
        var logger = NewLogger();
        logger.Begin();
        var path = logger.FilePath!;
        logger.LogError("lamp oil ran out");
        logger.End();

        var lines = File.ReadAllText(path).Split('\n');
        Assert.Equal("[Error]2026-03-14 09:26:53 lamp oil ran out", lines[0]);
        // The first frame listed must be the test method itself, so the logger's own methods have
        // to be left out of the stack.
        Assert.StartsWith(" at " + typeof(EaseLoggerTests).FullName + ".Error_entry_in_the_file_names_the_calling_method", lines[1]);
        Assert.Matches(@"EaseLoggerTests\.cs:\d+$", lines[1]);
        Assert.DoesNotContain(lines, l => l.Contains("Vesk.Debug.EaseLogger", StringComparison.Ordinal));
    }

    [Fact]
    public void Begin_removes_files_created_more_than_three_days_ago_only()
    {
        var old = temp.File("log_2026_03_10_09_00_00.log");
        var recent = temp.File("log_2026_03_12_09_00_00.log");
        var notALog = temp.File("crash.txt");
        File.WriteAllText(old, "old");
        File.WriteAllText(recent, "recent");
        File.WriteAllText(notALog, "stray");
        view.Created[old] = Start.AddDays(-4);
        view.Created[recent] = Start.AddDays(-2);
        // One second past three days is enough for removal, and the name does not matter: a `.txt`
        // file goes as well.
        view.Created[notALog] = Start.AddDays(-3).AddSeconds(-1);

        var logger = NewLogger();
        logger.Begin();
        logger.End();

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(recent));
        Assert.False(File.Exists(notALog));
    }

    [Fact]
    public void A_second_run_within_the_same_second_gets_its_own_file_and_keeps_the_first()
    {
        var first = NewLogger();
        var second = NewLogger();
        var third = NewLogger();
        // All three are begun before any is ended, so each later one must avoid a file that is
        // already there: no suffix, then `_1`, then `_2`.
        first.Begin();
        second.Begin();
        third.Begin();
        var paths = new[] { first.FilePath!, second.FilePath!, third.FilePath! };
        first.Log("first run");
        second.Log("second run");
        third.Log("third run");
        first.End();
        second.End();
        third.End();

        Assert.Equal(["log_2026_03_14_09_26_53.log", "log_2026_03_14_09_26_53_1.log", "log_2026_03_14_09_26_53_2.log"],
            paths.Select(Path.GetFileName));
        Assert.EndsWith("first run\n", File.ReadAllText(paths[0]));
        Assert.EndsWith("second run\n", File.ReadAllText(paths[1]));
        Assert.EndsWith("third run\n", File.ReadAllText(paths[2]));
    }

    [Fact]
    public void Concurrent_writers_leave_only_whole_lines()
    {
        const int workers = 8;
        const int perWorker = 400;
        var logger = NewLogger(() => DateTime.Now);
        logger.Begin();
        var path = logger.FilePath!;
        // Holds the threads until all eight are ready, so that their writes overlap.
        using var gate = new Barrier(workers);
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            gate.SignalAndWait(TimeSpan.FromSeconds(10));
            for (var i = 0; i < perWorker; i++)
                logger.Log("worker " + w + " entry " + i);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        // Ended only after the threads have joined, so no entry can come too late for the file.
        logger.End();

        var lines = File.ReadAllText(path).Split('\n');
        // The text ends in a line feed, so splitting leaves one empty piece at the end; without it
        // 8 × 400 = 3200 entries remain.
        Assert.Equal("", lines[^1]);
        var entries = lines[..^1];
        Assert.Equal(workers * perWorker, entries.Length);
        Assert.All(entries, l => Assert.Matches(EntryLine, l));
        for (var w = 0; w < workers; w++)
        {
            // Threads may interleave, but the entries of each one must keep their order. The space
            // after the number would keep worker 1 apart from worker 10.
            var own = entries.Where(l => l.Contains("worker " + w + " ", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, perWorker).Select(i => "entry " + i), own.Select(l => l[l.IndexOf("entry", StringComparison.Ordinal)..]));
        }
    }

    [Fact]
    public void Entries_reach_the_disk_without_End_through_the_flush_thread()
    {
        var logger = NewLogger();
        logger.Begin();
        try
        {
            logger.Log("flushed by the background thread");
            // Polls while the logger is still running; the test neither flushes nor ends it first.
            Assert.True(Pump.Until(() =>
                ReadShared(logger.FilePath!).Contains("flushed by the background thread", StringComparison.Ordinal)),
                "entry never reached the file");
        }
        finally
        {
            logger.End();
        }
    }

    [Fact]
    public void After_End_entries_reach_only_the_console()
    {
        var logger = NewLogger();
        logger.Begin();
        var path = logger.FilePath!;
        logger.End();
        // Emptied so that the checks below see only what is logged after `End`.
        Loom.Log.ClearEntries();

        logger.Log("late line");
        logger.LogError("late error");

        // `Begin` and `End` add no text of their own, so the file is empty rather than missing.
        Assert.Equal("", File.ReadAllText(path));
        Assert.Null(logger.FilePath);
        Assert.Contains(new Loom.LogEntry(Loom.LogLevel.Info, "late line"), Loom.Log.Entries);
        Assert.Contains(new Loom.LogEntry(Loom.LogLevel.Error, "late error"), Loom.Log.Entries);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_raises_from_Begin()
    {
        // A plain file sits where the parent folder would have to be, so creating `logs` under it
        // must fail on the real disk.
        var blocker = temp.File("taken");
        File.WriteAllText(blocker, "a file where the folder should go");
        var logger = new EaseLogger(Path.Combine(blocker, "logs"), () => Start, DiskLogFolderView.Instance);

        // `ThrowsAny` also accepts subclasses of `IOException`, so the test does not depend on
        // which one is raised.
        Assert.ThrowsAny<IOException>(logger.Begin);
        using var console = new LogCapture("still usable on the console");
        logger.Log("still usable on the console");
        Assert.Single(console.Entries);
        Assert.Equal([blocker], Directory.GetFileSystemEntries(temp.Path));
    }

    /// <summary>The disk, except that creation times come from a table when the test set one.</summary>
    private sealed class AgeView : ILogFolderView
    {
        public Dictionary<string, DateTime> Created { get; } = new();

        public void CreateFolder(string folder) => DiskLogFolderView.Instance.CreateFolder(folder);

        public IEnumerable<string> ListFiles(string folder) => DiskLogFolderView.Instance.ListFiles(folder);

        /// <summary>
        /// Files without an entry count as created at `Start`, which makes them age zero under the
        /// frozen clock. The keys must be spelled exactly as `ListFiles` returns the paths, or the
        /// age set by the test is not found.
        /// </summary>
        public DateTime CreationTime(string file) => Created.TryGetValue(file, out var t) ? t : Start;

        public void Delete(string file) => DiskLogFolderView.Instance.Delete(file);
    }
}
