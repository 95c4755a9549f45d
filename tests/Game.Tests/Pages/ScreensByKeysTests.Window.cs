using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The first control of a screen is ringed whenever the screen comes up or the window changes: the privacy notice
/// after the full-screen keys (its ring lost to a stray click first), and the title after the in-game menu's way home.
/// </summary>
public sealed partial class ScreensByKeysTests
{
    [Fact]
    public void The_privacy_notice_rings_its_agree_again_when_the_full_screen_keys_change_the_window()
    {
        using var game = new ShippedGame("screens-by-keys-window", beforeBoot: HistoryChatMgr.ResetForTests, agree: false);
        game.Driver.StepUntilShown("同意");
        var agree = game.Driver.FindLabel("同意")!.SceneObject.GetComponentInParent<Button>()!;
        game.Host.StepUntil(() => FocusRing.IsOn(agree), "the notice's agree ringed", 180);

        // A stray click on the notice's ground takes the ring; the full-screen keys switch the window, and back.
        game.Driver.ClickAt(new System.Numerics.Vector2(960, 980));
        game.Host.Step(3);
        Assert.Null(Focused);
        foreach (var way in new[] { "full screen", "window" })
        {
            Screen.ToggleFullScreen();
            game.Host.StepUntil(() => FocusRing.IsOn(agree), "the notice's agree ringed after the switch to " + way, 60);
            game.Driver.ClickAt(new System.Numerics.Vector2(960, 980));
            game.Host.Step(3);
        }

        // Enter takes the ringed agree.
        Screen.ToggleFullScreen();
        game.Host.StepUntil(() => FocusRing.IsOn(agree) && !KeyboardFocus.Current.IsSettling, "the ring again", 60);
        game.Driver.PressKey(Key.Enter);
        game.WaitForTitle();
    }

    [Fact]
    public void The_title_comes_back_from_the_menus_way_home_with_its_first_control_ringed()
    {
        using var game = ContinuedRun("screens-by-keys-home");

        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 120);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        TabTo(game, menu.btnHome!, "the menu's way home");
        game.Driver.PressKey(Key.Enter);
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the back-to-title question", 120);
        TabTo(game, game.Pages.popupView!.confirmBtn!, "yes");
        game.Driver.PressKey(Key.Enter);
        game.WaitForTitle();

        var title = (StartPage)PageViewData.StartPage.pageView!;
        game.Host.StepUntil(() => FocusRing.IsWithin(title.SceneObject), "the title's ring; focused: " + Focused?.SceneObject.Path, 180);
        Assert.True(FocusRing.IsOn(title.continueGameBtn) || FocusRing.IsOn(title.newGameBtn), "the title's ring is not on its first control: " + Focused?.SceneObject.Path);
    }
}
