using Loom;
using Loom.Headless;
using MistyHarbour.Pages;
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

    private const string FlatGoal =
        "暗门后是一条窄窄的夹道，通到隔壁楼的一间公寓里。屋里没人——趁主人不在，采到她的指纹，别让她看见我，再从楼道离开。";

    /// <summary>Through the workshop's hidden door, the flat says what it asks before anything else: her print, unseen, out by the stairwell.</summary>
    [Fact]
    public void The_flat_says_its_goal_and_its_way_out_as_it_is_entered()
    {
        StartTheWalk("side-flat-goal");
        IntoTheFlat(toTheRoom: false);
        ReadUntil(() => Says(FlatGoal) || RoomIsFree(Flat), "the flat's goal");
        Assert.True(Says(FlatGoal), "the flat was entered without its goal: " + string.Join(" | ", Driver.VisibleTexts()));
        Assert.Equal(0f, Get(SneakIn.StateKey));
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
        var (quiet, figure) = IntoTheQuietRoomsNearestWardrobe();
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

    /// <summary>
    /// Into the old house's past through its photograph: the memory's first line says the way back to the present,
    /// once; each remembered room further in has a thing to use whose line ends on what is seen there (the
    /// photograph where it is drawn, standing by the bed), and the player walks back out by the way first told, to
    /// a line in the present that says he is back and how the past is opened again.
    /// Then in 1998 the telephone's ringing says where the telephone is, and it is found there.
    /// </summary>
    [Fact]
    public void The_old_houses_past_says_its_way_back_once_its_looks_their_own_and_the_ringing_where_the_telephone_is()
    {
        StartTheWalk("side-oldhouse-past");
        GoThrough("Lighthouse", "OldHouseDoor", "WMC4S2R1B");
        WalkTo("WMC4S2R1B", "Photo");
        var told = false;
        ReadUntil(() => (told |= Says("照片里的屋子亮了起来。这是一九九三年的老宅——从这间屋左边的那扇门出去，就能回到现在。"))
            && RoomIsFree("WMC4S2R1A"), "the memory's first line");
        GoThrough("WMC4S2R1A", "NextDoor", "WMC4S2R2A");
        foreach (var (room, thing, line, next) in new[]
        {
            ("WMC4S2R2A", "TalkZhou", "周叔朝我这边望着，目光却穿过了我，也听不见我说话——这里只是回忆。", "WMC4S2R3A"),
            ("WMC4S2R3A", "Television", "电视还是新的，屏幕上只有彩条和雪花，节目还没开始。", "WMC4S2R4A"),
            ("WMC4S2R4A", "Photo", "那张照片靠墙立在床边的地上，相框还是新的。", ""),
        })
        {
            WalkTo(room, thing);
            var said = false;
            ReadUntil(() => (said |= Says(line)) && RoomIsFree(room), "the " + thing + "'s line in " + room + ", and no more");
            WaitForRoom(room);
            if (next.Length > 0)
                GoThrough(room, "NextDoor", next);
        }
        GoThrough("WMC4S2R4A", "BackDoor", "WMC4S2R3A");
        GoThrough("WMC4S2R3A", "BackDoor", "WMC4S2R2A");
        GoThrough("WMC4S2R2A", "BackDoor", "WMC4S2R1A");
        ComeBackThrough("WMC4S2R1A", "PresentDoor", "WMC4S2R1B",
            "照片里的光暗了下去，窗外又是黑夜，墙上满是污渍——我回到现在了。想再回一九九三年，就再看一眼那张旧照片。");

        GoThrough("WMC4S2R1B", "NextDoor", "WMC4S2R2B");
        GoThrough("WMC4S2R2B", "NextDoor", "WMC4S2R3B");
        GoThrough("WMC4S2R3B", "NextDoor", "WMC4S2R4B");
        TakeTheBear();
        WalkTo("WMC4S2R4B", "BackDoor");
        var rang = false;
        ReadUntil(() => (rang |= Says("电话响了起来——是进门那间屋里的那部老电话。")) && RoomIsFree("WMC4S2R3B"), "the ringing's line");
        GoThrough("WMC4S2R3B", "BackDoor", "WMC4S2R2B");
        GoThrough("WMC4S2R2B", "BackDoor", "WMC4S2R1B");
        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f, "the telephone answered");
    }

    /// <summary>
    /// In the workshop, the radio tuned to the keeper closes as his words come: Escape pressed for the radio then
    /// opens no menu over the line, which reads on. The fuse panel, set right, is gone before its line shows.
    /// </summary>
    [Fact]
    public void Escape_for_the_closed_radio_opens_no_menu_over_its_line_and_the_solved_panel_is_gone_before_its_line()
    {
        StartTheWalk("side-workshop-escape");
        var radio = TuneTheWorkshopsRadio();
        Host.StepUntil(() => !radio.IsOpen && Avg.SceneObject.ActiveSelf, "the radio closed under the keeper's words", 300);
        Driver.PressKey(Key.Escape);
        Host.Step(30);
        Assert.NotEqual(PageViewData.GameSysOptionView, Pages.GetTopPageViewData());
        Assert.True(Avg.SceneObject.ActiveSelf, "the line went with the press");
        ReadUntil(() => Get(MistyHarbour.MiniGames.Locks.SlideBlockGame.SecondSliderKey) > 0f && RoomIsFree("Workshop"), "the keeper's words read");

        WalkTo("Workshop", "Panel");
        var panel = WindowNamed("SliderPanel");
        var sliders = ((MistyHarbour.MiniGames.Locks.SlideBlockGame)panel.gameContent!).items;
        DragSliderTo(sliders[1]!, 2);
        DragSliderTo(sliders[0]!, 6);
        Host.StepUntil(() => Says("电闸合上了，墙后咔哒一响，一扇暗门松开了。"), "the panel's line", 300);
        Assert.False(panel.IsOpen, "the solved panel is still drawn behind its line");
        WaitForRoom(Flat);
    }
}
