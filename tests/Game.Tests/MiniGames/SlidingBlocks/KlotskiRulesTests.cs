/*
 * Checks the board rules without a scene, using plain blocks in place of the game's items. Board
 * turns small text pictures into block lists for the movement tests, while the solving and record
 * tests build their blocks by hand. Cells are counted from the top left, x to the right and y
 * downwards. The rules covered are legal steps, the choice a click makes, the reading of a drag,
 * the solved test and the text form of a layout.
 */
using MistyHarbour.MiniGames.SlidingBlocks;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SlidingBlocks;

public sealed class KlotskiRulesTests
{
    /// <summary>
    /// The correct index defaults to -1, which marks a block as not judged.
    /// </summary>
    private sealed class Block(string name, int x, int y, bool blank = false, int correct = -1) : IKlotskiBlock
    {
        public string BlockName => name;
        /// <summary>
        /// Cell can be set so that a test can move a block without going through a move rule.
        /// </summary>
        public GridCell Cell { get; set; } = new(x, y);
        public bool IsBlank => blank;
        public int CorrectIndex => correct;
    }

    /// <summary>A 3 × 3 board: "#" a block, "." a blank, " " no block; the mover is "M".</summary>
    private static (List<IKlotskiBlock> Blocks, Block Mover) Board(params string[] rows)
    {
        var blocks = new List<IKlotskiBlock>();
        Block? mover = null;
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                var c = rows[y][x];
                if (c == ' ')
                    continue;
                // The name is built from column and row, as in 1-0 for the second block of the top
                // row.
                var block = new Block(x + "-" + y, x, y, blank: c == '.');
                if (c == 'M')
                    mover = block;
                blocks.Add(block);
            }
        }
        // A picture without an M gives a null mover despite the operator here, so callers must
        // draw one.
        return (blocks, mover!);
    }

    /// <summary>
    /// The step is judged by its target cell: it must lie on the board and hold no block other than
    /// a blank.
    /// </summary>
    [Theory]
    [InlineData(new[] { "M  ", "   ", "   " }, 1, 0, true)]
    [InlineData(new[] { "M# ", "   ", "   " }, 1, 0, false)]
    [InlineData(new[] { "M. ", "   ", "   " }, 1, 0, true)] // a blank never blocks
    [InlineData(new[] { "M  ", "   ", "   " }, -1, 0, false)] // off the left edge
    [InlineData(new[] { "M  ", "   ", "   " }, 0, -1, false)] // off the top edge
    [InlineData(new[] { "  M", "   ", "   " }, 1, 0, false)] // off the right edge
    [InlineData(new[] { "   ", "   ", " M " }, 0, 1, false)] // off the bottom edge
    [InlineData(new[] { "   ", " M ", " # " }, 0, 1, false)]
    [InlineData(new[] { "   ", " M ", "   " }, 0, -1, true)]
    public void A_step_is_legal_onto_the_board_and_off_every_block_but_blanks(string[] rows, int dx, int dy, bool expected)
    {
        var (blocks, mover) = Board(rows);
        Assert.Equal(expected, KlotskiRules.CanMove(blocks, mover, new GridCell(dx, dy), 3, 3));
    }

    [Theory]
    [InlineData(new[] { " # ", "#M ", " # " }, 1, 0)] // right first
    [InlineData(new[] { " # ", "#M#", "   " }, 0, 1)] // then down
    [InlineData(new[] { "   ", "#M#", " # " }, 0, -1)] // then up
    [InlineData(new[] { " # ", " M#", " # " }, -1, 0)] // left last
    public void A_click_takes_the_first_free_neighbour_in_the_order_right_down_up_left(string[] rows, int dx, int dy)
    {
        var (blocks, mover) = Board(rows);
        Assert.Equal(new GridCell(dx, dy), KlotskiRules.ClickMove(blocks, mover, 3, 3));
    }

    [Fact]
    public void A_click_on_a_shut_in_block_or_a_blank_moves_nothing()
    {
        // The mover sits in the top left corner with blocks to its right and below, so no
        // direction is left.
        var (blocks, mover) = Board("M# ", "#  ", "   ");
        Assert.Null(KlotskiRules.ClickMove(blocks, mover, 3, 3));
        var blank = new Block("b", 2, 2, blank: true);
        // The blank has free cells above it and to its left, so null here comes from its being
        // blank and not from a lack of room.
        Assert.Null(KlotskiRules.ClickMove([blank], blank, 3, 3));
    }

    [Theory]
    [InlineData(60f, 10f, 1, 0)]
    [InlineData(-60f, 10f, -1, 0)]
    [InlineData(10f, 60f, 0, -1)] // up the screen is a row up
    [InlineData(10f, -60f, 0, 1)]
    [InlineData(60f, 60f, 0, -1)] // exactly diagonal is judged vertically
    [InlineData(-60f, -60f, 0, 1)]
    public void A_drag_past_half_a_cell_asks_for_a_step_along_its_longer_axis(float dx, float dy, int x, int y)
    {
        // With cells of 100 by 100 the drag must pass 50 on its longer axis. For 60, 10 the x axis
        // wins and gives one step right; for 10, 60 the y axis wins and gives row -1, because
        // screen y points up.
        Assert.Equal(new GridCell(x, y), KlotskiRules.DragStep(dx, dy, 100, 100));
    }

    [Theory]
    [InlineData(50f, 0f)] // exactly half a cell is not enough
    [InlineData(0f, -50f)]
    [InlineData(30f, 20f)]
    [InlineData(0f, 0f)]
    public void A_short_drag_asks_for_nothing(float dx, float dy)
    {
        Assert.Null(KlotskiRules.DragStep(dx, dy, 100, 100));
    }

    [Fact]
    public void The_board_is_solved_when_every_judged_block_stands_on_its_cell()
    {
        // The correct index counts cells row by row, y times the width plus x. With width 3, index
        // 1 is (1, 0) and index 0 is (0, 0), so A and B start swapped.
        var a = new Block("A", 0, 0, correct: 1);
        var b = new Block("B", 1, 0, correct: 0);
        // Its index is -1, so where it stands must not keep the board from being solved.
        var filler = new Block("C", 2, 1, blank: true);
        IKlotskiBlock[] blocks = [a, b, filler];
        Assert.False(KlotskiRules.IsSolved(blocks, 3));
        a.Cell = new GridCell(1, 0);
        b.Cell = new GridCell(0, 0);
        Assert.True(KlotskiRules.IsSolved(blocks, 3));
    }

    [Fact]
    public void The_record_lists_blocks_by_row_then_column_and_keeps_list_order_on_a_shared_cell()
    {
        // D and C share (0, 1), and D comes first in the list, so the sort must be stable for the
        // record to put it first.
        IKlotskiBlock[] blocks =
        [
            new Block("A", 1, 0), new Block("D", 0, 1, blank: true), new Block("B", 0, 0), new Block("C", 0, 1),
        ];
        Assert.Equal("B_0_0;A_1_0;D_0_1;C_0_1", KlotskiRules.Record(blocks));
    }

    /// <summary>
    /// An entry must have three parts, whole numbers that fit an int, and a cell on the board. A
    /// bad one is reported and skipped without stopping those after it. An empty record has no
    /// entries at all, so it reports nothing.
    /// </summary>
    [Theory]
    [InlineData("A_1_0;B_0_0", "A 1 0|B 0 0", "")]
    [InlineData("", "", "")]
    [InlineData("A_1_0;", "A 1 0", "[]")] // a trailing ";" is one empty entry
    [InlineData("A_1;B_0_0", "B 0 0", "[A_1]")]
    [InlineData("A_x_0;B_0_0", "B 0 0", "[A_x_0]")]
    [InlineData("A_1.5_0;B_0_0", "B 0 0", "[A_1.5_0]")]
    [InlineData("A_3_0;B_0_-1;C_2_2", "C 2 2", "[A_3_0][B_0_-1]")] // off the 3 × 3 board
    [InlineData("A_99999999999_0", "", "[A_99999999999_0]")]
    public void A_record_from_a_save_applies_its_good_entries_and_reports_the_rest(string record, string placed, string refused)
    {
        var bad = new List<string>();
        // The brackets make an empty refused entry visible, which would otherwise vanish in the
        // joined text.
        var placements = KlotskiRules.ReadRecord(record, 3, 3, e => bad.Add("[" + e + "]"));
        Assert.Equal(placed, string.Join("|", placements.Select(p => p.Name + " " + p.Cell.X + " " + p.Cell.Y)));
        Assert.Equal(refused, string.Concat(bad));
    }
}
