using Loom;
using Loom.UI;
using MistyHarbour.Pages;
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
        Input.PointerPresent = false;
        game.WaitForTitle();
        var title = (StartPage)PageViewData.StartPage.pageView!;
        TabTo(game, title.quitGameBtn!, "the title's quit");
        game.Driver.PressKey(Key.Enter);
        var popup = game.Pages.popupView!;
        game.Host.StepUntil(() => popup.isShowingPopup && KeyboardFocus.IsReachable(popup.cancelBtn!), "the quit question", 120);

        // Enter and Space tapped on through the question's first seconds answer nothing.
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame % 5 == 0)
                game.Driver.PressKey(frame % 10 == 0 ? Key.Enter : Key.Space);
            else
                game.Host.Step();
        }
        Assert.True(popup.isShowingPopup, "a line key answered the quit question");
        Assert.Null(FocusRing.Drawn());

        game.Driver.PressKey(Key.Tab);
        FocusRing.AssertOn(popup.cancelBtn, "the question's cancel");
        game.Driver.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.False(popup.isShowingPopup);
        Assert.Equal(PageViewData.StartPage, game.Pages.GetTopPageViewData());
    }
}
