using MistyHarbour.Pages;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The in-game menu for a player with only the mouse: its button on the screen, its save said as the save icon's
/// is, and the rows of the load page named by where each save was made.
/// </summary>
public sealed partial class FirstPlayerTests
{
    [Fact]
    public void The_menu_button_opens_the_menu_whose_save_is_said_and_the_load_page_names_each_save_by_its_place()
    {
        using var game = ContinueAtTheLighthouse();
        Assert.True(game.Pages.menuBtn!.SceneObject.ActiveInHierarchy);
        Assert.False(game.Driver.IsShown(SavedNotice));

        // Saved through the menu's own button, the save is said as the save icon's is.
        var slots = game.OpenSlotsFromTheMenu(save: true);
        Assert.False(slots.slotList[0].hasSaveData);
        game.Driver.Click(slots.slotList[0].slotBtn!);
        game.Driver.StepUntilShown(SavedNotice, 120);
        game.Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded && ShippedGame.Page.IsGameRunning, "the walk again", 300);
        Assert.Equal("place_store_room", SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(0)).GetString(SaveLoadManager.SavePlaceKey, ""));

        // The slot is named by the room it was saved in; the automatic save is listed as its own row, named as one,
        // and stays listed when the page is opened again.
        for (var opening = 0; opening < 2; opening++)
        {
            slots = game.OpenSlotsFromTheMenu(save: false);
            Assert.Equal("点灯，灯塔储藏室", slots.slotList[0].slotText!.Text);
            Assert.True(slots.autoSaveSlot!.SceneObject.ActiveInHierarchy);
            Assert.StartsWith("自动存档", slots.autoSaveSlot.slotText!.Text, StringComparison.Ordinal);
            game.Driver.Click(slots.closeBtn!);
            game.Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded && ShippedGame.Page.IsGameRunning, "the load page to close", 300);
        }

        // The menu's go-on closes it, and the walk goes on under the mouse alone.
        var menu = game.OpenTheMenuByItsButton();
        game.Driver.Click(menu.btnContinue!);
        game.Host.StepUntil(() => !PageViewData.GameSysOptionView.IsLoaded && ShippedGame.Page.IsGameRunning, "the menu to close", 300);
    }
}
