using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// A page change collects the young generation under its full cover, in a frame before the one that builds the
/// coming page, so that the build and the page's first frames start on a fresh budget.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PageChangeCollectionTests
{
    private readonly record struct Frame(int Number, int Collections, float Cover, bool Built);

    [Fact]
    public void The_lamp_rooms_page_is_built_after_a_young_collection_under_the_full_cover()
    {
        using var game = new ShippedGame("page-change-collection", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LampNight");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S2_LampRoom");
        });
        var frames = new List<Frame>();
        void Record() => frames.Add(new Frame(Time.FrameCount, YoungGeneration.Collections, game.Pages.transitionView!.Alpha,
            PageViewData.ContainerView.pageView is ContainerView { Content: not null }));
        Engine.FrameEnded += Record;
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: not null } && game.Pages.transitionView!.Alpha == 0f,
            "the lamp room's page uncovered", 1800);

        var built = frames.FindIndex(f => f.Built);
        Assert.True(built > 0, "the page was never seen built");
        // The last frame before the build that asked for a collection: one of its own, under the whole cover.
        var collected = -1;
        for (var i = built - 1; i > 0 && collected < 0; i--)
        {
            if (frames[i].Collections > frames[i - 1].Collections)
                collected = i;
        }
        Assert.True(collected > 0, "no young collection was asked for before the build");
        Assert.Equal(1f, frames[collected].Cover);
        Assert.False(frames[collected].Built);
        // The build's own frame asks for none.
        Assert.Equal(frames[built - 1].Collections, frames[built].Collections);
    }
}
