using Loom;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// Behind the boathouse the haunted hall: its line says what haunts it, its ghosts show as a shimmer and
    /// each is driven out with the drum; the guest rooms of both heroes, switched between (hers says it has no door
    /// and where the way on is), lead into the hedge maze, which is walked room by room by its signs and its
    /// pieces' lines, past the cliff, out by its far steps; the walk then goes on.
    /// </summary>
    [Fact]
    public void The_haunted_hall_guest_rooms_and_maze_are_played_through_to_the_maze_exit()
    {
        StartTheWalk("side-hall");
        GoThrough("Lighthouse", "PuzzleDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "BoathouseDoor", "Boathouse");
        WalkTo("Boathouse", "HallDoor");

        // Its line says what haunts it and what to do.
        ReadUntil(() => Driver.VisibleTexts().Any(t => t.Replace("\n", "", StringComparison.Ordinal)
            == "好冷……大厅里飘着几团淡影，碰到它们会被寒气所伤。走近影子，右下角的鼓亮起“敲鼓”时，按 E 或点一下鼓，把它们赶出去。"), "the hall's line");
        WaitForRoom("GhostHall");
        DriveOutTheHallsGhosts();
        GoThrough("GhostHall", "RoomsDoor", "C4S5R1A");

        // The other hero's room and back by the switch. Her room has no door of its own: looking round where she
        // comes in says so, and where the way on is.
        Driver.Click(Walk!.CurMap!.SceneObject.Find("SwitchBtn")!.GetComponent<Loom.UI.Button>()!);
        WaitForRoom("C4S5R1B");
        WalkTo("C4S5R1B", "LookAround");
        ReadUntil(() => Driver.VisibleTexts().Any(t => t.Replace("\n", "", StringComparison.Ordinal) == YueRoomLine), "her room's line");
        WaitForRoom("C4S5R1B");
        Driver.Click(Walk!.CurMap!.SceneObject.Find("SwitchBtn")!.GetComponent<Loom.UI.Button>()!);
        WaitForRoom("C4S5R1A");
        GoThrough("C4S5R1A", "MazeDoor", "MazeRoom");

        // The maze by what its screen shows: its signs, its pieces' lines and its prompts, by keys.
        var maze = new MistyHarbour.Tests.WalkMap.GamePlay.MazeReader(Host, Driver, ReadUntil, () => RoomIsFree("MazeRoom"));
        maze.PlayToTheWayOut(() => SceneName != "C2_S1_ClimbStairs");
        Assert.Equal([1f, 2f, 3f], maze.Rooms);
        Assert.Equal(0f, Get(MazeGamePlay.ResultKey));
        Assert.DoesNotContain("C5_", StageCtrl.CurrentStageScene?.Key ?? "", StringComparison.Ordinal);
    }

    private const string YueRoomLine = "这是我的客房，只有一张床和一扇推不开的窗，没有别的门。去迷宫的门在墨的客房里——按右下角的“换人”回到他那边吧。";

    /// <summary>Each of the hall's ghosts, the nearest first, walked up to until the drum lights up and struck out, the first with E.</summary>
    private void DriveOutTheHallsGhosts()
    {
        var ghosts = (DriveOutGhost)Walk!.CurMap!.gamePlay!;
        Assert.All(ghosts.targetMonsterList, g => Assert.True(g.canvasGroup!.Alpha > 0.2f, "a ghost not yet struck still shows"));
        var skill = Walk.CurMap.SceneObject.Find("SkillBtn")!;
        // The nearest first, as a player walking into the hall meets them.
        var x = Walk.CurMap.GetPlayer()!.Visual.PosX;
        var inTurn = ghosts.targetMonsterList.OrderBy(g => MathF.Abs(g.comp!.Visual.PosX - x)).ToList();
        foreach (var ghost in inTurn)
        {
            var byKey = ghost == inTurn[0];
            while (ghost.currentHp > 0)
            {
                // Up to the shade until the drum lights up, short of its touch; the first is struck with E.
                WalkUpTo(ghost.comp!, 240f);
                Assert.Equal(1f, skill.GetComponent<Loom.UI.CanvasGroup>()!.Alpha);
                if (byKey)
                    Driver.PressKey(Key.E);
                else
                    Driver.Click(skill.GetComponent<Loom.UI.Button>()!);
                var window = Walk.CurMap.SceneObject.Find("Window_Drum")!;
                Host.StepUntil(() => window.ActiveSelf, "the drum", 60);
                var drum = window.Find("Game")!.GetComponent<DrumGame>()!;
                Host.Step(MistyHarbour.Tests.MiniGames.Timing.DrumGame2Tests.FramesToBandMiddle(drum) - 2);
                Driver.Click(drum.btn!);
                ReadUntil(() => !window.ActiveSelf && ghosts.result == DriveOutGhost.NoResult && RoomIsFree("GhostHall"), "the drum's outcome");
            }
        }
    }

    private void WalkUpTo(Monster ghost, float shortOf)
    {
        var player = Walk!.CurMap!.GetPlayer()!;
        if (MathF.Abs(player.Visual.PosX - ghost.Visual.PosX) <= shortOf)
            return;
        var key = player.Visual.PosX < ghost.Visual.PosX ? Key.Right : Key.Left;
        HoldUntil(key, () => MathF.Abs(player.Visual.PosX - ghost.Visual.PosX) <= shortOf, "near the ghost");
        Host.Step();
    }

    private const string LiftShutLine = "电梯一动不动。门边的牌子上写着：“交卷后方可下楼。”白色的影子往冬之间去了，先去那边看看吧。";

    /// <summary>
    /// The workbench's lift door to the season rooms, played by what the screen offers: the lift shows its prompt
    /// and answers every press with what it waits for and where the pale figure went; in the winter room that
    /// figure stands in sight by the desk, and walking up to her brings the desk's prompt, where E finds the paper
    /// and the black writing is read; back in the lift room the paper is handed over and the lift goes down.
    /// </summary>
    [Fact]
    public void The_season_rooms_are_played_from_the_workbench_to_the_lift_down()
    {
        StartTheWalk("side-season");
        GoThrough("Lighthouse", "PuzzleDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "WorkbenchDoor", "Workbench");
        GoThrough("Workbench", "LiftDoor", "SeasonLift");
        WalkTo("SeasonLift", "LiftShut");
        ReadUntil(() => Driver.IsShown(LiftShutLine), "the lift's line");
        // Every press is answered, not only the first.
        WaitForRoom("SeasonLift");
        Assert.True(Driver.IsShown("乘电梯"), "the lift's prompt went after its first answer");
        Driver.PressKey(Key.E);
        ReadUntil(() => Driver.IsShown(LiftShutLine), "the lift's line again");
        GoThrough("SeasonLift", "WinterDoor", "SeasonWinter");

        // The pale figure the line spoke of is in sight; walking towards her brings the desk's prompt.
        var white = InRoom("White");
        Assert.True(white.ActiveInHierarchy && InView(white), "the pale figure is not in sight in the winter room");
        var desk = PromptOf(InRoom("Desk"));
        var player = Walk!.CurMap!.GetPlayer()!;
        var towards = white.RectTransform!.WorldRect.Center.X > player.RectTransform.WorldRect.Center.X ? Key.Right : Key.Left;
        HoldUntil(towards, () => IsShown(desk), "walking towards the pale figure");
        Assert.True(Driver.IsShown("翻看课桌"), "the desk's prompt is not on screen: " + string.Join(" | ", Driver.VisibleTexts()));
        Driver.PressKey(Key.E);
        ReadUntil(() => Get("WMSeasonState") == 2f, "the paper");
        var window = Walk!.CurMap!.SceneObject.Find("Window_黑字")!;
        ReadUntil(() => window.ActiveSelf && window.Find("ReadBtn") is { ActiveInHierarchy: true }, "the black writing");
        Host.Step(30);
        Driver.Click(window.Find("ReadBtn")!);
        ReadUntil(() => Get("WMSeasonState") == 3f && RoomIsFree("SeasonWinter"), "the writing read");
        Assert.True(InRoom("DeskPicture").ActiveInHierarchy, "the searched desk went from the room");
        GoThrough("SeasonWinter", "BackDoor", "SeasonLift");
        ReadUntil(() => Get("WMSeasonState") == 4f && RoomIsFree("SeasonLift"), "the paper handed over");
        WalkTo("SeasonLift", "Lift");
        WaitForRoom("Lighthouse");
        AssertStillInTheWalk();
    }

    /// <summary>Whether any of the object's rect is on the screen.</summary>
    private static bool InView(SceneObject target) =>
        target.RectTransform!.WorldRect is var r && r.XMax > 0f && r.XMin < 1920f;
}
