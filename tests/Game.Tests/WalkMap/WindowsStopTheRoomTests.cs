using Loom;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The store cellar's pacing monster put against a player held by a room window or effect: a panel to read and an
/// effect stop the room as a line does (she stands, no sanity goes), a hiding place lets her walk on past the
/// hidden player.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WindowsStopTheRoomTests : IDisposable
{
    private readonly WalkWorld world = new();

    public void Dispose()
    {
        foreach (var key in new[] { Key.A, Key.D, Key.E })
            Input.SetKey(key, false);
        world.Dispose();
    }

    private float San => world.Store.GetFloat("san");

    [Theory]
    [InlineData("Chart", true)]
    [InlineData("Barrel", false)]
    public void A_window_that_holds_the_player_stops_the_danger_unless_the_player_hides_in_it(string item, bool stops)
    {
        // Been down before: the draught and the arrival are behind the player, as a save would have them.
        world.Store.SetFloat("HasStepIn_WMDemoCellarDraught", 1f);
        world.Store.SetFloat("HasStepIn_WMDemoArrival", 1f);
        world.Enter("StoreCellar");
        world.WalkTo(item, Key.D);
        world.Driver.Click(WalkWorld.Room.CurrentItem!.interactiveBtn!);
        world.Host.StepUntil(() => WalkWorld.Room.GetCurrentWindow() is { Name: var name } && name == "Window_" + item
            && !WalkWorld.Page.IsShowAvg && WalkWorld.Page.MapEventList.Count == 0, "the window " + item, 600);
        var window = WalkWorld.Room.GetCurrentWindow()!;

        // The pacing monster stands on the player.
        var monster = WalkWorld.Room.Monsters[0];
        monster.Visual.PosX = WalkWorld.Player.Visual.PosX;
        var san = San;
        var at = monster.Visual.PosX;
        world.Host.StepSeconds(3);

        Assert.Equal(san, San);
        Assert.Equal(stops, monster.Visual.PosX == at);
        Assert.Equal(!stops, WalkWorld.Page.IsGameRunning);

        // Once the panel is closed, the room runs on and her touch costs sanity.
        if (stops)
        {
            monster.Visual.PosX = WalkWorld.Player.Visual.PosX;
            world.Driver.Click(window.closeBtn!);
            world.Host.StepUntil(() => San < san, "her touch once the room runs again", 120);
        }
    }

    [Fact]
    public void While_the_draughts_effects_hold_the_player_the_monster_and_the_sanity_wait_too()
    {
        world.Store.SetFloat("HasStepIn_WMDemoArrival", 1f);
        world.Enter("StoreCellar");
        world.Driver.KeyDown(Key.D);
        try
        {
            world.Host.StepUntil(() => WalkWorld.Page.IsPlayEffect && !WalkWorld.Page.IsShowAvg, "the draught's effects", 60 * 30);
        }
        finally
        {
            world.Driver.KeyUp(Key.D);
        }
        var monster = WalkWorld.Room.Monsters[0];
        monster.Visual.PosX = WalkWorld.Player.Visual.PosX;
        var san = San;
        var at = monster.Visual.PosX;
        var frames = 0;
        while (WalkWorld.Page.IsPlayEffect)
        {
            Assert.False(WalkWorld.Page.IsGameRunning);
            Assert.Equal(at, monster.Visual.PosX);
            Assert.Equal(san, San);
            Assert.True(frames < 60 * 20, "the effects never end");
            world.Host.Step();
            frames++;
        }
        Assert.True(frames > 30, "the effects ended at once");
        monster.Visual.PosX = WalkWorld.Player.Visual.PosX;
        world.Host.StepUntil(() => San < san, "her touch once the effects are over", 120);
    }
}
