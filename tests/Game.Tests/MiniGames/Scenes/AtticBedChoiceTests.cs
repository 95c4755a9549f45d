using Loom.Headless;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Scenes;

/// <summary>The bed in the shipped game's attic, its question answered both ways with the story screen's own choice buttons.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class AtticBedChoiceTests : IDisposable
{
    private readonly ShippedGame game = new("attic-bed", store =>
    {
        store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
        store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
    });

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    private static MistyHarbour.Story.State.PlayerData Store => ShippedGame.Store;

    private static GameContainerWindow BedWindow =>
        ShippedGame.Room.SceneObject.FindDescendant("Window_Bed")!.GetComponent<GameContainerWindow>()!;

    /// <summary>Stands the player at the bed, presses its button and lets the clip get ready.</summary>
    private CheckBedGame OpenBed()
    {
        var bed = ShippedGame.Room.SceneObject.Find("Content/WalkLine/Bed")!.GetComponent<InteractiveItem>()!;
        ShippedGame.Room.GetPlayer()!.Visual.PosX = bed.RectTransform.AnchoredPosition.X;
        Host.StepUntil(() => bed.interactiveBtn!.SceneObject.ActiveInHierarchy && ShippedGame.Page.IsGameRunning, "the bed's button", 300);
        game.Driver.Click(bed.interactiveBtn!);
        Host.StepUntil(() => ShippedGame.Room.OpenedWindows.Contains(BedWindow), "the bed's window", 120);
        var bedGame = (CheckBedGame)BedWindow.gameContent!;
        Host.StepUntil(() => bedGame.videoPlayer!.PreparationWork != null || bedGame.videoPlayer.IsPrepared, "the clip to start preparing", 120);
        Assert.True(bedGame.videoPlayer!.PreparationWork?.Wait(TimeSpan.FromSeconds(20)) ?? true, "preparing took too long");
        return bedGame;
    }

    [Fact]
    public void Looking_again_plays_the_clip_on_to_the_ending_event_and_closing_the_eyes_opens_the_way_out()
    {
        game.ClickTitle(p => p.continueGameBtn);
        game.ReadStory("the store-room line");
        game.WaitForWalk("Lighthouse");
        ShippedGame.Page.AddMapEvent("EnterMap_Attic_FromPuzzles");
        game.WaitForWalk("Attic");
        var endingQueued = false;
        // The story's events are taken up when they are applied, so the test watches them being queued.
        Store.OnDataChange += () => endingQueued |= Store.GetString(AvgEventManager.AvgEventKey).Contains("试玩结束", StringComparison.Ordinal);

        var bed = OpenBed();
        game.Choose("再看一眼");
        game.ReadStory("the look under the bed");
        Host.StepUntil(() => endingQueued, "the ending event", 600);
        Assert.Equal(1f, Store.GetFloat("AtticBedAskResult"));
        Assert.False(Store.GetBool("WMAtticCanEscape"));
        Assert.True(bed.videoPlayer!.Time > bed.pauseTime);
        Assert.Contains(BedWindow, ShippedGame.Room.OpenedWindows);
        game.Driver.Click(BedWindow.closeBtn!);
        Host.StepUntil(() => !ShippedGame.Room.OpenedWindows.Contains(BedWindow), "the bed's window to close", 120);

        endingQueued = false;
        OpenBed();
        game.Choose("闭上眼睛");
        game.ReadStory("the eyes closed");
        Host.StepUntil(() => !ShippedGame.Room.OpenedWindows.Contains(BedWindow) && ShippedGame.Page.IsGameRunning, "the bed's window to go", 900);
        Assert.Equal(0f, Store.GetFloat("AtticBedAskResult"));
        Assert.True(Store.GetBool("WMAtticCanEscape"));
        Assert.False(endingQueued);
    }
}
