/*
 * Plays the sliding block board in click and drag mode and checks its saved layout. Board builds a
 * 3 × 3 game two moves from solved, and StartGame then takes the flow, whose player data holds the
 * layout under RecordKey. A move needs host time to run, so the tests step the host after a press
 * before reading positions. The finish list and the analytics events show whether a solved board
 * is reported exactly once.
 */
using Loom;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SlidingBlocks;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class KlotskiGameTests : PuzzleWorld
{
    private const float Cell = 120f;
    private const string RecordKey = "Puzzle_Board_Layout";

    /// <summary>
    /// A 3 × 3 board solved with blocks 0 to 7 row by row and a blank in the last cell, started two moves away:
    /// block 4 stands at (2, 1) and block 5 at (2, 2) on the blank, leaving (1, 1) free.
    /// </summary>
    private KlotskiGame Board(bool clickMode, PlayerData? data = null)
    {
        var root = Box("Board", canvas, 0, 0, Cell * 3, Cell * 3);
        var game = root.AddComponent<KlotskiGame>();
        game.width = 3;
        game.height = 3;
        game.container = root.RectTransform;
        game.isClickToMove = clickMode;
        game.mapRecordId = RecordKey;
        for (var i = 0; i < 9; i++)
        {
            var item = Box("b", root, 0, 0, Cell - 4, Cell - 4).AddComponent<KlotskiItem>();
            item.isBlank = i == 8;
            // The filler is not drawn and lets the pointer through to a block standing on it.
            item.SceneObject.GetComponent<Loom.UI.Image>()!.RaycastTarget = !item.isBlank;
            game.itemList.Add(item);
        }
        // These two calls must come before the blocks are displaced: the first lays the items out
        // row by row, the second takes that layout as the solution. Displacing first would make
        // the starting position the solved one.
        game.RefreshItemPos();
        game.RefreshCorrectPos();
        // The blank has no cell to reach, so it is left out of the judging.
        game.itemList[8].correctPos = -1;
        Place(game.itemList[4], 2, 1);
        Place(game.itemList[5], 2, 2);
        host.Step();
        // The data is swapped in before the caller starts the game, so the saved layout is there
        // when the board needs it.
        if (data != null)
            flow.playerData = data;
        return game;
    }

    private static void Place(KlotskiItem item, int x, int y)
    {
        item.pos = new GridCell(x, y);
        // Setting pos changes only the logical cell; this call brings the drawn block to it.
        item.RefreshPos();
    }

    private void ClickAndWait(KlotskiItem item)
    {
        driver.Click(item);
        // 0.3 seconds lets the move end, so a following click finds the block at rest.
        host.StepSeconds(0.3);
    }

    [Fact]
    public void Clicks_solve_the_board_and_the_host_gets_one_finish()
    {
        var game = Board(clickMode: true);
        game.StartGame(flow, finishes.Add);

        // Block 4 at (2, 1) has the edge on its right, block 5 below and block 2 above, so the
        // click takes it left to (1, 1). That frees (2, 1) for block 5 to move up.
        ClickAndWait(game.itemList[4]);
        Assert.Equal(new GridCell(1, 1), game.itemList[4].pos);
        ClickAndWait(game.itemList[5]);
        host.Step(2);

        Assert.Equal([null], finishes);
        Assert.True(game.IsFinished);
        Assert.Equal(new GridCell(2, 1), game.itemList[5].pos);
    }

    [Fact]
    public void Drags_move_the_blocks_in_drag_mode()
    {
        var game = Board(clickMode: false);
        game.StartGame(flow, finishes.Add);
        var four = game.itemList[4];
        driver.Drag(four.SceneObject, TestDriverCentre(four) + new System.Numerics.Vector2(-Cell, 0), steps: 6);
        host.StepSeconds(0.3);
        Assert.Equal(new GridCell(1, 1), four.pos);

        var five = game.itemList[5];
        // Screen y grows upwards while rows count downwards, so a drag of +120 takes block 5 from
        // row 2 to row 1.
        driver.Drag(five.SceneObject, TestDriverCentre(five) + new System.Numerics.Vector2(0, Cell), steps: 6);
        host.StepSeconds(0.3);
        host.Step(2);
        Assert.Equal([null], finishes);
    }

    private static System.Numerics.Vector2 TestDriverCentre(KlotskiItem item) => Loom.Headless.TestDriver.CenterOf(item.SceneObject);

    [Fact]
    public void The_layout_is_kept_after_every_move_and_comes_back_on_a_board_opened_again_after_a_reload()
    {
        var game = Board(clickMode: true);
        game.StartGame(flow, finishes.Add);
        ClickAndWait(game.itemList[4]); // (2, 1) → (1, 1)
        ClickAndWait(game.itemList[4]); // right again: (1, 1) → (2, 1)
        var record = flow.playerData!.GetString(RecordKey);
        Assert.Equal(game.RecordMap(), record);
        // An entry is the block's name, made from its solved column and row, followed by its
        // present column and row. Block 4 is 1-1 and stands at (2, 1), hence 1-1_2_1.
        Assert.StartsWith("0-0_0_0;1-0_1_0;2-0_2_0;0-1_0_1;1-1_2_1;", record, StringComparison.Ordinal);

        // Going through JSON and a destroyed board shows that the layout survives in the data
        // alone and not in live objects.
        var reloaded = PlayerData.FromJson(flow.playerData.ToJson());
        SceneObject.Destroy(game.SceneObject);
        host.Step();
        var again = Board(clickMode: true, reloaded);
        ClickAndWait(again.itemList[0]); // a click before the start does nothing
        again.StartGame(flow, finishes.Add);
        host.Step();

        Assert.Equal(new GridCell(2, 1), again.itemList[4].pos);
        Assert.Equal(record, again.RecordMap());
        Assert.Empty(finishes);
    }

    [Fact]
    public void A_solved_board_reports_its_finish_at_once_when_opened_again()
    {
        var game = Board(clickMode: true);
        game.StartGame(flow, finishes.Add);
        ClickAndWait(game.itemList[4]);
        ClickAndWait(game.itemList[5]);
        host.Step(2);
        // Clearing the list makes sure that the finish seen below comes from the second start.
        finishes.Clear();

        game.StartGame(flow, finishes.Add);
        host.Step();
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void A_second_start_during_a_move_replaces_the_first_play_and_the_finish_comes_once()
    {
        var game = Board(clickMode: true);
        game.StartGame(flow, finishes.Add);
        ClickAndWait(game.itemList[4]);
        driver.Click(game.itemList[5]);
        game.StartGame(flow, finishes.Add); // the window shown again while the move runs
        host.StepSeconds(0.5);
        // The interrupted move is dropped: block 5 is back at (2, 2), both as a cell and in its
        // drawn position, and has to be clicked again.
        Assert.Equal(new GridCell(2, 2), game.itemList[5].pos);
        Assert.Equal(game.itemList[5].Pos2AnchorPos(new GridCell(2, 2)), game.itemList[5].rectTransform.AnchoredPosition);
        ClickAndWait(game.itemList[5]);
        host.StepSeconds(0.5);

        Assert.Equal([null], finishes);
        Assert.Single(analytics.Events, e => e.Event == "c3_GameEnd");
    }

    [Fact]
    public void A_saved_layout_with_bad_entries_is_logged_and_the_rest_applies()
    {
        // Four entries and a trailing separator: x is not a number, 9_9 lies off the board, 2-1 is
        // good and moves block 5 to (1, 1), and ghost names no block. The empty entry after the
        // last separator is the third error.
        flow.playerData!.SetString(RecordKey, "0-1_x_0;1-1_9_9;2-1_1_1;ghost_0_0;");
        var game = Board(clickMode: true);
        game.StartGame(flow, finishes.Add);
        host.Step();

        Assert.Equal(new GridCell(1, 1), game.itemList[5].pos);
        Assert.Equal(new GridCell(0, 1), game.itemList[3].pos);
        Assert.Equal(3, Errors.Count(e => e.Contains("parse error: ", StringComparison.Ordinal))); // a name of no block is skipped quietly
        Assert.Equal(new GridCell(0, 0), game.itemList[0].pos);
    }

    [Fact]
    public void A_block_that_is_not_draggable_neither_moves_nor_answers_clicks()
    {
        var game = Board(clickMode: true);
        // Block 4 has (1, 1) free beside it, so only this setting can keep it in place.
        game.itemList[4].draggable = false;
        game.StartGame(flow, finishes.Add);
        ClickAndWait(game.itemList[4]);
        Assert.Equal(new GridCell(2, 1), game.itemList[4].pos);
    }
}
