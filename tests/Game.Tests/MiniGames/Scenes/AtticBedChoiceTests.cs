using Loom.Headless;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;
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
        return bedGame;
    }

    private void EnterAttic()
    {
        game.ClickTitle(p => p.continueGameBtn);
        game.ReadStory("the store-room line");
        game.WaitForWalk("Lighthouse");
        ShippedGame.Page.AddMapEvent("EnterMap_Attic_FromPuzzles");
        game.WaitForWalk("Attic");
    }

    [Fact]
    public void Looking_again_plays_the_clip_on_to_the_ending_event_and_ends_the_walk_on_the_bed_s_ending()
    {
        EnterAttic();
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

        // The walk ends with the event, and its line's jump shows the bed's ending next.
        Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: CommonGameEnd { gameEndId: "SaveCat" } },
            "the bed's ending", 900);
        Assert.Equal("C5_UnderTheBed", StageCtrl.CurrentStage?.Name);
    }

    [Fact]
    public void Closing_the_eyes_opens_the_way_out_by_the_light()
    {
        EnterAttic();
        var endingQueued = false;
        Store.OnDataChange += () => endingQueued |= Store.GetString(AvgEventManager.AvgEventKey).Contains("试玩结束", StringComparison.Ordinal);
        var door = ShippedGame.Room.SceneObject.Find("Content/WalkLine/LightDoor/Here")!;
        Assert.False(door.ActiveSelf);

        OpenBed();
        game.Choose("闭上眼睛");
        game.ReadStory("the eyes closed");
        Host.StepUntil(() => !ShippedGame.Room.OpenedWindows.Contains(BedWindow) && ShippedGame.Page.IsGameRunning, "the bed's window to go", 900);
        Assert.Equal(0f, Store.GetFloat("AtticBedAskResult"));
        Assert.True(Store.GetBool("WMAtticCanEscape"));
        Assert.False(endingQueued);

        // The light under the door is a way out, back down to the lighthouse's stairs.
        game.ReadStory("the way out");
        Host.StepUntil(() => door.ActiveSelf && ShippedGame.Page.IsGameRunning && ShippedGame.Page.MapEventList.Count == 0 && !ShippedGame.Page.IsHandlingMapEvent,
            "the door of light", 600);
        var item = ShippedGame.Room.SceneObject.Find("Content/WalkLine/LightDoor")!.GetComponent<InteractiveObjectPlus>()!;
        ShippedGame.Room.GetPlayer()!.Visual.PosX = item.RectTransform.AnchoredPosition.X;
        Host.StepUntil(() => item.btn!.SceneObject.ActiveInHierarchy && ShippedGame.Room.IsStandingPromptShown(item.btn), "the door's button", 120);
        // The view comes to rest on the player first; the button is clicked where it is then drawn.
        var at = Loom.Headless.TestDriver.CenterOf(item.btn!.SceneObject);
        for (var frame = 0; frame < 240; frame++)
        {
            Host.Step();
            var now = Loom.Headless.TestDriver.CenterOf(item.btn.SceneObject);
            if (now == at)
                break;
            at = now;
        }
        game.Driver.Click(item.btn!);
        game.WaitForWalk("Lighthouse");
    }
}
