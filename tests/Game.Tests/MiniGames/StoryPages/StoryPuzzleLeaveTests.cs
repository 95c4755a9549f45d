using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>
/// A mouse player can always leave each puzzle page of the story, as Escape does: the clock and the lens by their
/// Leave button (the lens from its step back too, where Escape is the menu's), the keyword questions by Done
/// asking. The click leaves the puzzle unsolved and the story goes on.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryPuzzleLeaveTests
{
    public static TheoryData<string, string, bool> Pages => new()
    {
        // the scene, its line, whether Escape steps back from the puzzle first
        { "C2_S0_TideClock", "C2_LightTheLamp", false },
        { "C2_S2_LampRoom", "C2_LampNight", false },
        { "C2_S2_LampRoom", "C2_LampNight", true },
        { "C2_S4_FalseLightQuestions", "C2_LampNight", false },
    };

    /// <summary>The page's way out for the mouse: the button Escape presses, or the one beside the step back.</summary>
    private static Button? WayOut(PageContent page) => page switch
    {
        GameContentScene clock => clock.closeBtn,
        GamePageContent lens => lens.closeBtn,
        TurtleSoupContent questions => questions.teller?.finishAskBtn,
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_click_leaves_the_story_s_puzzle_page_and_the_story_goes_on(string scene, string line, bool steppedBack)
    {
        using var game = StoryPuzzleEscapeTests.Continue("story-puzzle-leave-", scene, line);
        var page = StoryPuzzleEscapeTests.Shown()!;
        game.Host.StepSeconds(2);
        if (steppedBack)
        {
            game.Driver.PressKey(Key.Escape);
            game.Host.StepSeconds(1);
            Assert.True(((GamePageContent)page).IsSteppedBack);
        }

        var leave = WayOut(page);
        Assert.NotNull(leave);
        Assert.True(leave.SceneObject.ActiveInHierarchy && leave.IsInteractable(), page.GetType().Name + " shows no way out to click");
        var words = leave.SceneObject.GetComponentInChildren<Label>()!.Text;
        Assert.True(words.Length > 0 && game.Driver.IsShown(words), "the way out says nothing: " + string.Join(" | ", game.Driver.VisibleTexts()));
        game.Driver.Click(leave);
        game.Host.StepUntil(() => StageCtrl.CurrentStageScene?.Name != scene, "the story to go on from " + scene, 60 * 15);
        Assert.NotEqual(PageViewData.GameSysOptionView, game.Pages.GetTopPageViewData());
        Assert.Equal(0f, ShippedGame.Store.GetFloat("LampLit"));
    }
}
