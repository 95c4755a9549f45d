/*
 * Walks between whole rooms the way a player does, using doors, a keypad and a panel through
 * RoomWorld. Both tests begin in the Lighthouse and pass through the workshop, and WaitFor holds
 * them back until the next room can be played.
 */
using MistyHarbour.Tests.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>The way the player takes to the puzzles: from the lighthouse's store room into the workshop, down its hatch and out to the flat.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DemoRoomsWayTests : IDisposable
{
    private readonly RoomWorld store = new("Lighthouse");

    public void Dispose() => store.Dispose();

    /// <summary>
    /// Waits for the room's name and for the running game together, because using an object in a
    /// room that is not yet running would come too early.
    /// </summary>
    private void WaitFor(string room) =>
        store.Host.StepUntil(() => WalkWorld.Page.CurMapName == room && WalkWorld.Page.IsGameRunning, "the room " + room, 600);

    [Fact]
    public void The_store_room_door_leads_to_the_workshop_whose_keypad_opens_the_hatch_to_the_hiding_scene()
    {
        store.Use("WorkshopDoor");
        WaitFor("Workshop");

        var keypad = store.Use("Keypad", "Keypad");
        store.Press(keypad, "1", "9", "0", "7", "Enter");
        store.Host.StepSeconds(1.2);
        store.Settle();
        store.Use("Hatch");

        store.Host.StepUntil(() => WalkWorld.Page.CurMapName == "WorkshopCellar", "the cellar under the workshop", 600);
        store.Host.StepUntil(() => WalkWorld.Room.OpenedWindows.Any(w => w.Name == "Window_MonsterHide"), "the hiding scene", 600);
    }

    [Fact]
    public void The_solved_panel_leads_to_the_flat_where_the_owner_is_away()
    {
        store.Use("WorkshopDoor");
        WaitFor("Workshop");
        store.World.Store.SetFloat("WMC4S2YuanNiu", 1f);
        var panel = store.Use("Panel", "SliderPanel");
        var game = (MistyHarbour.MiniGames.Locks.SlideBlockGame)panel.gameContent!;
        // Sets the two blocks' values directly instead of dragging them. With 2 on the second and
        // 6 on the first the panel counts as solved and the way to the flat opens.
        game.items[1]!.Value = 2f;
        game.items[0]!.Value = 6f;

        WaitFor("WMC3S2R1");

        Assert.Equal(0f, store.World.Store.GetFloat(MistyHarbour.WalkMap.GamePlay.SneakIn.StateKey));
        Assert.True(WalkWorld.Room.IsSavable);
    }
}
