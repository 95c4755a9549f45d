using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Save;
using MistyHarbour.WalkMap.GamePlay;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>
/// The old house on the real walk-map page with its shipped rooms: walked room to room with held keys, the doors
/// and the telephone clicked through their buttons, the story told by a scripted teller.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class OldHouseGamePlayTests : IDisposable
{
    private const string State = OldHouseGamePlay.DefaultYear1998StateKey;
    private const float Master = 0.8f;

    private readonly WalkWorld world = new();

    public OldHouseGamePlayTests()
    {
        var sound = SoundPlayer.Create();
        world.Host.Step();
        sound.SetAudioVolume(Master);
    }

    public void Dispose()
    {
        Input.SetKey(Key.D, false);
        Input.SetKey(Key.A, false);
        world.Dispose();
    }

    private static OldHouseGamePlay House => (OldHouseGamePlay)WalkWorld.Room.gamePlay!;

    private static IReadOnlyList<SoundData> Sounds => SoundPlayer.instance!.SoundDataList;

    private static float RingVolume => House.year1998Data.phoneRingSoundData!.audioSource.Volume;

    private static SceneObject InRoom(string path) => WalkWorld.Room.SceneObject.Find("Content/WalkLine/" + path)!;

    private float Get(string key) => world.Store.GetFloat(key);

    private void Set(params (string Key, float Value)[] keys)
    {
        foreach (var (key, value) in keys)
            world.Store.SetFloat(key, value);
    }

    private void StepUntilFree(string what) =>
        world.Host.StepUntil(() => !WalkWorld.Page.IsPlayAnimation && !WalkWorld.Page.IsShowAvg, what, 60 * 20);

    private void Use(string item, Key key)
    {
        world.WalkTo(item, key);
        world.Driver.Click(WalkWorld.Room.CurrentItem!.interactiveBtn!);
    }

    [Theory]
    [InlineData(0f, 2, 2880f, 4800f, 3840f, 0.5f)] // the middle of room 2, half the ring's reach from the telephone
    [InlineData(0f, 1, 960f, 4800f, 3840f, 0f)] // the whole reach away: silent
    [InlineData(0f, 3, 4800f, 4800f, 3840f, 1f)] // at the telephone
    [InlineData(-640f, 3, 4160f, 1260f, 3840f, 0.2447917f)]
    [InlineData(0f, 4, 6720f, 1260f, 3840f, 0f)] // farther than the ring carries
    [InlineData(0f, 2, 2880f, 1260f, 0f, 0f)] // a ring that carries nowhere is silent, not a division by zero
    public void The_ring_falls_off_with_the_distance_through_the_house(float roomX, int room, float house, float phone, float range, float share)
    {
        var at = OldHouseGamePlay.HousePosition(roomX, room);
        Assert.Equal(house, at);
        Assert.Equal(share * Master, OldHouseGamePlay.RingVolume(at - phone, range, Master), 4);
    }

    [Fact]
    public void The_lighthouse_door_leads_into_the_house_its_photo_back_to_1993_and_its_front_door_out()
    {
        world.Enter("Lighthouse_Stairs");
        Assert.Equal("WMC4S2R1B", world.GoThrough("OldHouseDoor", Key.D));
        Assert.Equal("WMC4S2R1A", world.GoThrough("Photo", Key.D));
        StepUntilFree("the remembered scene");
        // Walked into, the quiet house first says who is in it and which way; then the memory plays.
        Assert.Equal(["oldhouse_arrive_1", "oldhouse_r1a_1", "oldhouse_r1a_2"], world.Teller.Lines);
        Assert.Equal("WMC4S2R1B", world.GoThrough("PresentDoor", Key.A));
        StepUntilFree("the house again");
        // Back in the present, the hero says so, and how the memory opens again.
        Assert.Equal(["oldhouse_arrive_1", "oldhouse_r1a_1", "oldhouse_r1a_2", "oldhouse_present_again"], world.Teller.Lines);
        Assert.Equal("Lighthouse", world.GoThrough("FrontDoor", Key.A));
    }

    [Fact]
    public void The_boy_bear_and_television_set_the_telephone_ringing_louder_room_by_room_towards_it()
    {
        world.Enter("WMC4S2R3B_FromRoom2");
        world.Host.StepUntil(() => Get(OldHouseGamePlay.DefaultKeyKey) == 1f, "the boy's story and its command", 600);
        StepUntilFree("the boy's story");
        Assert.Equal(["oldhouse_r3b_1", "oldhouse_r3b_2"], world.Teller.Lines);
        Assert.True(InRoom("Qiu").ActiveSelf);
        Assert.True(InRoom("Television/Card").ActiveSelf);
        Assert.Empty(Sounds);

        Assert.Equal("WMC4S2R4B", world.GoThrough("NextDoor", Key.D));
        Use("Bear", Key.D);
        world.Host.StepUntil(() => world.Teller.Lines.Contains("oldhouse_bear_found"), "the bear", 300);
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultXiongKey));
        // The bear shows the got-item notice every pick-up shows; its 确定 closes it.
        world.Pages.WaitOnTop(PageViewData.CommonRewardView);
        world.Driver.Click(((MistyHarbour.Tests.Pages.TestPage)PageViewData.CommonRewardView.pageView!).doneBtn!);

        Assert.Equal("WMC4S2R3B", world.GoThrough("BackDoor", Key.A));
        world.Host.StepUntil(() => InRoom("Television/Frame2").ActiveSelf, "the television's second picture", 600);
        // The boy is there as he takes his bear back and speaks.
        Assert.True(InRoom("Qiu").ActiveSelf);
        StepUntilFree("the second story");
        Assert.Contains("oldhouse_r3b_4", world.Teller.Lines);
        Assert.Equal(1f, Get(State));
        Assert.True(House.IsRinging);
        world.Host.Step();
        Assert.Equal(0f, RingVolume); // the far end of room 3 lies beyond the ring's reach

        // Each room rings on its own handle at the player's place: 3520, then 1600 in house positions; the telephone is at 1260.
        Assert.Equal("WMC4S2R2B", world.GoThrough("BackDoor", Key.A));
        world.Host.Step();
        Assert.Single(Sounds);
        Assert.Equal(640f, WalkWorld.Player.Visual.PosX);
        Assert.Equal((1f - 2260f / 3840f) * Master, RingVolume, 4);

        Assert.Equal("WMC4S2R1B", world.GoThrough("BackDoor", Key.A));
        world.Host.Step();
        Assert.Single(Sounds);
        Assert.Equal((1f - 340f / 3840f) * Master, RingVolume, 4);

        // Walking to the telephone the ring only grows, to nearly the master volume.
        var heard = new List<float>();
        world.Driver.KeyDown(Key.A);
        try
        {
            world.Host.StepUntil(() =>
            {
                heard.Add(RingVolume);
                return WalkWorld.Room.CurrentItem?.SceneObject.Name == "Phone";
            }, "the telephone", 600);
        }
        finally
        {
            world.Driver.KeyUp(Key.A);
        }
        Assert.True(heard.Count > 10);
        Assert.Equal(heard.Order().ToList(), heard);
        Assert.InRange(heard[^1], 0.97f * Master, Master);
    }

    [Fact]
    public void The_telephone_story_starts_the_chase_and_leaving_unseen_leaves_no_sound_behind_until_room_2_catches_up()
    {
        Set((OldHouseGamePlay.DefaultKeyKey, 1f), (OldHouseGamePlay.DefaultXiongKey, 1f), (State, 1f));
        var walk = world.Enter("WMC4S2R1B_FromRoom2");
        world.Host.Step();
        Assert.True(House.IsRinging);

        Use("Phone", Key.A);
        world.Host.StepUntil(() => world.Teller.Lines.Contains("oldhouse_chase_1"), "the chase's story", 600);
        Assert.Equal(["oldhouse_phone_1", "oldhouse_phone_2", "oldhouse_chase_1"], world.Teller.Lines);
        Assert.Equal(2f, Get(State));
        Assert.False(House.IsRinging);
        Assert.Empty(Sounds);
        var monster = House.year1998Data.monster!;
        // It comes in once the walk on through the house has had its time (DangerClock).
        world.Host.StepUntil(() => monster.SceneObject.ActiveSelf, "the monster", 60 * 30);
        Assert.True(House.IsMonsterSounding);
        Assert.Single(Sounds);
        Assert.Equal(-900f, monster.Visual.PosX, 0);

        // Away through the far door before it comes close: its repeating sound goes with the room.
        Assert.Equal("WMC4S2R2B", world.GoThrough("NextDoor", Key.D));
        Assert.Empty(Sounds);
        Assert.Equal(0f, Get(OldHouseGamePlay.DefaultResultKey));
        var follower = House.year1998Data.monster!;
        world.Host.StepSeconds(8.5);
        Assert.Empty(Sounds); // no repeat of the first room's sound, five seconds on and more
        Assert.False(follower.SceneObject.ActiveSelf);

        // In room 2 it follows once the walk to the fourth door has had its time, heard a second before it comes
        // in, quicker than the player, and finds the player standing by the door.
        world.Host.StepUntil(() => Sounds.Count > 0, "the monster heard in room 2", 60 * 20);
        Assert.False(follower.SceneObject.ActiveSelf, "it came into room 2 before it was heard");
        world.Host.StepUntil(() => follower.SceneObject.ActiveSelf, "the monster in room 2", 90);
        Assert.Equal(500f, follower.MoveSpeed);
        world.Host.StepUntil(() => walk.IsDone, "the walk to end caught", 60 * 5);
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultResultKey));
        Assert.True(world.Store.GetBool("WalkGameFinish"));
        Assert.Empty(Sounds);
    }

    [Fact]
    public void Caught_in_room_1_the_walk_ends_with_the_result_and_the_monster_falls_silent_at_once()
    {
        Set((State, 1f));
        var walk = world.Enter("WMC4S2R1B_FromLighthouse");
        world.Run("SetFloat_" + State + "_2");
        var monster = House.year1998Data.monster!;
        world.Host.StepUntil(() => monster.SceneObject.ActiveSelf && !WalkWorld.Page.IsPlayAnimation, "the monster", 60 * 30);
        Assert.True(House.IsMonsterSounding);
        Assert.False(House.IsRinging);

        world.Driver.KeyDown(Key.A);
        try
        {
            // Its moment in the doorway gives the walk from the front door to the far one three times over.
            world.Host.StepUntil(() => House._corCtrl.IsBreak, "being seen", 60 * 25);
        }
        finally
        {
            world.Driver.KeyUp(Key.A);
        }
        world.Host.Step();
        Assert.False(House.IsMonsterSounding);
        Assert.Empty(Sounds);
        world.Host.StepUntil(() => walk.IsDone, "the walk to end", 300);
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultResultKey));
    }

    [Fact]
    public void The_flicker_toggles_after_0_1_1_8_2_4_2_8_and_3_seconds_then_every_few_frames_and_ends_hidden_at_5()
    {
        Set((State, 1f));
        world.Enter("WMC4S2R1B_FromLighthouse");
        var splash = WalkWorld.Room.SceneObject.Find("Splash")!;
        world.Run("SetFloat_" + State + "_2");
        world.Host.StepUntil(() => splash.ActiveSelf, "the first toggle", 60 * 30);

        var toggles = new List<int> { 0 };
        var shown = true;
        var hiddenFrom = -1;
        for (var frame = 1; frame <= 400; frame++)
        {
            world.Host.Step();
            if (splash.ActiveSelf != shown)
            {
                shown = splash.ActiveSelf;
                toggles.Add(frame);
            }
            if (!shown && hiddenFrom < 0 && frame > 290)
                hiddenFrom = frame;
        }
        int[] expected = [0, 59, 107, 143, 167, 179];
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(toggles[i], expected[i] - 1, expected[i] + 1);
        var gaps = toggles.Skip(5).Zip(toggles.Skip(6), (a, b) => b - a).ToList();
        Assert.All(gaps.SkipLast(1), gap => Assert.InRange(gap, 3, 4));
        Assert.InRange(toggles.Count, 38, 41);
        Assert.InRange(toggles[^1], 295, 301);
        Assert.False(shown);
        Assert.InRange(hiddenFrom, 291, 301);
    }

    [Fact]
    public void The_numbered_doors_of_room_2_steer_the_monster_by_the_shared_tolerance_and_door_4_escapes()
    {
        const string door = OldHouseGamePlay.DefaultDoorNumKey;
        Set((State, 2f));
        world.Enter("WMC4S2R2B_FromRoom1");
        var monster = House.year1998Data.monster!;
        world.Host.Step();
        Assert.Equal(500f, monster.MoveSpeed);

        Use("Door2", Key.D);
        world.Host.StepUntil(() => world.Teller.Lines.Contains("oldhouse_door_2"), "the stuck door", 120);
        Assert.Equal(250f, monster.MoveSpeed);

        monster.MoveSpeed = 111f;
        Set((door, 2f)); // the same number again changes nothing
        Assert.Equal(111f, monster.MoveSpeed);
        Set((door, 2.0000002f)); // a new value, but 2 within the tolerance
        Assert.Equal(250f, monster.MoveSpeed);
        monster.MoveSpeed = 111f;
        Set((door, 2.01f)); // no door of that number
        Assert.Equal(111f, monster.MoveSpeed);

        Use("Door1", Key.A);
        world.Host.StepUntil(() => world.Teller.Lines.Contains("oldhouse_door_1"), "the locked door", 120);
        Assert.Equal(500f, monster.MoveSpeed);
        Assert.False(monster.SceneObject.ActiveSelf);

        Assert.Equal("WMC4S2R4B", world.GoThrough("Door4", Key.D));
        Assert.Contains((Achievement)OldHouseGamePlay.DoorAchievement, world.Achievements.Unlocked);
        world.Host.Step();
        Assert.Equal(3f, Get(State));
        Assert.Empty(Sounds);
    }

    /// <summary>
    /// The chase saves nowhere: room 1 while the telephone rings may be saved, rooms 1 and 2 while the monster
    /// walks them may not (so a door saves no entry to try again from), and room 4, which ends the chase, may again.
    /// </summary>
    [Fact]
    public void While_the_monster_walks_rooms_1_and_2_the_house_may_not_be_saved_and_room_4_ends_that()
    {
        Set((State, 1f));
        world.Enter("WMC4S2R1B_FromLighthouse");
        Assert.True(WalkWorld.Room.IsSavable);
        world.Run("SetFloat_" + State + "_2");
        Assert.False(WalkWorld.Room.IsSavable);

        Assert.Equal("WMC4S2R2B", world.GoThrough("NextDoor", Key.D));
        Assert.False(WalkWorld.Room.IsSavable);
        Assert.Equal("WMC4S2R4B", world.GoThrough("Door4", Key.D));
        world.Host.Step();
        Assert.Equal(3f, Get(State));
        Assert.True(WalkWorld.Room.IsSavable);
    }

    [Fact]
    public void The_remembered_scenes_play_on_the_first_entry_only()
    {
        world.Enter("WMC4S2R2A_FromRoom1");
        var girl = House.year1993Data.player_ChengYin!;
        var father = House.year1993Data.player_Father!;
        world.Host.StepUntil(() => girl.SceneObject.ActiveSelf, "the girl", 60);
        Assert.True(father.SceneObject.ActiveSelf);
        world.Host.StepUntil(() => world.Teller.Lines.Count == 2 && !WalkWorld.Page.IsShowAvg, "the scene's talk", 600);
        world.Host.StepSeconds(1);
        Assert.True(girl.Visual.PosX < -100f); // she runs out past the player
        StepUntilFree("the scene");
        Assert.False(girl.SceneObject.ActiveSelf);
        Assert.True(father.SceneObject.ActiveSelf);
        Assert.Equal(["oldhouse_r2a_1", "oldhouse_r2a_2", "oldhouse_r2a_3"], world.Teller.Lines);
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultRoom2EnterKey));

        Assert.Equal("WMC4S2R1A", world.GoThrough("BackDoor", Key.A));
        StepUntilFree("room 1's scene");
        Assert.Equal(1f, Get(OldHouseGamePlay.DefaultRoom1EnterKey));
        Assert.False(House.year1993Data.player_ChengYin!.SceneObject.ActiveSelf);
        var told = world.Teller.Lines.Count;

        Assert.Equal("WMC4S2R2A", world.GoThrough("NextDoor", Key.D));
        world.Host.StepSeconds(1);
        Assert.False(House.year1993Data.player_ChengYin!.SceneObject.ActiveSelf);
        // Her father stays at his table, where the room's prompt speaks with him.
        Assert.True(House.year1993Data.player_Father!.SceneObject.ActiveSelf);
        Assert.False(WalkWorld.Page.IsPlayAnimation);
        Assert.Equal(told, world.Teller.Lines.Count);
    }

    /// <summary>What a room shows a few seconds after its entry.</summary>
    private (bool Ringing, float State, bool Television, bool Monster) Look()
    {
        world.Host.StepSeconds(3);
        StepUntilFree("the room's entry");
        world.Host.StepSeconds(0.5);
        var tv = WalkWorld.Room.SceneObject.FindDescendant("Television");
        return (House.IsRinging, Get(State), tv != null && tv.GetComponentsInChildren<Loom.UI.Image>().Skip(1).Any(i => i.SceneObject.ActiveSelf),
            House.year1998Data.monster?.SceneObject.ActiveSelf ?? false);
    }

    [Theory]
    [InlineData("WMC4S2R3B_FromRoom2", 0f, true, 1f)] // the second story told: the set on, the telephone ringing
    [InlineData("WMC4S2R3B_FromRoom2", 3f, false, 3f)] // after the chase the set is on and the house quiet
    [InlineData("WMC4S2R1B_FromRoom2", 1f, true, 1f)]
    [InlineData("WMC4S2R4B_FromRoom3", 2f, false, 3f)] // the back room reached in the chase ends it
    [InlineData("WMC4S2R1B_FromRoom2", 3f, false, 3f)]
    public void A_save_and_reload_in_a_1998_room_shows_the_same_state(string entry, float state, bool ringing, float after)
    {
        Set((OldHouseGamePlay.DefaultKeyKey, 1f), (OldHouseGamePlay.DefaultXiongKey, 1f), (State, state));
        world.Enter(entry);
        var first = Look();
        Assert.Equal(ringing, first.Ringing);
        Assert.Equal(after, first.State);
        var told = world.Teller.Lines.Count;

        // Saved to a slot in the room, the run left, the slot loaded again and the room entered as before.
        var slot = SaveLoadManager.GetSaveSlotName(2);
        Assert.True(SaveLoadManager.SaveProgress(world.Store, slot, true));
        world.Leave();
        Assert.Empty(Sounds);
        world.Store.Clear();
        world.Store.CopyFrom(SaveLoadManager.LoadProgress(slot));
        world.Enter(entry);
        Assert.Equal(first, Look());
        Assert.Equal(told, world.Teller.Lines.Count);
    }
}
