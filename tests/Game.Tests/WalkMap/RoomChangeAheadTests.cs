using System.Collections.Concurrent;
using Loom;
using Loom.Storage;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// A room change reads what the next room builds (its template, the player's figure, its monsters) on workers
/// while the fade covers the screen, so that entering it decodes nothing on the loop.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomChangeAheadTests : ShippedGameTests
{
    /// <summary>The open bundles' records of loop decodes (a bundle opened again keeps a record of its own).</summary>
    private static List<IReadOnlyList<string>> LoopDecodeRecords() =>
        LoadManager.CurrentAssetManager!.assetCore.Bundles.Select(b => b.decodedOnLoop).ToList();

    /// <summary>How far each record reaches now.</summary>
    private static Dictionary<IReadOnlyList<string>, int> LoopDecodeMarks()
    {
        var marks = new Dictionary<IReadOnlyList<string>, int>(ReferenceEqualityComparer.Instance);
        foreach (var record in LoopDecodeRecords())
            marks[record] = record.Count;
        return marks;
    }

    /// <summary>The entries decoded on the loop since the marks were taken.</summary>
    private static List<string> DecodedSince(Dictionary<IReadOnlyList<string>, int> marks)
    {
        var since = new List<string>();
        foreach (var record in LoopDecodeRecords().Distinct(ReferenceEqualityComparer.Instance).Cast<IReadOnlyList<string>>())
            since.AddRange(record.Skip(marks.GetValueOrDefault(record)));
        return since;
    }

    /// <summary>Boots at the lighthouse and plays up to the gallery's door, bolt drawn, with the player beside it.</summary>
    private void PlayToTheGalleryDoor(string name)
    {
        BootAtTheLighthouseDoor(name);
        ClickTitle(p => p.continueGameBtn);
        ReadStory("the store-room line");
        WaitForWalk("Lighthouse");
        WalkUntil(Key.D, () => Room.CurrentItem?.Name == "Note", "the note");
        Driver.PressKey(Key.E);
        ReadStory("the note");
        Host.StepUntil(() => Store.GetFloat("WMDemoNoteRead") == 1f && Page.IsGameRunning && Page.MapEventList.Count == 0, "the walk after the note", 900);
        WalkUntil(Key.D, () => Room.CurrentItem?.Name == "DoorBolt", "the bolt on the door");
        Driver.PressKey(Key.E);
        ReadStory("the bolt's line");
        Host.StepUntil(() => Store.GetFloat("WMDemoGalleryDoor") == 1f && Page.IsGameRunning && Page.MapEventList.Count == 0, "the bolt and the walk after its line", 900);
        WalkUntil(Key.D, () => Room.CurrentItem?.Name == "Door", "the door");
    }

    [Fact]
    public void Walking_through_a_door_into_a_room_with_a_monster_decodes_nothing_on_the_loop()
    {
        PlayToTheGalleryDoor("room-change-ahead");
        Assert.Empty(Room.Monsters);

        var marks = LoopDecodeMarks();
        // Loads nobody read ahead are listed (the story screen's), so the check below can see one.
        Assert.Contains(marks.Values, count => count > 0);
        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        WaitForWalk("LampGallery");

        Assert.NotEmpty(Room.Monsters);
        Assert.Empty(DecodedSince(marks));
    }

    /// <summary>
    /// The room entered becomes the automatic save without the loop waiting for the disk: its files are written
    /// and moved into place by the background writer, never on the loop's thread, and a quit straight after the
    /// change (the world torn down, as the window's close does) leaves the new room on disk.
    /// </summary>
    [Fact]
    public void Entering_a_room_writes_its_automatic_save_off_the_loop_and_a_quit_keeps_it()
    {
        PlayToTheGalleryDoor("room-entry-save");
        var loop = Environment.CurrentManagedThreadId;
        var replaced = new ConcurrentQueue<(string File, int Thread)>();
        AtomicFile.BeforeReplace = temp => replaced.Enqueue((Path.GetFileName(temp), Environment.CurrentManagedThreadId));
        var save = Path.Combine(SaveLoadManager.SaveFileFolderPath, SaveLoadManager.DefaultSaveFileName);

        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        WaitForWalk("LampGallery");
        Host.StepUntil(() => !Page.IsChangeMap, "the room change's end, where the room is saved");

        // By then the save is handed to the background writer: waiting there, or written by it already.
        bool IsTheSave((string File, int Thread) r) => r.File.Contains(SaveLoadManager.DefaultSaveFileName, StringComparison.Ordinal);
        var waiting = BackgroundWrites.TryGetWaiting(save, out _);
        Assert.True(waiting || replaced.Any(IsTheSave), "the room's save was neither written nor handed over");
        Assert.DoesNotContain(replaced, r => IsTheSave(r) && r.Thread == loop);
        // The window's close: the world is torn down, which lets the writes asked for land.
        Engine.Reset();

        var onDisk = PlayerData.FromJson(File.ReadAllText(save));
        Assert.StartsWith("LampGallery", onDisk.GetString(WalkGameUtil.WalkMapDataKey), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(save)!, "*.tmp"));
    }
}
