using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Story.Screen;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string QuietGhostBehindLine = "她出来了！快躲进最近的衣柜等她走过去，或者赶紧冲出前面的门！";
    private const string RushLine = "她从身后的门进来了！快跑到前面的门，或者躲进衣柜！";
    private const string SeenLine = "她看见我了……那红衣的身影朝我转过来，身体一下子动不了了！";

    /// <summary>Seconds a reader takes over a line before closing it, and after it before the first click.</summary>
    private const double ReadersPause = 1.5;

    /// <summary>
    /// The round floor's last rooms played with the mouse as a first-time player plays them, a reader's pause over
    /// each line and after it: in the quiet room the walk to the door ahead is clicked, she comes out behind,
    /// drawn in the view while her line says she is out, and the door ahead is taken as it says; in the rush she
    /// comes through the door behind, drawn, and the wardrobe is clicked as her line says; the player stays in
    /// until told it is safe (his line with no portrait over the wardrobe), comes out, and goes on by the landing
    /// back to the lamp gallery.
    /// </summary>
    [Fact]
    public void The_round_floors_quiet_room_and_rush_are_passed_by_clicks_doing_what_their_lines_say_at_a_readers_pace()
    {
        StartTheWalk("side-roundfloor-by-clicks");
        OntoTheRoundFloorAtAPlayersPace();
        // Each room's warning is read as the room is entered, at a player's pace.
        PastTheDiaryAndTheMirrors();
        var quiet = (CircleFloor)Walk!.CurMap!.gamePlay!;
        var door = InRoom("OnwardDoor").RectTransform!.AnchoredPosition.X;
        ClickTheFloorUntil(door - 100f, () => Driver.IsShown(QuietGhostBehindLine) || quiet.SeesPlayer, "the quiet room's ghost");
        AssertTheGhostDrawn(quiet, QuietGhostBehindLine);
        Assert.True(Walk!.CurMap!.ClickWalkTarget == null, "the walk a click began goes on once her line closes");
        ReadTheLine(QuietGhostBehindLine);
        ClickOnThrough("OnwardDoor", "RoundFloor4");
        Assert.False(quiet.SeesPlayer, "seen on the way to the door ahead her line named");

        var rush = (CircleFloor)Walk!.CurMap!.gamePlay!;
        var wardrobe = InRoom("Wardrobe1");
        ClickTheFloorUntil(wardrobe.RectTransform!.AnchoredPosition.X, () => Driver.IsShown(RushLine) || rush.SeesPlayer, "the rush");
        AssertTheGhostDrawn(rush, RushLine);
        ReadTheLine(RushLine);
        var hero = Walk!.CurMap!.GetPlayer()!;
        var hide = PromptOf(wardrobe);
        ClickTheFloorUntil(wardrobe.RectTransform.AnchoredPosition.X, () => IsShown(hide) || rush.SeesPlayer, "the wardrobe's prompt");
        Host.StepSeconds(1);
        Driver.Click(hide);
        Host.StepUntil(() => hero.isHideIn || rush.SeesPlayer, "the player in the wardrobe", HeadlessHost.FramesFor(2));
        Assert.False(rush.SeesPlayer, "seen getting into the wardrobe her line named");

        Host.StepUntil(() => Driver.IsShown(SafeToComeOut) || rush.SeesPlayer, "the word that it is safe", HeadlessHost.FramesFor(30));
        Assert.False(rush.SeesPlayer);
        Host.StepSeconds(PortraitDisplayer.ShowTime);
        var portraits = Screen.portraitDisplayer!;
        foreach (var slot in new[] { portraits.leftPortraitItem, portraits.centerPortraitItem, portraits.rightPortraitItem })
        {
            if (slot != null && slot.TryDrawnArea(out var drawn))
                Assert.Fail("a portrait is drawn over the hidden hero at " + drawn);
        }
        ReadTheLine(SafeToComeOut);
        Driver.Click(Walk!.CurMap!.GetCurrentWindow()!.SceneObject.Find("ComeOutBtn")!.GetComponent<Button>()!);
        Host.StepUntil(() => !hero.isHideIn, "the player out of the wardrobe", HeadlessHost.FramesFor(2));
        Host.StepSeconds(ReadersPause);
        ClickOnThrough("OnwardDoor", "RoundFloorLanding");
        Assert.False(rush.SeesPlayer);
        ClickOnThrough("OnwardDoor", "LampGallery");
        Assert.Equal(0f, Get(CircleFloor.ResultKey));
        AssertStillInTheWalk();
    }

    /// <summary>
    /// Each way the round floor's ghost catches a player who does nothing after her line: she is drawn in the view
    /// while her line says she is out and as she sees him, and a line says what she did before the ending comes.
    /// </summary>
    [Theory]
    [InlineData("diary")]
    [InlineData("quiet")]
    [InlineData("rush")]
    public void Caught_on_the_round_floor_a_line_says_what_she_did_before_the_ending(string room)
    {
        StartTheWalk("side-roundfloor-seen-" + room);
        OntoTheRoundFloorAtAPlayersPace();
        CircleFloor floor;
        switch (room)
        {
            case "diary":
                WalkTo("RoundFloor1", "Diary");
                ReadUntil(() => Driver.IsShown(DiaryGhostLine), "the ghost's warning");
                floor = (CircleFloor)Walk!.CurMap!.gamePlay!;
                ReadTheLine(DiaryGhostLine);
                break;
            case "quiet":
                PastTheDiaryAndTheMirrors();
                floor = (CircleFloor)Walk!.CurMap!.gamePlay!;
                Host.StepUntil(() => Driver.IsShown(InTheWayLine), "her line", HeadlessHost.FramesFor(10));
                AssertTheGhostDrawn(floor, InTheWayLine);
                ReadTheLine(InTheWayLine);
                break;
            default:
                PastTheDiaryAndTheMirrors();
                GoThrough("RoundFloor3", "OnwardDoor", "RoundFloor4", Key.LeftShift);
                floor = (CircleFloor)Walk!.CurMap!.gamePlay!;
                ClickTheFloorUntil(InRoom("Wardrobe1").RectTransform!.AnchoredPosition.X - 200f, () => Driver.IsShown(RushLine), "the rush");
                ReadTheLine(RushLine);
                break;
        }

        // The player stands where her line left him.
        Host.StepUntil(() => floor.SeesPlayer, "her to see the player", HeadlessHost.FramesFor(40));
        Host.StepUntil(() => Driver.IsShown(SeenLine) || Walk is not { IsGameRunning: true }, "the line of her catch", HeadlessHost.FramesFor(3));
        Assert.True(Driver.IsShown(SeenLine), "caught with no line saying so: " + string.Join(" | ", Driver.VisibleTexts()));
        AssertTheGhostDrawn(floor, SeenLine);
        Assert.NotEqual(1f, Get(CircleFloor.ResultKey));
        ReadTheLine(SeenLine);
        TryAgainAfter("C5_LostOnRoundFloor_C5_S1_RoundFloorEnding");
    }

    /// <summary>The ghost is out, grown and on the screen while the line is said.</summary>
    private static void AssertTheGhostDrawn(CircleFloor floor, string line)
    {
        var ghost = floor.RedGhost!;
        Assert.True(ghost.SceneObject.ActiveInHierarchy, "\"" + line + "\" is said, but the ghost is not there");
        Assert.True(MathF.Abs(ghost.Transform.LocalScale.Y) > 0.9f, "\"" + line + "\" is said with the ghost drawn at " + ghost.Transform.LocalScale.Y);
        Assert.True(new Rect(0f, 0f, 1920f, 1080f).Overlaps(ScreenRectOf(ghost.RectTransform)),
            "\"" + line + "\" is said with the ghost off the screen, at " + ghost.Visual.PosX + " (the hero at " + Walk!.CurMap!.GetPlayer()!.Visual.PosX + ")");
    }

    /// <summary>The line shows; a reader reads it a moment, closes it by a click, and takes a moment more before acting.</summary>
    private void ReadTheLine(string line)
    {
        Host.StepUntil(() => Driver.IsShown(line), "the line \"" + line + "\"", HeadlessHost.FramesFor(20));
        Host.StepSeconds(ReadersPause);
        Host.StepUntil(() => StoryReader.NextLine() != null, "the line's button", HeadlessHost.FramesFor(5));
        Driver.Click(StoryReader.NextLine()!);
        Host.StepUntil(() => !Driver.IsShown(line), "the line closed", HeadlessHost.FramesFor(5));
        Host.StepSeconds(ReadersPause);
    }

    /// <summary>
    /// Clicks the floor just short of the door, where its prompt shows, until the player stands there; the view at
    /// rest, the prompt is clicked and the next room waited for.
    /// </summary>
    private void ClickOnThrough(string door, string next)
    {
        var target = InRoom(door);
        var prompt = PromptOf(target);
        var x = target.RectTransform!.AnchoredPosition.X - 100f;
        var hero = Walk!.CurMap!.GetPlayer()!;
        // The walk stops within a step of the click.
        ClickTheFloorUntil(x, () => IsShown(prompt) && MathF.Abs(hero.Visual.PosX - x) < 10f, "the door " + door);
        Host.StepSeconds(1);
        Driver.Click(prompt);
        WaitForRoom(next);
    }
}
