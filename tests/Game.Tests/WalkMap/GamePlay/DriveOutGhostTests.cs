/*
 * Plays the haunted hall through key presses and clicks and checks the outcome in ghost health,
 * ghost alpha, stored keys and spoken lines. The constructor seeds the random source and enters
 * the hall; each test then walks up to a ghost, opens the drum window and times a press in it. The
 * helpers belong in that order: `WalkUpTo` brings the player within reach, `UseSkill` needs that
 * reach to open the window, and `PlayDrum` needs the window open. The static properties look the
 * current room up at every read, so after a room change they answer for the new room.
 */
using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Tests.MiniGames.Timing;
using MistyHarbour.WalkMap.GamePlay;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>The haunted hall on the real walk-map page: the drum skill, hits, misses, contact and leaving.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DriveOutGhostTests : IDisposable
{
    private readonly WalkWorld world = new();

    public DriveOutGhostTests()
    {
        // Seeded before the room is entered, so that random draws made during entry already come
        // from the repeatable sequence.
        RandomSource.UseSeed(30);
        world.Enter("GhostHall_FromBoathouse");
    }

    public void Dispose()
    {
        // Key state is static and outlives the world; a walk key left down would go on walking the
        // player in the next test.
        Input.SetKey(Key.D, false);
        Input.SetKey(Key.A, false);
        world.Dispose();
    }

    /// <summary>The shipped text of a story node.</summary>
    private string TextOf(string nodeId) => world.Manager.storyData!.storyNodeDataList.Single(n => n.id == nodeId).dialogueData!.text!;

    /// <summary>
    /// The cast throws in any other room, so read this only while the hall is current.
    /// </summary>
    private static DriveOutGhost Ghosts => (DriveOutGhost)WalkWorld.Room.gamePlay!;

    private static DrumGame Drum => WalkWorld.Room.SceneObject.Find("Window_Drum/Game")!.GetComponent<DrumGame>()!;

    private static bool DrumOpen => WalkWorld.Room.SceneObject.Find("Window_Drum")!.ActiveSelf;

    /// <summary>Walks towards the ghost until the player stands the distance short of it.</summary>
    private void WalkUpTo(DriveOutGhost.TargetMonster ghost, float shortOf)
    {
        // The side is chosen once, before the key goes down, so the key released in the finally is
        // the one pressed even if the player ends up beyond the ghost.
        var right = WalkWorld.Player.Visual.PosX < ghost.comp!.Visual.PosX;
        world.Driver.KeyDown(right ? Key.D : Key.A);
        try
        {
            world.Host.StepUntil(() => MathF.Abs(WalkWorld.Player.Visual.PosX - ghost.comp.Visual.PosX) <= shortOf, "near the ghost", 60 * 30);
        }
        finally
        {
            world.Driver.KeyUp(right ? Key.D : Key.A);
        }
        // One more frame lets the page take in the released key before the caller goes on.
        world.Host.Step();
    }

    private void UseSkill()
    {
        // Out of reach of a ghost the window stays shut and the wait below fails after 60 frames,
        // so call this only after walking up to one.
        world.Driver.Click(WalkWorld.Room.SceneObject.Find("SkillBtn")!.GetComponent<Button>()!);
        world.Host.StepUntil(() => DrumOpen, "the drum window", 60);
    }

    /// <summary>One drum game: a press at the computed frame wins, one at once loses; then the window closes.</summary>
    private void PlayDrum(bool win)
    {
        // A winning press is sent two frames ahead of the computed middle of the band; a losing
        // one is sent with no wait at all.
        if (win)
            world.Host.Step(DrumGame2Tests.FramesToBandMiddle(Drum) - 2);
        world.Driver.Click(Drum.btn!);
        // Waits for the closed window and also for the result to be cleared, so that health can be
        // asserted and the next skill used as soon as this returns.
        world.Host.StepUntil(() => !DrumOpen && Ghosts.result == DriveOutGhost.NoResult, "the drum's outcome", 180);
    }

    /// <summary>
    /// The ghost starts with 2 health: the first win leaves 1, the lost game leaves it at 1 and
    /// counts one miss, the second win brings it to 0.
    /// </summary>
    [Fact]
    public void Two_won_drum_games_and_a_lost_one_drive_the_first_ghost_out()
    {
        var first = Ghosts.targetMonsterList[0];
        // Not yet struck, the hall's ghosts show as a faint shimmer.
        Assert.InRange(Ghosts.unstruckAlpha, 0.1f, 0.5f);
        Assert.Equal(Ghosts.unstruckAlpha, first.canvasGroup!.Alpha);
        // At 240 the skill reaches the ghost, while the player still stands short of its touch.
        WalkUpTo(first, 240f);
        UseSkill();
        PlayDrum(win: true);
        Assert.Equal(1, first.currentHp);
        // The hit changes the alpha over time, so it is read after 3.1 seconds, and then compared
        // to three decimal places.
        world.Host.StepSeconds(3.1);
        Assert.Equal(0.5f, first.canvasGroup.Alpha, 3);

        UseSkill();
        PlayDrum(win: false);
        Assert.Equal(1, first.currentHp);
        Assert.Equal(1, Ghosts.totalMissNum);
        world.Host.StepUntil(() => world.Teller.Lines.Contains("timing_ghost_missed"), "the miss line", 120);

        UseSkill();
        PlayDrum(win: true);
        Assert.Equal(0, first.currentHp);
        // One ghost down sets only the first key and moves the index to 2; the second key waits
        // for the other ghost.
        Assert.Equal(1f, world.Store.GetFloat("C3S1R2BlockPass1"));
        Assert.Equal(0f, world.Store.GetFloat("C3S1R2BlockPass2"));
        Assert.Equal(2, Ghosts.curMonsterIndex);
        world.Host.StepUntil(() => world.Teller.Lines.Contains(TextOf("timing_ghost_hit_2")), "the second hit's story", 240);
        Assert.Contains(TextOf("timing_ghost_hit_1"), world.Teller.Lines);
        world.Host.StepSeconds(4.1);
        Assert.Equal(0f, first.canvasGroup.Alpha, 3); // flashed, then faded out
        // Here a game was missed and the second ghost still stands; the clean sweep further down
        // has neither and unlocks it.
        Assert.DoesNotContain(Achievement.ACH_30, world.Achievements.Unlocked);
    }

    [Fact]
    public void The_last_hits_line_tells_what_is_drawn_while_the_ghost_flares_before_it_fades()
    {
        var first = Ghosts.targetMonsterList[0];
        WalkUpTo(first, 240f);
        UseSkill();
        PlayDrum(win: true);
        // Lets the first hit's effect run out, so that the alpha checked below belongs to the last
        // hit.
        world.Host.StepSeconds(3.1);
        UseSkill();
        PlayDrum(win: true);
        Assert.Equal(0, first.currentHp);

        // Read from the story data by node id, so a reworded line is still found; a missing or
        // doubled id makes the lookup throw.
        var last = TextOf("timing_ghost_hit_2");
        world.Host.StepUntil(() => world.Teller.Lines.Contains(last), "the last hit's story", 240);
        // Told while the driven-out ghost still shows in its flash: the line may not say it is out of sight.
        Assert.True(first.canvasGroup!.Alpha > 0f, "the ghost has already faded when its last line is told");
        // The words searched for mean "cannot be seen".
        Assert.DoesNotContain("看不见", last, StringComparison.Ordinal);
    }

    private static Button SkillBtn => WalkWorld.Room.SceneObject.Find("SkillBtn")!.GetComponent<Button>()!;

    /// <summary>The text the drum button's caption is bound to.</summary>
    private static string SkillCaption => SkillBtn.SceneObject.GetComponentInChildren<Label>()!.SceneObject.GetComponent<Localizer_Text>()!.args![0].key!;

    [Fact]
    public void Walking_up_to_a_ghost_the_drum_lights_up_before_its_touch_and_E_there_strikes_it()
    {
        var first = Ghosts.targetMonsterList[0];
        var sanity = world.Store.GetFloat("san");
        var drum = SkillBtn.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.True(drum.Alpha < 1f, "far from every ghost the drum is dimmed");
        // Compares the localisation key and not the displayed text, so the check does not depend
        // on the language.
        Assert.Equal("timing_ghost_skill", SkillCaption);

        // Walks by hand, not with `WalkUpTo`, because the stopping point is the moment the drum
        // lights up and not a distance known beforehand.
        world.Driver.KeyDown(Key.D);
        try
        {
            world.Host.StepUntil(() => drum.Alpha == 1f, "the drum to light up", 60 * 30);
        }
        finally
        {
            world.Driver.KeyUp(Key.D);
        }
        Assert.Equal("timing_ghost_skill_ready", SkillCaption);
        world.Host.Step();
        Assert.False(first.comp!.Visual.CheckCollision(WalkWorld.Player.Visual), "the drum lights up before the ghost touches the player");

        world.Driver.PressKey(Key.E);
        world.Host.StepUntil(() => DrumOpen, "the drum window", 60);
        Assert.DoesNotContain("timing_ghost_touch", world.Teller.Lines);
        // A touch costs sanity, so an unchanged value shows that the whole approach went by
        // without contact.
        Assert.Equal(sanity, world.Store.GetFloat("san"));
        // The drum's own key strikes it in time.
        world.Host.Step(DrumGame2Tests.FramesToBandMiddle(Drum) - 2);
        world.Driver.PressKey(Key.Space);
        world.Host.StepUntil(() => !DrumOpen && Ghosts.result == DriveOutGhost.NoResult, "the drum's outcome", 180);
        Assert.Equal(1, first.currentHp);

        // Walked away out of reach, the drum dims again.
        world.Driver.KeyDown(Key.A);
        try
        {
            world.Host.StepUntil(() => drum.Alpha < 1f, "the drum to dim", 60 * 30);
        }
        finally
        {
            world.Driver.KeyUp(Key.A);
        }
        Assert.Equal("timing_ghost_skill", SkillCaption);
        // Ties the dimming to the gameplay's own `skillRange`, so the check follows if that range
        // is retuned.
        Assert.True(MathF.Abs(WalkWorld.Player.Visual.PosX - first.comp.Visual.PosX) > Ghosts.skillRange);
    }

    [Fact]
    public void The_skill_far_from_any_ghost_says_so_and_opens_nothing()
    {
        // Clicks the button directly, since `UseSkill` would wait for a window that must not open
        // here. The line told is the same one a lost drum game gives.
        world.Driver.Click(WalkWorld.Room.SceneObject.Find("SkillBtn")!.GetComponent<Button>()!);
        world.Host.StepUntil(() => world.Teller.Lines.Contains("timing_ghost_missed"), "the line", 120);
        Assert.False(DrumOpen);
    }

    [Fact]
    public void Walking_into_a_living_ghost_is_a_contact_of_the_room()
    {
        var first = Ghosts.targetMonsterList[0];
        var sanity = world.Store.GetFloat("san");
        WalkUpTo(first, 0f);
        world.Host.StepUntil(() => world.Teller.Lines.Contains("timing_ghost_touch"), "the touch line", 240);
        // Only the drop is asserted, not its size, so the cost of a touch can change without
        // breaking this.
        Assert.True(world.Store.GetFloat("san") < sanity);
    }

    [Fact]
    public void Leaving_the_hall_puts_its_puzzle_keys_back_and_a_run_without_a_store_leaves_quietly()
    {
        // The keys are raised to 1 first; otherwise the zeros found after leaving could simply be
        // values that were never set.
        foreach (var key in DriveOutGhost.ResetOnLeaveKeys)
            world.Store.SetFloat(key, 1f);
        world.Run("EnterMap_Boathouse_FromHall");
        Assert.All(DriveOutGhost.ResetOnLeaveKeys, key => Assert.Equal(0f, world.Store.GetFloat(key)));

        // A hall whose run is breaking back to the title has no store left to reset: it goes without a fault,
        // and it reaches for no other run's store in its place.
        foreach (var key in DriveOutGhost.ResetOnLeaveKeys)
            world.Store.SetFloat(key, 1f);
        // This hall gets a flow that is handed no player data. The world's own keys, raised to 1
        // again, must come through its destruction untouched.
        var orphan = new SceneObject("Orphan").AddComponent<DriveOutGhost>();
        orphan.InsertCtrl(new MistyHarbour.Story.Flow.FlowCtrl(), WalkWorld.Room);
        SceneObject.DestroyImmediate(orphan.SceneObject);
        Assert.All(DriveOutGhost.ResetOnLeaveKeys, key => Assert.Equal(1f, world.Store.GetFloat(key)));
    }

    [Fact]
    public void Ghosts_count_by_the_order_they_are_driven_out_and_a_clean_sweep_earns_the_achievement()
    {
        world.Run("EnterMap_GhostHall_FromRooms"); // in from the far side: the second ghost is met first
        // Taken after the second entry; ghosts fetched before it would belong to the hall just
        // left.
        var (first, second) = (Ghosts.targetMonsterList[0], Ghosts.targetMonsterList[1]);
        var roomsDoor = WalkWorld.Room.SceneObject.FindDescendant("RoomsDoor")!.GetComponent<MistyHarbour.WalkMap.Objects.InteractiveItem>()!;
        Assert.False(roomsDoor.data.interactable); // the ghosts bar the way to the guest rooms
        WalkUpTo(second, 240f);
        var heart = WalkWorld.Page.heartBeatCtrl!;
        Assert.True(heart.SceneObject.ActiveSelf);
        Assert.True(heart.progressValue > 0.8f); // the ghosts feed the heartbeat, invisible as they are
        UseSkill();
        PlayDrum(win: true);
        UseSkill();
        PlayDrum(win: true);
        Assert.Equal(0, second.currentHp);
        Assert.Equal(2, first.currentHp);
        // The ghost at index 1 fell first, yet the first key is set: a count by place in the list
        // would have set the second key and failed here.
        Assert.Equal(1f, world.Store.GetFloat("C3S1R2BlockPass1"));
        Assert.Equal(0f, world.Store.GetFloat("C3S1R2BlockPass2"));

        WalkUpTo(first, 240f); // past the driven-out ghost, who touches no one any more
        Assert.DoesNotContain("timing_ghost_touch", world.Teller.Lines);
        UseSkill();
        PlayDrum(win: true);
        UseSkill();
        PlayDrum(win: true);
        Assert.Equal(1f, world.Store.GetFloat("C3S1R2BlockPass2"));
        Assert.Equal(3, Ghosts.curMonsterIndex);
        Assert.Contains(Achievement.ACH_30, world.Achievements.Unlocked);
        Assert.True(roomsDoor.data.interactable);
        // The heartbeat is worked out as frames run, so it needs one after the last ghost falls.
        world.Host.Step();
        Assert.Equal(0f, heart.progressValue); // no ghost is left to fear
    }

    [Fact]
    public void A_hit_with_no_story_authored_for_it_is_logged_and_still_counts()
    {
        // With a single entry the first hit finds its story at index 0 and the second finds
        // nothing at index 1.
        Ghosts.useSkillHitLanguage = ["timing_ghost_hit_1"];
        var first = Ghosts.targetMonsterList[0];
        WalkUpTo(first, 240f);
        UseSkill();
        PlayDrum(win: true);
        UseSkill();
        PlayDrum(win: true);
        Assert.Equal(0, first.currentHp);
        Assert.Equal(1f, world.Store.GetFloat("C3S1R2BlockPass1"));
        Assert.Contains(WalkWorld.Errors, e => e.Contains("useSkillHitLanguage", StringComparison.Ordinal));
        world.Host.StepUntil(() => world.Teller.Lines.Contains(TextOf("timing_ghost_hit_1")), "the first hit's story", 240);
        // A line that is absent proves little straight away, so the second story gets 120 more
        // frames in which it could have been told.
        world.Host.Step(120);
        Assert.DoesNotContain(TextOf("timing_ghost_hit_2"), world.Teller.Lines);
    }
}
