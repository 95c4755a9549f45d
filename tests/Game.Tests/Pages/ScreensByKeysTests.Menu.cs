/*
 * Drives a continued story run by keys and checks that Escape takes away one layer at a time.
 * ContinuedRun seeds a stored stage and scene, presses Enter on the title's continue and returns
 * only once the story page is up and uncovered; its caller owns the game and disposes it. The test
 * then goes from the story into the in-game menu, from there into the settings, and back by two
 * presses of Escape. Between presses it waits for the page and for the click blocker to go, so
 * each key meets a screen that is ready.
 */
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Settings;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>Escape closes only the page on top: the settings opened from the in-game menu come back to the menu.</summary>
public sealed partial class ScreensByKeysTests
{
    /// <summary>The keeper's talk continued from the title, its story standing, with no pointer on the screen.</summary>
    private static ShippedGame ContinuedRun(string name)
    {
        var game = new ShippedGame(name, store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C1_FogArrives");
            store.SetString(FlowKeys.CurrentStageSceneName, "C1_S2_KeeperTalk");
        });
        Input.PointerPresent = false;
        var title = (StartPage)PageViewData.StartPage.pageView!;
        TabTo(game, title.continueGameBtn!, "the title's continue");
        game.Driver.PressKey(Key.Enter);
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.AvgScene && !game.Pages.clickBlocker!.ActiveSelf
            && game.Pages.transitionView!.Alpha == 0f, "the continued run", 1800);
        game.Host.StepSeconds(1);
        return game;
    }

    [Fact]
    public void Escape_from_the_menus_settings_comes_back_to_the_menu_which_escape_then_closes()
    {
        using var game = ContinuedRun("screens-by-keys-menu");

        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView && !game.Pages.clickBlocker!.ActiveSelf, "the in-game menu", 120);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        TabTo(game, menu.btnSet!, "the menu's settings");
        game.Driver.PressKey(Key.Enter);
        // The type pattern fails while the page view is null, so the wait simply goes on until the
        // settings exist and are active.
        game.Host.StepUntil(() => PageViewData.SetView.pageView is SetView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf, "the settings", 300);
        game.Host.Step(3);

        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => !PageViewData.SetView.IsLoaded && !game.Pages.clickBlocker!.ActiveSelf, "the settings to close", 300);
        game.Host.Step(3);
        Assert.Equal(PageViewData.GameSysOptionView, game.Pages.GetTopPageViewData());
        Assert.True(menu.SceneObject.ActiveInHierarchy, "the menu did not come back");
        // The ring must be back on the button that opened the settings, not merely somewhere in
        // the menu.
        FocusRing.AssertOn(menu.btnSet, "the menu's settings");

        // The menu answers Escape again: it closes, and the run goes on.
        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.AvgScene, "the menu to close on Escape", 120);
    }
}
