/*
 * Checks how a room window hosts a game: what it reports to analytics, which commands it hands to
 * the room and when it may close. The constructor enters a fixture room with a recording analytics
 * client, and Open queues the map event that shows a window. A ScriptedGame inside then ends on
 * demand, through FinishWith, FinishAfter or MarkFinished. Reporting and commands are checked
 * apart, since the end event tells of the game's outcome while the finish commands run whatever
 * the result.
 */
using MV.Avg;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.Tests.Story.Segments;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.Windows;

/// <summary>The room window that hosts a game, in a fixture room of the real walk-map page.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GameContainerWindowTests : IDisposable
{

    private readonly WalkWorld world = new();
    private readonly RecordingAnalytics analytics = new();

    /// <summary>
    /// The recorder is in place before the room is entered, so it catches a play's start event as
    /// well. The client is static, which is why Dispose clears it.
    /// </summary>
    public GameContainerWindowTests()
    {
        TrackingDataSystem.Client = analytics;
        TrackingDataSystem.Init();
        world.Enter("GameRoom");
    }

    public void Dispose()
    {
        world.Dispose();
        TrackingDataSystem.Client = null;
    }

    /// <summary>
    /// Run returns once the event queue is empty, by which time the window is open; Single fails
    /// the test unless exactly one open window has that name.
    /// </summary>
    private GameContainerWindow Open(string name)
    {
        world.Run("ShowWindow_" + name);
        return (GameContainerWindow)WalkWorld.Room.OpenedWindows.Single(w => w.Name == "Window_" + name);
    }

    private List<string> EndStatuses => analytics.Events.Where(e => e.Event == "c3_GameEnd").Select(e => (string)e.Properties["finishStatus"]!).ToList();

    /// <summary>
    /// Whether the window really closed is left to the caller, because a close can be refused.
    /// </summary>
    private void Close(GameContainerWindow window)
    {
        world.Driver.Click(window.closeBtn!);
        world.Host.Step();
    }

    /// <summary>
    /// A null, empty or "Chocked" result counts as finished (完成); "Founded" and "Other" count as
    /// unfinished (未完成). PlayDone and the story line come in every row, as both are set by the
    /// finish commands. Only PlayAndClose also leaves its window inactive.
    /// </summary>
    [Theory]
    [InlineData("Play", null, true, "完成")]
    [InlineData("Play", "", true, "完成")]
    [InlineData("Play", "Chocked", true, "完成")]
    [InlineData("Play", "Founded", false, "未完成")]
    [InlineData("Play", "Other", false, "未完成")]
    [InlineData("PlayAndClose", null, true, "完成")]
    [InlineData("PlayAndClose", "Founded", false, "未完成")]
    [InlineData("PlayAndClose", "Other", false, "未完成")]
    public void A_finish_reports_once_then_the_window_queues_its_commands_whatever_the_result(string name, string? result, bool finished, string status)
    {
        var window = Open(name);
        var game = (ScriptedGame)window.gameContent!;
        Assert.Same(window, game.parent);

        game.FinishWith(result);
        world.Host.StepUntil(() => WalkWorld.Page.MapEventList.Count == 0 && !WalkWorld.Page.IsHandlingMapEvent, "the finish commands");

        Assert.Equal(finished, game._isGameFinish);
        Assert.Equal(["c3_GameStart", "c3_GameEnd"], analytics.EventNames);
        Assert.Equal([status], EndStatuses);
        Assert.Equal(1f, world.Store.GetFloat("PlayDone"));
        Assert.Contains("玩完了", world.Teller.Lines);
        Assert.Equal(name == "Play", window.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("CustomAvg_玩完了")]
    public void A_finish_hands_its_commands_to_the_room_even_when_there_are_none(string commands)
    {
        var window = Open("Play");
        // The opening's own commands must be over first, or IsApplyContent could still be true
        // from them and the check after the finish would prove nothing.
        world.Host.StepUntil(() => !WalkWorld.Page.IsApplyContent && WalkWorld.Page.MapEventList.Count == 0 && !WalkWorld.Page.IsHandlingMapEvent, "the opening's commands");
        window.gameFinishContent = commands;

        ((ScriptedGame)window.gameContent!).FinishWith(null);

        // The room took the list: it holds input over it and the player stands.
        Assert.True(WalkWorld.Page.IsApplyContent);
        world.Host.StepUntil(() => !WalkWorld.Page.IsApplyContent, "the commands handled");
    }

    [Theory]
    [InlineData("Play", true)]
    [InlineData("PlayAndClose", false)]
    public void The_one_click_solve_applies_the_finish_without_reporting_and_a_later_close_reports_unfinished(string name, bool staysOpen)
    {
        var window = Open(name);

        // Calling the window directly goes past the game's own finish, so the commands run but no
        // end event is sent. The game still counts as unplayed to the end, and closing the window
        // that stays open reports 未完成.
        window.OnFinishResult(null);
        world.Host.StepUntil(() => WalkWorld.Page.MapEventList.Count == 0 && !WalkWorld.Page.IsHandlingMapEvent, "the finish commands");

        Assert.Equal(1f, world.Store.GetFloat("PlayDone"));
        Assert.Empty(EndStatuses);
        Assert.Equal(staysOpen, window.SceneObject.ActiveSelf);
        if (staysOpen)
        {
            Close(window);
            Assert.Equal(["未完成"], EndStatuses);
        }
    }

    [Fact]
    public void A_close_refused_during_the_finish_pause_reports_nothing_and_the_finish_reports_once()
    {
        var window = Open("Play");
        var game = (ScriptedGame)window.gameContent!;
        // The finish takes one second, and the close is tried one frame in. After 1.1 seconds the
        // end has been reported and IsPlayFinish is false again, so the same click now closes the
        // window without a second report.
        game.FinishAfter(null, 1f);
        world.Host.Step();

        Close(window);
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.Empty(EndStatuses);

        world.Host.StepSeconds(1.1);
        Assert.Equal(["完成"], EndStatuses);
        Assert.False(window.IsPlayFinish);
        Close(window);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(["完成"], EndStatuses);
    }

    [Fact]
    public void Closing_a_game_that_never_finished_reports_one_end_and_opening_again_starts_a_new_play()
    {
        var window = Open("Play");
        var game = (ScriptedGame)window.gameContent!;
        Close(window);
        Assert.Equal(["未完成"], EndStatuses);

        // The game object is reused: its start count reaches 2, and its tracked flag is false
        // again so that the new play can report its own end.
        Open("Play");

        Assert.Equal(2, game.Starts);
        Assert.False(game._isTrackedEvent);
        Assert.Equal(["c3_GameStart", "c3_GameEnd", "c3_GameStart"], analytics.EventNames);
    }

    [Fact]
    public void A_close_after_the_game_set_its_own_outcome_reports_finished()
    {
        // MarkFinished sets the outcome without going through the window's finish, so the close is
        // what sends the single report, and it carries that outcome.
        var window = Open("Play");
        ((ScriptedGame)window.gameContent!).MarkFinished();
        Close(window);
        Assert.Equal(["完成"], EndStatuses);
    }

    [Fact]
    public void A_window_without_its_game_opens_with_a_log_line_and_closes()
    {
        var window = Open("Empty");
        // The log line has to name both the window and the empty field, so that whoever builds the
        // room can find it. With no game there is no play, hence no events at all.
        Assert.Contains(WalkWorld.Errors, e => e.Contains("Window_Empty", StringComparison.Ordinal) && e.Contains("gameContent", StringComparison.Ordinal));
        Close(window);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void The_window_hands_over_its_enter_and_finish_lines()
    {
        var window = Open("Play");
        // Only the CustomAvg command carries text to translate; SetFloat_A_1 adds no key. The
        // enter line comes before the finish line, which is taken from the window's own finish
        // commands.
        window.enterEffectContent = "CustomAvg_进门;SetFloat_A_1";
        var keys = new List<string>();
        window.CollectLocalizerKeyText(keys.Add);
        Assert.Equal(["进门", "玩完了"], keys);
    }
}
