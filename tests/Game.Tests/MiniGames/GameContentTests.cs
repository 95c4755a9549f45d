/*
 * Tests the start, result and finish handling that GameContent gives to mini-games, using a
 * scripted game and a recording analytics client. A start clears the flags and reports
 * c3_GameStart; a result settles the outcome, reports c3_GameEnd and then calls the host.
 * FinishAfter adds a wait during which the window's IsPlayFinish is held. The analytics client is
 * static, so the constructor installs it before Init and Reset removes it.
 */
using Loom;
using Loom.Audio;
using MistyHarbour.MiniGames;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Story.Segments;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GameContentTests : CanvasWorld
{
    private readonly RecordingAnalytics analytics = new();
    private readonly ScriptedGame game;

    public GameContentTests()
    {
        TrackingDataSystem.Client = analytics;
        TrackingDataSystem.Init();
        game = SceneObject.CreateUI("Game", canvas).AddComponent<ScriptedGame>();
        host.Step();
    }

    private IReadOnlyDictionary<string, object?> Last(string eventName) => analytics.Events.Last(e => e.Event == eventName).Properties;

    /// <summary>
    /// Null, empty and "Chocked" count as finished (完成), and "Founded" as unfinished (未完成) even
    /// when the game was marked finished before. Any other text, here "Other", leaves the earlier
    /// mark to decide.
    /// </summary>
    [Theory]
    [InlineData(null, false, "完成")]
    [InlineData("", false, "完成")]
    [InlineData("Chocked", false, "完成")]
    [InlineData("Founded", true, "未完成")]
    [InlineData("Other", false, "未完成")]
    [InlineData("Other", true, "完成")]
    public void A_result_sets_the_outcome_reports_the_end_and_then_calls_the_host(string? result, bool markedBefore, string status)
    {
        var calls = new List<(string? Result, List<string> EventsSoFar)>();
        var flow = new FlowCtrl { playerData = new PlayerData() };
        // The event names are copied at the moment of the call, so finding c3_GameEnd among them
        // proves the end was reported before the host heard of it.
        game.StartGame(flow, r => calls.Add((r, analytics.EventNames.ToList())));
        if (markedBefore)
            game.MarkFinished();

        game.FinishWith(result);

        var call = Assert.Single(calls);
        Assert.Equal(result, call.Result);
        Assert.Equal(["c3_GameStart", "c3_GameEnd"], call.EventsSoFar);
        Assert.Equal(status, Last("c3_GameEnd")["finishStatus"]);
        Assert.Equal("测试游戏", Last("c3_GameEnd")["type"]);
        Assert.Equal(StageCtrl.CurrentTrackingName, Last("c3_GameEnd")["currentPage"]);
        Assert.Equal(["c3_GameEnd"], analytics.Timed);
        Assert.True(game._isTrackedEvent);
    }

    [Fact]
    public void A_start_resets_the_flags_and_is_reported_with_the_games_name()
    {
        game.StartGame(null, null);
        game.FinishWith(null);
        Assert.True(game._isGameFinish);

        game.StartGame(null, null);

        Assert.False(game._isGameFinish);
        Assert.False(game._isTrackedEvent);
        Assert.Equal(["c3_GameStart", "c3_GameEnd", "c3_GameStart"], analytics.EventNames);
        Assert.Equal("测试游戏", Last("c3_GameStart")["type"]);
        // Each start begins timing the end event, so two starts give two entries although the game
        // ended once.
        Assert.Equal(["c3_GameEnd", "c3_GameEnd"], analytics.Timed);
    }

    [Fact]
    public void A_game_without_a_host_callback_still_reports_its_end()
    {
        game.StartGame(null, null);
        game.FinishWith("Founded");
        Assert.Equal("未完成", Last("c3_GameEnd")["finishStatus"]);
        Assert.True(game._isTrackedEvent);
    }

    [Fact]
    public void A_game_that_names_nothing_reports_its_authored_name()
    {
        // A bare GameContent has no name of its own in code, so the report falls back to the
        // gameName field.
        var plain = SceneObject.CreateUI("Plain", canvas).AddComponent<GameContent>();
        plain.gameName = "地图游戏";
        plain.StartGame(null, null);
        Assert.Equal("地图游戏", Last("c3_GameStart")["type"]);
    }

    /// <summary>
    /// A negative number stands for no clip or no override. The override wins over the clip's
    /// length (2 s and 0.5 s give 0.5 s), and with neither the wait is 1 s.
    /// </summary>
    [Theory]
    [InlineData(-1.0, -1.0, 1.0)]
    [InlineData(2.0, -1.0, 2.0)]
    [InlineData(2.0, 0.5, 0.5)]
    [InlineData(-1.0, 0.25, 0.25)]
    public void The_common_finish_holds_the_windows_close_for_its_wait_and_through_the_hosts_handling(
        double clipSeconds, double overrideWait, double expectedWait)
    {
        var window = new RecordingHost();
        game.parent = window;
        var pausedWhenCalled = new List<bool>();
        // Records the hold from inside the callback, to show it is released after the host's
        // handling and not before.
        game.StartGame(null, _ => pausedWhenCalled.Add(window.IsPlayFinish));
        // At 1000 samples per second, 2.0 s becomes 2000 samples.
        var clip = clipSeconds < 0 ? null : AudioClip.Create("done", (long)(clipSeconds * 1000), 1, 1000);

        var run = game.FinishAfter(clip, (float)overrideWait);
        Assert.True(window.IsPlayFinish);
        // The two steps stop 0.1 s before and 0.1 s after the expected end.
        host.StepSeconds(expectedWait - 0.1);
        Assert.Empty(pausedWhenCalled);
        Assert.True(window.IsPlayFinish);
        host.StepSeconds(0.2);

        Assert.True(run.IsDone);
        Assert.Equal([true], pausedWhenCalled);
        Assert.False(window.IsPlayFinish);
    }

    [Fact]
    public void A_common_finish_cut_short_with_its_window_lets_the_close_go()
    {
        var window = new RecordingHost();
        game.parent = window;
        game.StartGame(null, null);
        game.FinishAfter(null, -1f);

        // Deactivating the object ends the wait early: the hold must be released, but no end is
        // reported.
        game.SceneObject.SetActive(false);

        Assert.False(window.IsPlayFinish);
        Assert.False(game._isTrackedEvent);
    }

    protected override void Reset() => TrackingDataSystem.Client = null;
}
