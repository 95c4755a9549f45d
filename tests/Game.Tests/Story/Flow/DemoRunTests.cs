using System.Collections;
using MistyHarbour.Boot;
using Loom.Content;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Stage;
using Xunit;

namespace MistyHarbour.Tests.Story.Flow;

/// <summary>The demo's own stage graph and story play from a new game to the dawn.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DemoRunTests
{
    /// <summary>A screenless teller that, like the story screen, applies a line's results once it has been shown.</summary>
    private sealed class ReadingTeller : StoryTeller
    {
        public override IEnumerator CorPlayDialogue(DialogueData dialogue)
        {
            playerData?.ApplyResult(dialogue.resultData);
            yield break;
        }
    }

    // The keeper's captions and the pier's picture stand between the story scenes of the first night; the
    // stopped clock follows the watch, the keyword questions come before the confession, and the harbour office's
    // night is a story scene between the lit lamp and the dawn.
    private static readonly string[] BeforeHome = ["DramaView", "AvgScene", "ContainerView", "ChatView", "ContainerView", "AvgScene"];
    private static readonly string[] FromTheWatch =
        ["AvgScene", "ContainerView", "AvgScene", "WalkGame", "ContainerView", "WebSiteScene", "ClueCollectionView", "ContainerView", "AvgScene",
            "ContainerView", "AvgScene", "ContainerView", "AvgScene", "ContainerView"];

    public static TheoryData<string[], string[]> HomeDays => new()
    {
        // Climbing to the lighthouse from the map leaves the harbour days at once.
        { ["GoToMap_Lighthouse_Stairs"], ["HomeScene"] },
        // Sleeping through the first night: the day passes, and the second evening leads to the watch.
        { ["GoToSleep", "GoToSleep"], ["HomeScene", "TimePassView", "HomeScene"] },
    };

    [Theory]
    [MemberData(nameof(HomeDays))]
    public void The_demo_plays_from_the_fog_to_the_dawn(string[] homeCommands, string[] homePages)
    {
        using var host = new StoryHost();
        var root = ContentLocator.FindRoot()!;
        var content = (DataDefine)new ContentFolderResolver(root).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(root, "AvgStory", "story.json")));
        // The screenless teller takes the first option of every choice: the keeper's stairs, the ledger, the lamp.
        var run = new WholeRun(host, content, story, o => o.AddComponent<ReadingTeller>()).HomeCommands(homeCommands);

        run.StartNewGame().PlayToEnd(4000);

        Assert.Equal([.. BeforeHome, .. homePages, .. FromTheWatch], run.Pages.Shown);
        Assert.Equal("C3_Dawn", StageCtrl.CurrentStage?.Name);
        Assert.Equal("DemoEndScene", WholeRun.Flow.ContainerContentName);
        Assert.Equal((1f, 1f, 0f), (run.Store.GetFloat("KnowsLedger"), run.Store.GetFloat("LampLit"), run.Store.GetFloat("FogFell")));
        Assert.Equal("PlayNotice_fog_thickens|Avg_phone_news|WatchPhone_yue|WatchWebSite_WatchLunTan2|Avg_home_evening|PlayMapUnlockNotice_Lighthouse|PlayMapUnlockNotice_Pier"
            + "|PlayAnimation_TakeOutPhone_0.6|PlayerAnimatorCtrl_int_Face_-1|WaitForTime_0.8|PlayAddContactNotice_chat_name_aunt"
            + "|PlayerAnimatorCtrl_int_Face_1|PlayAnimation_PutBackPhone_0.4", run.HomeEventsPlayed[0]);
        Assert.Equal("mo", run.Store.GetString(FlowKeys.CurRole));
        Assert.Empty(StoryHost.Errors);
    }
}
