/*
 * Runs a real GameManager in a headless world and checks what its start task and main loop leave
 * behind: pages shown, analytics and store events, saves and static flags. A ManagerWorld keeps
 * the manager disabled after construction, so settings, saves and scripted title commands have to
 * be in place before Start enables it and steps frames until the start task completes.
 * StepUntilTitle then drives the main loop until the title has been shown the given number of
 * times. Once the scripted commands run out, the title waits, which gives the assertions a settled
 * state to read.
 */
using Loom;
using MistyHarbour.Editor.Console;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Story.Stage;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Segments;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the worlds
/// write process-wide state, such as the settings folder, the analytics client, the pressed keys
/// and the log switches.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GameManagerTests
{
    /// <summary>A line of two scenes that ends the run: there is no next stage.</summary>
    private static DataDefine TwoScenes() =>
        new Graph().NewGameFloat("keyFromNewGame", 3f).Line("L1", ["S1:DramaView", "S2:DramaView"], []).Build();

    /// <summary>
    /// One NewGame command is queued, so the first title starts the run and the second finds the
    /// queue empty and stays up. The run's data is gone by then, which is why playerData is null
    /// while the reached scenes are read from a save file.
    /// </summary>
    [Fact]
    public void A_new_game_from_the_title_runs_the_stage_graph_to_its_end_and_comes_back_to_the_title()
    {
        using var world = new ManagerWorld(TwoScenes(), new MistyHarbour.Story.Model.StoryData()).TitleCommands(TitleChoice.NewGame);
        // Signed in to the store, so that its analytics send too.
        world.Manager.addTokkoForAndroid = true;
        world.Store.RememberedUser = new StoreUser("user-1", "守灯人");

        world.Start();
        Assert.Same(world.Manager, GameManager.inst);
        Assert.Same(world.Flow, GameSession.flowCtrl);
        world.StepUntilTitle(2);

        Assert.Equal(["StartPage", "DramaView", "DramaView", "EmptyView", "StartPage"], world.Pages.Shown);
        Assert.Null(world.Flow!.playerData);
        Assert.False(world.Flow.BackToStartPage);
        Assert.False(world.Flow.LoadGameAndRestart);
        Assert.True(world.Pages.IsSaveButtonHidden);
        var reached = SaveLoadManager.LoadPlayerData(SaveLoadManager.StageSaveFileName);
        // A scene that was reached is kept as a float of 1 under stage and scene name joined by an
        // underscore, in the stage save and not in the run's own save.
        Assert.Equal(1f, reached.GetFloat("L1_S2"));
        Assert.Equal(["appStart", "launchPageView", "launchPageClick", "c1_StageStart", "c2_SceneStart", "c2_SceneEnd",
            "c2_SceneStart", "c2_SceneEnd", "c1_StageEnd", "launchPageView"], world.Analytics.EventNames);
        var click = world.Analytics.Events[2].Properties;
        Assert.Equal("起始页", click["currentPage"]);
        Assert.Equal(FlowCtrl.NewGame, click["clickPoint"]);
        // Skips appStart, launchPageView and launchPageClick, then takes the six stage and scene
        // events, leaving out the closing launchPageView. Stage events carry "L1" as their page,
        // scene events "L1_S1" or "L1_S2".
        Assert.Equal(["L1", "L1_S1", "L1_S1", "L1_S2", "L1_S2", "L1"], world.Analytics.Events.Skip(3).Take(6).Select(e => e.Properties["currentPage"]));
        Assert.Equal(["完成", "完成", "完成"], world.Analytics.Events.Skip(3).Take(6).Where(e => e.Event.EndsWith("End", StringComparison.Ordinal))
            .Select(e => e.Properties["finishStatus"]));
        // Timers are started under the name of the event that will end them, so the stage's timer
        // comes first here although its end event is sent last. The filter on 'c' drops other
        // timers, such as appActiveEnd.
        Assert.Equal(["c1_StageEnd", "c2_SceneEnd", "c2_SceneEnd"], world.Analytics.Timed.Where(e => e.StartsWith('c')));
        Assert.Equal(["#finish_stage_scene", "#finish_stage_scene", "#finish_stage"],
            world.Store.Events.Select(e => e.Event).Where(e => e.Contains("finish", StringComparison.Ordinal)));
        Assert.Equal("S2", world.Store.Events.Last(e => e.Event == "#finish_stage_scene").Properties["#StageSceneName"]);
        Assert.Equal("L1", world.Store.Events.Single(e => e.Event == "#finish_stage").Properties["#StageName"]);
        // A fresh install has no save yet: nothing is wrong, and no error says otherwise.
        Assert.Empty(StoryHost.Errors);
    }

    [Fact]
    public void A_free_stage_left_by_its_map_exit_reports_its_end_to_both_analytics_services()
    {
        // L1 has one scene and leads to the free stage Home, whose exit "map:Pier" leads to Pier.
        // Pier has no next stage, so the run ends there and the title returns.
        var content = new Graph().Line("L1", ["S1:DramaView"], [("", "Home")]).Free("Home", ("map:Pier", "Pier"))
            .Line("Pier", ["P1:DramaView"], []).Build();
        using var world = new ManagerWorld(content, new MistyHarbour.Story.Model.StoryData()).TitleCommands(TitleChoice.NewGame);
        world.Manager.addTokkoForAndroid = true;
        world.Store.RememberedUser = new StoreUser("user-1", "守灯人");
        // DramaView needs no script to finish, but the free stage is left only through a command,
        // so its page gets a routine that writes one.
        world.Pages.On(PageViewData.HomeScene, (flow, _) => LeaveFor("GoToMap_Pier", flow));

        world.Start();
        world.StepUntilTitle(2);

        Assert.Equal(["StartPage", "DramaView", "HomeScene", "DramaView", "EmptyView", "StartPage"], world.Pages.Shown);
        var stageEnds = world.Analytics.Events.Where(e => e.Event == "c1_StageEnd").ToList();
        Assert.Equal(["L1", "Home", "Pier"], stageEnds.Select(e => e.Properties["currentPage"]));
        Assert.All(stageEnds, e => Assert.Equal("完成", e.Properties["finishStatus"]));
        Assert.Equal(["L1", "Home", "Pier"], world.Store.Events.Where(e => e.Event == "#finish_stage").Select(e => e.Properties["#StageName"]));
        // The free stage starts no timed stage of its own: its end comes between the line before it and the next.
        Assert.Equal(["c1_StageStart L1", "c1_StageEnd L1", "c1_StageEnd Home", "c1_StageStart Pier", "c1_StageEnd Pier"],
            world.Analytics.Events.Where(e => e.Event.StartsWith("c1_", StringComparison.Ordinal)).Select(e => e.Event + " " + e.Properties["currentPage"]));
    }

    /// <summary>
    /// Writes the page's exit command one frame after the page opens, as a player's click would
    /// come while it is already up. "GoToMap_Pier" selects the exit that the graph names
    /// "map:Pier".
    /// </summary>
    private static System.Collections.IEnumerator LeaveFor(string command, FlowCtrl flow)
    {
        yield return null;
        flow.homeSceneData = command;
    }

    [Fact]
    public void The_start_task_sets_analytics_up_in_its_order_and_never_hands_the_token_to_the_log()
    {
        using var world = new ManagerWorld(TwoScenes());
        // Logging is switched on beforehand so that the final check proves the start task turned
        // it off. Otherwise the false left by an earlier world's Dispose would satisfy it.
        MistyHarbour.Core.MGLogger.logger.logEnabled = true;

        world.Start();

        Assert.Equal(ManagerWorld.Token, world.Analytics.Token);
        // The activation time depends on the clock, so the expected value is copied from the
        // recorded one and only its format is checked below. The other two values come from the
        // settings that ManagerWorld writes.
        Assert.Equal(new Dictionary<string, string>
        {
            ["userApplication"] = "Velmora",
            ["activationTime"] = world.Analytics.Super["activationTime"],
            ["gamePlatform"] = "tokko",
        }, world.Analytics.Super);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", world.Analytics.Super["activationTime"]);
        Assert.Equal(["appActiveEnd"], world.Analytics.Timed);
        Assert.DoesNotContain(StoryHost.Lines, line => line.Contains(ManagerWorld.Token, StringComparison.Ordinal));
        Assert.False(MistyHarbour.Core.MGLogger.logger.logEnabled);
    }

    [Fact]
    public void A_token_that_is_not_32_hexadecimal_digits_leaves_analytics_off_with_an_error_line()
    {
        using var world = new ManagerWorld(TwoScenes());
        // Replaces the settings written by the constructor, and must come before Start, which
        // reads them. The text has 11 characters, some of them not hexadecimal, so it breaks both
        // parts of the token rule.
        world.WriteSettings(developerConsole: false, token: "not-a-token");

        world.Start();

        Assert.False(TrackingDataSystem.isInit);
        Assert.Empty(world.Analytics.Events);
        Assert.Contains(StoryHost.Errors, e => e.StartsWith("analytics project token", StringComparison.Ordinal));
        // Analytics is optional: a bad token switches tracking off, but the game still gets its
        // main loop.
        Assert.NotNull(world.Manager.MainLoop);
    }

    [Fact]
    public void A_failing_start_task_is_reported_and_the_main_loop_does_not_start()
    {
        using var world = new ManagerWorld(TwoScenes());
        // Without a page stack the start task cannot finish and throws. Start still returns,
        // because it waits for the task to be completed and a faulted task counts as completed.
        world.Manager.uiManager = null;
        Exception? reported = null;
        GameManager.StartFailed += e => reported = e;

        world.Start();

        Assert.IsType<InvalidOperationException>(reported);
        Assert.Null(world.Manager.MainLoop);
        Assert.Contains(StoryHost.Errors, e => e.StartsWith("启动失败", StringComparison.Ordinal));
    }

    /// <summary>
    /// The world is given no story, so the manager has to come up with one itself. It ends with an
    /// empty StoryData instead of null, which lets a segment log an error and end, and
    /// GetStoryNode(0) return null.
    /// </summary>
    [Fact]
    public void A_story_that_cannot_be_loaded_is_an_empty_one_so_a_segment_ends_at_once()
    {
        using var world = new ManagerWorld(TwoScenes(), story: null);
        var playerObject = new SceneObject("AvgPlayer", world.ManagerObject);
        var teller = playerObject.AddComponent<StoryTeller>();
        var player = playerObject.AddComponent<AvgPlayer>();
        player.storyTeller = teller;
        playerObject.SetActive(false);
        world.Manager.avgPlayer = player;
        world.Start().StepUntilTitle(1);

        Assert.NotNull(world.Manager.storyData);
        Assert.Empty(world.Manager.storyData!.storyNodeDataList);
        // The title has no command and no run has begun, so the test supplies the player data that
        // a segment works on. The limit of 5 frames below is what checks "at once".
        world.Flow!.playerData = new PlayerData();
        var segment = world.Host.Runner.StartRoutine(world.Manager.CorShowAvgContent());
        world.Host.StepUntil(() => segment.IsDone, "the segment to end", 5);

        Assert.Contains("storyData.storyNodeDataList.Count <= 0", StoryHost.Errors);
        Assert.False(playerObject.ActiveSelf);
        Assert.Null(world.Manager.GetStoryNode(0));
    }

    [Fact]
    public void Continuing_adds_the_float_keys_the_save_lacks_with_their_new_game_values_but_no_string_keys()
    {
        // The new-game data holds oldKey 1, newKey 7 and the string newText, while the save holds
        // only oldKey 5. After continuing, oldKey stays 5, newKey is filled in as 7 and newText is
        // still missing.
        var content = new Graph().NewGameFloat("oldKey", 1f).NewGameFloat("newKey", 7f).Line("L1", ["S1:DramaView"], []).Build();
        content.originPlayerData.SetString("newText", "fresh");
        using var world = new ManagerWorld(content).TitleCommands(TitleChoice.ContinueGame);
        var saved = new PlayerData();
        saved.SetFloat("oldKey", 5f);
        SaveLoadManager.SavePlayerData(saved, SaveLoadManager.DefaultSaveFileName);
        PlayerData? store = null;
        // Keeps the player data seen at the first DramaView. It has to be caught during the run,
        // since the flow drops its player data before the second title.
        world.Pages.OnShow = (page, flow) => store ??= page == PageViewData.DramaView ? flow.playerData : null;

        world.Start().StepUntilTitle(2);

        Assert.Equal(5f, store!.GetFloat("oldKey"));
        Assert.Equal(7f, store.GetFloat("newKey"));
        Assert.False(store.HasStringKey("newText"));
    }

    [Fact]
    public void A_retry_after_an_ending_loads_the_last_save_without_the_title()
    {
        using var world = new ManagerWorld(TwoScenes()).TitleCommands(TitleChoice.NewGame);
        var retried = false;
        // This script runs for each DramaView, but only the first asks for a restart. Without the
        // retried flag every reloaded scene would ask again and the second title would never come.
        world.Pages.On(PageViewData.DramaView, (flow, _) => Retry(flow));
        System.Collections.IEnumerator Retry(FlowCtrl flow)
        {
            yield return null;
            if (!retried)
                flow.LoadGameAndRestart = true;
            retried = true;
        }

        world.Start().StepUntilTitle(2);

        // The first DramaView is cut off by the retry and followed by EmptyView. The reloaded run
        // then plays both scenes to the end, with no StartPage between the two runs.
        Assert.Equal(["StartPage", "DramaView", "EmptyView", "DramaView", "DramaView", "EmptyView", "StartPage"], world.Pages.Shown);
        // The retry is tracked as a click on ContinueGame although no title was shown for it, so
        // two clicks are recorded for one scripted command.
        var clicks = world.Analytics.Events.Where(e => e.Event == "launchPageClick").Select(e => e.Properties["clickPoint"]);
        Assert.Equal([FlowCtrl.NewGame, FlowCtrl.ContinueGame], clicks);
    }

    [Fact]
    public void Leaving_the_ending_collection_without_a_choice_shows_the_title_again()
    {
        using var world = new ManagerWorld(TwoScenes()).TitleCommands(TitleChoice.EndingCollection);

        world.Start().StepUntilTitle(2);

        // No stage was entered, so no EmptyView stands between the collection and the title,
        // unlike at the end of a run.
        Assert.Equal(["StartPage", "EndingCollectionView", "StartPage"], world.Pages.Shown);
        Assert.Equal(2, world.Analytics.EventNames.Count(e => e == "launchPageView"));
    }

    [Fact]
    public void Quitting_from_the_title_reports_the_activity_once_and_quits()
    {
        using var world = new ManagerWorld(TwoScenes()).TitleCommands(TitleChoice.QuitGame);

        world.Start();
        // Waits for the quit request and not for a title, since the main loop ends here and no
        // second title follows.
        world.Host.StepUntil(() => Application.QuitRequested, "the game to quit");

        Assert.True(world.Manager.MainLoop!.IsDone);
        var ends = world.Analytics.Events.Where(e => e.Event == "appActiveEnd").ToList();
        Assert.Single(ends);
        Assert.Equal("起始页", ends[0].Properties["currentPage"]);
    }

    [Fact]
    public void The_activity_end_is_sent_once_per_period_and_timing_restarts_with_focus()
    {
        using var world = new ManagerWorld(TwoScenes());
        world.Start();

        // The first pause sends one activity end, and the second pause sends another after the
        // return. The start task starts the first timer and the return starts the second.
        // Unpausing and regaining focus are both reported, yet together they start one timer only,
        // hence exactly 2 in each count.
        world.Host.Step();
        Application.ReportPaused(true);
        world.Host.Step();
        Application.ReportPaused(false);
        Application.ReportFocus(true);
        world.Host.Step();
        Application.ReportPaused(true);
        world.Host.Step();

        Assert.Equal(2, world.Analytics.EventNames.Count(e => e == "appActiveEnd"));
        Assert.Equal(2, world.Analytics.Timed.Count(e => e == "appActiveEnd"));
    }

    /// <summary>
    /// Each row holds the developerConsole setting and whether holding left Ctrl is expected to
    /// fast-forward.
    /// </summary>
    public static TheoryData<bool, bool> Consoles => new() { { false, false }, { true, true } };

    [Theory]
    [MemberData(nameof(Consoles))]
    public void Left_ctrl_fast_forwards_only_with_the_developer_console(bool developerConsole, bool fastForwards)
    {
        using var world = new ManagerWorld(TwoScenes());
        world.WriteSettings(developerConsole);
        world.Start();
        Assert.Equal(developerConsole, TestTool.Instance != null);

        Input.SetKey(Key.LeftControl, true);
        world.Host.Step();
        Assert.Equal(fastForwards, GameManager.SpeedUpModel);
        Assert.Equal(fastForwards, AvgPlayer.SkipAvgContent);

        // Both flags are static and follow the key, so a frame after its release has to clear
        // them, or later play would keep skipping.
        Input.SetKey(Key.LeftControl, false);
        world.Host.Step();
        Assert.False(GameManager.SpeedUpModel);
        Assert.False(AvgPlayer.SkipAvgContent);
        Assert.False(TestTool.IsFastForward());
    }

    /// <summary>
    /// Each row holds development build, developer console and expected echo. Either of the first
    /// two is enough to keep the echo on.
    /// </summary>
    public static TheoryData<bool, bool, bool> Echoes => new()
    {
        { false, false, false },
        { true, false, true },
        { false, true, true },
    };

    [Theory]
    [MemberData(nameof(Echoes))]
    public void The_console_echo_is_off_in_players_builds(bool developmentBuild, bool developerConsole, bool echoes)
    {
        using var world = new ManagerWorld(TwoScenes());
        world.WriteSettings(developerConsole);
        Application.IsDevelopmentBuild = developmentBuild;
        // Turned on before the start, so the first row shows the start task switching it off and
        // the other rows show it being left alone.
        Log.EchoToConsole = true;

        world.Start();

        Assert.Equal(echoes, Log.EchoToConsole);
        Log.EchoToConsole = false;
    }

    /// <summary>
    /// The rules come from the repository's own settings file, which ManagerWorld copies into the
    /// test folder, so editing that file can change this result. A 1.1 save standing at S1_冲进暗室
    /// comes out at S2_冲进暗室 with version 1.4.
    /// </summary>
    [Fact]
    public void The_shipped_upgrade_rules_are_loaded_before_the_first_save_is_read()
    {
        using var world = new ManagerWorld(TwoScenes());
        var old = new PlayerData();
        old.SetString("SaveDataVersion", "1.1");
        old.SetString("CurrentStageName", "C1L5_拯救千夏");
        old.SetString("CurrentStageSceneName", "S1_冲进暗室");
        Directory.CreateDirectory(SaveLoadManager.SaveFileFolderPath);
        // Written as it stood on disk: the version it carries, not the one a save would stamp.
        File.WriteAllText(Path.Combine(SaveLoadManager.SaveFileFolderPath, SaveLoadManager.DefaultSaveFileName), old.ToJson());

        world.Start().StepUntilTitle(1);

        var save = SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName);
        Assert.Equal("S2_冲进暗室", save.GetString("CurrentStageSceneName"));
        Assert.Equal("1.4", save.GetString("SaveDataVersion"));
        // The test writes no stage save, so the version read here was set by the game's own code.
        Assert.Equal("1.4", SaveLoadManager.LoadPlayerData(SaveLoadManager.StageSaveFileName).GetString("SaveDataVersion"));
    }

    [Fact]
    public void Play_time_counts_one_unit_a_minute_of_real_time_even_while_the_game_is_paused()
    {
        using var world = new ManagerWorld(TwoScenes());
        world.Manager.addTokkoForAndroid = true;
        world.Store.RememberedUser = new StoreUser("user-1", "守灯人");
        world.Start();

        world.Manager.PauseGamePlay();
        Assert.Equal(GamePlayStateEnum.Pause, world.Manager.GamePlayState);
        // The steps add up to 59, 61 and 121 seconds, so each check stays a second away from a
        // full minute and does not hang on frame rounding. The first unit is earned entirely while
        // paused, so scaled game time cannot be what is counted.
        world.Host.Step(Loom.Headless.HeadlessHost.FramesFor(59));
        Assert.False(world.Store.UserCounters.ContainsKey("#TotalPlayTime"));
        world.Host.Step(Loom.Headless.HeadlessHost.FramesFor(2));
        Assert.Equal(1.0, world.Store.UserCounters["#TotalPlayTime"]);

        world.Manager.ResumeGamePlay();
        world.Host.Step(Loom.Headless.HeadlessHost.FramesFor(60));
        Assert.Equal(2.0, world.Store.UserCounters["#TotalPlayTime"]);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_debug_operations_rewrite_only_the_current_run()
    {
        using var world = new ManagerWorld(TwoScenes());
        world.Start();
        // No run exists yet, so the operation must do nothing: it may neither throw nor create
        // player data.
        world.Manager.FastTest();
        Assert.Null(world.Flow!.playerData);

        world.Flow.playerData = new PlayerData();
        world.Manager.FastC2S2();
        world.Manager.SetStringData("PlayerPosition", "PlayerPosition_HomeScene");
        // Only raises a flag for the main loop to act on. No frame is stepped afterwards, so the
        // flag can still be read below.
        world.Manager.TestBackToStartPage();

        Assert.Equal(1f, world.Flow.playerData.GetFloat("WMC2S2R1PhotoPieces4"));
        Assert.Equal("PlayerPosition_HomeScene", world.Manager.GetPlayerPosition());
        Assert.True(world.Flow.BackToStartPage);
    }
}
