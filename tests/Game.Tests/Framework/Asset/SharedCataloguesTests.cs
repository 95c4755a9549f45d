/*
 * Checks when asset set-ups share one catalogue, the AssetCore with its open bundles and reference
 * counts, and when they get their own. The constructor writes a one-asset bundle and its manifest
 * into a temporary streaming folder, and SetUp runs the game's asset set-up over it. Set-ups with
 * default settings in the same headless world share a core even if their path prefixes differ.
 * Adjusted options or a new world lead to a separate one.
 */
using Loom.Content;
using Loom.Content.Bundles;
using Loom.Headless;
using Morvell.Asset;
using Vesk.Asset;
using Xunit;
using MistyHarbour.Tests.Framework.Morvell.Asset;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Asset;

[Collection(WorldCollection.Name)]
public sealed class SharedCataloguesTests : IDisposable
{
    private const string Address = "Text/line.txt";
    private readonly TempFolder folder = new();
    /// <summary>
    /// Not readonly, because one test replaces the world midway; Dispose then ends whichever host
    /// is current.
    /// </summary>
    private HeadlessHost host = HeadlessHost.Create();

    public SharedCataloguesTests()
    {
        var row = new ManifestBundle { name = "text", hash = Catalogues.Hash("text"), isStreaming = true, assets = ["Pre/" + Address] };
        // The manifest lies in the streaming folder itself and the bundle in its bundles
        // subfolder, both in place before SetUp runs.
        var bundles = Directory.CreateDirectory(Path.Combine(Streaming, AssetSetupRequest.BundlesFolder)).FullName;
        File.WriteAllBytes(Path.Combine(bundles, row.filename), new BundleWriter().Add("Pre/" + Address, AssetTypes.Text, "灯"u8.ToArray()).ToArray());
        var manifest = new Manifest { version = "1" };
        manifest.bundles.Add(row);
        File.WriteAllText(Path.Combine(Streaming, Manifest.FileName), manifest.ToJson());
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private string Streaming => Path.Combine(folder.Path, "streaming");

    private AssetManager SetUp(string prefix = "Pre/", Action<Options>? configure = null)
    {
        // The set-up is asynchronous; blocking on it lets the tests use the manager straight away.
        var result = AssetSetup.Run(new AssetSetupRequest
        {
            PathPrefix = () => prefix,
            Flags = new AssetSetupFlags(IsEditor: false, BundleTest: false, UseHotShiftMode: false, BundleMode: true),
            StreamingPath = Streaming,
            PersistentPath = Path.Combine(folder.Path, "persistent"),
            Configure = configure,
        }).GetAwaiter().GetResult();
        Assert.True(result.Succeeded);
        return result.Manager;
    }

    [Fact]
    public void Two_set_ups_over_the_same_bundles_open_and_decode_each_entry_once()
    {
        var first = SetUp();
        var second = SetUp();

        Assert.Same(first.assetCore, second.assetCore);
        var one = first.LoadAsset<TextAsset>(Address);
        var other = second.LoadAsset<TextAsset>(Address);
        Assert.NotNull(one);
        Assert.Same(one, other);
        var bundle = first.BundleOf(Address)!;
        // Each manager's load adds one to the same bundle's count, so two loads give 2 although
        // the asset was decoded once.
        Assert.Equal(2, bundle.Ref);
        first.UnloadAsset(Address);
        second.UnloadAsset(Address);
        // One count for both: once both gave their load back the clean-up closes the file.
        first.Clean(0, 1);
        Assert.False(bundle.loaded);
        // The shared catalogue stays registered after its bundle is closed, and both set-ups count
        // as one.
        Assert.Equal(1, SharedCatalogues.Count);
    }

    [Fact]
    public void A_set_up_with_adjusted_settings_or_in_a_new_world_keeps_a_catalogue_of_its_own()
    {
        var shared = SetUp();
        var opener = new FakeOpener();
        // Passing a Configure action is what sets this set-up apart, so it must not receive the
        // shared core.
        var adjusted = SetUp(configure: options => options.SetAssetPackOpener(opener));
        Assert.NotSame(shared.assetCore, adjusted.assetCore);

        host.Dispose();
        host = HeadlessHost.Create();
        // Shared catalogues last as long as their world: once the host is replaced none is left,
        // and the next set-up builds a new core.
        Assert.Equal(0, SharedCatalogues.Count);
        Assert.NotSame(shared.assetCore, SetUp().assetCore);
    }

    [Fact]
    public void Managers_with_other_prefixes_share_the_catalogue_of_the_same_bundles()
    {
        var game = SetUp();
        var stage = SetUp(prefix: "");

        Assert.Same(game.assetCore, stage.assetCore);
        // The prefix is put before the address, so the manager with an empty prefix must name
        // "Pre/Text/line.txt" in full to reach the same asset.
        Assert.Same(game.LoadAsset<TextAsset>(Address), stage.LoadAsset<TextAsset>("Pre/" + Address));
    }
}
