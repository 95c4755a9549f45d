using Loom;
using Loom.Headless;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>The store room's note says how the gallery door's bolt is drawn; drawn at the door, up through it to the lamp gallery.</summary>
    private void UpToTheGallery()
    {
        WalkTo("Lighthouse", "Note");
        ReadUntil(() => Get("WMDemoNoteRead") > 0f, "the note");
        WalkTo("Lighthouse", "DoorBolt");
        ReadUntil(() => Get("WMDemoGalleryDoor") > 0f, "the gallery door's bolt");
        GoThrough("Lighthouse", "Door", "LampGallery");
    }

    /// <summary>
    /// The round floor from the lamp gallery: each room's ghost is told before it comes and again as she shows,
    /// and the player gets past it by what the line says: on after the diary, back from the first mirror, running
    /// through the quiet room and the rush, and from the landing out to the gallery again, where the hero says the
    /// floor is done and where the way on is.
    /// </summary>
    [Fact]
    public void The_round_floor_is_walked_round_past_each_ghost_back_to_the_lamp_gallery()
    {
        StartTheWalk("side-roundfloor");
        OntoTheRoundFloorAtAPlayersPace();
        PastTheDiaryAndTheMirrors();
        // The quiet room's ghost comes out behind a runner already at the door: her line read, out through it.
        WaitForRoom("RoundFloor3");
        var quiet = (CircleFloor)Walk!.CurMap!.gamePlay!;
        HoldUntil(Key.Right, () => quiet.TellCount == 1, "the quiet room's ghost", Key.LeftShift);
        ReadUntil(() => Driver.IsShown("她出来了！快躲进最近的衣柜等她走过去，或者赶紧冲出前面的门！"), "her warning");
        GoThrough("RoundFloor3", "OnwardDoor", "RoundFloor4", Key.LeftShift);
        Assert.False(quiet.SeesPlayer);

        // The rush comes through the door behind as the player runs; her line read, the run goes on.
        WaitForRoom("RoundFloor4");
        var rush = (CircleFloor)Walk!.CurMap!.gamePlay!;
        HoldUntil(Key.Right, () => rush.TellCount == 1, "the rush to come", Key.LeftShift);
        ReadUntil(() => Driver.IsShown("她从身后的门进来了！快跑到前面的门，或者躲进衣柜！"), "the rush's warning");
        GoThrough("RoundFloor4", "OnwardDoor", "RoundFloorLanding", Key.LeftShift);
        Assert.False(rush.SeesPlayer);
        ComeBackThrough("RoundFloorLanding", "OnwardDoor", "LampGallery", RoundFloorDone);
        Assert.Equal(0f, Get(CircleFloor.ResultKey));
        AssertStillInTheWalk();
    }

    private const string RoundFloorDone = "回到灯廊了。身后的门一关，那条绕个没完的走廊没有再绕回来——环廊总算走出来了。上灯室的门就在右边。";

    /// <summary>
    /// From the lamp gallery round to the quiet room, whose ghost comes out in the way: her line read, into the
    /// wardrobe nearest the player as it says. The room's gameplay and the hidden figure.
    /// </summary>
    private (CircleFloor Quiet, MistyHarbour.WalkMap.Figures.Player Figure) IntoTheQuietRoomsNearestWardrobe()
    {
        OntoTheRoundFloorAtAPlayersPace();
        PastTheDiaryAndTheMirrors();
        WaitForRoom("RoundFloor3");
        var quiet = (CircleFloor)Walk!.CurMap!.gamePlay!;
        Host.StepUntil(() => Driver.IsShown(InTheWayLine), "her line", HeadlessHost.FramesFor(10));
        ReadUntil(() => RoomIsFree("RoundFloor3"), "her line read");
        var figure = Walk!.CurMap!.GetPlayer()!;
        var nearest = new[] { "Wardrobe1", "Wardrobe2" }.MinBy(w => MathF.Abs(InRoom(w).RectTransform!.AnchoredPosition.X - figure.Visual.PosX))!;
        WalkTo("RoundFloor3", nearest);
        Host.StepUntil(() => figure.isHideIn, "the player in the " + nearest, HeadlessHost.FramesFor(2));
        return (quiet, figure);
    }

    /// <summary>From the start of the walk up to the lamp gallery and through its old door, played from there on at a player's pace.</summary>
    private void OntoTheRoundFloorAtAPlayersPace()
    {
        UpToTheGallery();
        GoThrough("LampGallery", "RoundFloorDoor", "RoundFloor1");
        AtAPlayersPace();
    }

    private const string InTheWayLine = "她出来了，就挡在我和前面的门之间，冲不过去！快躲进离我最近的衣柜，等她走过去再出来！";

    /// <summary>The first room's diary and the second's two mirrors, passed as their lines say, into the quiet room.</summary>
    private void PastTheDiaryAndTheMirrors()
    {
        WalkTo("RoundFloor1", "Diary");
        ReadUntil(() => Driver.IsShown("身后的门吱呀一声开了……是它！别回头，快往前面的门走！"), "the ghost's warning");
        WaitForRoom("RoundFloor1");
        GoThrough("RoundFloor1", "OnwardDoor", "RoundFloor2", Key.LeftShift);

        // Out of the first mirror it comes towards the player, who backs off onto the second mirror's place.
        var floor = (CircleFloor)Walk!.CurMap!.gamePlay!;
        HoldUntil(Key.Right, () => Store.GetBool(CircleFloor.StepMirrorAKey), "the first mirror");
        ReadUntil(() => Driver.IsShown("她从镜子里出来了！往回退，退到左边，别迎上去！"), "the mirror ghost's warning");
        WaitForRoom("RoundFloor2");
        HoldUntil(Key.Left, () => Store.GetBool(CircleFloor.StepMirrorBKey), "the second mirror", Key.LeftShift);
        var ghost = floor.RedGhost!;
        Host.StepUntil(() => ghost.Visual.PosX >= 1650f || floor.SeesPlayer, "the ghost to go on ahead", 60 * 12);
        Assert.False(floor.SeesPlayer);
        GoThrough("RoundFloor2", "OnwardDoor", "RoundFloor3", Key.LeftShift);
    }

    /// <summary>
    /// The quiet room's ghost comes out ahead of a player who has not yet run for the door, and her line says the
    /// door is out of reach and to hide in the nearest wardrobe: the player gets into it, comes out once she has
    /// gone by and leaves by the door. A player who then goes back through the door behind is caught, and trying
    /// again starts at the door of the room they went back from, not back in the lamp gallery before its shade.
    /// </summary>
    [Fact]
    public void The_quiet_rooms_ghost_in_the_way_is_hidden_from_where_her_line_says_and_try_again_starts_on_the_round_floor()
    {
        StartTheWalk("side-roundfloor-hide");
        var (quiet, figure) = IntoTheQuietRoomsNearestWardrobe();
        var ghost = quiet.RedGhost!;
        Host.StepUntil(() => ghost.Visual.PosX < figure.Visual.PosX - 400f || quiet.SeesPlayer, "her to go by", HeadlessHost.FramesFor(15));
        Assert.False(quiet.SeesPlayer);
        Driver.PressKey(Key.E);
        Host.StepUntil(() => !figure.isHideIn, "the player out of the wardrobe", HeadlessHost.FramesFor(2));
        GoThrough("RoundFloor3", "OnwardDoor", "RoundFloor4", Key.LeftShift);
        Assert.False(quiet.SeesPlayer);
        Assert.Equal(0f, Get(CircleFloor.ResultKey));

        // Back round to the quiet room the other way is the loop's catch; try again starts at the rush's door.
        WaitForRoom("RoundFloor4");
        WalkTo("RoundFloor4", "BackDoor");
        TryAgainAfter("C5_LostOnRoundFloor_C5_S1_RoundFloorEnding");
        WaitForRoom("RoundFloor4");
        Assert.Equal(0f, Get(CircleFloor.HasReturnKey));
        Assert.Equal(InRoom("FromLeft").RectTransform!.AnchoredPosition.X, Walk!.CurMap!.GetPlayer()!.Visual.PosX, 1f);
    }

    /// <summary>
    /// The diary's ghost, told as the diary closes: a player who takes a moment over her line and then does just
    /// what it says, walking on (not running) to the door ahead without turning back, gets through unseen.
    /// </summary>
    [Fact]
    public void The_diarys_ghost_line_followed_at_a_walk_after_a_moment_over_it_gets_through_the_door_ahead()
    {
        StartTheWalk("side-roundfloor-walk-on");
        OntoTheRoundFloorAtAPlayersPace();
        WalkTo("RoundFloor1", "Diary");
        ReadUntil(() => Driver.IsShown(DiaryGhostLine), "the ghost's warning");
        WaitForRoom("RoundFloor1");
        var floor = (CircleFloor)Walk!.CurMap!.gamePlay!;
        Assert.Equal(1, floor.TellCount);
        // The player reads her line again and looks for the door ahead before setting off.
        Host.StepSeconds(2);
        Assert.False(floor.SeesPlayer);
        GoThrough("RoundFloor1", "OnwardDoor", "RoundFloor2");
        Assert.False(floor.SeesPlayer);
        Assert.Equal(0f, Get(CircleFloor.ResultKey));
        AssertStillInTheWalk();
    }

    /// <summary>
    /// Her line says she is out, behind him: while it is up she is drawn on the screen, behind the player and
    /// beyond her sight, so the danger the line names is one the player sees.
    /// </summary>
    [Fact]
    public void The_diarys_ghost_is_drawn_behind_the_player_while_her_line_says_she_is_out()
    {
        StartTheWalk("side-roundfloor-diary-ghost-drawn");
        OntoTheRoundFloorAtAPlayersPace();
        WalkTo("RoundFloor1", "Diary");
        ReadUntil(() => Driver.IsShown(DiaryGhostLine), "the ghost's warning");
        var floor = (CircleFloor)Walk!.CurMap!.gamePlay!;
        var ghost = floor.RedGhost!;
        var hero = Walk.CurMap.GetPlayer()!;
        Assert.True(ghost.SceneObject.ActiveInHierarchy, "her line says she is out, but the ghost is not there");
        var drawn = ScreenRectOf(ghost.RectTransform);
        Assert.True(new Rect(0f, 0f, 1920f, 1080f).Overlaps(drawn), "her line says she is out, but she stands off the screen at " + drawn);
        Assert.True(ghost.Visual.PosX < hero.Visual.PosX - floor.backSearchRange, "the ghost at " + ghost.Visual.PosX + " is not behind the player at " + hero.Visual.PosX);
        Assert.False(floor.SeesPlayer);
    }

    /// <summary>
    /// Caught by the mirror's ghost for walking on towards her: trying again starts at the mirror room's door, with
    /// its mirrors as they were on the way in, not back in the diary's room.
    /// </summary>
    [Fact]
    public void Caught_in_the_mirror_room_trying_again_starts_at_the_mirror_rooms_door()
    {
        StartTheWalk("side-roundfloor-mirror-again");
        OntoTheRoundFloorAtAPlayersPace();
        WalkTo("RoundFloor1", "Diary");
        ReadUntil(() => Driver.IsShown(DiaryGhostLine), "the ghost's warning");
        WaitForRoom("RoundFloor1");
        GoThrough("RoundFloor1", "OnwardDoor", "RoundFloor2", Key.LeftShift);
        HoldUntil(Key.Right, () => Store.GetBool(CircleFloor.StepMirrorAKey), "the first mirror");
        ReadUntil(() => Driver.IsShown(MirrorGhostLine), "the mirror ghost's warning");
        WaitForRoom("RoundFloor2");
        HoldUntil(Key.Right, () => Get(CircleFloor.ResultKey) > 0f || !RoomIsFree("RoundFloor2"), "walking on into her");
        TryAgainAfter("C5_LostOnRoundFloor_C5_S1_RoundFloorEnding");
        WaitForRoom("RoundFloor2");
        Assert.False(Store.GetBool(CircleFloor.StepMirrorAKey));
        Assert.Equal(InRoom("FromLeft").RectTransform!.AnchoredPosition.X, Walk!.CurMap!.GetPlayer()!.Visual.PosX, 1f);
    }

    /// <summary>
    /// The diary read in the first room tells of her behind him, not of mirrors the room does not have, and its
    /// lines, a story told over the room, stand clear of the hero as he is drawn.
    /// </summary>
    [Fact]
    public void The_diarys_lines_say_what_the_room_shows_and_keep_clear_of_the_hero()
    {
        StartTheWalk("side-roundfloor-diary-lines");
        OntoTheRoundFloorAtAPlayersPace();
        WalkTo("RoundFloor1", "Diary");
        Host.StepUntil(() => Driver.IsShown(DiaryLine), "the diary's line", HeadlessHost.FramesFor(10));
        Assert.DoesNotContain(Driver.VisibleTexts(), t => t.Contains("镜子", StringComparison.Ordinal));
        var box = Screen.dialogueTextDisplayer!.dialoguePanel!.RectTransform!.WorldRect;
        var hero = MistyHarbour.Story.Player.AvgPlayer.RoomHeroArea;
        Assert.NotNull(hero);
        Assert.False(box.Overlaps(hero.Value), "the diary's box " + box + " covers the hero " + hero.Value);
    }

    private const string DiaryLine = "日记上写着：第四次绕回这条走廊了，穿红衣的她一直跟在我身后。";

    private const string DiaryGhostLine = "身后的门吱呀一声开了……是它！别回头，快往前面的门走！";

    /// <summary>
    /// Walked back into the diary's ghost, the player is caught; trying again starts at the round floor's entry,
    /// and the diary read again tells her coming once more (her line shown, not lost to the diary's close), so the
    /// player gets on through the door ahead.
    /// </summary>
    [Fact]
    public void Caught_by_the_diarys_ghost_trying_again_starts_at_the_round_floor_and_the_diary_tells_her_again()
    {
        StartTheWalk("side-roundfloor-again");
        CaughtByTheDiarysGhostAndTriedAgain();
        WaitForRoom("RoundFloor1");
        Assert.Equal(0f, Get(CircleFloor.HasReadDairyKey));

        WalkTo("RoundFloor1", "Diary");
        ReadUntil(() => Driver.IsShown(DiaryGhostLine), "the ghost's warning again");
        WaitForRoom("RoundFloor1");
        GoThrough("RoundFloor1", "OnwardDoor", "RoundFloor2", Key.LeftShift);
        Assert.Equal(0f, Get(CircleFloor.ResultKey));
        AssertStillInTheWalk();
    }

    /// <summary>Onto the round floor, the diary read and the player walked back into her ghost: caught, and tried again.</summary>
    private void CaughtByTheDiarysGhostAndTriedAgain()
    {
        OntoTheRoundFloorAtAPlayersPace();
        WalkTo("RoundFloor1", "Diary");
        ReadUntil(() => Driver.IsShown(DiaryGhostLine), "the ghost's warning");
        WaitForRoom("RoundFloor1");
        HoldUntil(Key.Left, () => Get(CircleFloor.ResultKey) > 0f || !RoomIsFree("RoundFloor1"), "walking back into her");
        TryAgainAfter("C5_LostOnRoundFloor_C5_S1_RoundFloorEnding");
    }
}
