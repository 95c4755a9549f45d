/*
 * Boots the game headlessly and checks that a picture loaded through the bundle manager and
 * through the asset resolver is one and the same object. The theory runs twice: once with the boot
 * content opened inside the world's own start, once with it opened under an earlier host that is
 * gone before the real one starts. The content build is taken when the test object is made and
 * verified in Dispose, after the host is closed.
 */
using MistyHarbour.Boot;
using Loom;
using Loom.Content;
using Loom.Graphics;
using Loom.Headless;
using MV.Avg;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Boot;

/// <summary>The start-up's content and the game's bundle manager read the packaged bundles through one catalogue.</summary>
[Collection(WorldCollection.Name)]
public sealed class SharedCatalogueBootTests : IDisposable
{
    private readonly ShippedContentBuild build = ShippedContentBuild.Take();
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        build.Verify();
    }

    [Theory]
    [InlineData("opened in the world, as the tests start", false)]
    [InlineData("opened before the engine's fresh start, as the desktop does", true)]
    public void A_picture_loaded_by_a_page_and_by_a_template_is_decoded_once(string label, bool openedBefore)
    {
        IAssetResolver? early = null;
        if (openedBefore)
        {
            // This host lives only to the end of the block, so the resolver in early has to
            // outlive the host it was opened under.
            using var before = HeadlessHost.Create(build.Folder);
            early = BootContent.Open();
        }
        host = HeadlessHost.Create(build.Folder);
        host.Boot(() => GameBoot.Start(early ?? BootContent.Open()));
        host.StepUntil(() => LoadManager.CurrentAssetManager != null, "the bundle manager's set-up", 600);

        var boot = BootContent.Manager!;
        var pages = LoadManager.CurrentAssetManager!;
        Assert.True(ReferenceEquals(boot.assetCore, pages.assetCore), label);
        // Bundle assets carry the full path while the loader takes addresses without pathPre, so
        // the prefix is cut off: with prefix "X/", "X/a.png" becomes "a.png". First throws if no
        // picture lies under the prefix.
        var address = boot.assetCore.Bundles.SelectMany(b => b.manifestBundle.assets)
            .Where(a => a.StartsWith(pages.pathPre, StringComparison.Ordinal) && a.EndsWith(".png", StringComparison.Ordinal))
            .Select(a => a[pages.pathPre.Length..])
            .First();
        var user = new AssetUser("shared-catalogue-test");
        var byPage = LoadManager.Load<Texture2D>(address, user);
        var byTemplate = AssetResolver.Current.Resolve(address, typeof(Texture2D));
        Assert.NotNull(byPage);
        Assert.Same(byPage, byTemplate);
        LoadManager.Unload(user);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
