using Loom.Headless;
using Xunit;

namespace Loom.Tests.Headless;

/// <summary>
/// A test run owns its data folder: the folder the engine falls back to and every world's own folder lie in the
/// process's run folder, never in the player's data folder.
/// </summary>
public sealed class TestRunFolderTests
{
    /// <summary>The folder a player's game would use on this machine when nothing moves it.</summary>
    internal static string PlayersDataFolder()
    {
        if (!OperatingSystem.IsLinux())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Application.ProductFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, Application.ProductFolderName);
    }

    [Fact]
    public void With_nothing_given_the_data_folder_resolves_to_the_run_folder_not_the_players()
    {
        var resolved = Application.ResolvePersistentDataPath([]);

        Assert.Equal(TestRunFolder.DefaultDataFolder, resolved);
        Assert.True(TestRunFolder.Holds(resolved), resolved);
        Assert.False(resolved.StartsWith(PlayersDataFolder(), StringComparison.Ordinal), resolved);
        Assert.True(TestRunFolder.Holds(Path.GetTempPath()), "scratch folders are made outside the run folder: " + Path.GetTempPath());
    }

    [Fact]
    public void A_data_folder_given_on_the_command_line_still_wins()
    {
        var given = Path.Combine(Path.GetTempPath(), "elsewhere");

        Assert.Equal(given, Application.ResolvePersistentDataPath([Application.DataDirOption, given]));
    }

    [Fact]
    public void New_folders_are_made_empty_and_apart_inside_the_run_folder()
    {
        var first = TestRunFolder.NewFolder("probe-");
        var second = TestRunFolder.NewFolder("probe-");

        Assert.NotEqual(first, second);
        foreach (var folder in new[] { first, second })
        {
            Assert.True(Directory.Exists(folder), folder);
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
            Assert.True(TestRunFolder.Holds(folder), folder);
            Assert.StartsWith("probe-", Path.GetFileName(folder), StringComparison.Ordinal);
            Directory.Delete(folder);
        }
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("/default-data/Logs.txt", true)]
    [InlineData("-other", false)]
    [InlineData("/../outside", false)]
    public void Only_paths_under_the_run_folder_are_held(string suffix, bool held) =>
        Assert.Equal(held, TestRunFolder.Holds(TestRunFolder.Root + suffix.Replace('/', Path.DirectorySeparatorChar)));
}

/// <summary>What a world sees once a reset has dropped its folder, as a test running beside it does.</summary>
[Collection(WorldCollection.Name)]
public sealed class TestRunFolderWorldTests
{
    [Fact]
    public void A_host_works_in_the_run_folder_and_after_its_reset_the_fallback_stays_there()
    {
        string hostFolder;
        using (var host = HeadlessHost.Create())
        {
            hostFolder = host.PersistentFolder;
            Assert.True(TestRunFolder.Holds(hostFolder), hostFolder);
            Assert.Equal(hostFolder, Application.PersistentDataPath);
        }

        Assert.False(Directory.Exists(hostFolder), hostFolder);
        // What the data folder falls back to now that the reset dropped the host's.
        Assert.Equal(TestRunFolder.DefaultDataFolder, Application.ResolvePersistentDataPath(Environment.GetCommandLineArgs()));
        // A test running beside this one may have set its own folder meanwhile; never the player's.
        var seen = Application.PersistentDataPath;
        Assert.False(seen.StartsWith(TestRunFolderTests.PlayersDataFolder(), StringComparison.Ordinal), seen);
    }
}
