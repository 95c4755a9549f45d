using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class ApplicationBuildTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("1.2.0+3f2a9c41d", "1.2.0")]
    [InlineData("1.3.0-beta.2+abc", "1.3.0-beta.2")]
    [InlineData("2.0.1", "2.0.1")]
    public void Version_leaves_out_the_build_metadata(string informational, string expected) =>
        Assert.Equal(expected, Application.WithoutBuildMetadata(informational));

    [Fact]
    public void Version_comes_from_the_assembly_and_falls_back_to_zeros()
    {
        var assembly = typeof(ApplicationBuildTests).Assembly;
        var version = Application.VersionOf(assembly);
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        Assert.DoesNotContain("+", version);
        Assert.StartsWith(assembly.GetName().Version!.ToString(3), version);
        Assert.Equal("0.0.0", Application.VersionOf(null));
        Application.Version = "9.9.9";
        Assert.Equal("9.9.9", Application.Version);
    }

    [Fact]
    public void Development_build_means_compiled_for_debugging()
    {
#if DEBUG
        const bool debug = true;
#else
        const bool debug = false;
#endif
        Assert.Equal(debug, Application.IsDebugBuild(typeof(ApplicationBuildTests).Assembly));
        Assert.False(Application.IsDebugBuild(null));
    }

    [Fact]
    public void Platform_is_the_operating_system_this_runs_on()
    {
        var expected = OperatingSystem.IsWindows() ? RuntimePlatform.Windows
            : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
            : RuntimePlatform.Linux;
        Assert.Equal(expected, Application.Platform);
        Application.Platform = RuntimePlatform.MacOS;
        host.Dispose();
        using var next = HeadlessHost.Create();
        Assert.Equal(expected, Application.Platform);
    }
}
