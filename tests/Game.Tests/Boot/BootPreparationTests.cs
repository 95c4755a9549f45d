/*
 * Compares a start whose content was prepared ahead by BootPreparation with one that opens the
 * content directly, and pins down which assets and bundles the preparation reads. The tests run on
 * a shipped content build, whose folder is given to the host. BootContent.Manager is static, so a
 * start's bundle references must be read before the next host is booted.
 */
using MistyHarbour.Boot;
using Loom;
using Loom.Content;
using Loom.Headless;
using Loom.Text;
using Loom.UI;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Boot;

[Collection(WorldCollection.Name)]
public sealed class BootPreparationTests : IDisposable
{
    private readonly ShippedContentBuild build = ShippedContentBuild.Take();
    private HeadlessHost? host;

    /// <summary>
    /// The host goes first, so the build is verified only once the game has stopped using it.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        build.Verify();
    }

    /// <summary>What a start leaves behind: each bundle's references, and what the start screen shows after the fade.</summary>
    private (string Bundles, string Texts, object? Picture) StartAndLook(bool prepared)
    {
        // A test may call this twice; the second call ends the first start's host before creating
        // its own.
        host?.Dispose();
        host = HeadlessHost.Create(build.Folder);
        var preparation = prepared ? BootPreparation.Begin() : null;
        // Without a preparation the left side is null and the content is opened here, inside the
        // boot.
        host.Boot(() => GameBoot.Start(preparation?.Take() ?? BootContent.Open()));
        // Taken before any further step, so it shows the references held by the start itself.
        // Bundles stay in the manager's order, so a different order also counts as a difference.
        var bundles = string.Join(", ", BootContent.Manager!.assetCore.Bundles.Select(b => $"{b.name}:{b.Ref}:{b.loaded}"));
        host.StepSeconds(GameBoot.StartFadeSeconds + 0.1);
        var texts = string.Join("\n", MistyHarbour.Tests.Support.NoticeAside.VisibleTexts(new TestDriver(host)));
        var picture = World.Find("Game/Canvas/BottomLayer/Background")!.GetComponent<RawImage>()!.Texture;
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        return (bundles, texts, picture);
    }

    [Fact]
    public void A_start_prepared_on_a_worker_shows_the_same_screen_and_holds_the_same_references()
    {
        var plain = StartAndLook(prepared: false);
        var prepared = StartAndLook(prepared: true);

        Assert.Equal(plain.Bundles, prepared.Bundles);
        Assert.Equal(plain.Texts, prepared.Texts);
        // Two equally empty screens would pass the comparisons above; the title and the picture
        // rule that out.
        Assert.Contains("雾港灯影", prepared.Texts);
        Assert.NotNull(prepared.Picture);
        Assert.True(FontRegistry.Default!.IsValid);
        Assert.Equal(2, FontRegistry.Default.Chain.Count);
    }

    [Fact]
    public void The_preparation_reads_the_assets_the_start_scene_and_the_story_screen_name()
    {
        host = HeadlessHost.Create(build.Folder);
        var preparation = BootPreparation.Begin();
        var resolver = preparation.Take();
        var start = (Template)resolver.Resolve(GameBoot.StartSceneAddress, typeof(Template))!;

        Assert.Equal(["Pictures/StartBackground.png", "Figures/lamp_keeper.figure", "Pictures/TitleGlow.png"],
            start.ComponentAssetAddresses());
        Assert.Equal(["UI/PageStack.prefab"], start.InstanceAddresses());
        // Sorting makes the order of opening irrelevant, while the exact list still fails on one
        // bundle too many.
        var bundles = BootContent.Manager!.assetCore.Bundles.Where(b => b.loaded).Select(b => b.name).Order();
        Assert.Equal(["figures", "fonts", "pictures", "scenes", "storyscreen", "ui"], bundles);
    }

    [Fact]
    public void A_detached_read_gives_the_table_bytes_and_leaves_its_bundle_closed()
    {
        host = HeadlessHost.Create(build.Folder);
        BootContent.Open();
        var core = BootContent.Manager!.assetCore;

        var bytes = BootContent.ReadDetached(BootWarmUp.LanguageTableAddress);

        var language = core.Bundles.Single(b => b.name == "language");
        Assert.False(language.loaded);
        Assert.Equal(0, language.Ref);
        Assert.NotNull(MV.Avg.LanguageTableReader.Read(bytes!, out var problem));
        Assert.Equal("", problem);
        // The ordinary load waits until the bundle has been seen closed and unreferenced; its
        // bytes are then the measure for the detached ones.
        var loaded = BootContent.Manager.LoadAsset<TextAsset>(BootWarmUp.LanguageTableAddress)!;
        Assert.Equal(loaded.Bytes, bytes);
        Assert.Null(BootContent.ReadDetached("Language/none.txt"));
    }
}
