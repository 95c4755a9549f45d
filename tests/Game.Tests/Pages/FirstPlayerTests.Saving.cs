using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>The save icon tells the player the save was written, and says nothing when no save was.</summary>
public sealed partial class FirstPlayerTests
{
    private const string SavedNotice = "已保存";

    private static SaveSlotView OpenSaveSlots(ShippedGame game)
    {
        game.Host.StepUntil(() => game.Pages.saveBtn!.SceneObject.ActiveInHierarchy, "the save button", 300);
        game.Driver.Click(game.Pages.saveBtn!);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the save page", 300);
        return (SaveSlotView)PageViewData.SaveSlotView.pageView!;
    }

    [Fact]
    public void A_save_from_the_save_icon_is_confirmed_by_a_short_notice_and_a_cancelled_one_is_not()
    {
        using var game = ContinueAtTheLighthouse();
        Assert.False(game.Driver.IsShown(SavedNotice));

        game.SaveToFirstSlot();
        game.Driver.StepUntilShown(SavedNotice, 60);
        Assert.True(ShippedGame.Page.IsGameRunning);
        // Short: it is gone within a few seconds, and the walk goes on meanwhile.
        game.Host.StepUntil(() => !game.Driver.IsShown(SavedNotice), "the notice to go", 60 * 5);
        WalkUpTo(game, "Note");

        // Overwriting asks first; cancelled, nothing is written and nothing says saved.
        var slots = OpenSaveSlots(game);
        game.Driver.Click(slots.slotList[0].slotBtn!);
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the overwrite question", 120);
        game.Driver.Click(game.Pages.popupView!.cancelBtn!);
        game.Driver.Click(slots.closeBtn!);
        game.Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded && ShippedGame.Page.IsGameRunning, "the save page to close", 300);
        game.Host.StepSeconds(1);
        Assert.False(game.Driver.IsShown(SavedNotice));

        // Confirmed, it is written and said; the notice lets Escape open the menu while it shows.
        slots = OpenSaveSlots(game);
        game.Driver.Click(slots.slotList[0].slotBtn!);
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the overwrite question", 120);
        game.Driver.Click(game.Pages.popupView.confirmBtn!);
        game.Driver.StepUntilShown(SavedNotice, 120);
        game.Driver.PressKey(Loom.Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu over the notice", 60);
    }
}
