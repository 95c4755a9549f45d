using Loom;
using Loom.UI;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>The bag's bear, held from the back room until the boy has it back.</summary>
    private const string BearItem = "WMC4S2Bear";

    /// <summary>
    /// The old house in 1998: the boy, the bear, the television's second story and the ringing telephone; the
    /// chase's line says where the thing comes in and which way to go, and the player gets away through the
    /// house: on through room 2's fourth door into the back room, and out by the front door once it has gone.
    /// </summary>
    private const string ChaseLine = "灯在闪……前门外有什么东西要进来了！得往屋里面躲，别让它看见我！";

    [Fact]
    public void The_old_house_is_played_to_the_telephone_and_its_chase_escaped_out_of_the_front_door()
    {
        StartTheWalk("side-oldhouse");
        ToTheRingingTelephone();

        // Standing by the telephone after its line, the player is caught; trying again starts at this room's door.
        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => Driver.IsShown(ChaseLine), "the chase's line");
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

    /// <summary>Into the old house in 1998, the bear found and given back, and back to the room where the telephone rings.</summary>
    private void ToTheRingingTelephone(bool fromTheFrontDoor = true)
    {
        if (fromTheFrontDoor)
            GoThrough("Lighthouse", "OldHouseDoor", "WMC4S2R1B");
        GoThrough("WMC4S2R1B", "NextDoor", "WMC4S2R2B");
        GoThrough("WMC4S2R2B", "NextDoor", "WMC4S2R3B");
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultKeyKey));
        GoThrough("WMC4S2R3B", "NextDoor", "WMC4S2R4B");
        WalkTo("WMC4S2R4B", "Bear");
        ReadUntil(() => Get(OldHouseGamePlay.DefaultXiongKey) > 0f, "the bear");
        Assert.Equal(1f, Get(BearItem));
        GoThrough("WMC4S2R4B", "BackDoor", "WMC4S2R3B");
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultYear1998StateKey));
        // Given back to the boy, the bear has left the bag; the house still knows it was found.
        Assert.Equal(0f, Get(BearItem));
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultXiongKey));
        GoThrough("WMC4S2R3B", "BackDoor", "WMC4S2R2B");
        GoThrough("WMC4S2R2B", "BackDoor", "WMC4S2R1B");
    }
}
