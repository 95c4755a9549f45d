using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.MiniGames.Keys;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>
/// Escape on each puzzle page of the story, pressed as a keyboard player presses it once the page stands: it
/// leaves the puzzle as the page's keys line says and never opens the in-game menu over it. The clock is left
/// and the story goes on; the lens is stepped back from, its tiles waiting as they were left, and taken up again
/// by its way back (Escape there, with nothing open, is the menu's); the keyword questions are finished.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryPuzzleEscapeTests
{
    public static TheoryData<string, string, string> Pages => new()
    {
        // the scene, its line, the content that plays it
        { "C2_S0_TideClock", "C2_LightTheLamp", nameof(GameContentScene) },
        { "C2_S2_LampRoom", "C2_LampNight", nameof(GamePageContent) },
        { "C2_S4_FalseLightQuestions", "C2_LampNight", nameof(TurtleSoupContent) },
    };

    internal static PageContent? Shown() => (PageViewData.ContainerView.pageView as ContainerView)?.Content;

    /// <summary>The shipped game continued from a save at the scene, once its puzzle page stands uncovered.</summary>
    internal static ShippedGame Continue(string name, string scene, string line)
    {
        var game = new ShippedGame(name + scene, store =>
        {
            store.SetString(FlowKeys.CurrentStageName, line);
            store.SetString(FlowKeys.CurrentStageSceneName, scene);
        });
        try
        {
            game.ClickTitle(p => p.continueGameBtn);
            game.Host.StepUntil(() => StageCtrl.CurrentStageScene?.Name == scene && Shown() != null
                && !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f, "the puzzle page of " + scene, 1800);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Escape_leaves_the_story_s_puzzle_page_as_its_keys_line_says_and_opens_no_menu(string scene, string line, string content)
    {
        using var game = Continue("story-puzzle-escape-", scene, line);
        Assert.Equal(content, Shown()!.GetType().Name);
        Input.PointerPresent = false;
        var page = Shown()!;
        game.Host.StepUntil(() => page switch
        {
            GamePageContent lens => ((WireConnectGame)lens.gameContent!).Items.All(t => t.Enabled) && KeyboardFocus.Current.Focused != null,
            TurtleSoupContent questions => questions.teller!.OfferedChips.Count > 0,
            _ => KeyboardFocus.Current.Focused != null,
        }, "the puzzle to take keys", 600);
        game.Host.StepSeconds(1);
        // The keys line of a game that Escape leaves says so.
        if (page is not TurtleSoupContent)
            Assert.Contains(game.Driver.VisibleTexts(), t => t.StartsWith("键盘：", StringComparison.Ordinal) && t.EndsWith("Esc 离开", StringComparison.Ordinal));

        // On the lens one tile is turned first, so that stepping back is seen to keep it as it was left.
        if (page is GamePageContent)
            game.Driver.PressKey(Key.Enter);
        game.Driver.PressKey(Key.Escape);
        game.Host.StepSeconds(1);
        Assert.NotEqual(PageViewData.GameSysOptionView, game.Pages.GetTopPageViewData());
        switch (page)
        {
            case GamePageContent lens:
                StepBackAndTakeUpTheLensAgain(game, lens, scene);
                break;
            default:
                game.Host.StepUntil(() => StageCtrl.CurrentStageScene?.Name != scene, "the story to go on from " + scene, 600);
                break;
        }
        Assert.NotEqual(PageViewData.GameSysOptionView, game.Pages.GetTopPageViewData());
    }

    private static void StepBackAndTakeUpTheLensAgain(ShippedGame game, GamePageContent page, string scene)
    {
        var lens = (WireConnectGame)page.gameContent!;
        // Stepped back: the lens is put aside as it stands, the room's words and the way back show, the way back ringed.
        Assert.True(page.IsSteppedBack);
        Assert.False(lens.SceneObject.ActiveInHierarchy);
        Assert.True(game.Driver.IsShown("你从透镜前退开一步。碎片还散着，灯依旧黑着。"));
        Assert.Equal(scene, StageCtrl.CurrentStageScene?.Name);
        var turned = lens.Tiles.Select(t => t.dir).ToList();
        game.Host.StepUntil(() => FocusRing.IsOn(page.backToGameBtn) && !KeyboardFocus.Current.IsSettling, "the way back to the lens ringed", 120);

        // With the lens aside nothing is open: Escape is the menu's, and closes it again.
        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.ContainerView && FocusRing.IsOn(page.backToGameBtn), "the menu closed", 120);
        game.Host.StepSeconds(0.5);

        // Back to the lens: its tiles as they were, played on by keys to the lit lamp.
        game.Driver.PressKey(Key.Enter);
        game.Host.StepUntil(() => lens.SceneObject.ActiveInHierarchy && !page.IsSteppedBack, "the lens again", 60);
        Assert.Equal(turned, lens.Tiles.Select(t => t.dir).ToList());
        new KeySolver(game.Driver).Tiles(lens);
        game.Host.StepUntil(() => StageCtrl.CurrentStageScene?.Name != scene, "the scene after the lit lamp", 600);
    }
}
