/*
 * Checks how many frames the toolkit's waits last and what ends them early: a holder's flag, the
 * global stop flag, a cancelled token, or a CorCtrl's pause and break. Routine waits run on a
 * Runner component, and most timed cases go through FramesUntilDone, which steps the host and
 * counts. The button tests start a wait, click through the scene's driver, then check the reported
 * item, the listeners left behind and the enabled state. StoryStop.s_isStop and Time.TimeScale are
 * static, so the flag is reset around every test and the class belongs to the world collection.
 */
using System.Collections;
using System.Numerics;
using Loom;
using Loom.Media.Sequencer;
using Loom.UI;
using MistyHarbour.Toolkit;
using Xunit;
using MistyHarbour.Core;
using MistyHarbour.Toolkit.Buttons;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.Tests.Toolkit.Waits;

[Collection(WorldCollection.Name)]
public sealed class WaitTests : IDisposable
{
    /// <summary>
    /// Adds nothing to Component; it exists to have an object in the scene that routines can be
    /// started on.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    private readonly ToolkitScene scene = new();
    private readonly Runner runner;

    public WaitTests()
    {
        // The flag is static and outlives the scene; left set by another test, it would end timed
        // waits at once.
        StoryStop.s_isStop = false;
        runner = scene.Canvas.AddComponent<Runner>();
        scene.Host.Step();
    }

    public void Dispose()
    {
        StoryStop.s_isStop = false;
        scene.Dispose();
    }

    /// <summary>Frames stepped after the start until the wait ended; 0 when it ended in the step it started in.</summary>
    private int FramesUntilDone(IEnumerator wait, int maxFrames = 1000, Action<int>? everyFrame = null)
    {
        var routine = runner.StartRoutine(wait);
        var frames = 0;
        while (!routine.IsDone)
        {
            // Tested before stepping, so exactly maxFrames steps run before giving up. The result
            // is -1 because 0 already means the wait ended as it started.
            if (frames == maxFrames)
                return -1;
            scene.Host.Step();
            frames++;
            // Runs after the step, so a flag set here for frame n is first seen by the wait in
            // step n + 1.
            everyFrame?.Invoke(frames);
        }
        return frames;
    }

    /// <summary>
    /// Zero or negative time, a holder already true and a raised stop flag each end the wait before
    /// the first step, even with 5 seconds to go. At scale 0.5 a frame is worth a quarter of its
    /// real time, so one second takes about 240 frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, false, 0, 0)]
    [InlineData(-2f, 1f, false, false, 0, 0)]
    [InlineData(5f, 1f, true, false, 0, 0)]
    [InlineData(5f, 1f, false, true, 0, 0)]
    [InlineData(1f, 1f, false, false, 59, 61)]
    // The frame time is already scaled and the wait scales it again: at scale 2 a second passes in a quarter of real time.
    [InlineData(1f, 2f, false, false, 14, 16)]
    [InlineData(1f, 0.5f, false, false, 238, 242)]
    public void Timed_waits_count_the_global_scale_twice_and_end_at_once_when_already_over(float seconds, float scale,
        bool finished, bool stopped, int minFrames, int maxFrames)
    {
        Time.TimeScale = scale;
        scene.Host.Step();
        StoryStop.s_isStop = stopped;
        var frames = FramesUntilDone(TimedWaits.WaitForSeconds(seconds, new DataHolder<bool>(finished)));
        Assert.InRange(frames, minFrames, maxFrames);
    }

    /// <summary>
    /// At scale 20 one frame counts for 400/60 s, far over the second asked for, so the wait is
    /// over by the first step at the latest.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0, 0)]
    [InlineData(1f, 1f, 59, 61)]
    [InlineData(1f, 2f, 14, 16)]
    [InlineData(1f, 20f, 0, 1)]
    public void The_awaited_timed_wait_counts_the_global_scale_twice_like_the_routine_one(float seconds, float scale, int minFrames, int maxFrames)
    {
        Time.TimeScale = scale;
        scene.Host.Step();
        var wait = TimedWaits.WaitForSecondsAsync(seconds);
        var frames = 0;
        while (!wait.IsCompleted && frames < 1000)
        {
            scene.Host.Step();
            frames++;
        }
        // The loop also leaves on a cancelled or faulted task and at the frame cap, so success is
        // checked before the count.
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.InRange(frames, minFrames, maxFrames);
    }

    [Fact]
    public void The_awaited_timed_wait_ends_cancelled_with_its_token()
    {
        using var source = new CancellationTokenSource();
        var wait = TimedWaits.WaitForSecondsAsync(5f, source.Token);
        scene.Host.Step(10);
        source.Cancel();
        // The running wait is checked one step after its token is cancelled, while a wait begun
        // with a cancelled token is already cancelled when it returns.
        scene.Host.Step();
        Assert.True(wait.IsCanceled);
        Assert.True(TimedWaits.WaitForSecondsAsync(5f, source.Token).IsCanceled);
    }

    [Fact]
    public void At_scale_0_a_timed_wait_ends_only_by_its_holder_or_the_stop_flag()
    {
        Time.TimeScale = 0;
        var holder = new DataHolder<bool>();
        // With scale 0 no time is ever added, so 300 frames pass without an end and the helper
        // gives -1.
        Assert.Equal(-1, FramesUntilDone(TimedWaits.WaitForSeconds(1, holder), maxFrames: 300));
        // Flags set after frame 1 (or 2) end the wait at the next step.
        Assert.Equal(2, FramesUntilDone(TimedWaits.WaitForSeconds(1, holder), everyFrame: _ => holder.data = true));
        Assert.Equal(3, FramesUntilDone(TimedWaits.WaitForSeconds(1), everyFrame: f => StoryStop.s_isStop = f == 2));
    }

    [Fact]
    public void A_controlled_wait_stands_still_while_paused_and_ends_at_once_on_break()
    {
        var ctrl = new CorCtrl { IsPause = true };
        // The pause lifts after frame 100; the half second then needs about 30 more frames, which
        // makes 130 in all.
        var frames = FramesUntilDone(CorUtil.WaitTime(0.5f, ctrl), everyFrame: f => ctrl.IsPause = f < 100);
        Assert.InRange(frames, 128, 131);

        var broken = new CorCtrl();
        // The |= keeps the break set once frame 4 has raised it; the wait ends in step 5, and the
        // next wait on the same control ends at once.
        Assert.Equal(5, FramesUntilDone(CorUtil.WaitTime(10, broken), everyFrame: f => broken.IsBreak |= f == 4));
        Assert.Equal(0, FramesUntilDone(CorUtil.WaitTime(10, broken)));
        Assert.Equal(0, FramesUntilDone(CorUtil.WaitUntil(() => true, new CorCtrl { IsPause = true })));
        var ticks = 0;
        // WaitUntil ignores the pause. Its condition is first tested at the start, then once per
        // step, so the fourth test falls in step 3.
        Assert.Equal(3, FramesUntilDone(CorUtil.WaitUntil(() => ++ticks == 4, new CorCtrl { IsPause = true })));
    }

    [Fact]
    public void A_button_wait_replaces_the_run_time_listeners_keeps_scene_wired_calls_and_leaves_none_after_the_click()
    {
        var button = scene.Button("Ok", new Vector2(100, 100));
        var calls = new List<string>();
        button.OnClick.AddPersistentListener(() => calls.Add("scene"));
        button.OnClick.AddListener(() => calls.Add("page"));

        var routine = runner.StartRoutine(ClickWaits.WaitForBtnClick(button));
        // The single run-time listener is the wait's own: the "page" one is gone, and the
        // scene-wired call is not part of ListenerCount.
        Assert.Equal(1, button.OnClick.ListenerCount);
        scene.Driver.Click(button);
        scene.Host.Step();
        Assert.True(routine.IsDone);
        Assert.Equal(["scene"], calls);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Single(button.OnClick.PersistentCalls);

        var breakHolder = new DataHolder<bool>();
        var broken = runner.StartRoutine(CorUtil.WaitForBtnClick(button, new CorCtrl()));
        runner.StopRoutine(broken);
        routine = runner.StartRoutine(ClickWaits.WaitForBtnClick(button, breakHolder));
        breakHolder.data = true;
        scene.Host.Step();
        Assert.True(routine.IsDone);
        // A wait ended by its holder leaves its click listener on the button. The count is 1, so
        // the wait stopped before it has not left a second one.
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void The_first_click_of_an_any_button_wait_disarms_and_disables_every_button_and_reports_only_that_one()
    {
        // Buttons are 100 wide and placed 150 apart, so they do not overlap and a click hits only
        // the one meant.
        var buttons = Enumerable.Range(0, 3).Select(i => scene.Button("B" + i, new Vector2(100 + i * 150, 100))).ToList();
        buttons[2].Enabled = false;
        var reports = new List<string?>();
        var routine = runner.StartRoutine(ClickWaits.WaitForAnyBtnClick(buttons, b => reports.Add(b?.Name), true));
        // Starting the wait enables the button that was switched off above.
        Assert.True(buttons[2].Enabled);
        Assert.All(buttons, b => Assert.Equal(1, b.OnClick.ListenerCount));

        scene.Driver.Click(buttons[1]);
        // This press comes before the next step, yet B0 is not reported: the first click has
        // already taken the listeners off all three.
        buttons[0].Press();
        scene.Host.Step();
        Assert.True(routine.IsDone);
        Assert.Equal(["B1"], reports);
        Assert.All(buttons, b =>
        {
            Assert.Equal(0, b.OnClick.ListenerCount);
            Assert.False(b.Enabled);
        });
    }

    [Fact]
    public void A_broken_any_button_wait_reports_none_and_its_buttons_stay_armed_and_enabled()
    {
        var buttons = Enumerable.Range(0, 2).Select(i => scene.Button("B" + i, new Vector2(100 + i * 150, 100))).ToList();
        var reports = new List<string?>();
        var breakHolder = new DataHolder<bool>();
        // A break calls back with null, which the lambda records as "none", so it can be told from
        // no callback at all.
        var routine = runner.StartRoutine(ClickWaits.WaitForAnyBtnClick(buttons, b => reports.Add(b?.Name ?? "none"), true, breakHolder));
        scene.Host.Step();
        breakHolder.data = true;
        scene.Host.Step();
        Assert.True(routine.IsDone);
        Assert.Equal(["none"], reports);
        Assert.All(buttons, b => Assert.Equal(1, b.OnClick.ListenerCount));

        // The listeners outlive the broken wait: a later click still takes them off both buttons
        // but reports nothing more.
        scene.Driver.Click(buttons[0]);
        Assert.Equal(["none"], reports);
        Assert.All(buttons, b => Assert.Equal(0, b.OnClick.ListenerCount));
    }

    private sealed class Holder(Button button) : IButtonHolder
    {
        public Button Button { get; } = button;
    }

    [Fact]
    public void Holder_and_custom_button_waits_report_the_clicked_item_and_controlled_ones_report_none_on_break()
    {
        var holders = Enumerable.Range(0, 2).Select(i => new Holder(scene.Button("H" + i, new Vector2(100 + i * 150, 100)))).ToList();
        Holder? clickedHolder = null;
        var routine = runner.StartRoutine(CorUtil.WaitForAnyBtnClick(holders, h => clickedHolder = h, false, new CorCtrl()));
        scene.Driver.Click(holders[1].Button);
        // No step stands between click and check: the wait is done by the time Click returns.
        Assert.True(routine.IsDone);
        Assert.Same(holders[1], clickedHolder);
        // With false as the third argument the buttons stay enabled after the click; the custom
        // wait below passes true and ends with all of them disabled.
        Assert.True(holders[0].Button.Enabled);

        var custom = Enumerable.Range(0, 2).Select(i =>
        {
            // Placed at height 400, clear of the holders' buttons at 100, which are still in the
            // scene.
            var o = ToolkitScene.Rect("C" + i, scene.Canvas, new Vector2(100 + i * 150, 400), new Vector2(100, 60));
            o.AddComponent<EmptyImage>();
            return o.AddComponent<CustomToggle>();
        }).ToList();
        CustomToggle? clickedCustom = null;
        routine = runner.StartRoutine(ClickWaits.WaitForAnyCustomBtnClick(custom, c => clickedCustom = c, true));
        scene.Driver.Click(custom[0]);
        Assert.True(routine.IsDone);
        Assert.Same(custom[0], clickedCustom);
        Assert.All(custom, c => Assert.Equal(ICustomButton.State.Disabled, c.state));

        var ctrl = new CorCtrl();
        var reported = new List<Button?>();
        routine = runner.StartRoutine(CorUtil.WaitForAnyBtnClick(holders.Select(h => h.Button).ToList(), reported.Add, false, ctrl));
        ctrl.IsBreak = true;
        scene.Host.Step();
        Assert.True(routine.IsDone);
        // One null entry means the callback ran exactly once on the break, with no button.
        Assert.Equal([null], reported);
    }

    [Fact]
    public void Playing_a_sequence_runs_the_update_each_step_until_it_stops()
    {
        var player = scene.Canvas.AddComponent<SequencePlayer>();
        // With start-up playback off, it is CorPlay that sets the sequence going.
        player.PlayOnStart = false;
        player.Asset = new SequenceAsset { Name = "Door", Duration = 0.5 };
        var updates = 0;
        var frames = FramesUntilDone(SequenceWait.CorPlay(player, () => updates++));
        Assert.InRange(frames, 30, 32);
        // Half a second is about 30 frames, and the update must run once for each step counted,
        // with none extra at the start or the stop.
        Assert.Equal(frames, updates);
        Assert.Equal(SequencePlayState.Stopped, player.State);
    }
}
