/*
 * Enters the fixture room by its right start point and checks the player's place and facing, then
 * the key its enter events set.
 */
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WalkGameTests : IDisposable
{
    private readonly WalkWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Entering_a_room_places_the_player_at_its_start_point_and_runs_its_enter_events()
    {
        world.Enter(WalkWorld.FixtureRoom + "_Right");
        Assert.Equal(WalkWorld.FixtureRoom, WalkWorld.Page.CurMapName);
        Assert.Equal(600f, WalkWorld.Player.Visual.PosX);
        Assert.False(WalkWorld.Player.Visual.Dir);
        // The enter events get two frames to run before their key is read.
        world.Host.Step(2);
        Assert.Equal(1f, world.Store.GetFloat("FixtureEntered"));
        Assert.Empty(WalkWorld.Errors);
    }
}
