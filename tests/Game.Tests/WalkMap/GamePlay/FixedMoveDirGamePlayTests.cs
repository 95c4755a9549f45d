/*
 * Holds each arrow key for one second in a single corridor room and judges by the player's
 * position which way they can walk.
 */
using Loom;
using MistyHarbour.Tests.MiniGames;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>The corridor out of the north-shore flat, crossed one way only.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class FixedMoveDirGamePlayTests : IDisposable
{
    private readonly RoomWorld corridor = new("WMC3S2R2");

    public void Dispose() => corridor.Dispose();

    [Theory]
    [InlineData(Key.Left, false)]
    [InlineData(Key.Right, true)]
    public void The_player_walks_only_to_the_right(Key key, bool moves)
    {
        var start = WalkWorld.Player.Visual.PosX;
        corridor.Driver.HoldKey(key, 1.0);
        Assert.Equal(moves, WalkWorld.Player.Visual.PosX > start + 100f);
        // Needed besides the check above, which a step to the left would also pass as "not moved
        // right".
        Assert.False(WalkWorld.Player.Visual.PosX < start);
    }
}
