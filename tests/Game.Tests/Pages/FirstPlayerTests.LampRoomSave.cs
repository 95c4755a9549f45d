/*
 * Saves and loads through the game's own pages and checks that the run comes back to the same
 * stage and scene. Continue is seeded straight into the lamp room's story, the save goes to the
 * first slot, and the game returns to the title before loading, so the last check reads the
 * position the load brought back.
 */
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>A save taken by the save icon in the lamp room's story comes back to that story, not to an earlier day.</summary>
public sealed partial class FirstPlayerTests
{
    [Fact]
    public void A_save_in_the_lamp_rooms_story_loads_back_into_that_story()
    {
        using var game = new ShippedGame("first-player-lamp-save", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LampNight");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S3_LampTruth");
        });
        game.ClickTitle(p => p.continueGameBtn);
        // The scene alone is not enough: the save button must also be active before it is clicked.
        game.Host.StepUntil(() => StageCtrl.CurrentStageScene?.Name == "C2_S3_LampTruth" && game.Pages.saveBtn!.SceneObject.ActiveInHierarchy,
            "the lamp room's story with its save button", 60 * 20);
        game.Host.StepSeconds(1);
        game.Driver.Click(game.Pages.saveBtn!);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the save page", 300);
        game.Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        game.Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded, "the save page to close", 300);
        game.Host.StepSeconds(0.5);
        game.BackToTitle();

        game.ClickTitle(p => p.loadGameBtn);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the load page", 300);
        game.Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        // Clicking the slot raises a question first, and the load is confirmed there.
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the load question", 60);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
        // Waits for the title page to go as well, whether unloaded or only inactive, so the names
        // are not read while it still stands.
        game.Host.StepUntil(() => StageCtrl.CurrentStageScene != null && PageViewData.StartPage.pageView is not { IsActiveAndEnabled: true }, "the loaded run", 60 * 20);
        game.Host.StepSeconds(2);

        Assert.Equal("C2_LampNight", StageCtrl.CurrentStage?.Name);
        Assert.Equal("C2_S3_LampTruth", StageCtrl.CurrentStageScene?.Name);
    }
}
