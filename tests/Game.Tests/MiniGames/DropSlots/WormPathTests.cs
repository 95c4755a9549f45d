using MistyHarbour.MiniGames.DropSlots;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.DropSlots;

public sealed class WormPathTests
{
    [Theory]
    // Fewer than two stones: holes 0 to 2, back to 0 from 3 or 4; blocked holes are skipped.
    [InlineData(0, "", 1)]
    [InlineData(2, "", 0)]
    [InlineData(3, "", 0)]
    [InlineData(4, "", 0)]
    [InlineData(0, "1", 2)]
    [InlineData(2, "1", 0)]
    // Two or more stones: holes 0 to 4.
    [InlineData(2, "3,4", 0)]
    [InlineData(0, "3,4", 1)]
    [InlineData(1, "3,4", 2)]
    [InlineData(2, "0,3", 4)]
    [InlineData(4, "0,1", 2)]
    // Every hole in reach blocked: no hole, the search ends.
    [InlineData(1, "0,1,2,3,4", WormPath.NoHole)]
    [InlineData(-1, "0,2,3,4", 1)]
    public void The_next_hole_skips_blocked_holes_within_the_range_the_stones_allow(int current, string blocked, int next)
    {
        var holes = blocked.Length == 0 ? new HashSet<int>() : blocked.Split(',').Select(int.Parse).ToHashSet();
        Assert.Equal(next, WormPath.Next(current, holes.Count, holes.Contains));
    }

    [Fact]
    public void One_stone_blocking_every_hole_of_the_small_range_leaves_no_hole()
    {
        // Holes 0 to 2 blocked by one stone each is not possible with fewer than two stones, but a caller's count may disagree.
        Assert.Equal(WormPath.NoHole, WormPath.Next(0, 1, _ => true));
    }
}
