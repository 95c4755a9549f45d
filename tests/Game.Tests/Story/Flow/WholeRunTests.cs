/*
 * Plays the stage graph loaded from GameContent.asset from a new game to its end and checks which
 * pages, saves and store values result. Start builds a WholeRun with scripted work and walk pages.
 * Each test then queues home commands, starts the game and steps frames until the run is done.
 * Results are read from the run and from static state such as StageCtrl, HistoryChatMgr and
 * StoryHost.Lines, so they must be checked before the host is disposed.
 */
using System.Collections;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Story.Player;
using Xunit;
using MistyHarbour.Story.Save;

namespace MistyHarbour.Tests.Story.Flow;

/// <summary>
/// Sharing one collection keeps xUnit from running this class in parallel with the others in it,
/// which matters because the session and stage are static.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WholeRunTests
{
    private const string Night = FreeStagePlay.NightNotice;

    /// <summary>
    /// Returns the run unstarted, so a test can queue its home commands first; a home visit that
    /// finds the queue empty goes back to the start page instead.
    /// </summary>
    private static WholeRun Start(StoryHost host)
    {
        var content = StoryHost.Load<DataDefine>("Stage", "GameContent.asset");
        var run = new WholeRun(host, content, Stories.Keeper());
        run.Pages.On(PageViewData.WorkScene, (flow, _) => AddOil(flow))
            .On(PageViewData.WalkGame, (flow, _) => LightTheLamp(flow));
        return run;
    }

    /// <summary>
    /// Adds one unit per visit, a frame after the page opens, so LampOil tells how many work pages
    /// ran on top of what the content gives.
    /// </summary>
    private static IEnumerator AddOil(FlowCtrl flow)
    {
        yield return null;
        flow.playerData!.AddFloat("LampOil", 1f);
    }

    private static IEnumerator LightTheLamp(FlowCtrl flow)
    {
        yield return null;
        flow.playerData!.SetFloat("HarbourLit", 1f);
    }

    [Fact]
    public void New_game_plays_the_stage_graph_to_its_end()
    {
        using var host = new StoryHost();
        var run = Start(host).HomeCommands(FreeStagePlay.GoToWork, FreeStagePlay.GoToSleep, "GoToMap_Lighthouse").StartNewGame().PlayToEnd();

        // Each HomeScene takes one queued command: the first leads to work, the second to sleep
        // and the third to the lighthouse walk.
        Assert.Equal(
            ["DramaView", "AvgScene", "ChatView", "HomeScene", "LoadingView", "WorkScene", "TimePassView", "HomeScene",
             "TimePassView", "HomeScene", "WalkGame", "ContainerView"],
            run.Pages.Shown);
        Assert.Equal(["PlayNotice_letter", Night, Night], run.HomeEventsPlayed);
        Assert.Equal([(1, 0)], run.Choices);

        var store = run.Store;
        Assert.Equal(1f, store.GetFloat(FlowKeys.CurDramaId));
        Assert.Equal(1f, store.GetFloat("ArrivalSeen"));
        Assert.Equal(1f, store.GetFloat("KeeperMet"));
        // One work visit adds 1 here; the other 1 comes from elsewhere in the run.
        Assert.Equal(2f, store.GetFloat("LampOil"));
        Assert.Equal(1f, store.GetFloat("DaysDone"));
        Assert.Equal(3f, store.GetFloat(FlowKeys.GameDay));
        Assert.Equal(100f, store.GetFloat(FlowKeys.San));
        Assert.Equal("Lighthouse_Stairs", store.GetString("WalkMapData"));
        Assert.Equal("harbour_dawn", WholeRun.Flow.CommonGameEndID);
        Assert.Equal(0f, store.GetFloat(FlowKeys.CurrentStageSceneInitFlag));
        Assert.Equal(0f, store.GetFloat(FlowKeys.CurrentFreeStageInitFlag));
        Assert.Equal("L3_Dawn", StageCtrl.CurrentStage?.Name);
        // This line shows that the loop ended because no further stage could be entered.
        Assert.Contains("stageLineL3_Dawn 未找到可用跳转阶段，游戏结束，返回主页", StoryHost.Lines);
        Assert.Empty(StoryHost.Errors);

        // The backlog holds the teller's lines and choice in play order, each line marked read.
        var backlog = HistoryChatMgr.historyChatData!;
        // The choice at index 1 leads on to 4, so 2 and 3 never enter the backlog. The choice is
        // listed there but not among the read nodes.
        Assert.Equal([0, 1, 4], backlog.historyChatList.Select(e => e.index));
        Assert.Equal([0, 4], backlog.readedNodeList);
    }

    [Fact]
    public void Saves_are_written_at_the_scenes_that_save()
    {
        using var host = new StoryHost();
        var run = Start(host).HomeCommands(FreeStagePlay.GoToWork, FreeStagePlay.GoToSleep, "GoToMap_Lighthouse").StartNewGame().PlayToEnd();

        // Each pair is read as the page opens, so it names the last save made before that.
        // Entering the free stage changes the stage name but leaves S3_Letter as the scene.
        Assert.Equal(
            [
                ("DramaView", "L1_Harbour/S1_Arrival"), ("AvgScene", "L1_Harbour/S2_Keeper"), ("ChatView", "L1_Harbour/S3_Letter"),
                ("HomeScene", "F1_HarbourDays/S3_Letter"), ("LoadingView", "F1_HarbourDays/S3_Letter"),
                ("WorkScene", "F1_HarbourDays/S3_Letter"), ("TimePassView", "F1_HarbourDays/S3_Letter"),
                ("HomeScene", "F1_HarbourDays/S3_Letter"), ("TimePassView", "F1_HarbourDays/S3_Letter"),
                ("HomeScene", "F1_HarbourDays/S3_Letter"), ("WalkGame", "L2_Lighthouse/S1_Climb"),
                // The dawn line does not save by itself: the automatic save stays at the last saving scene.
                ("ContainerView", "L2_Lighthouse/S1_Climb"),
            ],
            run.SavedAtShow);

        var saved = SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName);
        Assert.Equal(3f, saved.GetFloat(FlowKeys.GameDay));
        Assert.Equal(SaveLoadManager.DefaultSaveFileName, SaveLoadManager.GetLastActiveSaveFileName());

        // The record of reached stages is kept apart from the automatic save: it already holds
        // L3_Dawn while that save still names L2_Lighthouse.
        var reached = SaveLoadManager.LoadStage();
        Assert.Equal(
            ["L1_Harbour", "L1_Harbour_S1_Arrival", "L1_Harbour_S2_Keeper", "L1_Harbour_S3_Letter", "F1_HarbourDays",
             "L2_Lighthouse", "L2_Lighthouse_S1_Climb", "L3_Dawn", "L3_Dawn_S1_Dawn"],
            reached.floatDataList.Select(e => e.key));
    }

    [Fact]
    public void The_free_stage_leaves_by_its_condition_before_the_night()
    {
        using var host = new StoryHost();
        // Five days of work fill the lamp: the free stage's condition exit goes straight to the dawn.
        var run = Start(host).HomeCommands(Enumerable.Repeat(FreeStagePlay.GoToWork, 4).ToArray()).StartNewGame().PlayToEnd();

        Assert.Equal("L3_Dawn", StageCtrl.CurrentStage?.Name);
        // Four work visits add 4 to the 1 gained elsewhere, and that total of 5 opens the exit.
        Assert.Equal(5f, run.Store.GetFloat("LampOil"));
        Assert.Equal(4, run.Pages.Shown.Count(p => p == "WorkScene"));
        // Three nights passed; the fourth outing met the exit before the night.
        Assert.Equal(3, run.Pages.Shown.Count(p => p == "TimePassView"));
        Assert.DoesNotContain("WalkGame", run.Pages.Shown);
    }
}
