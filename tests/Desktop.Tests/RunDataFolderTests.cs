using Loom.Headless;
using Xunit;

namespace Loom.Desktop.Tests;

/// <summary>The desktop tests' worlds, and the folder the engine falls back to between them, are the run's own.</summary>
[Collection(EngineCollection.Name)]
public sealed class RunDataFolderTests
{
    [Fact]
    public void Worlds_and_the_fallback_data_folder_lie_in_the_run_folder()
    {
        using (var host = HeadlessHost.Create())
            Assert.True(TestRunFolder.Holds(host.PersistentFolder), host.PersistentFolder);

        var fallback = Application.ResolvePersistentDataPath(Environment.GetCommandLineArgs());
        Assert.Equal(TestRunFolder.DefaultDataFolder, fallback);
        Assert.Equal(fallback, Application.PersistentDataPath);
    }
}
