/*
 * Builds the real content folder into a temporary StreamingAssets folder and loads from the result
 * through the asset manager. The first test walks the whole manifest, plain and encrypted, and
 * then checks that the bundles close again once nothing holds them. The second loads through a
 * group resolver and follows the reference count of one bundle, and the third reads the settings
 * at their source. The key scheme, the installed asset resolver and the kept console lines are
 * static state, so they are cleared or reset around the tests.
 */
using System.Text.Json;
using ContentBuilder;
using MistyHarbour.Boot;
using Loom;
using Morvell.Asset;
using Vesk.Asset;
using Vesk.Forge;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Morvell.Asset;

/// <summary>The repository's own content/ builds, and the game opens every bundle and asset of it.</summary>
[Collection(WorldCollection.Name)]
public sealed class ShippedContentTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// Lines kept from earlier tests would otherwise fail the checks for errors and warnings at the
    /// end of the first test.
    /// </summary>
    public ShippedContentTests() => ConsoleLines.Reset();

    public void Dispose()
    {
        // The first test sets the static Current scheme; dropping it here keeps it from reaching
        // the next test, even after a failed assertion.
        BundleKeyScheme.Forget();
        folder.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Every_shipped_bundle_and_asset_opens(bool encrypted)
    {
        var output = Path.Combine(folder.Path, "StreamingAssets");
        var context = ContentBuild.Build(ContentLocator.FindRoot()!, output, encrypted);
        Assert.NotEmpty(context.Bundles);
        var settings = Path.Combine(output, SettingsFile.FolderName);
        // Taken from the settings in the build output, and set before Open so that it is in place
        // when bundles are first read.
        BundleKeyScheme.Current = BundleKeyScheme.Load(settings);
        var paths = AssetPathSettings.Load(settings);

        var result = await BuiltContent.Open(output, Path.Combine(folder.Path, "persistent"), "");
        var manager = result.Manager;
        Assert.Equal(context.Manifest.bundles.Count, manager.assetCore.Bundles.Count);

        // Data assets name each other by address; as in the game, those references load through a resolver
        // over the bundles, which lets them go again before the clean-up.
        var references = new ReferenceLoads(manager, paths.gamePathPrefix);
        // Installed before the first load, because loading a data asset can ask for the assets it
        // refers to. The finally block takes it out again even when an assertion fails.
        Loom.Content.AssetResolver.Install(references);
        try
        {
            foreach (var row in result.Manifest!.bundles)
            {
                foreach (var asset in row.assets)
                {
                    Assert.True(asset.StartsWith(paths.gamePathPrefix, StringComparison.Ordinal) || asset.StartsWith(paths.stagePathPrefix, StringComparison.Ordinal), asset);
                    // Each load is paired with an unload, so that afterwards only the loads
                    // recorded in references still hold anything.
                    Assert.NotNull(manager.LoadAsset<object>(asset));
                    manager.UnloadAsset(asset);
                }
            }
        }
        finally
        {
            Loom.Content.AssetResolver.Reset();
            references.Release();
        }
        // Letting go of the assets does not close a bundle; it stays loaded until Clean runs.
        Assert.All(manager.assetCore.Bundles, b => Assert.True(b.loaded, b.name));
        // One pass closes bundles in manifest order; a dependency listed before the bundle that holds it closes
        // on a later pass (the game cleans about once a second).
        for (var pass = 0; pass < manager.assetCore.Bundles.Count; pass++)
            manager.Clean(0, 1000);
        // One pass for each bundle is enough even for a single chain. If A needs B, B needs C, and
        // they are listed C, B, A, the passes close A, then B, then C.
        Assert.All(manager.assetCore.Bundles, b => Assert.False(b.loaded, b.name));
        Assert.Empty(ConsoleLines.Asset(LogLevel.Error));
        Assert.Empty(ConsoleLines.Asset(LogLevel.Warning));
    }

    [Fact]
    public async Task The_start_scene_and_its_fonts_come_from_the_bundles_through_a_resolver()
    {
        var output = Path.Combine(folder.Path, "StreamingAssets");
        ContentBuild.Build(ContentLocator.FindRoot()!, output);
        var paths = AssetPathSettings.Load(Path.Combine(output, SettingsFile.FolderName));
        var result = await BuiltContent.Open(output, Path.Combine(folder.Path, "persistent"), paths.gamePathPrefix);
        var resolver = new AssetGroupResolver(result.Manager.GetGroup("boot"));

        Assert.IsType<Loom.Content.Template>(resolver.Resolve("Scenes/Start.json", typeof(Loom.Content.Template)));
        Assert.IsType<Loom.Text.FontAsset>(resolver.Resolve("Fonts/DejaVuSans.ttf", typeof(Loom.Text.FontAsset)));
        // The backslash is deliberate: the resolver has to find the asset under forward slashes.
        Assert.IsType<Loom.Text.FontAsset>(resolver.Resolve("Fonts\\DroidSansFallbackFull.ttf", typeof(Loom.Text.FontAsset)));
        Assert.Null(resolver.Resolve("Fonts/none.ttf", typeof(Loom.Text.FontAsset)));
        var fonts = result.Manager.assetCore.GetBundleWithName("fonts")!;
        // Two font loads succeeded and the lookup of none.ttf failed, so the count of 2 shows that
        // a failed lookup leaves no hold behind.
        Assert.Equal(2, fonts.Ref);

        resolver.group.Dispose();
        Assert.Equal(0, fonts.Ref);
    }

    [Fact]
    public void The_shipped_settings_keep_hot_update_off_and_the_two_prefixes()
    {
        var settings = Path.Combine(ContentLocator.FindRoot()!, SettingsFile.FolderName);
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(settings, "BundleConfig.json")));
        Assert.False(config.RootElement.GetProperty("useHotShiftMode").GetBoolean());
        var paths = AssetPathSettings.Load(settings);
        Assert.Equal(("Assets/AVG/BundleResources/", "Assets/BundleResources/"), (paths.gamePathPrefix, paths.stagePathPrefix));
        // No result is asserted, so this step fails the test only by throwing.
        BundleKeyScheme.Load(settings).Check();
    }

    /// <summary>Loads referenced addresses under the game's prefix and unloads each of them on release.</summary>
    private sealed class ReferenceLoads(AssetManager manager, string prefix) : Loom.Content.IAssetResolver
    {
        /// <summary>
        /// Holds one entry per successful load, repeats included, because each load needs an unload
        /// of its own.
        /// </summary>
        private readonly List<string> loaded = new();

        public object? Resolve(string address, Type expectedType)
        {
            // The manager is asked for full paths with forward slashes, so with the game prefix
            // Fonts\a.ttf becomes Assets/AVG/BundleResources/Fonts/a.ttf.
            var path = prefix + address.Replace('\\', '/');
            var asset = manager.LoadAsset(path, expectedType);
            if (asset != null)
                loaded.Add(path);
            return asset;
        }

        public void Release()
        {
            foreach (var path in loaded)
                manager.UnloadAsset(path);
            // Emptied so that a second Release would not unload the same paths twice.
            loaded.Clear();
        }
    }
}
