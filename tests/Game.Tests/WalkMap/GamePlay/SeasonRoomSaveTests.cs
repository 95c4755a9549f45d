using Loom;
using Loom.Headless;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>The shipped game walked from the workbench into the season rooms by held keys, saved in the free phase and loaded again.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SeasonRoomSaveTests : IDisposable
{
    private const string StateKey = "WMSeasonState";

    private readonly ShippedGame game = new("season-save", store =>
    {
        store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
        store.SetString(FlowKeys.CurrentStageSceneName, "C2_S1_ClimbStairs");
        store.SetFloat(FlowKeys.CurrentStageSceneInitFlag, 1f);
        store.SetFloat(FlowKeys.San, 80);
        WalkGameUtil.RecordGoToMap(store, "Workbench_FromLift");
    });

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    private static SeasonRoom Season => (SeasonRoom)ShippedGame.Room.gamePlay!;

    private static float State => ShippedGame.Store.GetFloat(StateKey);

    private void WalkTo(Key key, string item)
    {
        game.Driver.KeyDown(key);
        try
        {
            Host.StepUntil(() => ShippedGame.Room.CurrentItem?.Name == item, "the " + item, 1800);
        }
        finally
        {
            game.Driver.KeyUp(key);
        }
        Host.Step(2);
    }

    private void Through(string door, string room)
    {
        WalkTo(Key.D, door);
        game.Driver.Click(ShippedGame.Room.CurrentItem!.interactiveBtn!);
        game.WaitForWalk(room);
    }

    [Fact]
    public void A_save_in_the_free_phase_loads_back_into_the_free_phase()
    {
        game.ClickTitle(p => p.continueGameBtn);
        game.WaitForWalk("Workbench");

        // The workbench's far door leads to the lift room, where the pale figure shows the way first.
        Through("LiftDoor", "SeasonLift");
        game.ReadStory("the line after the pale figure's lead");
        Host.StepUntil(() => State == 1f && !ShippedGame.Page.IsPlayAnimation, "the free phase", 600);
        Through("WinterDoor", "SeasonWinter");
        Assert.True(Season.IsSavable);

        var standing = ShippedGame.Room.GetPlayer()!.Visual.PosX;
        game.SaveToFirstSlot();
        game.BackToTitle();
        game.ClickTitle(p => p.loadGameBtn);
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the load page", 300);
        game.Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the load question", 60);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
        game.WaitForWalk("SeasonWinter");

        Assert.Equal(standing, ShippedGame.Room.GetPlayer()!.Visual.PosX, 1);
        Assert.Equal((1, true, true), (Season.CurState, Season.IsPlaying, Season.IsSavable));
        Assert.False(ShippedGame.Page.IsPlayAnimation);
        // No first-entry scene again: the pale figure only waits by the desk, as the free phase has her.
        Assert.True(Season.white!.SceneObject.ActiveSelf);
        Assert.Equal(Season.whiteWaitPos!.AnchoredPosition.X, Season.white.Visual.PosX, 1);

        // The phase goes on from there: the desk's paper moves the key to the two figures' scene.
        WalkTo(Key.D, "Desk");
        game.Driver.PressKey(Key.E);
        game.ReadStory("the paper in the desk");
        Host.StepUntil(() => State == 2f && Season.black!.SceneObject.ActiveSelf, "the two figures' scene", 600);
    }
}
