using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>
/// The hedge maze saved and loaded in the shipped game: a slot saved in one of its rooms is named by the chapter
/// and the maze and loads in that room where the player stood; a save an earlier build made there keeps loading,
/// at the maze's first room, and is named by the maze too.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MazeSaveTests
{
    private static MistyHarbour.WalkMap.WalkMap Room => ShippedGame.Room;

    private static MazeGamePlay Maze => (MazeGamePlay)Room.gamePlay!;

    private static float MazeRoomShown => ShippedMaze.RoomShown;

    private static SaveSlotView OpenTheLoadPage(ShippedGame game)
    {
        game.ClickTitle(p => p.loadGameBtn);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf,
            "the load page", 300);
        return (SaveSlotView)PageViewData.SaveSlotView.pageView!;
    }

    private static void LoadTheFirstSlot(ShippedGame game, SaveSlotView slots)
    {
        game.Driver.Click(slots.slotList[0].slotBtn!);
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the load question", 60);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
        game.WaitForWalk("MazeRoom");
        game.Host.StepUntil(() => MazeRoomShown > 0f && Maze.curRoomData != null && !ShippedGame.Page.IsPlayAnimation, "the loaded maze", 120);
    }

    [Fact]
    public void A_slot_saved_in_the_third_room_is_named_by_the_maze_and_loads_in_that_room_where_the_player_stood()
    {
        using var game = ShippedMaze.Enter("maze-save");
        ShippedMaze.TakeTheWayAt(game, 900f, 2);
        ShippedMaze.TakeTheWayAt(game, 900f, 3);
        game.Driver.HoldKey(Key.D, 0.5);
        var stood = Room.GetPlayer()!.Visual.PosX;
        Assert.True(stood > -880f, "the player walked on in the third room");
        game.SaveToFirstSlot();
        Assert.Equal("place_hedge_maze", SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(0)).GetString(SaveLoadManager.SavePlaceKey, ""));
        game.BackToTitle();

        var slots = OpenTheLoadPage(game);
        Assert.Equal("点灯，树篱迷宫", slots.slotList[0].slotText!.Text);
        LoadTheFirstSlot(game, slots);
        Assert.Equal(3f, MazeRoomShown);
        Assert.Equal(3, Maze.curRoomData!.roomId);
        Assert.Equal("5", Maze.imgBG!.Sprite!.Name);
        Assert.Equal(stood, Room.GetPlayer()!.Visual.PosX, 1f);

        // The way back from there is the third room's: it leads to the second.
        ShippedMaze.TakeTheWayAt(game, -900f, 2);
    }

    /// <summary>A save with no maze room (an earlier build's), or with one the maze does not have.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData(7f)]
    public void A_maze_save_without_a_room_it_has_loads_at_the_first_room_and_is_named_by_the_maze(float? savedRoom)
    {
        using var game = ShippedMaze.Enter("maze-earlier-save");
        ShippedMaze.TakeTheWayAt(game, 900f, 2);
        game.SaveToFirstSlot();
        // As the builds before this one wrote it: the map's name for the place, and no maze room.
        var path = Path.Combine(SaveLoadManager.SaveFileFolderPath, SaveLoadManager.GetSaveSlotName(0));
        var earlier = SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(0));
        earlier.SetString(SaveLoadManager.SavePlaceKey, "灯塔");
        if (savedRoom is { } room)
            earlier.SetFloat(MazeGamePlay.RoomIDKey, room);
        else
            earlier.DeleteFloat(MazeGamePlay.RoomIDKey);
        File.WriteAllText(path, earlier.ToJson());
        game.BackToTitle();

        var slots = OpenTheLoadPage(game);
        Assert.Equal("点灯，树篱迷宫", slots.slotList[0].slotText!.Text);
        LoadTheFirstSlot(game, slots);
        Assert.Equal(1f, MazeRoomShown);
        Assert.Equal(0f, Room.GetPlayer()!.Visual.PosX);
        ShippedMaze.TakeTheWayAt(game, 900f, 2);
    }
}
