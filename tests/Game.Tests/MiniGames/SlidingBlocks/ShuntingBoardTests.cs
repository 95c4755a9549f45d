using MistyHarbour.MiniGames.SlidingBlocks;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SlidingBlocks;

public sealed class ShuntingBoardTests
{
    private static readonly string One = "1", Two = "2", Three = "3";

    private static ShuntingBoard<string> Start() => new([Three, One, Two], [One, Two, Three], 1);

    [Theory]
    [InlineData(1, -100f, -1)]
    [InlineData(1, 100f, 1)]
    [InlineData(0, -100f, null)] // already at the left end
    [InlineData(2, 100f, null)] // already at the right end
    [InlineData(1, 85f, null)] // exactly half a cell of 170 is not enough
    public void The_lower_part_slides_a_cell_within_its_ends(int position, float dx, int? expected)
    {
        var board = new ShuntingBoard<string>([Three, One, Two], [One, Two, Three], position);
        Assert.Equal(expected, board.PartSlide(dx, 85f));
    }

    [Fact]
    public void A_block_goes_up_only_into_an_empty_cell_and_down_only_onto_an_empty_lower_cell()
    {
        var board = Start();
        Assert.Null(board.BlockStep(Three, -100f, 85f)); // already below
        Assert.Equal(1, board.BlockStep(Three, 100f, 85f));
        board.MoveBlock(Three, 1);
        Assert.Same(Three, board.Upper[1]);
        Assert.Null(board.Lower[0]);

        board.SlidePart(1); // lower part now under columns 2 to 4: nothing under column 1
        Assert.Null(board.BlockStep(Three, -100f, 85f));
        board.SlidePart(-1);
        Assert.Equal(-1, board.BlockStep(Three, -100f, 85f));

        board.MoveBlock(Three, -1);
        board.SlidePart(-1); // part at 0: One stands under column 1, which is empty above
        Assert.True(board.TryLocate(One, out var column, out var isUpper));
        Assert.Equal((1, false), (column, isUpper));
    }

    [Fact]
    public void A_block_cannot_go_up_into_an_occupied_upper_cell()
    {
        var board = Start();
        board.MoveBlock(One, 1); // One up into column 2
        board.SlidePart(1); // Two now under column 3, Three under column 2
        Assert.Null(board.BlockStep(Three, 100f, 85f));
    }

    [Fact]
    public void The_board_is_solved_only_with_the_lower_part_in_the_authored_order()
    {
        var board = Start();
        var moves = 0;
        foreach (var (block, step) in ShuntingSolution)
        {
            Assert.False(board.IsSolved);
            if (block == null)
            {
                Assert.Equal(step, board.PartSlide(step * 100f, 85f));
                board.SlidePart(step);
            }
            else
            {
                Assert.Equal(step, board.BlockStep(block, step * 100f, 85f));
                board.MoveBlock(block, step);
            }
            moves++;
        }
        Assert.True(board.IsSolved);
        Assert.Equal([One, Two, Three], board.Lower);
        Assert.Equal(ShuntingSolution.Length, moves);
    }

    /// <summary>From 3, 1, 2 under columns 1 to 3 to 1, 2, 3; a null block is a slide of the lower part.</summary>
    public static readonly (string? Block, int Step)[] ShuntingSolution =
    [
        (null, -1), (One, 1), (null, 1), (Two, 1), (null, 1), (Three, 1),
        (Two, -1), (null, -1), (One, -1), (null, -1), (Three, -1),
    ];
}
