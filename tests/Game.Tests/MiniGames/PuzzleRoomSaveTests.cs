/*
 * Plays the shipped game from the title to the block board and back, to prove that a half-solved
 * layout survives a save. The helpers do the moving: Continue leaves the title, WalkTo holds the
 * walking key until an item is current, and OpenBoard opens the window and returns its
 * KlotskiGame. The steps must keep their order, since the layout is in the store before the save
 * and the second Continue loads what was saved.
 */
using Loom;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>
/// The kept block board in the shipped game: two moves in the puzzle room, a save from the page stack, back to
/// the title, the title's continue, and the board opened again shows the same half-solved layout.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PuzzleRoomSaveTests : ShippedGameTests
{
    private void Continue() => ClickTitle(p => p.continueGameBtn);

    /// <summary>
    /// The walk only holds D, so the item must lie in that direction from where the player stands.
    /// </summary>
    private void WalkTo(string item)
    {
        if (Room.CurrentItem?.SceneObject.Name == item)
            return;
        Driver.KeyDown(Key.D);
        try
        {
            Host.StepUntil(() => Room.CurrentItem?.SceneObject.Name == item, "the walk to " + item, 1500);
        }
        finally
        {
            // The key is released even when the wait fails, so it does not stay held.
            Driver.KeyUp(Key.D);
        }
        Host.Step(2);
    }

    private KlotskiGame OpenBoard()
    {
        WalkTo("BlockBoard");
        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        var window = Room.SceneObject.FindDescendant("Window_BlockBoard")!.GetComponent<GameContainerWindow>()!;
        Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the board's window", 120);
        Host.Step(2);
        return (KlotskiGame)window.gameContent!;
    }

    [Fact]
    public void Two_moves_a_save_and_the_titles_continue_bring_the_half_solved_board_back()
    {
        BootAtTheLighthouseDoor("puzzle-save");
        Continue();
        ReadStory("the store-room line");
        WaitForWalk("Lighthouse");
        WalkTo("PuzzleDoor");
        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        WaitForWalk("PuzzleRoom");

        var board = OpenBoard();
        new PuzzleSolver(Driver).ClickBlocks(board, "0-1", "1-1");
        var layout = board.RecordMap();
        // The moves alone have already written the layout to the store, before the window is
        // closed.
        Assert.Equal(layout, Store.GetString(board.mapRecordId));
        Driver.Click(((GameContainerWindow)board.parent!).closeBtn!);
        // The save waits until the page runs again and no window is open.
        Host.StepUntil(() => ShippedGame.Page.IsGameRunning && Room.OpenedWindows.Count == 0, "the window to close", 120);

        Game.SaveToFirstSlot();
        Game.BackToTitle();
        Continue();
        WaitForWalk("PuzzleRoom");

        var reopened = OpenBoard();
        // A different object shows that the board was built anew, so its layout came from the
        // stored record and not from a board kept in memory.
        Assert.NotSame(board, reopened);
        Assert.Equal(layout, reopened.RecordMap());
        // The block's own cell is checked as well, which does not rely on RecordMap on both sides.
        Assert.Equal(new GridCell(0, 1), PuzzleSolver.Block(reopened, "0-1").pos);
    }
}
