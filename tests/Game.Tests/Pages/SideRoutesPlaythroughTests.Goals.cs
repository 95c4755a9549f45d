using Loom;
using Loom.Headless;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string CellarGoal =
        "库房下面的地窖，黑得什么也看不见。先找火柴和灯芯把墙边的灯点上，再看看守灯人挂在墙上的潮汐表；看完就从这道楼梯回去。";

    /// <summary>Whether the line is drawn, however the screen broke it into rows.</summary>
    private bool Says(string line) => Driver.VisibleTexts().Any(t => t.Replace("\n", "", StringComparison.Ordinal) == line);

    /// <summary>
    /// Down the store room's stairs: at the foot of them, before the first step, the cellar says what it asks of the
    /// player and the way back up, and says it again each time the player comes down.
    /// </summary>
    [Fact]
    public void The_store_cellar_says_its_goal_and_its_way_back_at_the_foot_of_its_stairs()
    {
        StartTheWalk("side-cellar-goal");
        WalkTo("Lighthouse", "CellarDoor");
        var told = 0;
        var shown = false;
        float? toldAt = null;
        bool Watch()
        {
            var now = Says(CellarGoal);
            if (now && !shown)
            {
                told++;
                toldAt ??= Walk!.CurMap!.GetPlayer()!.Visual.PosX;
            }
            shown = now;
            return told > 0 && RoomIsFree(Cellar);
        }
        ReadUntil(Watch, "the cellar's goal");
        Assert.Equal(-1600f, toldAt!.Value, 1f);
        Assert.Equal(0f, Get("WMDemoDraughtFelt"));

        GoThrough(Cellar, "Stairs", "Lighthouse");
        WalkTo("Lighthouse", "CellarDoor");
        ReadUntil(() => Watch() && told == 2, "the cellar again");
        Assert.Equal(-1600f, Walk!.CurMap!.GetPlayer()!.Visual.PosX, 1f);
    }

    private const string SafeToComeOut = "她的脚步声出了门，走远了……现在从衣柜里出来是安全的。";

    /// <summary>
    /// Hidden in the quiet room's wardrobe as her line says, the player stays in until told: once the ghost has
    /// gone out through a door the player hears that it is safe, and only then comes out and leaves unseen.
    /// </summary>
    [Fact]
    public void The_round_floors_wardrobe_says_when_it_is_safe_to_come_out()
    {
        StartTheWalk("side-roundfloor-safe");
        UpToTheGallery();
        GoThrough("LampGallery", "RoundFloorDoor", "RoundFloor1");
        PastTheDiaryAndTheMirrors();
        WaitForRoom("RoundFloor3");
        var quiet = (CircleFloor)Walk!.CurMap!.gamePlay!;
        Host.StepUntil(() => Driver.IsShown(InTheWayLine), "her line", HeadlessHost.FramesFor(10));
        ReadUntil(() => RoomIsFree("RoundFloor3"), "her line read");
        var figure = Walk!.CurMap!.GetPlayer()!;
        var nearest = new[] { "Wardrobe1", "Wardrobe2" }.MinBy(w => MathF.Abs(InRoom(w).RectTransform!.AnchoredPosition.X - figure.Visual.PosX))!;
        WalkTo("RoundFloor3", nearest);
        Host.StepUntil(() => figure.isHideIn, "the player in the " + nearest, HeadlessHost.FramesFor(2));
        var ghost = quiet.RedGhost!;
        var near = false;
        Host.StepUntil(() =>
        {
            near |= MathF.Abs(ghost.Visual.PosX - figure.Visual.PosX) < 300f;
            return Says(SafeToComeOut) || quiet.SeesPlayer;
        }, "the word that it is safe", HeadlessHost.FramesFor(30));
        Assert.True(near, "she never came by the wardrobe");
        Assert.False(quiet.SeesPlayer);
        Assert.True(figure.isHideIn);
        ReadUntil(() => !Avg.IsTelling && Walk!.CurMap!.OpenedWindows.Count == 1, "the word read");
        Driver.PressKey(Key.E);
        Host.StepUntil(() => !figure.isHideIn, "the player out of the wardrobe", HeadlessHost.FramesFor(2));
        GoThrough("RoundFloor3", "OnwardDoor", "RoundFloor4");
        Assert.False(quiet.SeesPlayer);
        Assert.Equal(0f, Get(CircleFloor.ResultKey));
    }

    /// <summary>
    /// The flat's way back stays shut until the print is taken and the owner escaped, and says so whenever it is
    /// tried before then: with the owner coming home as well, when a player is most likely to look for a way out.
    /// </summary>
    [Fact]
    public void The_flats_way_back_says_when_it_opens_while_the_owner_comes_home()
    {
        StartTheWalk("side-flat-way-back");
        IntoTheFlat();
        OwnerComesHome();
        Assert.Equal(1f, Get(SneakIn.StateKey));
        WalkTo(Flat, "ExitDoorShut");
        ReadUntil(() => Says(NotDoneYet), "the way back while she comes");
        Assert.Equal(Flat, Walk!.CurMapName);
    }

    private const string ClassroomClosing = "作业本签好名了。老师不在这里——就把它放回阁楼尽头的讲台上吧。";

    /// <summary>
    /// The attic's classroom ends by saying where the signed book goes: the teacher's desk at the attic's far end.
    /// Walking that way, the desk's prompt says what it is for, and the book is put back there.
    /// </summary>
    [Fact]
    public void The_attics_classroom_says_where_its_book_goes_and_the_desk_is_found_by_its_prompt()
    {
        StartTheWalk("side-attic-desk");
        GoThrough("Lighthouse", "PuzzleDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "AtticDoor", "Attic");
        WalkTo("Attic", "Classroom");
        var told = false;
        ReadUntil(() => (told |= Says(ClassroomClosing)) && Get("WMAtticRoomState") == 3f && !Avg.IsTelling, "the classroom's closing line");
        var window = Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_Classroom");
        Driver.Click(window.closeBtn!);
        WaitForRoom("Attic");
        // The line says the far end: the player walks on to it until a prompt names the desk.
        HoldUntil(Key.Right, () => Driver.IsShown("放回讲台"), "a prompt that names the desk", frames: 60 * 40);
        var desk = PromptOf(InRoom("Homework"));
        Assert.True(IsShown(desk));
        Host.Step(30);
        Driver.Click(desk);
        ReadUntil(() => Says("讲台上摆着签好名的作业本。黑板上的字一个个褪去，只剩下一行：雾夜别点灯。"), "the desk's line");
    }
}
