/*
 * Builds encrypted content into a temporary streaming folder and runs a stage's asset set-up over
 * it, with hot update on or off. The constructor must build before it creates the host on that
 * folder, and it clears static path, key and console state that would otherwise carry over between
 * tests. SetUp steps frames until the asset task ends, after which each test examines the
 * resulting asset manager.
 */
using ContentBuilder;
using MistyHarbour.Boot;
using Loom;
using Loom.Headless;
using Morvell.Asset;
using Vesk.Asset;
using Vesk.Forge;
using Vesk.Stage;
using Xunit;
using MistyHarbour.Tests.Framework.Morvell.Asset;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Stage;

/// <summary>The framework stage's set-up over a built streaming folder, read through the framework's file requests.</summary>
[Collection(WorldCollection.Name)]
public sealed class GameStateSetupTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host;

    public GameStateSetupTests()
    {
        var streaming = Path.Combine(folder.Path, "StreamingAssets");
        ContentBuild.Build(ContentLocator.FindRoot()!, streaming, encrypted: true);
        host = HeadlessHost.Create(streaming);
        AssetPathSettings.Forget();
        BundleKeyScheme.Forget();
        ConsoleLines.Reset();
    }

    public void Dispose()
    {
        AssetPathSettings.Forget();
        BundleKeyScheme.Forget();
        host.Dispose();
        folder.Dispose();
    }

    private GameState SetUp(bool hotUpdate)
    {
        // The stage is constructed directly and not added to a scene object, so the test drives
        // the asset set-up alone.
        var stage = new GameState();
        var task = stage.SetupAsset(new AssetSetupFlags(IsEditor: false, BundleTest: false, UseHotShiftMode: hotUpdate, BundleMode: true));
        // The file reads run on worker threads: step frames until they are back, bounded in real time.
        var done = SpinWait.SpinUntil(() =>
        {
            host.Step();
            return task.IsCompleted;
        }, TimeSpan.FromSeconds(20));
        // A faulted or cancelled task also counts as completed and ends the wait, so success is
        // checked separately.
        Assert.True(done && task.IsCompletedSuccessfully);
        return stage;
    }

    [Fact]
    public void The_stage_opens_the_packaged_enciphered_manifest_with_its_own_prefix()
    {
        var stage = SetUp(hotUpdate: false);

        var manager = stage.assetManager!;
        Assert.True(manager.isAvailable);
        Assert.Equal("Assets/BundleResources/", manager.pathPre);
        Assert.True(manager.assetCore.options.encrypted);
        Assert.NotEmpty(manager.assetCore.Bundles);
        const string fontPath = "Assets/AVG/BundleResources/Fonts/DejaVuSans.ttf";
        Assert.NotNull(manager.assetCore.LoadAsset(fontPath, typeof(object)));
        // Loading the font leaves one bundle stream open. The asset is unloaded first and the
        // manager cleaned afterwards; the stream count is expected to be zero once both have run.
        var streams = manager.assetCore.options.streams!;
        Assert.Equal(1, streams.Count);

        manager.assetCore.UnLoadAsset(fontPath);
        manager.Clean(0, 100);

        Assert.Equal(0, streams.Count);
        Assert.Empty(ConsoleLines.Asset(LogLevel.Error));
    }

    [Fact]
    public void Hot_update_mode_without_a_sandbox_manifest_leaves_a_stand_in_and_the_logged_line()
    {
        // The streaming folder does hold a manifest here, but the persistent folder does not.
        // Hot-update mode must not fall back to the packaged one.
        var stage = SetUp(hotUpdate: true);

        Assert.False(stage.assetManager!.isAvailable);
        Assert.Null(stage.assetManager.GetGroup("audio:global").LoadAsset<object>("bgm.mp3"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message == AssetSetupRequest.DeviceMissingSandboxManifest);
    }

    [Fact]
    public void Hot_update_mode_reads_the_sandbox_manifest_from_the_persistent_folder_the_host_chose()
    {
        // Only the manifest is copied, not the bundles. Bundle paths must therefore still resolve
        // to the streaming folder, which the last assertion checks.
        var sandbox = Directory.CreateDirectory(Path.Combine(host.PersistentFolder, AssetSetupRequest.BundlesFolder)).FullName;
        File.Copy(Path.Combine(Application.StreamingAssetsPath, Manifest.FileName), Path.Combine(sandbox, Manifest.FileName));

        var stage = SetUp(hotUpdate: true);

        Assert.True(stage.assetManager!.isAvailable);
        Assert.NotEmpty(stage.assetManager.assetCore.Bundles);
        Assert.StartsWith(Application.StreamingAssetsPath, stage.assetManager.assetCore.Bundles[0].filepath, StringComparison.Ordinal);
    }
}
