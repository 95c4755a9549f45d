using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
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

    [Fact]
    public void A_slot_saved_at_the_first_choice_and_loaded_from_the_lighthouse_walk_offers_that_choice_again()
    {
        using var game = ContinueAtTheLighthouse();
        // The slot as the save icon writes it while the keeper's question is up: the quay scene, three lines in.
        var atChoice = SaveLoadManager.LoadProgress(SaveLoadManager.DefaultSaveFileName);
        var story = GameManager.inst!.storyData!;
        var start = story.storyNodeDataList.FindIndex(n => n.id == "keeper_intro");
        var choice = story.storyNodeDataList.FindIndex(n => n.id == "follow");
        atChoice.SetString(FlowKeys.CurrentStageName, "C1_FogArrives");
        atChoice.SetString(FlowKeys.CurrentStageSceneName, "C1_S2_KeeperTalk");
        atChoice.SetString(FlowKeys.StoryNodeId, "keeper_intro");
        atChoice.SetFloat(FlowKeys.AvgSceneStoryNodeIndexDelta, choice - start);
        atChoice.SetFloat(FlowKeys.CurrentStageSceneInitFlag, 1f);
        atChoice.SetString(FlowKeys.StoryNodeDataMD5, story.storyNodeDataList[choice].GetMD5());
        Assert.True(SaveLoadManager.SaveProgress(atChoice, SaveLoadManager.GetSaveSlotName(0), true));

        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning && ShippedGame.Page.IsSavable && !game.Pages.clickBlocker!.ActiveSelf, "the walk to be savable", 600);
        LoadTheFirstSlotFromTheMenu(game);
        var screen = (StoryTellerUI)GameManager.inst.avgPlayer!.storyTeller!;
        // No line plays first: the keeper's question is back by itself, and a key meant for a line does not answer it.
        game.Host.StepUntil(() => Offered(screen) > 0, "the keeper's question again", 1800);
        Assert.Equal("C1_S2_KeeperTalk", StageCtrl.CurrentStageScene?.Name);
        Assert.Equal("follow", GameManager.inst.avgPlayer.CurrentNode?.id);
        game.Host.StepSeconds(OptionView.FadeInTime + 0.1);
        game.Driver.PressKey(Loom.Key.Space);
        game.Driver.PressKey(Loom.Key.Enter);
        game.Host.StepSeconds(1);
        Assert.Equal(2, Offered(screen));
        Assert.Equal("follow", GameManager.inst.avgPlayer.CurrentNode?.id);
        Assert.Equal("C1_S2_KeeperTalk", StageCtrl.CurrentStageScene?.Name);
        Assert.Equal("follow", GameManager.inst.avgPlayer.CurrentNode?.id);
        game.Choose("回码头上吹吹风");
        Assert.Equal(0f, ShippedGame.Store.GetFloat("SawOilStore"));
    }

    private static int Offered(StoryTellerUI screen) =>
        new[] { screen.textOnlyOptionView, screen.optionView }.Where(v => v is { SceneObject.ActiveSelf: true }).Sum(v => v!.Items.Count);
}
