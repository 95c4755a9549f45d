using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string RushWarning = "身后又传来脚步声，越来越快……按住 Shift 快跑，或者躲进前面的衣柜！";

    /// <summary>
    /// The rush played with the mouse as its warning says: read at a reader's pace, Shift held and the floor by the
    /// door ahead clicked. She comes through the door behind, drawn while her line says so, and the player who runs
    /// on and takes the door ahead reaches the landing uncaught and goes on to the lamp gallery.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rush_is_passed_by_running_to_the_door_ahead_with_shift_and_clicks_at_a_readers_pace(bool afterACatch)
    {
        var rush = IntoTheRushAtAReadersPace("side-roundfloor-rush-run-" + (afterACatch ? "again" : "first"));
        if (afterACatch)
        {
            // Caught once standing still after her line: trying again starts at the rush's door, its warning said again.
            ClickTheFloorUntil(InRoom("Wardrobe1").RectTransform!.AnchoredPosition.X - 200f, () => Driver.IsShown(RushLine), "the rush");
            ReadTheLine(RushLine);
            Host.StepUntil(() => rush.SeesPlayer, "her to see the player", HeadlessHost.FramesFor(40));
            ReadTheLine(SeenLine);
            TryAgainAfter("C5_LostOnRoundFloor_C5_S1_RoundFloorEnding");
            Host.StepUntil(() => Driver.IsShown(RushWarning), "the rush's warning again", HeadlessHost.FramesFor(20));
            Assert.Equal("RoundFloor4", Walk!.CurMapName);
            ReadTheLine(RushWarning);
            rush = (CircleFloor)Walk!.CurMap!.gamePlay!;
        }
        var door = InRoom("OnwardDoor");
        var prompt = PromptOf(door);
        var hero = Walk!.CurMap!.GetPlayer()!;
        var x = door.RectTransform!.AnchoredPosition.X - 100f;
        Driver.KeyDown(Key.LeftShift);
        try
        {
            ClickTheFloorUntil(x, () => Driver.IsShown(RushLine) || rush.SeesPlayer || (IsShown(prompt) && MathF.Abs(hero.Visual.PosX - x) < 10f), "the run to the door");
            Assert.True(Driver.IsShown(RushLine), "the player ran to the door ahead and she never came: " + string.Join(" | ", Driver.VisibleTexts()));
            AssertTheGhostDrawn(rush, RushLine);
            ReadTheLine(RushLine);
            ClickTheFloorUntil(x, () => rush.SeesPlayer || (IsShown(prompt) && MathF.Abs(hero.Visual.PosX - x) < 10f), "the door ahead");
        }
        finally
        {
            Driver.KeyUp(Key.LeftShift);
        }
        Assert.False(rush.SeesPlayer, "seen on the run to the door ahead her lines named");
        TakeTheDoorAsSheComesNear(rush, prompt);
        WaitForRoom("RoundFloorLanding");
        Host.StepSeconds(5);
        Assert.False(rush.SeesPlayer, "seen as the player went through the door ahead");
        Assert.Equal(0f, Get(CircleFloor.ResultKey));
        ClickOnThrough("OnwardDoor", "LampGallery");
        Assert.Equal(0f, Get(CircleFloor.ResultKey));
        AssertStillInTheWalk();
    }

    /// <summary>
    /// The rush's player who runs to the door ahead but stands there instead of taking it: she comes up the
    /// corridor and sees him, and her catch is told by its line in the room, drawn, before the ending comes.
    /// </summary>
    [Fact]
    public void Standing_at_the_rushs_door_ahead_she_catches_the_player_and_her_line_says_so_before_the_ending()
    {
        var rush = IntoTheRushAtAReadersPace("side-roundfloor-rush-stand");
        var hero = Walk!.CurMap!.GetPlayer()!;
        var x = InRoom("OnwardDoor").RectTransform!.AnchoredPosition.X - 100f;
        Driver.KeyDown(Key.LeftShift);
        try
        {
            ClickTheFloorUntil(x, () => Driver.IsShown(RushLine) || rush.SeesPlayer, "the rush");
            ReadTheLine(RushLine);
            ClickTheFloorUntil(x, () => rush.SeesPlayer || MathF.Abs(hero.Visual.PosX - x) < 10f, "the door ahead");
        }
        finally
        {
            Driver.KeyUp(Key.LeftShift);
        }
        Host.StepUntil(() => rush.SeesPlayer, "her to see the player", HeadlessHost.FramesFor(20));
        Host.StepUntil(() => Driver.IsShown(SeenLine) || Walk is not { IsGameRunning: true }, "the line of her catch", HeadlessHost.FramesFor(3));
        Assert.True(Driver.IsShown(SeenLine), "caught with no line saying so: " + string.Join(" | ", Driver.VisibleTexts()));
        Assert.Equal("RoundFloor4", Walk!.CurMapName);
        AssertTheGhostDrawn(rush, SeenLine);
        Assert.NotEqual(1f, Get(CircleFloor.ResultKey));
        ReadTheLine(SeenLine);
        TryAgainAfter("C5_LostOnRoundFloor_C5_S1_RoundFloorEnding");
    }

    /// <summary>
    /// Onto the round floor and past the diary and the mirrors; in the quiet room its warning is read and, as it
    /// says, Shift held and the door ahead clicked: the player stands there when she comes out behind, reads her
    /// line and takes the door. The rush's warning is read at a reader's pace.
    /// </summary>
    private CircleFloor IntoTheRushAtAReadersPace(string run)
    {
        StartTheWalk(run);
        OntoTheRoundFloorAtAPlayersPace();
        PastTheDiaryAndTheMirrors();
        var quiet = (CircleFloor)Walk!.CurMap!.gamePlay!;
        var hero = Walk!.CurMap!.GetPlayer()!;
        var door = InRoom("OnwardDoor").RectTransform!.AnchoredPosition.X - 100f;
        var onward = PromptOf(InRoom("OnwardDoor"));
        Driver.KeyDown(Key.LeftShift);
        try
        {
            ClickTheFloorUntil(door, () => quiet.SeesPlayer || (IsShown(onward) && MathF.Abs(hero.Visual.PosX - door) < 10f), "the quiet room's door ahead");
        }
        finally
        {
            Driver.KeyUp(Key.LeftShift);
        }
        Host.StepUntil(() => Driver.IsShown(QuietGhostBehindLine) || quiet.SeesPlayer, "the quiet room's ghost", HeadlessHost.FramesFor(10));
        AssertTheGhostDrawn(quiet, QuietGhostBehindLine);
        ReadTheLine(QuietGhostBehindLine);
        TakeTheDoorAsSheComesNear(quiet, onward);
        // The rush's warning is read as a reader reads it, not clicked through.
        Host.StepUntil(() => Driver.IsShown(RushWarning) || quiet.SeesPlayer, "the rush's warning", HeadlessHost.FramesFor(20));
        var shown = string.Join(" | ", Driver.VisibleTexts());
        Assert.False(quiet.SeesPlayer, "seen taking the door ahead her line named: " + shown);
        ReadTheLine(RushWarning);
        Assert.Equal("RoundFloor4", Walk!.CurMapName);
        return (CircleFloor)Walk!.CurMap!.gamePlay!;
    }

    /// <summary>
    /// A player at the door ahead who looks back a moment and clicks it as she comes up the corridor, still short
    /// of her sight: the door is taken, and she does not catch him on the way through.
    /// </summary>
    private void TakeTheDoorAsSheComesNear(CircleFloor floor, Button door)
    {
        var hero = Walk!.CurMap!.GetPlayer()!;
        var ghost = floor.RedGhost!;
        Host.StepUntil(() => floor.SeesPlayer || MathF.Abs(ghost.Visual.PosX - hero.Visual.PosX) < floor.frontSearchRange + 20f,
            "her to come up the corridor", HeadlessHost.FramesFor(20));
        Assert.False(floor.SeesPlayer, "seen at the door ahead before it was clicked");
        Driver.Click(door);
        Assert.True(Walk!.IsLeavingRoom, "the door's click did not take the player out, " + MathF.Abs(ghost.Visual.PosX - hero.Visual.PosX) + " from her");
    }
}
