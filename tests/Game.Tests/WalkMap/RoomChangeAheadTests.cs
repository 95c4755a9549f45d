using Loom;
using MistyHarbour.Tests.Support;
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

    [Fact]
    public void Walking_through_a_door_into_a_room_with_a_monster_decodes_nothing_on_the_loop()
    {
        BootAtTheLighthouseDoor("room-change-ahead");
        ClickTitle(p => p.continueGameBtn);
        ReadStory("the store-room line");
        WaitForWalk("Lighthouse");
        WalkUntil(Key.D, () => Room.CurrentItem?.Name == "Note", "the note");
        Driver.PressKey(Key.E);
        ReadStory("the note");
        Host.StepUntil(() => Store.GetFloat("WMDemoGalleryDoor") == 1f && Page.IsGameRunning && Page.MapEventList.Count == 0, "the bolt and its notice", 900);
        WalkUntil(Key.D, () => Room.CurrentItem?.Name == "Door", "the door");
        Assert.Empty(Room.Monsters);

        var marks = LoopDecodeMarks();
        // Loads nobody read ahead are listed (the story screen's), so the check below can see one.
        Assert.Contains(marks.Values, count => count > 0);
        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        WaitForWalk("LampGallery");

        Assert.NotEmpty(Room.Monsters);
        Assert.Empty(DecodedSince(marks));
    }
}
