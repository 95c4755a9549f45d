using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The store room's note, once read, is in the player's hands: it is gone from the floor, and stays gone after a
/// save loaded from its file and after the gallery and back, the bolt it told of, drawn at the door, still drawn.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoreRoomNoteTests
{
    private const string NoteLine = "字条上写着：灯廊门上的门闩就在这一侧，卡住了就先往上抬，再往旁边拉。";

    private static InteractiveItem Item(string name) => ShippedGame.RoomItem(name);

    private static bool WalkIsFree(string room) =>
        ShippedGame.Page is { IsGameRunning: true, IsShowAvg: false } page && page.CurMapName == room && page.MapEventList.Count == 0
        && !GameManager.inst!.avgPlayer!.IsTelling;

    [Fact]
    public void The_read_note_stays_off_the_floor_after_a_load_and_after_the_gallery()
    {
        using var game = new ShippedGame("store-note", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
            store.SetFloat(FlowKeys.San, 45);
        });
        game.ClickTitle(p => p.continueGameBtn);
        game.ReadStory("the store-room line");
        game.WaitForWalk("Lighthouse");
        Assert.True(Item("Note").SceneObject.ActiveInHierarchy, "the note is not on the floor before it is read");

        // Read where it lies: the note is taken up; the bolt is drawn at the door.
        var note = Item("Note");
        game.Driver.KeyDown(Key.D);
        try
        {
            game.Host.StepUntil(() => note.interactiveBtn!.SceneObject.ActiveInHierarchy, "the walk to the note", 60 * 20);
        }
        finally
        {
            game.Driver.KeyUp(Key.D);
        }
        game.Host.Step(2);
        game.Driver.Click(note.interactiveBtn!);
        game.Host.StepUntil(() => game.Driver.IsShown(NoteLine), "the note's line", 600);
        game.ReadStory("the note");
        game.Host.StepUntil(() => WalkIsFree("Lighthouse") && ShippedGame.Page.IsSavable, "the walk after the note", 900);
        Assert.Equal(0f, ShippedGame.Store.GetFloat("WMDemoGalleryDoor"));
        game.WalkUpTo("DoorBolt", 60 * 30);
        game.Driver.Click(Item("DoorBolt").interactiveBtn!);
        game.ReadStory("the bolt's line");
        game.Host.StepUntil(() => WalkIsFree("Lighthouse") && ShippedGame.Page.IsSavable && ShippedGame.Store.GetFloat("WMDemoGalleryDoor") == 1f,
            "the bolt drawn", 900);
        AssertTheNoteIsTaken("once read");

        // Saved to a slot's file and loaded from it through the menu.
        game.SaveToFirstSlot();
        var slot = Path.Combine(SaveLoadManager.SaveFileFolderPath, SaveLoadManager.GetSaveSlotName(0));
        Assert.True(File.Exists(slot), "no slot file was written");
        LoadTheFirstSlot(game);
        game.Host.StepUntil(() => WalkIsFree("Lighthouse") && !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f,
            "the loaded walk", 1800);
        AssertTheNoteIsTaken("after the load");

        // Into the gallery and back.
        UseDoor(game, "Door", "LampGallery");
        UseDoor(game, "StoreDoor", "Lighthouse");
        AssertTheNoteIsTaken("back from the gallery");
    }

    private static void AssertTheNoteIsTaken(string when)
    {
        Assert.False(Item("Note").SceneObject.ActiveInHierarchy, "the read note is on the floor again " + when);
        Assert.False(Item("BoltedDoor").SceneObject.ActiveInHierarchy, "the gallery door is bolted again " + when);
        Assert.False(Item("DoorBolt").SceneObject.ActiveInHierarchy, "the gallery door's bolt is across it again " + when);
    }

    /// <summary>Walks up to the door until its prompt shows, clicks it and waits for the next room.</summary>
    private static void UseDoor(ShippedGame game, string door, string next)
    {
        game.WalkUpTo(door, 60 * 30);
        game.Driver.Click(Item(door).interactiveBtn!);
        game.Host.StepUntil(() => WalkIsFree(next), "the room " + next, 900);
    }

    private static void LoadTheFirstSlot(ShippedGame game)
    {
        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 120);
        game.Host.Step(2);
        game.Driver.Click(((GameSysOptionView)PageViewData.GameSysOptionView.pageView!).btnLoad!);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf,
            "the load page", 300);
        game.Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the load question", 120);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
        game.Host.StepSeconds(1);
    }
}
