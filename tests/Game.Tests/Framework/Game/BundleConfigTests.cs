/*
 * Checks how BundleConfig.Load turns a folder's BundleConfig.json into a channel, a resource
 * version and a hot-shift switch. The tests write the file into a temporary folder or point at the
 * shipped Settings folder, then compare the values and search the static Log for errors. Official,
 * 1.01 and true are the defaults, both for keys left out and for a file that can't be read.
 */
using Loom;
using Vesk.Game;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Game;

[Collection(WorldCollection.Name)]
public sealed class BundleConfigTests : IDisposable
{
    private readonly TempFolder temp = new();

    public BundleConfigTests()
    {
        Log.EchoToConsole = false;
        // Log is static, so errors left by earlier tests would break the checks that no error was
        // logged.
        Log.ClearEntries();
    }

    public void Dispose()
    {
        Log.EchoToConsole = true;
        temp.Dispose();
    }

    /// <summary>
    /// The channel may be given as a name or as a number: "Test" and 2 both load, 2 as Official.
    /// </summary>
    [Theory]
    [InlineData("{\"bundleChannel\":\"Test\",\"resVersion\":\"2.05\",\"useHotShiftMode\":false}", EBundleChannel.Test, "2.05", false)]
    [InlineData("{\"bundleChannel\":2}", EBundleChannel.Official, "1.01", true)]
    [InlineData("{}", EBundleChannel.Official, "1.01", true)]
    public void Shipped_settings_are_read_with_defaults_for_what_they_leave_out(string json, EBundleChannel channel, string version, bool hot)
    {
        File.WriteAllText(temp.File("BundleConfig.json"), json);

        var config = BundleConfig.Load(temp.Path);

        Assert.Equal((channel, version, hot), (config.bundleChannel, config.resVersion, config.useHotShiftMode));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("BundleConfig", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"bundleChannel\":")]
    [InlineData("{\"bundleChannel\":7}")]
    [InlineData("{\"bundleChannel\":\"Staging\"}")]
    public void Missing_or_broken_settings_are_logged_and_the_defaults_used(string? json)
    {
        // Null stands for no file at all, so Load finds an empty folder.
        if (json != null)
            File.WriteAllText(temp.File("BundleConfig.json"), json);

        var config = BundleConfig.Load(temp.Path);

        Assert.Equal((EBundleChannel.Official, "1.01", true), (config.bundleChannel, config.resVersion, config.useHotShiftMode));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("BundleConfig 读取失败", StringComparison.Ordinal));
    }

    [Fact]
    public void The_content_folder_ships_a_readable_config()
    {
        // A null root makes Path.Combine throw, so a content folder that can't be found fails the
        // test here.
        var config = BundleConfig.Load(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Settings"));

        Assert.Equal(EBundleChannel.Official, config.bundleChannel);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
