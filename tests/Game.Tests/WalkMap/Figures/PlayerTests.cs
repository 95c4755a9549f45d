using Loom;
using Loom.Headless;
using Loom.Media.Figures;
using MistyHarbour.Core;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Figures;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.Figures;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PlayerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly SceneObject line;

    public PlayerTests()
    {
        Log.EchoToConsole = false;
        // This switch and the console echo are static and outlive the test, so Dispose puts both
        // back.
        MGLogger.logger.logEnabled = true;
        line = FigureKit.Rect(SceneObject.CreateUI("Canvas"), "Line", 0, 4000);
        host.Step();
    }

    public void Dispose()
    {
        MGLogger.logger.logEnabled = false;
        host.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// Init gets no block rule, so nothing in the room holds the figure back. The run state in the
    /// animator's graph, not a setting on the player, decides whether it can run.
    /// </summary>
    private Player NewPlayer(bool canRun = false)
    {
        var player = FigureKit.Figure<Player>(line, 0, canRun);
        player.Init(null);
        host.Step();
        return player;
    }

    /// <summary>
    /// The second check comes 5 s after the first hit but 2.5 s after the second, so only a
    /// restarted count passes it. At 3.1 s after the second hit the time is over, which puts its
    /// length between 2.5 and 3.1 s.
    /// </summary>
    [Fact]
    public void A_second_hit_within_the_invincible_time_starts_the_count_again()
    {
        var player = NewPlayer();
        player.GetHurt();
        StepLogic(player, 2.5);
        Assert.True(player.IsInvincible);
        player.GetHurt();
        StepLogic(player, 2.5);
        Assert.True(player.IsInvincible);
        StepLogic(player, 0.6);
        Assert.False(player.IsInvincible);
    }

    private void StepLogic(Player player, double seconds)
    {
        // The frame goes first so that UpdateLogic sees that frame's time; calling it once per
        // frame keeps the count in step with the seconds asked for.
        for (var i = 0; i < HeadlessHost.FramesFor(seconds); i++)
        {
            host.Step();
            player.UpdateLogic();
        }
    }

    [Theory]
    [InlineData(true, true, true, 600f)]
    [InlineData(true, true, false, 300f)]
    [InlineData(true, false, true, 300f)]
    public void A_runner_runs_only_while_it_walks(bool canRun, bool walking, bool shift, float speed)
    {
        var player = NewPlayer(canRun);
        Assert.Equal(canRun, player.CanRun);
        // The 120 does not come back: the speed read afterwards is 600 when a runner walks with
        // the run flag set, and 300 in the other rows.
        player.MoveSpeed = 120;
        player.IsWalking = walking;
        player.IsRunning = shift;
        Assert.Equal(speed, player.MoveSpeed);
        // The run flag reaches the animator even when the figure stands, as in the third row,
        // although the speed stays at 300.
        Assert.Equal(shift, player.animator!.GetBool(Walker.IsRunningKey));
        // The animator gets the speed as a ratio to the animation's own speed, so running at 600
        // gives twice the value of walking at 300.
        Assert.Equal(speed / player.animationMoveSpeed, player.animator.GetFloat(Walker.MoveSpeedKey), 4);
    }

    [Fact]
    public void A_figure_without_a_run_state_cannot_run()
    {
        Assert.False(NewPlayer(canRun: false).CanRun);
    }

    [Theory]
    [InlineData("Thinking", 5, false)]
    [InlineData("Idle", 0, false)]
    [InlineData("WatchPhone", 0, true)]
    [InlineData("TakeOutPhone", 0, true)]
    public void Named_animations_set_the_figure_parameters(string name, int face, bool watching)
    {
        var player = NewPlayer();
        // Face starts at 3, which no row sets, so a name that leaves Face alone can be told from
        // one that sets it to 0.
        player.animator!.SetInteger(Walker.FaceKey, 3);
        player.PlayAnimation(name);
        Assert.Equal(name is "Thinking" or "Idle" ? face : 3, player.animator.GetInteger(Walker.FaceKey));
        Assert.Equal(watching, player.animator.GetBool(Walker.IsWatchingKey));
        Assert.Equal(name == "TakeOutPhone", player.animator.IsTriggerSet(Walker.WatchPhoneKey));

        // Putting the phone back clears the watching flag and also a take-out trigger that is
        // still waiting, so the phone cannot come out again afterwards.
        player.PlayAnimation(Player.Animation_PutBackPhone);
        Assert.False(player.animator.GetBool(Walker.IsWatchingKey));
        Assert.False(player.animator.IsTriggerSet(Walker.WatchPhoneKey));
    }

    [Fact]
    public void An_unknown_animation_is_reported_and_changes_nothing()
    {
        using var log = new LogCapture("PlayAnimation: Dance not found!");
        var player = NewPlayer();
        player.animator!.SetInteger(Walker.FaceKey, 3);
        player.PlayAnimation("Dance");
        Assert.Single(log.Errors);
        Assert.Equal(3, player.animator.GetInteger(Walker.FaceKey));
        Assert.False(player.animator.GetBool(Walker.IsWatchingKey));
    }

    /// <summary>
    /// The alpha byte 80 is 128 / 255, or 0.50 to two places; a code without alpha gives 1. Text
    /// that names no colour leaves the grey of 0.2 as it was.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0.5f)]
    [InlineData("#00FF00", 0f, 1f, 1f)]
    [InlineData("red", 1f, 0f, 1f)]
    [InlineData("", 0.2f, 0.2f, 1f)]
    [InlineData("#GG0000", 0.2f, 0.2f, 1f)]
    [InlineData("no colour", 0.2f, 0.2f, 1f)]
    public void A_colour_tints_every_figure_picture_and_other_text_leaves_the_tint(string code, float r, float g, float a)
    {
        var player = NewPlayer();
        // The two pictures join after Init, so the tint has to reach parts added later, and more
        // than the first of them.
        var pictures = new[] { SceneObject.CreateUI("Body", player.SceneObject), SceneObject.CreateUI("Arm", player.SceneObject) }
            .Select(o => o.AddComponent<UIFigure>()).ToList();
        foreach (var picture in pictures)
            picture.Color = new Color(0.2f, 0.2f, 0.2f);
        player.SetPlayerColor(code);
        foreach (var picture in pictures)
        {
            Assert.Equal(r, picture.Color.R, 2);
            Assert.Equal(g, picture.Color.G, 2);
            Assert.Equal(a, picture.Color.A, 2);
        }
    }

    [Fact]
    public void Dying_fires_the_die_trigger_once_and_a_dead_player_keeps_its_walk_state()
    {
        var player = NewPlayer();
        player.IsWalking = true;
        var fail = player.PlayFailAnimation();
        Assert.True(player.IsDead);
        Assert.True(player.animator!.IsTriggerSet(Walker.DieKey));
        // The trigger is cleared by hand so that setting IsDead a second time would show if it
        // fired again; only the change from alive to dead may fire it.
        player.animator.ResetTrigger(Walker.DieKey);
        player.IsDead = true;
        Assert.False(player.animator.IsTriggerSet(Walker.DieKey));
        player.Stand();
        Assert.True(player.IsWalking);

        // The fail wait lasts about 2 s: still open at 1.9 s, finished at 2.1 s.
        host.StepSeconds(1.9);
        Assert.False(fail.IsCompleted);
        host.StepSeconds(0.2);
        Assert.True(fail.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_figure_destroyed_during_its_fail_animation_ends_the_wait_cancelled()
    {
        var player = NewPlayer();
        var fail = player.PlayFailAnimation();
        var afterwards = false;
        _ = Continue();
        host.Step(10);
        SceneObject.Destroy(player.SceneObject);
        // Three more seconds outlast the whole fail wait, so a wait that survived the figure would
        // have completed by now and set the flag.
        host.StepSeconds(3);
        Assert.True(fail.IsCanceled);
        Assert.False(afterwards);

        // Stands in for a caller that awaits the animation: the flag is set only if the await
        // returns normally, and the cancellation is caught so that the discarded task ends
        // quietly.
        async Task Continue()
        {
            try
            {
                await fail;
                afterwards = true;
            }
            catch (OperationCanceledException)
            {
            }
        }
    }
}
