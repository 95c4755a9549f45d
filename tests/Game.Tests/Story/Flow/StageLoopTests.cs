/*
 * Plays small stage graphs through StageCtrl's loop and checks the jumps, flags, saves and pages
 * that result. A test builds content with Graph, wraps it in Run, which begins a session with
 * ScriptedPages, may script pages or prepare the store, and then calls Play to step the host until
 * the loop ends. Afterwards it reads the store, the pages shown, the logged lines and StageCtrl's
 * static state. That state and GameSession are shared, which is why the class belongs to the world
 * collection.
 */
using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Story.Stage;
using Xunit;
using MistyHarbour.Story;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.Flow;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StageLoopTests
{
    private sealed class Run
    {
        /// <summary>
        /// The session must begin before Flow is touched, since Flow reads the static flowCtrl that
        /// Begin sets. Power starts at 2, the full value the home tests count on.
        /// </summary>
        public Run(StoryHost host, DataDefine content)
        {
            Host = host;
            Pages = new ScriptedPages();
            GameSession.Begin(content, Pages);
            Flow.playerData = content.NewGameStore();
            Flow.playerData.SetFloat(FlowKeys.PlayerPowerKey, 2f);
        }

        public StoryHost Host { get; }

        public ScriptedPages Pages { get; }

        /// <summary>
        /// Reads the current session on each access, so beginning another session would change what
        /// this run sees.
        /// </summary>
        public static FlowCtrl Flow => GameSession.flowCtrl!;

        public PlayerData Store => Flow.playerData!;

        public Routine? Loop { get; private set; }

        /// <summary>
        /// A new game goes through InitStage first. Passing false skips that, so stage names and
        /// flags a test wrote into the store survive. RefreshCurrentStage has to come before the
        /// loop in both cases, as it picks the stage and scene from the store.
        /// </summary>
        public Run Play(bool newGame = true)
        {
            if (newGame)
                StageCtrl.InitStage();
            StageCtrl.RefreshCurrentStage();
            Loop = Host.Runner.StartRoutine(StageCtrl.CorStageLoop());
            Host.StepUntil(() => Loop.IsDone, "the stage loop to end");
            return this;
        }
    }

    /// <summary>
    /// Scripts a home page that stays open for a frame and then ends with the given command in
    /// homeSceneData, as if the player had chosen it there.
    /// </summary>
    private static IEnumerator Leave(string command, FlowCtrl flow)
    {
        yield return null;
        flow.homeSceneData = command;
    }

    [Fact]
    public void A_line_without_scenes_goes_straight_to_its_jumps()
    {
        using var host = new StoryHost();
        // An empty condition makes a jump unconditional, and "N1:DramaView" gives the scene N1 the
        // page DramaView.
        var content = new Graph().Line("Empty", [], [("", "Next")]).Line("Next", ["N1:DramaView"], []).Build();

        var run = new Run(host, content).Play();

        Assert.Equal(["DramaView"], run.Pages.Shown);
        Assert.Equal("Next", StageCtrl.CurrentStage?.Name);
        // The missing scenes are logged as an error, yet the run carries on.
        Assert.Contains("stageLineEmpty 没有StageScene，直接判断跳转", StoryHost.Errors);
    }

    [Fact]
    public void A_line_without_scenes_or_jumps_ends_the_run()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("Empty", [], []).Build();

        var run = new Run(host, content).Play();

        Assert.Empty(run.Pages.Shown);
        // Ending without a jump is a normal outcome, so it goes to the plain log and not to the
        // errors.
        Assert.Contains("stageLineEmpty 未找到可用跳转阶段，游戏结束，返回主页", StoryHost.Lines);
    }

    /// <summary>
    /// Flag is 0 throughout. "Flag = 1" is false, so the blank second jump wins; "Flag = 0" is true
    /// and wins before the blank one is looked at; NOT(Flag = 0) is false, so the second jump's own
    /// condition decides.
    /// </summary>
    [Theory]
    [InlineData("Flag = 1", "", "Second")]
    [InlineData("Flag = 0", "", "First")]
    [InlineData("NOT(Flag = 0)", "Flag = 0", "Second")]
    public void The_first_blank_or_true_jump_is_taken(string first, string second, string expected)
    {
        using var host = new StoryHost();
        var content = new Graph().NewGameFloat("Flag", 0)
            .Line("Start", ["S1"], [(first, "First"), (second, "Second")])
            .Line("First", ["F1"], []).Line("Second", ["X1"], []).Build();

        new Run(host, content).Play();

        Assert.Equal(expected, StageCtrl.CurrentStage?.Name);
    }

    [Fact]
    public void A_condition_that_cannot_be_evaluated_ends_the_run_even_before_a_blank_jump()
    {
        using var host = new StoryHost();
        // Nothing defines Missing, so the first condition fails to evaluate. That does not count
        // as false: the blank jump behind it is not tried and the run stays on Start.
        var content = new Graph().Line("Start", ["S1"], [("Missing = 1", "Other"), ("", "Other")]).Line("Other", ["O1"], []).Build();

        new Run(host, content).Play();

        Assert.Equal("Start", StageCtrl.CurrentStage?.Name);
        Assert.Contains("stageLine表达式解析错误,跳转失败 condition:Missing = 1", StoryHost.Errors);
    }

    [Fact]
    public void A_line_that_does_not_save_still_records_its_scenes()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("Quiet", ["Q1", "Q2"], [], autoSave: false).Build();
        var run = new Run(host, content);
        run.Pages.OnShow = (_, _) => Assert.True(StageCtrl.PreventSaveFlag);

        run.Play();

        // The automatic save and the record of reached scenes are stored apart: the first is
        // absent while the second still holds each scene under its line and scene names joined by
        // an underscore.
        Assert.False(File.Exists(Path.Combine(StoryHost.SaveFolder, SaveLoadManager.DefaultSaveFileName)));
        var reached = SaveLoadManager.LoadStage();
        Assert.True(reached.GetBool("Quiet_Q1"));
        Assert.True(reached.GetBool("Quiet_Q2"));
    }

    [Fact]
    public void Breaking_out_of_a_scene_keeps_its_init_flag_and_skips_its_finish()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1:DramaView", "A2:DramaView"], []).Build();
        var run = new Run(host, content);
        // Both scenes use DramaView, so going on to A2 by mistake would show up as a second entry
        // in Shown.
        run.Pages.On(PageViewData.DramaView, (flow, _) => BackToTitle(flow));

        run.Play();

        Assert.Equal(["DramaView"], run.Pages.Shown);
        Assert.Equal(1f, run.Store.GetFloat("A1_init"));
        Assert.DoesNotContain("正常完成StageScene，应用finishDataList", StoryHost.Lines);
        // A scene that finishes sets this flag back to 0, so a 1 marks one that was started and
        // left.
        Assert.Equal(1f, run.Store.GetFloat(FlowKeys.CurrentStageSceneInitFlag));
        Assert.Contains("退出StageScene，不应用finishDataList", StoryHost.Lines);
        Assert.False(StageCtrl.IsLooping);
        Assert.False(run.Pages.IsCovered);
    }

    private static IEnumerator BackToTitle(FlowCtrl flow)
    {
        yield return null;
        flow.BackToStartPage = true;
        // Keeps the body unfinished after the flag is raised, so the page is left by the break and
        // not by reaching its end.
        yield return null;
    }

    [Fact]
    public void A_loaded_save_keeps_the_scenes_data_and_a_retry_resets_it()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1"], []).Build();
        var run = new Run(host, content);
        run.Store.SetString(FlowKeys.CurrentStageName, "A");
        run.Store.SetString(FlowKeys.CurrentStageSceneName, "A1");
        // The scene's init data sets this key to 1, so a 5 that survives shows the init data was
        // not applied.
        run.Store.SetFloat("A1_init", 5);

        StageCtrl.isLoadStage = true;
        StageCtrl.RefreshCurrentStage();
        Assert.Equal(5f, run.Store.GetFloat("A1_init"));
        // The load mark serves for one refresh only. The next refresh counts as a retry and
        // applies the init data again, turning 5 into 1.
        Assert.False(StageCtrl.isLoadStage);

        StageCtrl.RefreshCurrentStage();
        Assert.Equal(1f, run.Store.GetFloat("A1_init"));
    }

    [Fact]
    public void Unknown_names_fall_back_to_the_first_stage_and_scene()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1", "A2"], []).Build();
        var run = new Run(host, content);
        // Only the stage name is set, so the scene name in the second message is empty.
        run.Store.SetString(FlowKeys.CurrentStageName, "Gone");

        StageCtrl.RefreshCurrentStage();

        Assert.Equal("A", StageCtrl.CurrentStage?.Name);
        Assert.Equal("A1", StageCtrl.CurrentStageScene?.Name);
        // The whole list is compared, so the stage has to be reported before the scene and nothing
        // else may be logged as an error.
        Assert.Equal(["未找到Stage=Gone, 从第一章开始", "未找到StageScene=, 从[0]开始"], StoryHost.Errors);
    }

    /// <summary>
    /// With "A1;A2" recorded, A3 has not started, so its init and finish data are applied and both
    /// values become 1. Without a record all three scenes count as started and A3's values stay 0.
    /// </summary>
    [Theory]
    [InlineData("A1;A2", 1f)]
    [InlineData(null, 0f)]
    public void A_run_whose_scene_is_gone_plays_its_line_again_without_starting_a_scene_twice(string? started, float thirdStart)
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1:DramaView", "A2:DramaView", "A3:DramaView"], []).Build();
        var run = new Run(host, content);
        run.Store.SetString(FlowKeys.CurrentStageName, "A");
        run.Store.SetString(FlowKeys.CurrentStageSceneName, "Gone");
        // Says that the scene the save was in had already been initialised, although its name no
        // longer exists.
        run.Store.SetFloat(FlowKeys.CurrentStageSceneInitFlag, 1f);
        if (started != null)
            run.Store.SetString(FlowKeys.StartedStageScenes, started);
        // Values the run changed after those scenes set them: playing them again must not set them back.
        run.Store.SetFloat("A1_init", 7f);
        run.Store.SetFloat("A2_finish", 5f);
        StageCtrl.isLoadStage = true;

        // Starting a new game here would replace the prepared stage names and flags.
        run.Play(newGame: false);

        Assert.Contains("未找到StageScene=Gone, 从[0]开始", StoryHost.Errors);
        Assert.True(StageCtrl.TakeMovedToLineStart());
        // Taking the mark clears it, so a second call returns false.
        Assert.False(StageCtrl.TakeMovedToLineStart());
        // Skipping a scene's data does not skip its page: the line plays in full from its first
        // scene.
        Assert.Equal(["DramaView", "DramaView", "DramaView"], run.Pages.Shown);
        Assert.Equal((7f, 5f), (run.Store.GetFloat("A1_init"), run.Store.GetFloat("A2_finish")));
        // A scene the record says the run had not started starts as usual; a store without the record took all as started.
        Assert.Equal((thirdStart, thirdStart), (run.Store.GetFloat("A3_init"), run.Store.GetFloat("A3_finish")));
    }

    [Fact]
    public void A_line_entered_afresh_records_each_scene_it_starts()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1", "A2"], [("", "B")]).Line("B", ["B1"], []).Build();

        var run = new Run(host, content).Play();

        Assert.False(StageCtrl.TakeMovedToLineStart());
        // The record covers the current line only. Entering B starts it over, so A1 and A2 are
        // gone from it.
        Assert.Equal("B1", run.Store.GetString(FlowKeys.StartedStageScenes));
        Assert.Equal(1f, run.Store.GetFloat("A1_init"));
    }

    [Fact]
    public void Sleeping_at_full_power_passes_the_night_at_once()
    {
        using var host = new StoryHost();
        var content = new Graph().NewGameFloat("san", 70).NewGameFloat("GameDay", 1).Free("Home").Build();
        var run = new Run(host, content);
        var visits = 0;
        // The first visit sleeps and the second goes back to the title. Without that second
        // command the free stage would keep returning home and the loop would not end.
        run.Pages.On(PageViewData.HomeScene, (flow, _) => Leave(++visits == 1 ? FreeStagePlay.GoToSleep : FreeStagePlay.BackToStartPageCommand, flow));

        run.Play();

        Assert.Equal(["HomeScene", "TimePassView", "HomeScene"], run.Pages.Shown);
        // One night takes the day from 1 to 2 and san from 70 to 100, and leaves power at 2.
        Assert.Equal(2f, run.Store.GetFloat(FlowKeys.GameDay));
        Assert.Equal(100f, run.Store.GetFloat(FlowKeys.San));
        Assert.Equal(2f, run.Store.GetFloat(FlowKeys.PlayerPowerKey));
        Assert.Equal(FreeStagePlay.NightNotice, run.Store.GetString(FlowKeys.EnterHomeEventList));
        // Read back from the file, which shows that the automatic save was made after the day had
        // changed.
        Assert.Equal(2f, SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName).GetFloat(FlowKeys.GameDay));
        // Going back to the title leaves the stage without a next one: the finish actions still apply.
        Assert.Null(StageCtrl.CurrentStage);
        Assert.Equal(1f, run.Store.GetFloat("Home_finish"));
    }

    [Fact]
    public void A_map_with_an_exit_leaves_before_any_power_is_spent()
    {
        using var host = new StoryHost();
        // The exit "map:Pier" answers the command GoToMap_Pier, so the jump is taken in place of
        // the outing: neither LoadingView nor WalkGame is shown.
        var content = new Graph().Free("Home", ("map:Pier", "Pier")).Line("Pier", ["P1"], []).Build();
        var run = new Run(host, content);
        run.Pages.On(PageViewData.HomeScene, (flow, _) => Leave("GoToMap_Pier", flow));

        run.Play();

        Assert.Equal(["HomeScene"], run.Pages.Shown);
        Assert.Equal(2f, run.Store.GetFloat(FlowKeys.PlayerPowerKey));
        Assert.Equal("Pier", StageCtrl.CurrentStage?.Name);
        Assert.Contains("前往地图Pier的行为，触发了Stage跳转=>Pier", StoryHost.Lines);
    }

    [Fact]
    public void An_outing_without_exit_is_followed_by_the_night()
    {
        using var host = new StoryHost();
        var content = new Graph().Free("Home").Build();
        var run = new Run(host, content);
        var visits = 0;
        run.Pages.On(PageViewData.HomeScene, (flow, _) => Leave(++visits == 1 ? "GoToMap_Cove" : FreeStagePlay.BackToStartPageCommand, flow));

        run.Play();

        // The outing adds the loading and walking pages, and TimePassView follows by itself,
        // without a sleep command.
        Assert.Equal(["HomeScene", "LoadingView", "WalkGame", "TimePassView", "HomeScene"], run.Pages.Shown);
        Assert.Equal(2f, run.Store.GetFloat(FlowKeys.PlayerPowerKey));
        // The map's name is the part of the command after "GoToMap_".
        Assert.Equal("Cove", run.Store.GetString("WalkMapData"));
        Assert.Equal("PlayerPosition_HomeScene", run.Store.GetString(FlowKeys.PlayerPosition));
    }

    [Fact]
    public void A_new_game_empties_the_recorded_lines_but_keeps_the_read_marks()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1"], []).Build();
        HistoryChatMgr.Init(new PlayerData());
        HistoryChatMgr.historyChatData!.historyChatList.Add(new HistoryChatNodeData { index = 3 });
        // The same index is used as a line and as a read mark, so the test can tell that one list
        // is emptied and the other left alone.
        HistoryChatMgr.historyChatData.readedNodeList.Add(3);
        var run = new Run(host, content);

        // InitStage runs alone, with no refresh or loop after it, so the save checked below must
        // come from this call.
        StageCtrl.InitStage();

        Assert.Empty(HistoryChatMgr.historyChatData.historyChatList);
        Assert.Equal([3], HistoryChatMgr.historyChatData.readedNodeList);
        // The new game's automatic save is written at once, with the emptied backlog.
        var saved = SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName);
        Assert.Equal("A1", saved.GetString(FlowKeys.CurrentStageSceneName));
        Assert.Equal(HistoryChatMgr.historyChatData.ToJson(), saved.GetString(Const.HistoryChatData));
    }

    [Fact]
    public void The_content_asset_is_only_there_while_the_game_runs()
    {
        using var host = new StoryHost();
        Assert.Null(DataDefine.GetInstance());
        // Building content does not register it; GetInstance returns it only between Begin and
        // End.
        var content = new Graph().Line("A", ["A1"], []).Build();
        GameSession.Begin(content, new ScriptedPages());
        Assert.Same(content, DataDefine.GetInstance());
        GameSession.End();
        Assert.Null(DataDefine.GetInstance());
    }

    /// <summary>
    /// Empty and an undefined value both give no page, but only the undefined one is logged as an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(StagePageViewType.DramaView, "DramaView")]
    [InlineData(StagePageViewType.ChatView, "ChatView")]
    [InlineData(StagePageViewType.WalkGame, "WalkGame")]
    [InlineData(StagePageViewType.AvgScene, "AvgScene")]
    [InlineData(StagePageViewType.ContainerView, "ContainerView")]
    [InlineData(StagePageViewType.WebSiteScene, "WebSiteScene")]
    [InlineData(StagePageViewType.ClueCollectionView, "ClueCollectionView")]
    [InlineData(StagePageViewType.Empty, null)]
    [InlineData((StagePageViewType)42, null)]
    public void Each_scene_type_shows_its_page(StagePageViewType type, string? page)
    {
        using var host = new StoryHost();
        Assert.Equal(page, StageCtrl.PageOf(type)?.PageName);
        // Compares two booleans, so the error has to appear for 42 and has to be missing for the
        // other types.
        Assert.Equal(type == (StagePageViewType)42, StoryHost.Errors.Contains("unhandled stageScene.pageViewType = 42"));
    }

    [Fact]
    public void A_scene_without_a_page_finishes_at_once_with_its_finish_actions()
    {
        using var host = new StoryHost();
        var content = new Graph().Line("A", ["A1", "A2:ChatView"], []).Build();
        var run = new Run(host, content);
        var shown = new List<float>();
        // OnShow runs only for scenes with a page, so the single value recorded comes from A2
        // while its page is open.
        run.Pages.OnShow = (_, flow) => shown.Add(flow.playerData!.GetFloat(FlowKeys.CurrentStageSceneInitFlag));

        run.Play();

        Assert.Equal(["ChatView"], run.Pages.Shown);
        Assert.Equal([1f], shown);
        Assert.Equal(0f, run.Store.GetFloat(FlowKeys.CurrentStageSceneInitFlag));
        // Two finishes for one shown page prove that A1 applied its finish data too.
        Assert.Equal(2, StoryHost.Lines.Count(l => l == "正常完成StageScene，应用finishDataList"));
    }
}
