using Loom;
using Loom.Headless;
using MistyHarbour.Core;
using MistyHarbour.Story.Save;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Story;

/// <summary>
/// A clean world for one test: a temporary persistent folder, an empty event bus, the game logger off, no backlog,
/// an empty platform log. Dispose removes the folder.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public string Folder { get; }

    public TestWorld()
    {
        Folder = TestRunFolder.NewFolder("lantern-tests-");
        Application.PersistentDataPath = Folder;
        Log.EchoToConsole = false;
        Log.ResetForTests();
        EventCenter.Clear();
        MGLogger.logger.logEnabled = false;
        MGLogger.logger.logHandler = new MGLoggerHandler(PlatformLogHandler.Instance);
        HistoryChatMgr.ResetForTests();
        SaveUpgrade.UpgradeRules = new SaveUpgradeRules();
        SaveLoadManager.now = () => DateTime.Now;
        Loom.Storage.AtomicFile.BeforeReplace = null;
        FolderGuard.ClearRoots();
    }

    public static string SaveFolder => SaveLoadManager.SaveFileFolderPath;

    public static IReadOnlyList<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public static IReadOnlyList<string> Infos => Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    public void Dispose()
    {
        MGLogger.logger.logEnabled = false;
        Loom.Storage.AtomicFile.BeforeReplace = null;
        FolderGuard.ClearRoots();
        EventCenter.Clear();
        HistoryChatMgr.ResetForTests();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Runs a block under another current culture, for checks that numbers do not depend on it.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly System.Globalization.CultureInfo saved = System.Globalization.CultureInfo.CurrentCulture;

    public CultureScope(string name) =>
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);

    public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = saved;
}

internal static class Fixture
{
    public static string Path(string relative) => System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures", relative);

    public static string Read(string relative) => File.ReadAllText(Path(relative));
}
