using Loom;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string HallDoorHeldShut = "寒气把门顶住了，推不开……得先用鼓把厅里的影子赶走。";

    /// <summary>
    /// A new player who walks straight across the haunted hall to its far end: the door there offers its prompt
    /// and says why it does not open yet; once both ghosts are driven out with the drum, the same place leads on
    /// into the guest rooms.
    /// </summary>
    [Fact]
    public void The_haunted_halls_far_door_says_it_is_held_shut_until_the_ghosts_are_driven_out_then_leads_on()
    {
        StartTheWalk("side-hall-door");
        GoThrough("Lighthouse", "PuzzleDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "BoathouseDoor", "Boathouse");
        GoThrough("Boathouse", "HallDoor", "GhostHall");

        // Straight to the right, whatever the ghosts' chill says on the way, until the far door offers its prompt.
        var shut = PromptOf(InRoom("RoomsDoorShut"));
        Assert.False(IsShown(PromptOf(InRoom("RoomsDoor"))));
        for (var tries = 0; !IsShown(shut); tries++)
        {
            Assert.True(tries < 10, "the far door's prompt never showed");
            HoldUntil(Key.Right, () => IsShown(shut) || !RoomIsFree("GhostHall"), "the far end of the hall");
            WaitForRoom("GhostHall");
        }
        Assert.Equal(MV.Avg.LocalizationMgr.GetTextOrEmpty("timing_rooms_door"), shut.SceneObject.GetComponentInChildren<Loom.UI.Label>()!.Text);
        Host.Step(30);
        Driver.Click(shut);
        ReadUntil(() => Driver.IsShown(HallDoorHeldShut), "the door's line");
        WaitForRoom("GhostHall");
        Assert.Equal("GhostHall", Walk!.CurMapName);

        // Told what to do: the ghosts are driven out with the drum, and the far door opens into the guest rooms.
        DriveOutTheHallsGhosts();
        Assert.False(IsShown(shut));
        GoThrough("GhostHall", "RoomsDoor", "C4S5R1A");
        AssertStillInTheWalk();
    }
}
