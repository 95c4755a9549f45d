/*
 * Tests a content rule built on ContentCheck, both asked directly and run as a build check, and
 * how ContentScan reads data assets. The constructor writes a small folder holding a dim lamp, a
 * glaring lamp, a cut-off file, an unknown type and a bell file, and Dispose deletes it. xUnit
 * makes a new instance for each test, so a test works on its own copy of the folder.
 */
using Loom.Content;
using Xunit;

namespace Loom.Tests.Content;

/// <summary>Fails each lamp record brighter than 1, and each ".bell" file.</summary>
public sealed class BrightLampCheck : ContentCheck
{
    /// <summary>
    /// Data asset faults come before file faults, and the tests compare the list in that order. A
    /// brightness of 3 is a fault; 0.5 is not, nor would exactly 1 be.
    /// </summary>
    protected override IReadOnlyList<string> Faults(ContentScan content) =>
        content.ReadableDataAssets.Where(found => found.Asset is LampRecord { brightness: > 1f }).Select(found => found.Address + ": too bright")
            .Concat(content.Files.Addresses.Where(a => a.EndsWith(".bell", StringComparison.Ordinal)).Select(a => a + ": a bell"))
            .ToList();
}

public sealed class ContentCheckTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "lantern-check-" + Guid.NewGuid().ToString("N")[..12]);

    public ContentCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Data"));
        File.WriteAllText(Path.Combine(root, "Data", "dim.asset"), """{ "$type": "LampRecord", "brightness": 0.5 }""");
        File.WriteAllText(Path.Combine(root, "Data", "glare.asset"), """{ "$type": "LampRecord", "brightness": 3 }""");
        // The text stops after the colon, so it is not valid JSON.
        File.WriteAllText(Path.Combine(root, "Data", "torn.asset"), """{ "$type": "LampRecord", "brightness": """);
        File.WriteAllText(Path.Combine(root, "Data", "strange.asset"), """{ "$type": "NoSuchRecord" }""");
        File.WriteAllText(Path.Combine(root, "tower.bell"), "");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_folder_looked_at_on_its_own_is_scanned_against_the_check_s_code()
    {
        // Check is given no assemblies here, so LampRecord has to be found through the assembly of
        // the check itself.
        Assert.Equal(["Data/glare.asset: too bright", "tower.bell: a bell"], new BrightLampCheck().Check(root));
    }

    [Fact]
    public void The_build_reports_the_check_s_faults_as_errors()
    {
        var scan = new ContentScan(root, [typeof(BrightLampCheck).Assembly]);
        var report = new ContentCheckReport();

        ((IContentCheck)new BrightLampCheck()).Check(scan, report);

        Assert.Equal(["Data/glare.asset: too bright", "tower.bell: a bell"], report.Errors);
        Assert.Empty(report.Warnings);
        Assert.Equal(report.Errors, new BrightLampCheck().Check(scan));
    }

    [Fact]
    public void The_scan_reads_each_data_asset_once_and_leaves_out_those_that_do_not_read()
    {
        var scan = new ContentScan(root, [typeof(BrightLampCheck).Assembly]);

        Assert.Equal(["Data/dim.asset", "Data/glare.asset"], scan.ReadableDataAssets.Select(found => found.Address));
        Assert.Same(scan.ReadableDataAssets, scan.ReadableDataAssets);
        // The resolver and the list must share one object for an address; a second read would give
        // an equal but different asset.
        Assert.Same(scan.Resolver.Resolve("Data/glare.asset", typeof(DataAsset)), scan.ReadableDataAssets[1].Asset);
        Assert.Null(scan.TryResolve("Data/torn.asset", typeof(DataAsset)));
        Assert.Null(scan.TryResolve("Data/missing.asset", typeof(DataAsset)));
        // A root that does not exist gives an empty list, not an exception.
        Assert.Empty(new ContentScan(Path.Combine(root, "none"), [typeof(BrightLampCheck).Assembly]).ReadableDataAssets);
    }
}
