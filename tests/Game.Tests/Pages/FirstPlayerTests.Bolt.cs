using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The store room's gallery door as a first-time player meets it in each of its states: the bar drawn across it
/// while it is bolted and drawn back as the line says so, the prompt at the door naming what a click there does, and the click doing just that; and
/// the round floor up the gallery saying where the player has come.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private const string BoltedAnswer = "去灯廊的门闩住了，门闩卡得死死的，拉不动。储藏室中间地上那张字条，也许写着开门的法子。";
    private const string NoteLine = "字条上写着：灯廊门上的门闩就在这一侧，卡住了就先往上抬，再往旁边拉。";
    private const string BoltDrawnLine = "门闩抬起来，拉开了。去灯廊的门现在推得开了。";
    private const string RoundFloorEntry = "这就是环廊了：一圈走廊绕着塔身。前面讲台上放着一本日记，先去看看。";

    /// <summary>How far the player has come with the door (the note unread, read, the bolt drawn), the door's prompt, and the item it belongs to.</summary>
    public static TheoryData<string, string, string> GalleryDoorStates => new()
    {
        { "unread", "拉拉门闩", "BoltedDoor" },
        { "read", "抬起门闩，拉开", "DoorBolt" },
        { "drawn", "去灯廊", "Door" },
    };

    private static bool BoltBarDrawn =>
        new[] { "BoltedDoor", "DoorBolt" }.Any(item => Item(item).SceneObject.Find("Bolt") is { ActiveInHierarchy: true });

    [Theory]
    [MemberData(nameof(GalleryDoorStates))]
    public void The_gallery_doors_prompt_picture_and_answer_agree_in_every_state(string state, string prompt, string item)
    {
        using var game = ContinueAtTheLighthouse("first-player-bolt-" + state,
            store => store.SetFloat("WMDemoGalleryDoor", state == "drawn" ? 1f : 0f));
        if (state == "read")
        {
            // The note names two steps, and the prompt it leads to names both.
            Use(game, "Note");
            ReadLine(game, NoteLine);
            game.Host.StepUntil(() => ShippedGame.Store.GetFloat("WMDemoNoteRead") > 0f && ShippedGame.Page.IsGameRunning
                && ShippedGame.Page.MapEventList.Count == 0, "the note read", 600);
        }

        // Walking right to the door: the prompt there is the door's as it now stands.
        WalkUpTo(game, item);
        Assert.Equal(item, Room.CurrentItem?.Name);
        Assert.Equal(state != "drawn", BoltBarDrawn);
        // The door itself is drawn whether or not it can be gone through yet.
        Assert.True(Room.SceneObject.Find("Content/WalkLine/DoorPicture") is { ActiveInHierarchy: true }, "the gallery door is not drawn");
        Assert.True(game.Driver.IsShown(prompt), "the prompt at the door: " + string.Join(" | ", game.Driver.VisibleTexts()));
        game.Driver.Click(Room.CurrentItem!.interactiveBtn!);
        game.Host.Step(2);

        switch (state)
        {
            case "unread":
                ReadLine(game, BoltedAnswer);
                Assert.True(BoltBarDrawn);
                break;
            case "read":
                // Drawing the bolt says so, the bar drawn back while the words say it is, and the words stay up
                // at the player's pace: until a click, not for a moment.
                game.Host.StepUntil(() => game.Driver.IsShown(BoltDrawnLine), "the line " + BoltDrawnLine, 600);
                Assert.False(BoltBarDrawn, "the bar is still across the door while its line says it is drawn back");
                ReadLineAfter(game, BoltDrawnLine, seconds: 5);
                game.Host.StepUntil(() => ShippedGame.Store.GetFloat("WMDemoGalleryDoor") > 0f && ShippedGame.Page.IsGameRunning
                    && ShippedGame.Page.MapEventList.Count == 0, "the bolt drawn and the walk after its line", 600);
                game.Host.Step(2);
                Assert.False(BoltBarDrawn);
                // Standing where he drew it, the player is offered the way through at once.
                Assert.Equal("Door", Room.CurrentItem?.Name);
                Assert.True(game.Driver.IsShown("去灯廊"), "the prompt after the bolt: " + string.Join(" | ", game.Driver.VisibleTexts()));
                game.Driver.Click(Room.CurrentItem!.interactiveBtn!);
                game.WaitForWalk("LampGallery");
                break;
            default:
                game.WaitForWalk("LampGallery");
                break;
        }
    }

    /// <summary>Waits for the line, lets it stand for <paramref name="seconds"/> untouched, then reads it away.</summary>
    private static void ReadLineAfter(ShippedGame game, string text, double seconds)
    {
        game.Host.StepUntil(() => game.Driver.IsShown(text), "the line " + text, 600);
        game.Host.StepSeconds(seconds);
        Assert.True(game.Driver.IsShown(text), "the line went before a click: " + text);
        ReadLine(game, text);
    }

    [Fact]
    public void The_round_floor_says_where_the_player_has_come_as_it_is_entered()
    {
        using var game = ContinueAtTheLighthouse("first-player-round-floor-entry", store => store.SetFloat("WMDemoGalleryDoor", 1f));
        Walk(game, "Door", "LampGallery");
        Use(game, "RoundFloorDoor");
        ReadLine(game, RoundFloorEntry);
        Assert.Equal("RoundFloor1", ShippedGame.Page.CurMapName);
    }
}
