using System.Collections;
using MistyHarbour.Boot;
using Loom.Content;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using Xunit;
using static MistyHarbour.Tests.Story.Player.Stories;

namespace MistyHarbour.Tests.Story.Flow;

/// <summary>The demo's own stage graph plays from a new game to the dawn.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DemoRunTests
{
    private static IEnumerator Set(FlowCtrl flow, string key)
    {
        yield return null;
        flow.playerData!.SetFloat(key, 1f);
    }

    [Fact]
    public void The_demo_plays_from_the_fog_to_the_dawn()
    {
        using var host = new StoryHost();
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        var story = Of(Line("keeper_intro", "keeper_intro_line", isEnd: true));
        var run = new WholeRun(host, content, story).HomeCommands("GoToMap_Lighthouse");
        run.Pages.On(PageViewData.ContainerView, (flow, _) => Set(flow, "LampLit"));

        run.StartNewGame().PlayToEnd();

        Assert.Equal(["DramaView", "AvgScene", "ChatView", "HomeScene", "AvgScene", "WalkGame", "ContainerView", "WebSiteScene", "ClueCollectionView", "ContainerView", "ContainerView"], run.Pages.Shown);
        Assert.Equal("C3_Dawn", StageCtrl.CurrentStage?.Name);
        Assert.Equal("DemoEndScene", WholeRun.Flow.ContainerContentName);
        Assert.Equal(["PlayNotice_fog_thickens|Avg_phone_news|WatchPhone_yue|WatchWebSite_WatchLunTan2"], run.HomeEventsPlayed);
        Assert.Empty(StoryHost.Errors);
    }
}
