using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using static MistyHarbour.Tests.Pages.Home.HomeEventsAheadTests;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Player;

/// <summary>
/// The pictures of the coming lines are read ahead into bundles held open for them: a bundle closed when the
/// read-ahead starts is opened, and a clean-up between the read-ahead and the line's load (a page changing in
/// between) neither closes it nor loses what was decoded.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryPicturesAheadTests
{
    [Fact]
    public void A_picture_read_ahead_survives_a_clean_up_and_its_load_decodes_nothing_on_the_loop()
    {
        using var game = new ShippedGame("pictures-ahead");
        var story = GameManager.inst!.storyData!;
        var byId = StoryBranches.ById(story);
        var address = AssetUtil.BackgroundAheadAddress("lodging.png")!;
        // Everything nobody holds is closed, the picture's bundle among them.
        LoadManager.DoClean();

        StoryPicturesAhead.From(story, byId["home_evening"], byId);
        Assert.Contains(address, StoryPicturesAhead.Held);
        game.Host.Step(2);
        LoadManager.DoClean();
        var marks = Bundles.Select(b => (Decoded: b.decodedOnLoop.Count, Waited: b.waitedOnLoop.Count)).ToList();
        var user = new AssetUser("pictures-ahead-test");
        Assert.NotNull(AssetUtil.LoadBackground("lodging.png", user));

        var bundles = Bundles.ToList();
        for (var i = 0; i < bundles.Count && i < marks.Count; i++)
        {
            Assert.False(Listed(bundles[i].decodedOnLoop.Skip(marks[i].Decoded), address), address + " was decoded on the loop");
            Assert.False(Listed(bundles[i].waitedOnLoop.Skip(marks[i].Waited), address), address + " was waited for");
        }
        LoadManager.Unload(user);
        StoryPicturesAhead.Release();
        Assert.Empty(StoryPicturesAhead.Held);
    }
}
