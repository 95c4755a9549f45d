using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Home;

/// <summary>
/// Saving at home on the first evening: while the evening's story and its news play the home refuses with the
/// words that say when it can (from its menu and from the faded mark in the save icon's place), once they are
/// over the disk icon is on the home, and the slot it writes loads back to the home.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HomeSaveTests
{
    private const string Refusal = "现在不能保存，请在能自由行动或剧情继续后再试。";

    [Fact]
    public void The_home_is_saved_by_its_disk_icon_once_its_news_is_told_and_the_slot_loads_back_to_the_home()
    {
        // The first evening, as the night on the pier hands over to it: the home's story and news still to come.
        using var game = new ShippedGame("home-save", store =>
        {
            ShippedGame.AtHomeWithMap(store, "Pier");
            store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 0f);
        });
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.HomeScene, "the home", 900);
        var home = (HomeScene)PageViewData.HomeScene.pageView!;

        // The evening's story is told over the home: saving waits for it and its news, and the menu says so.
        game.Host.StepUntil(() => GameManager.inst!.avgPlayer!.IsTelling && !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f,
            "the evening's story", 600);
        Assert.False(home.IsSavable);
        Assert.False(game.Pages.saveBtn!.SceneObject.ActiveInHierarchy);
        // The faded mark in the save icon's place says so too, when clicked.
        Assert.True(game.Pages.unsavableFlag!.ActiveInHierarchy);
        game.Driver.Click(game.Pages.unsavableFlag);
        game.Driver.StepUntilShown(Refusal, 60);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
        game.Host.StepUntil(() => !game.Pages.popupView!.isShowingPopup, "the mark's refusal to close", 60);
        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView && !game.Pages.clickBlocker!.ActiveSelf, "the in-game menu", 120);
        game.Host.Step(2);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        game.Driver.Click(menu.btnSave!);
        game.Driver.StepUntilShown(Refusal, 60);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
        game.Host.StepUntil(() => !game.Pages.popupView!.isShowingPopup, "the refusal to close", 60);
        game.Driver.Click(menu.btnContinue!);
        game.Host.StepUntil(() => !PageViewData.GameSysOptionView.IsLoaded, "the menu to close", 120);
        game.ReadStory("the evening at home");

        // Told: the disk icon is on the home and saves it into the first slot.
        game.Host.StepUntil(() => home.IsSavable && game.Pages.saveBtn!.SceneObject.ActiveInHierarchy && game.Pages.GetTopPageViewData() == PageViewData.HomeScene
            && !game.Pages.clickBlocker!.ActiveSelf, "the disk icon on the home", 60 * 30);
        game.Driver.Click(game.Pages.saveBtn!);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf, "the save page", 300);
        game.Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        game.Driver.StepUntilShown(MV.Avg.LocalizationMgr.GetTextOrEmpty(UIManager.SavedNoticeKey), 300);
        var saved = SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(0));
        Assert.Equal("PlayerPosition_HomeScene", saved.GetString(FlowKeys.PlayerPosition, ""));
        Assert.Equal("", saved.GetString(HomeScene.EnterHomeEventListKey, ""));

        // Back to the title and loaded from there: the home again, its buttons at hand and its news not told twice.
        game.Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded && game.Pages.GetTopPageViewData() == PageViewData.HomeScene, "the home after saving", 300);
        game.BackToTitle();
        game.ClickTitle(p => p.loadGameBtn);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf, "the load page", 300);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        Assert.Contains("月屋", slots.slotList[0].slotText!.Text, StringComparison.Ordinal);
        game.Driver.Click(slots.slotList[0].slotBtn!);
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the load question", 60);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.HomeScene && PageViewData.HomeScene.pageView is HomeScene { IsSavable: true }
            && !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f, "the saved home", 900);
        Assert.False(GameManager.inst!.avgPlayer!.IsTelling);
        Assert.True(game.Pages.saveBtn!.SceneObject.ActiveInHierarchy);
        Assert.True(game.Driver.IsShown(MV.Avg.LocalizationMgr.GetTextOrEmpty(HomeScene.SleepCaption)));
    }
}
