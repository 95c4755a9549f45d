/*
 * Follows the player's sanity from a hit through the low-sanity warning to death. Tests write san
 * in the store and call ChangePlayerSan, which stores the lowered value and starts the warning or
 * the death at once. Stepping the host then plays out the timed part, and the teller's lines, the
 * queued map events and DeathTask show how it ended. Each test starts in the fixture room, where
 * san is 80.
 */
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.WalkMap;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>Sanity damage, the warning, death and the death task's end with the page.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WalkGameSanityTests : IDisposable
{
    private const string DeathLine = "黑影压了过来，眼前一片漆黑……";
    private readonly WalkWorld world = new();

    public WalkGameSanityTests() => world.Enter(WalkWorld.FixtureRoom);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Damage_that_lowers_the_level_shows_the_blood_and_after_two_seconds_the_warning_line()
    {
        // 35 to 25 crosses a level boundary, which starts the low-sanity display; the walk cannot
        // be saved while it plays.
        world.Store.SetFloat("san", 35);
        WalkWorld.Page.ChangePlayerSan(-10);
        Assert.Equal(25f, world.Store.GetFloat("san"));
        Assert.True(WalkWorld.Page.IsPlayLowSan);
        Assert.False(WalkWorld.Page.SavableState);
        // The blood's alpha rises with time, reaching 0.6 after 0.6 seconds, and the warning is
        // not queued yet.
        world.Host.StepSeconds(0.6);
        Assert.Equal(0.6f, WalkWorld.Page.lowSanDisplayer!.BloodAlpha, 2);
        var blood = WalkWorld.Page.lowSanDisplayer.bloodEffect!;
        Assert.Equal("low_san_blood", blood.Data!.Name);
        Assert.Equal("breathe", blood.Figure.GetCurrent(0)!.Animation.Name);
        Assert.Empty(WalkWorld.Page.MapEventList);
        world.Host.StepUntil(() => world.Teller.Lines.Contains(WalkGame.SanTooLowWarningKey), "the warning line", 300);
        world.Host.StepUntil(() => WalkWorld.Page.SavableState, "the walk to be savable again", 120);
        Assert.False(WalkWorld.Page.IsPlayLowSan);
    }

    [Fact]
    public void Death_plays_once_and_the_walk_never_becomes_savable_again()
    {
        world.Store.SetFloat("san", 35);
        // This first hit starts the warning, so death arrives while IsPlayLowSan is already set.
        WalkWorld.Page.ChangePlayerSan(-10);
        world.Store.SetFloat("san", 5);
        WalkWorld.Page.ChangePlayerSan(-10);
        // A hit on a dead player changes nothing: san went from 5 to -5 with the hit before and
        // stays there, and the achievement is unlocked once.
        WalkWorld.Page.ChangePlayerSan(-10);
        Assert.True(WalkWorld.Page.IsDead);
        Assert.True(WalkWorld.Player.IsDead);
        Assert.Equal(-5f, world.Store.GetFloat("san"));
        Assert.Equal([Achievement.ACH_20], world.Achievements.Unlocked);
        var die = WalkWorld.Page.lowSanDisplayer!.dieEffect!;
        Assert.True(die.SceneObject.ActiveSelf);
        world.Host.StepSeconds(3);
        var track = die.Figure.GetCurrent(0)!;
        Assert.Equal(LowSanDisplayer.DieAnimation, track.Animation.Name);
        Assert.True(track.Loop);
        // A track time past 2 shows that the death effect keeps playing although the room itself
        // stands still.
        Assert.True(track.TrackTime > 2f, "the death effect stands at " + track.TrackTime);
        Assert.Equal("low_san_death", die.Data!.Name);

        world.Host.StepUntil(() => WalkWorld.Page.IsWalkGameFinish, "the walk to end", 900);
        Assert.Single(world.Teller.Lines, l => l == DeathLine);
        // IsPlayLowSan is left set after death, which is enough by itself to keep SavableState
        // false.
        Assert.True(WalkWorld.Page.IsPlayLowSan);
        Assert.False(WalkWorld.Page.SavableState);
    }

    [Fact]
    public void The_room_stands_still_while_the_dead_player_falls()
    {
        var monster = Assert.Single(WalkWorld.Room.Monsters);
        var heart = WalkWorld.Page.heartBeatCtrl!.heart!;
        Assert.True(heart.SceneObject.ActiveInHierarchy);
        world.Store.SetFloat("san", 5);
        WalkWorld.Page.ChangePlayerSan(-10);
        Assert.True(WalkWorld.Player.IsDead);
        // The first 0.4 seconds are left out of the comparison; the monster's position is taken
        // after them and must hold for the next 90 frames.
        world.Host.StepSeconds(0.4);

        var standing = monster.Visual.PosX;
        var beating = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            world.Host.Step();
            if (Loom.Tweening.Tweens.IsTweening(heart))
                beating++;
        }
        Assert.Equal(standing, monster.Visual.PosX);
        Assert.Equal(0, beating);
    }

    [Fact]
    public void A_walk_page_torn_down_without_its_exit_lets_go_of_the_store()
    {
        var handlers = world.Store.DataChangeHandlerCount;
        // The page is destroyed without a call to OnExit, so the teardown itself has to release
        // the handler; the count drops by exactly one.
        SceneObject.DestroyImmediate(WalkWorld.Page.SceneObject);
        Assert.Equal(handlers - 1, world.Store.DataChangeHandlerCount);
    }

    [Fact]
    public void Leaving_the_page_during_the_fail_animation_ends_the_death_task_and_queues_nothing()
    {
        world.Store.SetFloat("san", 5);
        var page = WalkWorld.Page;
        page.ChangePlayerSan(-10);
        world.Host.StepSeconds(0.5);
        // The page change starts half a second into the death, before its story line is queued,
        // and the three further seconds would give a leftover task time to act.
        var next = world.Pages.Run(world.Pages.Pages.CorChangePageViewAndShow(PageViewData.EmptyView, world.Flow));
        world.Host.StepUntil(() => page.IsDestroyed, "the walk page to go", 300);
        world.Host.StepSeconds(3);
        Assert.True(page.DeathTask!.IsCompleted);
        Assert.False(page.DeathTask.IsFaulted);
        Assert.Empty(page.MapEventList);
        Assert.DoesNotContain(world.Teller.Lines, l => l == DeathLine);
        Assert.DoesNotContain(WalkWorld.Errors, e => e.Contains("Avg_" + WalkGame.DeathStoryNode, StringComparison.Ordinal));
        // Passes while the page change is still under way, and fails only if it ended with an
        // error.
        Assert.False(next.IsDone && next.Error != null);
    }

    [Fact]
    public void The_developer_hooks_do_nothing_without_the_developer_console()
    {
        WalkWorld.Page.TestHurt(30);
        WalkWorld.Page.TestAddMapEvent("SetFloat_Cheat_1");
        // Three steps give a queued event time to run, so a Cheat still at 0 means the event was
        // refused, not merely late.
        world.Host.Step(3);
        Assert.Equal(80f, world.Store.GetFloat("san"));
        Assert.Equal(0f, world.Store.GetFloat("Cheat"));
        Assert.Contains(WalkWorld.Errors, e => e.Contains("开发者", StringComparison.Ordinal));
    }
}
