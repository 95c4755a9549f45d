/*
 * Checks the life of the persistent root object and how the static LogFile accessor follows it.
 * Before a root exists the accessor serves a console logger and reports the early use once; while
 * a root lives it serves the root's file logger; after the root is destroyed it no longer does.
 * The root, the accessor and the logger factory are static state, so the tests run on a fresh host
 * and reset LogFile before and after.
 */
using Loom;
using Loom.Headless;
using Vesk.Debug;
using Vesk.Misc;
using Xunit;

namespace MistyHarbour.Tests.Framework.Misc;

[Collection(WorldCollection.Name)]
public sealed class PersistentRootTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public PersistentRootTests()
    {
        Log.EchoToConsole = false;
        // The early-use report comes once, so a logger left over from another test would make the
        // count wrong.
        LogFile.ResetForTests();
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
        LogFile.ResetForTests();
    }

    /// <summary>
    /// Compares whole entries, level and text, so a similar message or another level isn't counted.
    /// </summary>
    private static int EarlyUseReports() => Log.Entries.Count(e => e == new LogEntry(LogLevel.Error, "logger 错误调用时序"));

    private static string ReadShared(string path)
    {
        // The logger may still hold the file open for writing. Sharing for reading and writing
        // lets this open succeed beside it on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Without_a_root_the_accessor_serves_the_console_and_says_so_once()
    {
        var early = LogFile.get;
        early.Log("before the root");
        LogFile.get.LogError("still before the root");

        Assert.NotNull(early);
        // The accessor keeps the same fallback logger between calls, which is why a second use
        // doesn't report again.
        Assert.Same(early, LogFile.get);
        Assert.Equal(1, EarlyUseReports());
        Assert.Contains(new LogEntry(LogLevel.Info, "before the root"), Log.Entries);
        Assert.False(early.IsWritingFile);
    }

    [Fact]
    public void The_root_switches_the_accessor_to_its_file_in_the_persistent_logs_folder()
    {
        var early = LogFile.get;
        var root = PersistentRoot.Create();
        // One frame passes before the root is checked.
        host.Step();

        Assert.Same(root, PersistentRoot.root);
        Assert.Same(root.logger, LogFile.get);
        Assert.NotSame(early, LogFile.get);
        var path = root.logger!.FilePath!;
        Assert.Equal(Path.Combine(host.PersistentFolder, "logs"), Path.GetDirectoryName(path));
        // The name carries the date and time to the second, with an optional number after it.
        Assert.Matches(@"^log_\d{4}_\d\d_\d\d_\d\d_\d\d_\d\d(_\d+)?\.log$", Path.GetFileName(path));

        LogFile.get.Log("灯塔守夜人开始记录");
        Assert.NotNull(root.sceneOpt);
        // Destroying the root must close its log file, finish sceneOpt and take its logger out of
        // the accessor. The checks below use the root and path variables, since
        // PersistentRoot.root is null by then.
        SceneObject.Destroy(root.SceneObject);
        host.Step();

        Assert.Null(PersistentRoot.root);
        Assert.Contains("]", ReadShared(path));
        // The line ends in a bare line feed, with the message as its last part.
        Assert.EndsWith(" 灯塔守夜人开始记录\n", ReadShared(path));
        Assert.False(root.logger.IsWritingFile);
        Assert.True(root.sceneOpt!.IsDone);
        Assert.NotSame(root.logger, LogFile.get);
    }

    [Fact]
    public void The_root_survives_scene_switches_and_a_second_root_removes_itself()
    {
        // The scene has an object of its own, so the switch really replaces content around the
        // root.
        World.RegisterScene("Harbour", () => _ = new SceneObject("Quay"));
        var root = PersistentRoot.Create();
        // Adding the component by hand goes round Create, which would have returned the existing
        // root, as the last check shows.
        var stray = new SceneObject("AnotherRoot").AddComponent<PersistentRoot>();
        World.LoadScene("Harbour");
        host.Step();

        Assert.False(root.IsDestroyed);
        Assert.Same(root, PersistentRoot.root);
        Assert.True(stray.IsDestroyed);
        Assert.Same(root, PersistentRoot.Create());
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_root_running_on_the_console()
    {
        // An ordinary file takes the place of the parent folder, so the logs folder below it can't
        // be created.
        var blocker = Path.Combine(host.PersistentFolder, "blocked");
        File.WriteAllText(blocker, "");
        var saved = PersistentRoot.LoggerFactory;
        PersistentRoot.LoggerFactory = () => new EaseLogger(Path.Combine(blocker, "logs"), () => DateTime.Now, DiskLogFolderView.Instance);
        try
        {
            var root = PersistentRoot.Create();
            Assert.NotNull(root.sceneOpt);
            // The accessor still hands out the root's logger, which goes on without a file.
            Assert.Same(root.logger, LogFile.get);
            Assert.False(root.logger!.IsWritingFile);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("日志文件无法创建", StringComparison.Ordinal));
        }
        finally
        {
            // The factory is static; left in place, it would give later roots a logger that can't
            // write its file.
            PersistentRoot.LoggerFactory = saved;
        }
    }
}
