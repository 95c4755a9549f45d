/*
 * Clicks the room's switch button and checks how role, room, position and facing follow through
 * the player data store. Each test enters a map through WalkWorld, calls Switch, which returns
 * once the page's map events have drained, and then compares the store with the live player. One
 * test carries the records through a save slot; another shows that a switch without a record of
 * the other hero reports an error and changes neither role nor room.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Story.Save;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>The two parallel guest rooms on the real walk-map page: each switch keeps the hero where they were left.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoleSwitchTests : IDisposable
{
    private readonly WalkWorld world = new();

    public void Dispose()
    {
        // Input is static, so a D key left down by a walk that failed midway would carry into the
        // next test.
        Input.SetKey(Key.D, false);
        world.Dispose();
    }

    private void Switch()
    {
        world.Driver.Click(WalkWorld.Room.SceneObject.Find("SwitchBtn")!.GetComponent<Button>()!);
        // Both conditions are needed: the list can be empty while its last event is still being
        // handled.
        world.Host.StepUntil(() => WalkWorld.Page.MapEventList.Count == 0 && !WalkWorld.Page.IsHandlingMapEvent, "the switch", 600);
    }

    /// <summary>The player's figures with a tint that darkens or shifts their own colours (the face among them).</summary>
    private static List<string> Tinted() =>
        WalkWorld.Player.SceneObject.GetComponentsInChildren<Loom.Media.Figures.UIFigure>(true)
            .Where(f => MathF.Min(f.Color.R, MathF.Min(f.Color.G, f.Color.B)) < 0.97f)
            .Select(f => f.SceneObject.Path + " " + f.Color.ToHtml()).ToList();

    [Fact]
    public void Both_heroes_keep_their_own_colours_in_their_rooms()
    {
        world.Enter("C4S5R1A_FromHall");
        world.Host.Step();
        // Empty means that red, green and blue are all at least 0.97 on each figure, inactive ones
        // included; a single channel at 0.96 would list it.
        Assert.Empty(Tinted());

        Switch();
        Assert.Equal("yue", world.Store.GetString("CurRole"));
        // Without an active figure, the empty tint list below could pass for a player with nothing
        // shown.
        Assert.Contains(WalkWorld.Player.SceneObject.GetComponentsInChildren<Loom.Media.Figures.UIFigure>(true), f => f.SceneObject.ActiveInHierarchy);
        Assert.Empty(Tinted());
    }

    [Fact]
    public void Switching_there_and_back_across_a_save_keeps_room_place_and_facing()
    {
        world.Enter("C4S5R1A_FromHall");
        world.Driver.HoldKey(Key.D, 40);
        world.Host.Step();
        var place = WalkWorld.Player.Visual.PosX;
        var facing = WalkWorld.Player.Visual.Dir;

        Switch();
        Assert.Equal("yue", world.Store.GetString("CurRole"));
        Assert.Equal("C4S5R1B", WalkWorld.Page.CurMapName);
        Assert.Equal(-630f, WalkWorld.Player.Visual.PosX);
        Assert.True(WalkWorld.Player.Visual.Dir);
        // CurRole is already yue here, yet the room just left is kept under mo's key.
        Assert.Equal("C4S5R1A", world.Store.GetString(RoleSwitch.RoomKey(MistyHarbour.Story.Roles.RoleManager.RoleMo)));

        // Saved to a slot, the run left, the slot loaded again: the records come back with the store.
        var slot = SaveLoadManager.GetSaveSlotName(2);
        Assert.True(SaveLoadManager.SaveProgress(world.Store, slot, true));
        world.Leave();
        // Emptying the store first proves that the values checked below come from the slot.
        world.Store.Clear();
        world.Store.CopyFrom(SaveLoadManager.LoadProgress(slot));
        Assert.Equal(place, world.Store.GetFloat("WMC4S5RolemoWalkMapPlayerPos"));
        Assert.Equal(facing, world.Store.GetBool("WMC4S5RolemoWalkMapPlayerDir"));
        world.Enter("C4S5R1B");

        Switch();
        Assert.Equal("mo", world.Store.GetString("CurRole"));
        Assert.Equal("C4S5R1A", WalkWorld.Page.CurMapName);
        Assert.Equal(place, WalkWorld.Player.Visual.PosX);
        Assert.Equal(facing, WalkWorld.Player.Visual.Dir);
    }

    [Fact]
    public void A_first_switch_by_the_heroine_with_no_record_of_the_hero_stays_put()
    {
        // Starting as yue, with no switch made before, leaves the store without a record for mo.
        world.Store.SetString("CurRole", "yue");
        world.Enter("C4S5R1B");
        var place = WalkWorld.Player.Visual.PosX;
        Switch();
        Assert.Equal("yue", world.Store.GetString("CurRole"));
        Assert.Equal("C4S5R1B", WalkWorld.Page.CurMapName);
        Assert.Equal(place, WalkWorld.Player.Visual.PosX);
        Assert.False(world.Store.HasStringKey("WMC4S5RolemoWalkMapData"));
        Assert.False(world.Store.HasStringKey("WMC4S5RoleyueWalkMapData")); // nothing is written for her either
        Assert.Contains(WalkWorld.Errors, e => e.Contains("RoleSwitch", StringComparison.Ordinal));
    }
}
