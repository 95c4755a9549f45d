using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Each developers' look that opens a room, read as a player reads a room's line (a click on it, or Space): once the
/// line is over the room is what is on the screen, nothing of the story screen drawn, and takes the walking keys.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomLookLineTests
{
    /// <summary>Every look of the rooms, each view of it (the round floor's ghost is held still on the player: not a room to walk).</summary>
    public static TheoryData<string, string> RoomLooks()
    {
        var data = new TheoryData<string, string>();
        foreach (var view in new[] { WalkMapDemo.StoreRoom, WalkMapDemo.Gallery, WalkMapDemo.Wardrobe, WalkMapDemo.Cellar, WalkMapDemo.Dark,
                     WalkMapDemo.Arrival, WalkMapDemo.OldHouse, WalkMapDemo.Chase, WalkMapDemo.Workshop })
            data.Add(WalkMapDemo.OptionName, view);
        foreach (var view in TimingRoomsDemo.ViewNames)
            data.Add(TimingRoomsDemo.OptionName, view);
        foreach (var view in SeasonRoomsDemo.ViewNames)
            data.Add(SeasonRoomsDemo.OptionName, view);
        data.Add(CircleFloorDemo.OptionName, "room");
        return data;
    }

    private static WalkGame Room => (WalkGame)PageViewData.WalkGame.pageView!;

    [Theory]
    [MemberData(nameof(RoomLooks))]
    public void After_the_rooms_line_the_room_is_on_the_screen_and_walks(string option, string view)
    {
        using var game = new ShippedGame("room-look-" + view, beforeBoot: () => Show(option, view), agree: false);
        game.Host.StepUntil(() => game.Driver.IsShown("同意") || RoomIsUp(), "the room or the privacy notice", 60 * 60);
        if (game.Driver.IsShown("同意"))
            ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(RoomIsUp, "the room of " + option + " " + view, 60 * 60);

        // A line, when the room says one, read as a player reads: a click on its next button, or Space.
        var avg = GameManager.inst!.avgPlayer!;
        var quiet = 0;
        for (var frame = 0; frame < 60 * 40 && quiet < 120; frame++)
        {
            quiet = avg.IsTelling || avg.SceneObject.ActiveSelf ? 0 : quiet + 1;
            if (quiet == 0 && frame % 20 == 0 && avg.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next)
                game.Driver.Click(next);
            else if (quiet == 0 && frame % 20 == 10)
                game.Driver.PressKey(Key.Space);
            else
                game.Host.Step();
        }
        Assert.True(quiet >= 120, option + " " + view + ": the story screen never went: " + string.Join(" | ", game.Driver.VisibleTexts()));

        var drawn = UIDrawPass.Record().Calls.Where(c => Under(c.Source, avg.SceneObject) && c is not QuadCall { Quad.Color.A: <= 0f }).ToList();
        Assert.True(drawn.Count == 0, option + " " + view + ": the story screen is still drawn over the room: " + string.Join(" | ", game.Driver.VisibleTexts()));
        Assert.Equal(PageViewData.WalkGame, game.Pages.GetTopPageViewData());

        // A room with nothing open over it takes the walking keys.
        game.Host.StepUntil(() => Room.IsGameRunning || Room.CurMap!.GetCurrentWindow() != null, "the room to run", 60 * 10);
        if (Room.CurMap!.GetCurrentWindow() != null)
            return;
        var player = Room.CurMap!.GetPlayer()!;
        var from = player.Visual.PosX;
        game.Driver.HoldKey(Key.Right, 30);
        var to = player.Visual.PosX;
        if (to == from)
        {
            game.Driver.HoldKey(Key.Left, 30);
            to = player.Visual.PosX;
        }
        Assert.True(to != from, option + " " + view + ": the room takes no walking key after its line");
    }

    private static bool RoomIsUp() =>
        PageViewData.WalkGame.pageView is WalkGame { CurMap: not null } && PageViewData.WalkGame.IsLoaded;

    private static void Show(string option, string view)
    {
        switch (option)
        {
            case WalkMapDemo.OptionName: WalkMapDemo.ShowWhenReady(view); break;
            case TimingRoomsDemo.OptionName: TimingRoomsDemo.ShowWhenReady(view); break;
            case SeasonRoomsDemo.OptionName: SeasonRoomsDemo.ShowWhenReady(view); break;
            default: CircleFloorDemo.ShowWhenReady(view); break;
        }
    }

    private static bool Under(Component drawn, SceneObject root) => drawn.SceneObject == root || drawn.SceneObject.IsChildOf(root);
}
