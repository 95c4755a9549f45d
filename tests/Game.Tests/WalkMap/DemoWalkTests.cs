using System.Numerics;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The shipped game's walk through the lighthouse played by keys and clicks: from the story scene before it,
/// through both rooms, a hit, the wardrobe, a save, a death and its ending, the save's load, and out by the exit to the
/// next scene.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DemoWalkTests : ShippedGameTests
{
    private const string BoltDrawnLine = "门闩抬起来，拉开了。去灯廊的门现在推得开了。";

    private static float PlayerX => Room.GetPlayer()!.Visual.PosX;

    private bool AtItem(string name) => Room.CurrentItem?.Name == name;

    [Fact]
    public void The_store_room_points_the_way_to_the_workbench_and_its_lift()
    {
        BootAtTheLighthouseDoor("demo-walk");
        ClickTitle(p => p.continueGameBtn);
        ReadStory("the store-room line");
        WaitForWalk("Lighthouse");

        WalkUntil(Key.D, () => AtItem("PuzzleSign"), "the chalk marks by the puzzle room's door");
        var prompt = Room.CurrentItem!.interactiveBtn!;
        Assert.True(prompt.SceneObject.ActiveInHierarchy);
        Driver.PressKey(Key.E);
        Host.StepUntil(() => Driver.VisibleTexts().Any(t => t.Contains("工作台和升降机", StringComparison.Ordinal)), "the chalked way to the workbench", 300);
    }

    /// <summary>Walks to the note and reads it by E, up to the walk going on.</summary>
    private void ReadTheNote()
    {
        WalkUntil(Key.D, () => AtItem("Note"), "the note");
        Driver.PressKey(Key.E);
        ReadStory("the note");
        Host.StepUntil(() => Store.GetFloat("WMDemoNoteRead") == 1f && Page.IsGameRunning && Page.MapEventList.Count == 0, "the walk after the note", 900);
    }

    [Fact]
    public void Reading_the_note_alone_leaves_the_gallery_door_bolted_until_the_bolt_is_drawn_there()
    {
        BootAtTheLighthouseDoor("demo-walk-note-alone");
        ClickTitle(p => p.continueGameBtn);
        ReadStory("the store-room line");
        WaitForWalk("Lighthouse");
        ReadTheNote();
        Assert.Equal(0f, Store.GetFloat("WMDemoGalleryDoor"));

        // Held keys stop at the bar across the door: the door's button is not reached, the bolt's prompt is.
        Driver.HoldKey(Key.D, 12.0);
        Host.Step(2);
        Assert.Equal(0f, Store.GetFloat("WMDemoGalleryDoor"));
        Assert.True(PlayerX < ShippedGame.GalleryDoorBarEdge, "the player walked through the bolted door");
        Assert.True(AtItem("DoorBolt"), "at the door the prompt is " + Room.CurrentItem?.Name);
        Assert.True(ShippedGame.RoomItem("DoorBolt").SceneObject.ActiveInHierarchy, "the bolt is not drawn across the door");
        Assert.False(Driver.IsShown(BoltDrawnLine));
    }

    [Fact]
    public void The_lighthouse_walk_plays_from_its_story_scene_to_the_next_scene()
    {
        BootAtTheLighthouseDoor("demo-walk");
        ClickTitle(p => p.continueGameBtn);
        ReadStory("the store-room line");

        // Room A: held keys to the note, E to read it: it says how the bolt is drawn.
        WaitForWalk("Lighthouse");
        Assert.Equal(-1500f, PlayerX);
        ReadTheNote();

        // A click walks the player along the line; the keys take it on to the door, where E draws the bolt, which
        // lifts the block before the door, and the door's button opens it.
        var target = Room.content!.LocalToScreenPoint(new Vector2(PlayerX + 500, 0));
        Driver.ClickAt(target);
        Host.StepUntil(() => Room.ClickWalkTarget is { } x && MathF.Abs(PlayerX - x) < 10, "the clicked place", 600);
        WalkUntil(Key.Right, () => AtItem("DoorBolt"), "the bolt on the gallery door");
        Assert.True(Driver.IsShown("抬起门闩，拉开"));
        Driver.PressKey(Key.E);
        Host.StepUntil(() => Driver.IsShown(BoltDrawnLine), "the bolt's line", 600);
        ReadStory("the bolt's line");
        Host.StepUntil(() => Store.GetFloat("WMDemoGalleryDoor") == 1f && Page.IsGameRunning && Page.MapEventList.Count == 0, "the bolt drawn and the walk after its line", 900);
        WalkUntil(Key.Right, () => AtItem("Door"), "the door");
        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        WaitForWalk("LampGallery");
        Assert.Equal(-1200f, PlayerX);

        // Room B: the shade hurts once (sanity, blood, invincibility).
        var shade = Room.Monsters[0];
        WalkUntil(Key.Right, () => AtItem("Wardrobe"), "the wardrobe");
        // The shade walks off to the gallery's far end first, then comes back along it.
        Host.StepUntil(() => Store.GetFloat("san") < 45f, "the shade's touch", 60 * 25);
        Assert.Equal(35f, Store.GetFloat("san"));
        Assert.True(Room.GetPlayer()!.IsInvincible);
        Host.StepSeconds(0.6);
        Assert.True(Page.lowSanDisplayer!.BloodAlpha > 0.2f);

        // Hidden in the wardrobe the shade walks by twice and hurts nobody.
        Driver.PressKey(Key.E);
        Host.StepUntil(() => Store.GetFloat("IsPlayerHiding") == 1f, "the player to hide", 120);
        Host.StepUntil(() => shade.Visual.Dir && shade.Visual.PosX > PlayerX + 300, "the shade to pass back", 1800);
        Assert.Equal(35f, Store.GetFloat("san"));
        var window = Room.GetCurrentWindow()!;
        Driver.Click(window.closeBtn!);
        Host.StepUntil(() => Store.GetFloat("IsPlayerHiding") == 0f && Page.IsGameRunning, "the player to come out", 120);

        // A save in room B, taken from the page stack's save button.
        var standing = PlayerX;
        Game.SaveToFirstSlot();

        // Death: the death story, then the walk ends on the ending of a mind the shade has broken.
        Store.SetFloat("san", 5);
        Host.StepUntil(() => Page.IsDead, "the shade's last touch", 1800);
        ReadStory("the death story");
        Host.StepUntil(() => Pages.GetMainPageViewData() != PageViewData.WalkGame, "the walk to end", 600);
        Assert.Equal("C5_MindBroken_C5_S1_MindEnding", StageCtrl.CurrentStageScene?.Key);

        // Back to the title, the save loads into room B where the player stood.
        Host.StepUntil(() => !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the next scene to be uncovered", 600);
        Game.BackToTitle();
        ClickTitle(p => p.loadGameBtn);
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the load page", 300);
        Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the load question", 60);
        Driver.Click(Pages.popupView!.confirmBtn!);
        WaitForWalk("LampGallery");
        Assert.Equal(standing, PlayerX, 1);
        Assert.Equal(35f, Store.GetFloat("san"));

        // Out by the exit: its story ends the walk and the stage loop goes on to the lamp room.
        Room.RemoveAllMonster();
        WalkUntil(Key.Right, () => AtItem("Exit"), "the exit");
        Driver.PressKey(Key.E);
        ReadStory("the exit line");
        Host.StepUntil(() => Pages.GetMainPageViewData() is { } main && main != PageViewData.WalkGame, "the next scene", 900);
        Assert.Equal("C2_S2_LampRoom", Store.GetString(FlowKeys.CurrentStageSceneName));
    }
}
