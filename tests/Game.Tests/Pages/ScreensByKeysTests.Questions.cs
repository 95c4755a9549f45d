/*
 * Checks how a popup question behaves by keys, for the title's quit and for the ending
 * collection's start. The popup opens with no ring drawn and waits for a move: the line keys do
 * nothing until Tab or the pointer has put the ring on an answer. Tab reaches Cancel first, and
 * Escape cancels even with the ring on the other answer. The tests also check what the answer left
 * behind, because the popup going away does not tell which answer was taken.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.EndingCollection;
using MistyHarbour.Pages.Start;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>A question asks: no line key answers it before the ring moves, which shows first on the answer that changes nothing.</summary>
public sealed partial class ScreensByKeysTests
{
    [Fact]
    public void The_quit_question_takes_no_enter_before_a_move_rings_cancel_first_and_escape_cancels()
    {
        using var game = new ShippedGame("screens-by-keys-quit");
        // No pointer may be present, since one resting on an answer could ring it and end the wait
        // for a move.
        Input.PointerPresent = false;
        game.WaitForTitle();
        var title = (StartPage)PageViewData.StartPage.pageView!;
        TabTo(game, title.quitGameBtn!, "the title's quit");
        game.Driver.PressKey(Key.Enter);
        var popup = game.Pages.popupView!;
        game.Host.StepUntil(() => popup.isShowingPopup && KeyboardFocus.IsReachable(popup.cancelBtn!), "the quit question", 120);

        // Enter and Space tapped on through the question's first seconds answer nothing.
        TapLineKeys(game);
        Assert.True(popup.isShowingPopup, "a line key answered the quit question");
        Assert.Null(FocusRing.Drawn());

        game.Driver.PressKey(Key.Tab);
        FocusRing.AssertOn(popup.cancelBtn, "the question's cancel");
        game.Driver.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.False(popup.isShowingPopup);
        Assert.Equal(PageViewData.StartPage, game.Pages.GetTopPageViewData());
    }

    [Fact]
    public void Pointing_at_an_answer_of_the_quit_question_rings_it_and_enter_then_takes_that_answer()
    {
        using var game = new ShippedGame("screens-by-keys-pointed");
        game.WaitForTitle();
        var title = (StartPage)PageViewData.StartPage.pageView!;
        TabTo(game, title.quitGameBtn!, "the title's quit");
        game.Driver.PressKey(Key.Enter);
        var popup = game.Pages.popupView!;
        // Settling has to end first, so that the check below sees the popup's lasting state.
        game.Host.StepUntil(() => popup.isShowingPopup && KeyboardFocus.IsReachable(popup.cancelBtn!) && !KeyboardFocus.Current.IsSettling,
            "the quit question", 120);
        Assert.True(KeyboardFocus.Current.AwaitsMove);

        // Pointing counts as the move the question waits for, so the Enter that follows is taken.
        game.Driver.MoveTo(Loom.Headless.TestDriver.CenterOf(popup.cancelBtn!.SceneObject));
        FocusRing.AssertOn(popup.cancelBtn, "the answer pointed at");
        game.Driver.PressKey(Key.Enter);
        game.Host.Step(2);
        Assert.False(popup.isShowingPopup, "Enter did not take the answer pointed at");
        // This tells Cancel from a quit that also closed the popup.
        Assert.False(Application.QuitRequested);
        Assert.Equal(PageViewData.StartPage, game.Pages.GetTopPageViewData());
    }

    /// <summary>How the player answers the collection's start question with Cancel: Escape, or Tab to it and Enter.</summary>
    public static TheoryData<string> CancelWays => new() { "escape", "enter" };

    [Theory]
    [MemberData(nameof(CancelWays))]
    public void The_collection_s_start_question_rings_cancel_first_takes_no_line_key_and_gives_the_card_back(string way)
    {
        using var game = OpenCollection("screens-by-keys-collection-" + way, out _, "zh-Hant-TW");
        var collection = (EndingCollectionView)PageViewData.EndingCollectionView.pageView!;
        var card = Focused!;
        // Enter in the loop acts on whatever is focused, so the ring must already be on a stage's
        // card.
        Assert.Contains(collection.StageNodeList, n => n.clickBtn == card);

        // Asked twice: the second time after the ring had been on the start answer the first time.
        var popup = game.Pages.popupView!;
        for (var round = 0; round < 2; round++)
        {
            game.Driver.PressKey(Key.Enter);
            game.Host.StepUntil(() => popup.isShowingPopup && KeyboardFocus.IsReachable(popup.cancelBtn!), "the start question", 120);
            TapLineKeys(game);
            Assert.True(popup.isShowingPopup, "a line key answered the start question");
            Assert.False(collection.flowCtrl!.isEndingCollectionMode, "a line key started the run");
            Assert.Null(FocusRing.Drawn());

            game.Driver.PressKey(Key.Tab);
            FocusRing.AssertOn(popup.cancelBtn, "the question's cancel");
            // Round 0 moves on to the start answer before leaving, so round 1 would show it if the
            // popup remembered the old ring.
            if (round == 0)
            {
                game.Driver.PressKey(Key.Tab);
                FocusRing.AssertOn(popup.confirmBtn, "the question's start");
            }
            // Round 0 leaves by Escape with the ring on the start answer; round 1 leaves from
            // Cancel, by Escape or Enter as the case says.
            game.Driver.PressKey(round == 0 || way == "escape" ? Key.Escape : Key.Enter);
            game.Host.StepUntil(() => !popup.isShowingPopup, "the question to close", 60);
            game.Host.Step(3);
            Assert.False(collection.flowCtrl!.isEndingCollectionMode);
            Assert.Equal(PageViewData.EndingCollectionView, game.Pages.GetTopPageViewData());
            FocusRing.AssertOn(card, "the card that asked");
        }
    }
}
