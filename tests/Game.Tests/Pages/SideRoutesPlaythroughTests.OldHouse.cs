using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>The bag's bear, held from the back room until the boy has it back.</summary>
    private const string BearItem = "WMC4S2Bear";

    /// <summary>The back room's line once the chase has been escaped into it: the danger has passed.</summary>
    private const string ChaseOverLine = "身后没有动静了……它没有追进里屋，屋子又安静了下来。老宅里已经没有要做的事了：从前门出去，沿着海岸小路回灯塔的储藏室吧。";

    /// <summary>
    /// The old house in 1998: the boy, the bear, the television's second story and the ringing telephone; the
    /// chase's line says where the thing comes in and which way to go, and the player gets away through the
    /// house: on through room 2's fourth door into the back room, and out by the front door once it has gone.
    /// </summary>
    private const string ChaseLine = "电话断了……前门那儿传来刮擦声，有什么东西要进来了！趁它还没进门，往屋里面躲！";

    [Fact]
    public void The_old_house_is_played_to_the_telephone_and_its_chase_escaped_out_of_the_front_door()
    {
        StartTheWalk("side-oldhouse");
        ToTheRingingTelephone();
        AtAPlayersPace();

        // Standing by the telephone after its line, the player is caught; trying again starts at this room's door.
        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => Driver.IsShown(ChaseLine), "the chase's line");
        // Nothing is drawn at the front door yet: the scratching the line speaks of is heard as it is said.
        Assert.Contains("door_scratch", MV.Avg.SoundPlayer.instance!.audioSource_one_shot!.Voices.Where(v => v.IsOneShot).Select(v => v.Clip.Name));
        Assert.False(InRoom("Monster").ActiveInHierarchy, "the line says it is not in yet, but it is drawn");
        ReadUntil(() => RoomIsFree("WMC4S2R1B"), "the end of the chase's line");
        var house = (OldHouseGamePlay)Walk!.CurMap!.gamePlay!;
        Host.StepUntil(() => house.isBlinking, "the lights to flicker", 120);
        Assert.True(house.IsMonsterSounding, "its breathing comes with the flicker");
        TryAgainAfter("C5_CaughtInOldHouse_C5_S1_OldHouseEnding");
        WaitForRoom("WMC4S2R1B");
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultYear1998StateKey));
        Assert.True(((OldHouseGamePlay)Walk!.CurMap!.gamePlay!).IsRinging);

        // Answered again, the player goes at once, while the lights still flicker: away from the front door, where
        // it comes in, on through the house.
        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f && RoomIsFree("WMC4S2R1B"), "the chase");
        Assert.True(((OldHouseGamePlay)Walk!.CurMap!.gamePlay!).isBlinking || !Walk.CurMap.SceneObject.Find("Content/WalkLine/Monster")!.ActiveSelf);
        GoThrough("WMC4S2R1B", "NextDoor", "WMC4S2R2B");
        WalkTo("WMC4S2R2B", "Door4");
        // In the back room the chase is over, and the player is told so.
        ReadUntil(() => Says(ChaseOverLine), "the line that the chase is over");
        WaitForRoom("WMC4S2R4B");
        Assert.Equal(3f, Get(OldHouseGamePlay.DefaultYear1998StateKey));
        GoThrough("WMC4S2R4B", "BackDoor", "WMC4S2R3B");
        GoThrough("WMC4S2R3B", "BackDoor", "WMC4S2R2B");
        GoThrough("WMC4S2R2B", "BackDoor", "WMC4S2R1B");
        GoThrough("WMC4S2R1B", "FrontDoor", "Lighthouse");
        Assert.Equal(0f, Get(OldHouseGamePlay.DefaultResultKey));
        AssertStillInTheWalk();
    }

    /// <summary>
    /// Caught further in, in the second room of the chase, trying again starts before the danger: back in the
    /// room of the ringing telephone, whose answer tells the chase's warning again.
    /// </summary>
    [Fact]
    public void Caught_in_the_chase_s_second_room_trying_again_starts_at_the_ringing_telephone_with_its_warning()
    {
        StartTheWalk("side-oldhouse-retry");
        ToTheRingingTelephone();
        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => Driver.IsShown(ChaseLine), "the chase's line");
        ReadUntil(() => Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f && RoomIsFree("WMC4S2R1B"), "the chase");
        GoThrough("WMC4S2R1B", "NextDoor", "WMC4S2R2B");
        Assert.False(Walk!.IsSavable);

        // Standing by the door in room 2, the monster following in catches the player.
        TryAgainAfter("C5_CaughtInOldHouse_C5_S1_OldHouseEnding");
        WaitForRoom("WMC4S2R1B");
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultYear1998StateKey));
        var house = (OldHouseGamePlay)Walk!.CurMap!.gamePlay!;
        Assert.True(house.IsRinging);
        Assert.False(Walk.CurMap.SceneObject.Find("Content/WalkLine/Monster")!.ActiveSelf);
        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => Driver.IsShown(ChaseLine), "the chase's line told again");
    }

    /// <summary>
    /// By keys alone, with the 1993 rooms walked through the photograph and back to the present before the bear is
    /// given back or after, while the telephone rings: the telephone shows its prompt as the player walks up to it,
    /// and E answers it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void By_keys_after_the_1993_rooms_the_ringing_telephone_shows_its_prompt_and_E_answers_it(bool bearFirst)
    {
        StartTheWalk("side-oldhouse-keys-" + (bearFirst ? "bear-first" : "memory-first"));
        GoThrough("Lighthouse", "OldHouseDoor", "WMC4S2R1B");
        if (bearFirst)
            ToTheRingingTelephone(fromTheFrontDoor: false);
        GoThrough("WMC4S2R1B", "Photo", "WMC4S2R1A");
        GoThrough("WMC4S2R1A", "NextDoor", "WMC4S2R2A");
        GoThrough("WMC4S2R2A", "BackDoor", "WMC4S2R1A");
        GoThrough("WMC4S2R1A", "PresentDoor", "WMC4S2R1B");
        if (!bearFirst)
            ToTheRingingTelephone(fromTheFrontDoor: false);

        var phone = PromptOf(InRoom("Phone"));
        var player = Walk!.CurMap!.GetPlayer()!;
        var key = InRoom("Phone").RectTransform!.AnchoredPosition.X < player.Visual.PosX ? Key.A : Key.D;
        Assert.True(((OldHouseGamePlay)Walk.CurMap.gamePlay!).IsRinging, "the telephone is not ringing");
        HoldUntil(key, () => IsShown(phone), "walking up to the ringing telephone");
        Host.Step(30);
        Assert.True(IsShown(phone), "the telephone's prompt went as the player stopped by it");
        Assert.True(Driver.IsShown(phone.SceneObject.GetComponentInChildren<Label>()!.Text), "the telephone's prompt has no words on the screen");
        Driver.PressKey(Key.E);
        ReadUntil(() => Driver.IsShown(ChaseLine), "the chase's line after E at the telephone");
        ReadUntil(() => Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f && RoomIsFree("WMC4S2R1B"), "the chase");
    }

    /// <summary>The doors room's line in the chase: which door leads on, before the thing follows in.</summary>
    private const string DoorsLine = "它会追过来的！门上钉着号牌的有三扇：1号、2号、4号……只有4号门的门缝下透着光——那是里屋，快进去！";

    /// <summary>
    /// The chase reaches the doors room: its line says which of the three doors leads on and the light under that
    /// door shows it. A player who tries the first door instead hears it is locked and, standing there, is caught:
    /// the old house's own ending, whose try again starts at the ringing telephone. Answered again, a player who
    /// reads the line and walks by keys to the door it names is through before the thing comes in.
    /// </summary>
    [Fact]
    public void The_doors_room_tells_its_door_and_by_keys_the_told_door_gets_through_while_a_wrong_one_is_caught()
    {
        StartTheWalk("side-oldhouse-doors");
        ToTheRingingTelephone();
        AtAPlayersPace();

        // The wrong door first: locked, and the thing comes while the player stands by it.
        IntoTheDoorsRoom();
        UseByKeys("Door1");
        ReadUntil(() => Driver.IsShown("门锁死了！撞门的声音惊动了它。"), "the locked door's line");
        TryAgainAfter("C5_CaughtInOldHouse_C5_S1_OldHouseEnding");
        WaitForRoom("WMC4S2R1B");
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultYear1998StateKey));
        Assert.True(((OldHouseGamePlay)Walk!.CurMap!.gamePlay!).IsRinging, "trying again does not start at the ringing telephone");

        // The told door: reached by keys before the thing is in the room.
        IntoTheDoorsRoom();
        var monster = InRoom("Monster");
        var door = PromptOf(InRoom("Door4"));
        HoldUntil(Key.D, () => IsShown(door), "walking to the fourth door");
        Assert.False(monster.ActiveSelf, "the thing came in before the player reached the door the line names");
        Driver.PressKey(Key.E);
        ReadUntil(() => Says(ChaseOverLine), "the line that the chase is over");
        WaitForRoom("WMC4S2R4B");
        Assert.Equal(3f, Get(OldHouseGamePlay.DefaultYear1998StateKey));
        Assert.Equal(0f, Get(OldHouseGamePlay.DefaultResultKey));
        AssertStillInTheWalk();
    }

    /// <summary>Answers the ringing telephone, reads the chase's line and goes on into the doors room, reading its line there.</summary>
    private void IntoTheDoorsRoom()
    {
        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f && RoomIsFree("WMC4S2R1B"), "the chase");
        WalkTo("WMC4S2R1B", "NextDoor");
        ReadUntil(() => Driver.IsShown(DoorsLine), "the doors room's line");
        Assert.False(InRoom("Monster").ActiveSelf);
        var light = InRoom("Door4/Light");
        Assert.True(light.ActiveInHierarchy, "no light under the fourth door");
        var (door, under) = (TestDriver.CenterOf(InRoom("Door4")), TestDriver.CenterOf(light));
        Assert.InRange(under.X, door.X - 10f, door.X + 10f);
        WaitForRoom("WMC4S2R2B");
    }

    /// <summary>Walks by the arrow keys until the object's prompt shows, then presses E.</summary>
    private void UseByKeys(string objectName)
    {
        var target = InRoom(objectName);
        var prompt = PromptOf(target);
        var player = Walk!.CurMap!.GetPlayer()!;
        var key = target.RectTransform!.AnchoredPosition.X < player.Visual.PosX ? Key.A : Key.D;
        HoldUntil(key, () => IsShown(prompt), "walking up to " + objectName);
        Driver.PressKey(Key.E);
    }

    /// <summary>
    /// Before it rings the telephone shows a prompt too, and E there says what it waits for: first whoever is
    /// further in the house, then, once the boy has asked, his bear given back. Given back, it rings.
    /// </summary>
    [Fact]
    public void By_keys_the_telephone_before_it_rings_says_what_it_waits_for()
    {
        StartTheWalk("side-oldhouse-quiet-phone");
        GoThrough("Lighthouse", "OldHouseDoor", "WMC4S2R1B");
        Assert.False(((OldHouseGamePlay)Walk!.CurMap!.gamePlay!).IsRinging);
        UseByKeys("QuietPhone");
        ReadUntil(() => Driver.IsShown("一部老电话，听筒里什么声音都没有。电视的声音是从再往里两间屋的地方传来的——先去那儿看看。"), "the silent telephone's line");
        WaitForRoom("WMC4S2R1B");

        GoThrough("WMC4S2R1B", "NextDoor", "WMC4S2R2B");
        // Before the chase the doors room has no numbered doors, and no light under one.
        Assert.False(InRoom("Door4/Light").ActiveInHierarchy, "the chase's light shows before the chase");
        GoThrough("WMC4S2R2B", "NextDoor", "WMC4S2R3B");
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultKeyKey));
        GoThrough("WMC4S2R3B", "BackDoor", "WMC4S2R2B");
        GoThrough("WMC4S2R2B", "BackDoor", "WMC4S2R1B");
        Assert.False(InRoom("QuietPhone").ActiveSelf, "the first telephone line stays after the boy has asked");
        UseByKeys("SilentPhone");
        ReadUntil(() => Driver.IsShown("电话还是没有声音。小秋的小熊应该在最里面那间屋——先把它找来，还给他吧。"), "the telephone's line after the boy asked");
        WaitForRoom("WMC4S2R1B");
        Assert.Equal(0f, Get(OldHouseGamePlay.DefaultYear1998StateKey));
    }

    /// <summary>Into the old house in 1998, the bear found and given back, and back to the room where the telephone rings.</summary>
    private void ToTheRingingTelephone(bool fromTheFrontDoor = true)
    {
        if (fromTheFrontDoor)
            GoThrough("Lighthouse", "OldHouseDoor", "WMC4S2R1B");
        GoThrough("WMC4S2R1B", "NextDoor", "WMC4S2R2B");
        GoThrough("WMC4S2R2B", "NextDoor", "WMC4S2R3B");
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultKeyKey));
        GoThrough("WMC4S2R3B", "NextDoor", "WMC4S2R4B");
        TakeTheBear();
        GoThrough("WMC4S2R4B", "BackDoor", "WMC4S2R3B");
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultYear1998StateKey));
        // Given back to the boy, the bear has left the bag; the house still knows it was found.
        Assert.Equal(0f, Get(BearItem));
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultXiongKey));
        GoThrough("WMC4S2R3B", "BackDoor", "WMC4S2R2B");
        GoThrough("WMC4S2R2B", "BackDoor", "WMC4S2R1B");
    }

    /// <summary>Picks up the bear in the back room and closes its got-item notice, as every pick-up shows one.</summary>
    private void TakeTheBear()
    {
        WalkTo("WMC4S2R4B", "Bear");
        ReadUntil(() => RewardShown != null, "the bear's got-item notice");
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultXiongKey));
        Assert.Equal(1f, Get(BearItem));
        Host.Step(10);
        Assert.NotNull(RewardShown!.imgIcon!.Sprite);
        Driver.Click(RewardShown.btnOk!);
        WaitForRoom("WMC4S2R4B");
    }
}
