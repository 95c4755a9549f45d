/*
 * Checks the arithmetic behind a picture tile without building a scene: the next state after a
 * tap, the mirrored scale, and the part of the texture a tile shows.
 */
using System.Numerics;
using MistyHarbour.MiniGames.Rotation;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Rotation;

public sealed class TileTurnTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    [InlineData(0, 1)]
    public void A_tap_turns_a_quarter_and_three_comes_back_to_right(int dir, int expected)
    {
        Assert.Equal(expected, TileTurn.Turned(dir));
    }

    // Tile 120 × 120: the left-right band is |x| ÷ 20 against |y| ÷ 30.
    [Theory]
    [InlineData(0f, 0f, 0, 1)] // the centre flips left-right
    [InlineData(0f, 55f, 0, 2)] // near the top edge, centred: top-bottom
    [InlineData(20f, 30f, 0, 1)] // on the boundary: left-right
    [InlineData(19f, 30f, 0, 2)]
    [InlineData(50f, -50f, 3, 2)]
    [InlineData(0f, -55f, 2, 0)]
    public void A_mirror_tap_flips_by_where_it_lands(float x, float y, int dir, int expected)
    {
        // A left-right flip toggles the 1 in dir and a top-bottom flip the 2. At (50, -50), 50 ÷
        // 20 = 2.5 beats 50 ÷ 30 ≈ 1.7, so 3 loses its 1 and becomes 2.
        Assert.Equal(expected, TileTurn.Mirrored(dir, new Vector2(x, y), new Vector2(120, 120)));
    }

    [Fact]
    public void A_tile_mirrored_both_ways_shows_a_half_turn()
    {
        Assert.Equal(new Vector3(-1, -1, 1), TileTurn.MirrorScale(3));
        Assert.Equal(new Vector3(1, 1, 1), TileTurn.MirrorScale(0));
    }

    [Fact]
    public void A_cut_tile_shows_its_part_counted_from_the_lower_left()
    {
        var bottomLeft = TileTurn.UvRect(0, 0, 3, 2, cut: true);
        Assert.Equal((0f, 0f, 1f / 3, 0.5f), (bottomLeft.X, bottomLeft.Y, bottomLeft.Width, bottomLeft.Height));
        // Column 2 of 3 starts at 2 ÷ 3 and row 1 of 2 at 1 ÷ 2; rows count upwards.
        var topRight = TileTurn.UvRect(2, 1, 3, 2, cut: true);
        Assert.Equal((2f / 3, 0.5f), (topRight.X, topRight.Y));
        var whole = TileTurn.UvRect(2, 1, 3, 2, cut: false);
        Assert.Equal((0f, 0f, 1f, 1f), (whole.X, whole.Y, whole.Width, whole.Height));
    }
}
