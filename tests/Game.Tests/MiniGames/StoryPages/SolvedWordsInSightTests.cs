using Loom.UI;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using Loom.Headless;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>
/// A story page's puzzle whose solve moves the story on, continued at its scene and solved as a player solves it:
/// what to do is in sight as it opens, and its solved words stand in sight for a reader's time before the next scene's cover darkens over them.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SolvedWordsInSightTests
{
    /// <summary>Seconds a player needs to take in the solved words (a word standing a second went unseen in the window).</summary>
    private const double ReadingSeconds = 2.0;

    /// <summary>How dark the page stack's cover may be while the words still count as read.</summary>
    private const float ReadableCover = 0.25f;

    /// <summary>How each scene's puzzle is made ready to play and solved.</summary>
    private static readonly Dictionary<string, (string Line, Action<ShippedGame, GameContent> Solve)> Scenes = new(StringComparer.Ordinal)
    {
        ["C2_S0_TideClock"] = ("C2_LightTheLamp", (game, g) =>
        {
            game.Host.StepSeconds(0.6);
            new PuzzleSolver(game.Driver).Clock((RotateClockGame)g);
        }),
        ["C2_S2_LampRoom"] = ("C2_LampNight", (game, g) =>
        {
            var lens = (MistyHarbour.MiniGames.Rotation.WireConnectGame)g;
            game.Host.StepUntil(() => lens.Items.Count == 9 && lens.Items.All(t => t.Enabled), "the lens's tiles to take clicks", 300);
            new PuzzleSolver(game.Driver).Tiles(lens);
        }),
    };

    public static TheoryData<string> Names()
    {
        var rows = new TheoryData<string>();
        foreach (var name in Scenes.Keys)
            rows.Add(name);
        return rows;
    }

    private static GameContent? Puzzle() => (PageViewData.ContainerView.pageView as ContainerView)?.Content switch
    {
        GameContentScene scene => scene.gameContent,
        GamePageContent page => page.gameContent,
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_story_page_puzzle_says_what_to_do_and_leaves_its_solved_words_in_sight_before_the_story_moves_on(string scene)
    {
        var (line, solve) = Scenes[scene];
        using var game = new ShippedGame("solved-" + scene, store =>
        {
            store.SetString(FlowKeys.CurrentStageName, line);
            store.SetString(FlowKeys.CurrentStageSceneName, scene);
        });
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => StageCtrl.CurrentStageScene?.Name == scene && Puzzle() != null
            && !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f, "the puzzle of " + scene, 1800);
        var puzzle = Puzzle()!;
        var mark = puzzle.solvedMark!.GetComponentInChildren<Label>(true)!;
        // What to do is in sight as the puzzle opens: words of its own besides the solved ones.
        var shown = game.Driver.VisibleTexts();
        Assert.Contains(puzzle.SceneObject.GetComponentsInChildren<Label>(), l => l != mark && l.Text.Trim().Length > 8 && shown.Contains(l.Text));

        solve(game, puzzle);
        game.Host.StepUntil(() => mark.SceneObject.ActiveInHierarchy && mark.Text.Trim().Length > 0, "the solved words of " + scene, 60);
        var words = mark.Text;
        Assert.True(game.Driver.IsShown(words), scene + " says \"" + words + "\" where nothing draws it");
        var inSight = 0;
        while (inSight < HeadlessHost.FramesFor(ReadingSeconds) * 2
            && game.Driver.IsShown(words) && game.Pages.transitionView!.Alpha <= ReadableCover)
        {
            game.Host.Step();
            inSight++;
        }

        Assert.True(inSight >= HeadlessHost.FramesFor(ReadingSeconds),
            scene + ": \"" + words + "\" stood in sight " + inSight + " frames before the cover came over it (at " + game.Pages.transitionView!.Alpha + ")");
    }
}
