using Loom.Media.Sequencer;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Pages.Start;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.Drama;

/// <summary>
/// The opening cutscene (its template, its sequence and the bell's film) is read on workers while the title fades
/// out, so that the cutscene's first frame decodes none of them on the loop.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DramaAheadTests : IDisposable
{
    private readonly ShippedGame game = new("drama-ahead");

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_opening_cutscene_and_its_film_are_read_ahead_and_not_decoded_on_the_loop()
    {
        game.Driver.Click(((StartPage)PageViewData.StartPage.pageView!).newGameBtn!);
        game.Host.StepUntil(() => PageViewData.DramaView.IsLoaded && DramaManager.isPlaying, "the opening cutscene playing", 1200);

        var film = EarlyVideos.PlayerNamed("BellFilm");
        Assert.NotNull(film);
        Assert.Equal("harbour_bell", film.Clip!.Name);
        Assert.True(film.IsPrepared);
        var manager = LoadManager.CurrentAssetManager!;
        var onLoop = manager.assetCore.Bundles.SelectMany(b => b.decodedOnLoop).ToHashSet(StringComparer.Ordinal);
        foreach (var address in new[] { DramaManager.DramaAddress(1), "Sequences/harbour_bell.sequence", SequenceAsset.VideoAddress("harbour_bell") })
            Assert.DoesNotContain(manager.pathPre + address, onLoop);
        // Loads nobody read ahead are listed (the title's), so the check above can see one.
        Assert.NotEmpty(onLoop);
    }
}
