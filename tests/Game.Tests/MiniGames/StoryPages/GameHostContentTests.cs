/*
 * Checks when the pages that host a mini-game end, using a scripted game whose finish the test
 * triggers. Make builds a page with a game beneath it, the test assigns that game to gameContent,
 * and Run plays the page's set-up and show as one routine on a separate runner. Whether that
 * routine is done after a few frames tells if the page is still waiting for its game or its close
 * button.
 */
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Story;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GameHostContentTests : CanvasWorld
{
    private readonly RoutineHost runner;
    private readonly FlowCtrl flow = new() { playerData = new() };

    public GameHostContentTests() => runner = new SceneObject("Runner").AddComponent<RoutineHost>();

    /// <summary>
    /// The page's gameContent and closeBtn are assigned before this call, since the routine works
    /// with what the page holds.
    /// </summary>
    private Routine Run(PageContent content)
    {
        // CorShow is only called once the iterator resumes after the set-up, so the show begins on
        // a prepared page.
        IEnumerator<object?> Steps()
        {
            yield return content.CorInitView(flow);
            yield return content.CorShow();
        }
        return runner.StartRoutine(Steps());
    }

    /// <summary>
    /// The game is returned unassigned; each test connects it to the page itself.
    /// </summary>
    private (T Content, ScriptedGame Game) Make<T>() where T : PageContent, new()
    {
        var root = SceneObject.CreateUI(typeof(T).Name, canvas);
        var content = root.AddComponent<T>();
        var game = SceneObject.CreateUI("Game", root).AddComponent<ScriptedGame>();
        host.Step();
        return (content, game);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Founded")]
    [InlineData("Chocked")]
    public void A_game_page_ends_once_its_game_reports_whatever_the_result(string? result)
    {
        var (content, game) = Make<GamePageContent>();
        content.gameContent = game;
        var run = Run(content);
        host.Step(3);
        Assert.False(run.IsDone);
        // One start after three frames shows that waiting does not start the game again.
        Assert.Equal(1, game.Starts);

        game.FinishWith(result);
        host.Step();

        Assert.True(run.IsDone);
    }

    [Fact]
    public void A_game_scene_ends_on_its_close_button_and_leaves_the_game_running()
    {
        var (content, game) = Make<GameContentScene>();
        content.gameContent = game;
        var button = SceneObject.CreateUI("Close", content.SceneObject);
        // Stretching over the parent gives the button an area that the simulated pointer can hit.
        button.RectTransform!.StretchToParent();
        button.AddComponent<Image>();
        content.closeBtn = button.AddComponent<Button>();
        var run = Run(content);
        host.Step(2);
        Assert.False(run.IsDone);

        new TestDriver(host).Click(content.closeBtn);
        host.Step();

        Assert.True(run.IsDone);
        // The close button ends the page's routine only: the game, which never reported a finish,
        // stays active.
        Assert.True(game.IsActiveAndEnabled);
        Assert.False(game._isTrackedEvent);
    }

    [Fact]
    public void A_game_scene_without_a_close_button_waits_only_for_its_game()
    {
        var (content, game) = Make<GameContentScene>();
        content.gameContent = game;
        var run = Run(content);
        host.StepSeconds(5);
        Assert.False(run.IsDone);
        game.FinishWith(null);
        host.Step();
        Assert.True(run.IsDone);
    }

    [Theory]
    [InlineData(typeof(GamePageContent))]
    [InlineData(typeof(GameContentScene))]
    public void A_game_host_without_its_game_logs_and_ends(Type kind)
    {
        // The test expects an error entry, so logging is switched on before the page runs.
        MistyHarbour.Core.MGLogger.logger.logEnabled = true;
        var root = SceneObject.CreateUI("Host", canvas);
        var content = (PageContent)root.AddComponent(kind);
        host.Step();

        var run = Run(content);
        host.Step();

        Assert.True(run.IsDone);
        // The routine must end normally, with the missing game reported by a single log entry and
        // not by an exception.
        Assert.Null(run.Error);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("没有设置 gameContent", StringComparison.Ordinal));
    }
}
