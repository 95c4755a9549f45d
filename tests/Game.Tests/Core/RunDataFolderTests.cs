using Loom;
using Loom.Headless;
using MistyHarbour.Core;
using MistyHarbour.Tests.Services;
using Xunit;

namespace MistyHarbour.Tests.Core;

/// <summary>
/// The game's log keeps writing after a world beside it was reset (its folder dropped): the entries go to the
/// test run's folder, never to the player's "Logs.txt".
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class RunDataFolderTests
{
    private static string PlayersLogFile()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        var folder = OperatingSystem.IsLinux()
            ? Path.Combine(xdg, Application.ProductFolderName)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Application.ProductFolderName);
        return Path.Combine(folder, MGLoggerHandler.LogFileName);
    }

    private static bool PlayersLogHolds(string text)
    {
        var file = PlayersLogFile();
        return File.Exists(file) && File.ReadAllText(file).Contains(text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_entry_logged_after_a_reset_reaches_the_run_folder_not_the_players_log()
    {
        var probe = "run-folder-probe-" + Guid.NewGuid().ToString("N");
        using (new ServiceWorld())
        {
        }
        // The world is gone and its folder with it, as when a test beside this one closes its world.
        Assert.Equal(TestRunFolder.DefaultDataFolder, Application.ResolvePersistentDataPath(Environment.GetCommandLineArgs()));
        var logFile = MGLoggerHandler.LogFilePath;
        Assert.False(logFile == PlayersLogFile(), logFile);

        MGLogger.logger.logEnabled = true;
        try
        {
            MGLogger.Log("tag", probe);
        }
        finally
        {
            MGLogger.logger.logEnabled = false;
        }

        Assert.False(PlayersLogHolds(probe), "the game log reached the player's data folder");
        var written = Directory.EnumerateFiles(TestRunFolder.Root, MGLoggerHandler.LogFileName, SearchOption.AllDirectories)
            .Any(f => File.ReadAllText(f).Contains(probe, StringComparison.Ordinal));
        Assert.True(written, "the entry was not written inside the run folder " + TestRunFolder.Root);
    }
}
