/*
 * Uses the map chooser, the bag and the settings by keys in a booted game, and holds helpers that
 * the class's tests share. Open boots with a chosen look, agrees to the notice and waits until the
 * overlay is active and uncovered; the test disposes the game it returns. TabTo then walks the
 * focus to one control, and Enter or Space acts on it. The settings' restore is tested for a short
 * press, a full hold and a hold let go half way, the holds by mouse as well.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Pages.Map;
using MistyHarbour.Pages.Settings;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>The map chooser, the bag and the settings' held restore, each used by keys alone in the shipped game.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed partial class ScreensByKeysTests
{
    private static IKeyboardFocusable? Focused => KeyboardFocus.Current.Focused;

    /// <summary>Boots with a look and waits for its overlay to be up and uncovered.</summary>
    private static ShippedGame Open(string view, PageViewData page)
    {
        // The look is hooked in before boot, and the notice is left open so that the driver can
        // agree to it next.
        var game = new ShippedGame("screens-by-keys", beforeBoot: () => BagDemo.ShowWhenReady(view), agree: false);
        ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(() => page.pageView is { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf, view + " to open", 60 * 60);
        game.Host.StepSeconds(1.5);
        return game;
    }

    /// <summary>
    /// Presses Tab until the control has the focus, at most 40 times, and then waits for the focus
    /// to settle so the caller's next key is not sent too early. A control that is already focused
    /// still gets a Tab while the screen awaits a move.
    /// </summary>
    private static void TabTo(ShippedGame game, IKeyboardFocusable control, string what)
    {
        for (var i = 0; i < 40 && (Focused != control || KeyboardFocus.Current.AwaitsMove); i++)
            game.Driver.PressKey(Key.Tab);
        Assert.True(Focused == control, "Tab never reached " + what + "; focused: " + Focused?.SceneObject.Path);
        game.Host.StepUntil(() => !KeyboardFocus.Current.IsSettling, "the screen's first focus to settle", 60);
    }

    [Fact]
    public void The_map_chooser_s_maps_take_the_focus_and_the_second_enter_goes_to_the_chosen_map()
    {
        using var game = Open(BagDemo.MapPage, PageViewData.MapView);
        var board = ((MapView)PageViewData.MapView.pageView!).chapterPage!;
        var pier = board.chapterList.Single(c => c.sceneId == "Pier").chapterBtn!;
        var lighthouse = board.chapterList.Single(c => c.sceneId == "Lighthouse").chapterBtn!;
        Assert.Contains(pier, KeyboardFocus.Current.Reachable());
        Assert.Contains(lighthouse, KeyboardFocus.Current.Reachable());

        TabTo(game, pier, "the pier");
        game.Driver.PressKey(Key.Enter);
        // The slide is given its full time and a tenth of a second more before the choice is read.
        game.Host.StepSeconds(ChapterPage.SlideTime + 0.1);
        Assert.Same(pier, board.curSelect);
        // The first Enter only chooses: the chooser has to be still open.
        Assert.True(PageViewData.MapView.IsLoaded);
        // The way there is the next key: the ring has gone on to the enter button.
        MistyHarbour.Tests.Support.FocusRing.AssertOn(board.enterBtn, "the enter button");

        game.Driver.PressKey(Key.Enter);
        game.Host.StepUntil(() => !PageViewData.MapView.IsLoaded, "the chooser to go to the pier", 300);
        Assert.StartsWith(MistyHarbour.Story.Flow.FreeStagePlay.GoToMapPrefix, board.flowCtrl!.homeSceneData, StringComparison.Ordinal);
    }

    [Fact]
    public void The_bag_s_tabs_and_items_take_the_focus_and_enter_chooses_them()
    {
        using var game = Open(BagDemo.BagPage, PageViewData.BagView);
        var bag = (BagView)PageViewData.BagView.pageView!;
        var consumables = bag.TabItemsShown.Single(t => t.Data!.tag == BagView.ConsumableTag);
        TabTo(game, consumables, "the consumables' tab");
        game.Driver.PressKey(Key.Enter);
        game.Host.Step(2);
        Assert.Equal(BagView.ConsumableTag, bag.CurrentTab!.tag);

        // Picked after the tab has changed, and only among active cells, so it is one the
        // consumables' tab shows.
        var cell = bag.Cells.First(c => c.SceneObject.ActiveInHierarchy);
        TabTo(game, cell, "the first item");
        game.Driver.PressKey(Key.Space);
        game.Host.Step(2);
        Assert.Same(cell.Data, bag.SelectedItem);
    }

    [Fact]
    public void The_settings_restore_is_reached_by_tab_and_held_by_enter()
    {
        using var game = Open(BagDemo.SettingsPage, PageViewData.SetView);
        var settings = (SetView)PageViewData.SetView.pageView!;
        var reset = settings.resetBtn!;
        // Moved off the default of 1, so that a restore can be told from no change.
        settings.sldVolume!.Value = 0.3f;

        TabTo(game, reset, "the restore");
        // A short press says how; a held one restores.
        game.Driver.PressKey(Key.Enter);
        Assert.Equal(LocalizationMgr.GetText(SetView.ResetHowKey), settings.resetHint!.Text);
        Assert.Equal(0.3f, settings.sldVolume.Value, 3);

        game.Driver.HoldKey(Key.Enter, Vesk.UI.LongClickButton.LONG_PRESS_TIME + 0.1);
        Assert.Equal(LocalizationMgr.GetText(SetView.ResetDoneKey), settings.resetHint.Text);
        Assert.Equal(1f, settings.sldVolume.Value, 3);
    }

    /// <summary>How the restore is held: by Enter with the ring on it, or by the mouse on it.</summary>
    public static TheoryData<string> HoldWays => new() { "key", "mouse" };

    [Theory]
    [MemberData(nameof(HoldWays))]
    public void The_settings_restore_fills_its_bar_while_held_and_restores_only_once_the_hold_is_full(string way)
    {
        using var game = Open(BagDemo.SettingsPage, PageViewData.SetView);
        var settings = (SetView)PageViewData.SetView.pageView!;
        var reset = settings.resetBtn!;
        var bar = reset.holdBar!;
        settings.sldVolume!.Value = 0.3f;
        // The mouse is aimed at the button itself and needs no focus.
        if (way == "key")
            TabTo(game, reset, "the restore");

        // Starts the hold without stepping, so the caller decides how long it lasts.
        void Down()
        {
            if (way == "key")
                game.Driver.KeyDown(Key.Enter);
            else
                game.Driver.Press(reset.SceneObject);
        }

        // Ends the hold and steps two frames, so the checks after it see the release handled.
        void Up()
        {
            if (way == "key")
                game.Driver.KeyUp(Key.Enter);
            else
                game.Driver.ReleasePointer();
            game.Host.Step(2);
        }

        // Let go half way: the bar had filled half, nothing is restored and the bar is empty again.
        Down();
        game.Host.StepSeconds(Vesk.UI.LongClickButton.LONG_PRESS_TIME / 2);
        Assert.True(bar.Enabled, "no bar shows the hold");
        // Half the hold should fill about 0.5; the range allows 0.15 to either side.
        Assert.InRange(bar.FillAmount, 0.35f, 0.65f);
        Up();
        Assert.Equal(0.3f, settings.sldVolume.Value, 3);
        Assert.False(bar.Enabled, "the bar stayed after letting go");
        Assert.Equal(0f, bar.FillAmount);

        // Held through: the defaults come back while it is still held; letting go then does nothing more.
        Down();
        game.Host.StepSeconds(Vesk.UI.LongClickButton.LONG_PRESS_TIME + 0.1);
        Assert.Equal(1f, settings.sldVolume.Value, 3);
        Assert.Equal(LocalizationMgr.GetText(SetView.ResetDoneKey), settings.resetHint!.Text);
        Assert.False(bar.Enabled, "the bar stayed once the hold was full");
        // Set while the button is still down: a second restore on release would turn this 0.6 back
        // into 1.
        settings.sldVolume.Value = 0.6f;
        Up();
        Assert.Equal(0.6f, settings.sldVolume.Value, 3);
        Assert.Equal(LocalizationMgr.GetText(SetView.ResetDoneKey), settings.resetHint.Text);
    }
}
