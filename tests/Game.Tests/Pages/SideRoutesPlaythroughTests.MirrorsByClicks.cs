using System.Numerics;
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string MirrorWarning = "镜子里有一抹红色……她要是从镜子里出来，就往回退，别迎上去。";
    private const string MirrorGhostLine = "她从镜子里出来了！往回退，退到左边，别迎上去！";

    /// <summary>
    /// The mirror room played with the mouse as a first-time player plays it: each line is read and closed by a
    /// click on its box, which stands off the floor; the player clicks the floor up to the first mirror, sees the
    /// ghost grown out of it while her line says she is out, clicks back to the second mirror as the line says
    /// and, once she has gone on ahead, clicks on to the door.
    /// </summary>
    [Fact]
    public void The_mirror_room_is_walked_by_clicks_its_lines_off_the_floor_and_the_ghost_drawn_as_her_line_says_she_is_out()
    {
        StartTheWalk("side-roundfloor-mirrors-by-clicks");
        UpToTheGallery();
        GoThrough("LampGallery", "RoundFloorDoor", "RoundFloor1");
        WalkTo("RoundFloor1", "Diary");
        ReadUntil(() => Driver.IsShown(DiaryGhostLine), "the ghost's warning");
        WaitForRoom("RoundFloor1");
        WalkTo("RoundFloor1", "OnwardDoor", Key.LeftShift);

        Host.StepUntil(() => Driver.IsShown(MirrorWarning), "the mirror room's warning", HeadlessHost.FramesFor(10));
        var floor = (CircleFloor)Walk!.CurMap!.gamePlay!;
        // Where the player stands to look into each mirror: the first ahead, the second back to the left.
        var mirrorA = InRoom("MirrorAView").RectTransform!.AnchoredPosition.X;
        var mirrorB = InRoom("MirrorBView").RectTransform!.AnchoredPosition.X;
        CloseTheLineOffTheFloor(MirrorWarning, mirrorA, mirrorB);

        ClickTheFloorUntil(mirrorA, () => Driver.IsShown(MirrorGhostLine), "the first mirror");
        var ghost = floor.RedGhost!;
        Assert.True(ghost.SceneObject.ActiveInHierarchy, "her line says she is out, but the ghost is not there");
        Assert.True(MathF.Abs(ghost.Transform.LocalScale.Y) > 0.9f, "her line says she is out, but the ghost is drawn at " + ghost.Transform.LocalScale.Y);
        var screen = new Rect(0f, 0f, 1920f, 1080f);
        Assert.True(screen.Overlaps(ScreenRectOf(ghost.RectTransform)), "the ghost stands off the screen as her line is said");
        CloseTheLineOffTheFloor(MirrorGhostLine, mirrorA, mirrorB);

        Assert.False(floor.SeesPlayer, "seen as her line closed");

        ClickTheFloorUntil(mirrorB, () => Store.GetBool(CircleFloor.StepMirrorBKey) || floor.SeesPlayer, "the second mirror");
        Assert.False(floor.SeesPlayer, "seen on the way back to the second mirror");
        Host.StepUntil(() => ghost.Visual.PosX >= 1650f || floor.SeesPlayer, "the ghost to go on ahead", HeadlessHost.FramesFor(12));
        Assert.False(floor.SeesPlayer);
        ClickOnThrough("OnwardDoor", "RoundFloor3");
        Assert.False(floor.SeesPlayer);
        Assert.Equal(0f, Get(CircleFloor.ResultKey));
    }

    /// <summary>The line's box stands clear of the floor from one mirror to the other; a click on the box closes it.</summary>
    private void CloseTheLineOffTheFloor(string line, params float[] places)
    {
        var box = Screen.dialogueTextDisplayer!.dialoguePanel!.RectTransform!;
        var drawn = ScreenRectOf(box);
        var walkLine = Walk!.CurMap!.WalkLine!;
        foreach (var x in places.Append(Walk.CurMap.GetPlayer()!.Visual.PosX))
        {
            var foot = walkLine.LocalToScreenPoint(new Vector2(x, 20f));
            Assert.False(drawn.Contains(foot), "the box of \"" + line + "\" " + drawn + " covers the floor at " + foot);
        }
        Host.StepSeconds(1);
        Driver.ClickAt(drawn.Center);
        Host.StepUntil(() => !Driver.IsShown(line) && RoomIsFree(Walk!.CurMapName!), "the line closed", HeadlessHost.FramesFor(5));
    }

    /// <summary>Clicks the floor at the place, as often as a player would, until the thing happens.</summary>
    private void ClickTheFloorUntil(float x, Func<bool> done, string what)
    {
        for (var click = 0; click < 10 && !done(); click++)
        {
            Driver.ClickAt(Walk!.CurMap!.WalkLine!.LocalToScreenPoint(new Vector2(x, 20f)));
            for (var frame = 0; frame < HeadlessHost.FramesFor(3) && !done(); frame++)
                Host.Step();
        }
        Assert.True(done(), "clicking the floor at " + x + " never reached " + what + ": the player at " + Walk!.CurMap!.GetPlayer()!.Visual.PosX
            + ", walking to " + Walk.CurMap.ClickWalkTarget + ", the room free: " + RoomIsFree(Walk.CurMapName!) + ", shown: " + string.Join(" | ", Driver.VisibleTexts()));
    }

    private static Rect ScreenRectOf(RectTransform rect)
    {
        var a = rect.LocalToScreenPoint(rect.Rect.Min);
        var b = rect.LocalToScreenPoint(rect.Rect.Max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
    }
}
