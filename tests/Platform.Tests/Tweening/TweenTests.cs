/*
 * Exercises single tweens: values, delays, loops, time scales, callbacks, targets, controls and
 * the transform shortcuts. Tests build a tween, advance the headless host by whole frames and
 * compare the value with one worked out from 60 frames to a second. Expected numbers mostly use
 * linear easing through the Linear helper, so half the time means half the way. A fresh host is
 * created for each test case and disposed after it, while the clock, the list of active tweens and
 * the log are reached through static members.
 */
using System.Collections;
using System.Numerics;
using Loom.Headless;
using Loom.Tweening;
using Xunit;

namespace Loom.Tests.Tweening;

[Collection(WorldCollection.Name)]
public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private sealed class Box
    {
        public float Value;
        public int Whole;
        public Vector3 Vector;
        public Color Colour = Color.White;
    }

    /// <summary>
    /// An empty component, needed only because routines are started on a component.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// Starts a zero-length tween from inside Update on frame 3. CompletedFrame stays -1 until the
    /// tween completes, so a late or missing completion can be told apart from one in the same
    /// frame.
    /// </summary>
    private sealed class StartsInUpdate : Component
    {
        public Box Box = new();
        public int CompletedFrame = -1;

        protected override void Update()
        {
            if (Time.FrameCount == 3)
                Tweens.To(() => Box.Value, v => Box.Value = v, 1, 0).WhenCompleted(() => CompletedFrame = Time.FrameCount);
        }
    }

    private static Tweener<float> Linear(Box box, float to, float seconds) =>
        Tweens.To(() => box.Value, v => box.Value = v, to, seconds).WithEase(Ease.Linear);

    [Fact]
    public void Value_moves_with_the_fixed_clock_and_completes_once()
    {
        var box = new Box();
        var completed = 0;
        var killed = 0;
        // Completion also kills the tween by default, so both counters reach 1 and the tween
        // leaves Tweens.Active. The extra five steps at the end show that completion is not
        // reported again.
        var tween = Linear(box, 10, 1).WhenCompleted(() => completed++).WhenKilled(() => killed++);
        Assert.Equal(0, box.Value);
        host.Step(30);
        Assert.Equal(5, box.Value, 3);
        Assert.True(tween.IsPlaying);
        host.Step(30);
        Assert.Equal(10, box.Value);
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);
        Assert.True(tween.IsKilled);
        Assert.Empty(Tweens.Active);
        host.Step(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Each_value_type_reaches_its_end()
    {
        var box = new Box();
        Tweens.To(() => box.Whole, v => box.Whole = v, 7, 0.5f);
        Tweens.To(() => box.Vector, v => box.Vector = v, new Vector3(1, 2, 3), 0.5f);
        Tweens.To(() => box.Colour, v => box.Colour = v, Color.Clear, 0.5f);
        var v2 = Vector2.Zero;
        Tweens.To(() => v2, v => v2 = v, new Vector2(-4, 4), 0.5f);
        host.Step(15);
        // No ease is set here, so the halfway value depends on the default curve; the range only
        // asks that the whole number is well under way without having reached 7.
        Assert.InRange(box.Whole, 4, 6);
        host.Step(15);
        Assert.Equal(7, box.Whole);
        Assert.Equal(new Vector3(1, 2, 3), box.Vector);
        Assert.Equal(Color.Clear, box.Colour);
        Assert.Equal(new Vector2(-4, 4), v2);
    }

    [Fact]
    public void Zero_length_tween_completes_in_the_frame_it_starts()
    {
        var box = new Box();
        var completed = false;
        // With the time scale at 0 no scaled time passes, so completion cannot depend on the clock
        // moving.
        Time.TimeScale = 0;
        Linear(box, 3, 0).WhenCompleted(() => completed = true);
        host.Step();
        Assert.Equal(3, box.Value);
        Assert.True(completed);
    }

    /// <summary>
    /// These names select the place where the test passes NaN; "goto" has no arm of its own in the
    /// switch and falls to the default one.
    /// </summary>
    public static TheoryData<string> NotANumberTimes => ["duration", "delay", "delayed call", "interval", "insert", "goto"];

    [Theory]
    [MemberData(nameof(NotANumberTimes))]
    public void Not_a_number_time_counts_as_zero(string where)
    {
        var box = new Box();
        var called = false;
        Tween tween = where switch
        {
            "duration" => Linear(box, 3, float.NaN),
            "delay" => Linear(box, 3, 0).WithDelay(float.NaN),
            "delayed call" => Tweens.DelayedCall(float.NaN, () => box.Value = 3),
            "interval" => Tweens.Sequence().AppendInterval(float.NaN).Append(Linear(box, 3, 0)),
            "insert" => Tweens.Sequence().Insert(float.NaN, Linear(box, 3, 0)).InsertCallback(float.NaN, () => called = true),
            _ => Linear(box, 3, 1),
        };
        // Goto is the odd case: its tween has a real length of one second, so NaN taken as 0 means
        // playing from the start, which needs 60 frames. In the other cases all times are zero and
        // one frame must do. The sum also catches a NaN that slipped through, since NaN plus
        // anything is NaN and not 0.
        if (where == "goto")
            tween.Goto(float.NaN, andPlay: true);
        else
            Assert.Equal(0, tween.TotalDuration + tween.Delay);
        host.Step(where == "goto" ? 60 : 1);
        Assert.Equal(3, box.Value);
        Assert.True(tween.IsKilled);
        // Only the "insert" case adds a callback that sets the flag.
        Assert.Equal(where == "insert", called);
    }

    [Fact]
    public void Tween_made_during_an_update_moves_in_that_frames_tween_phase()
    {
        var starter = new SceneObject("s").AddComponent<StartsInUpdate>();
        host.Step(3);
        // Tweens must be advanced after component updates within a frame; otherwise the tween made
        // in Update would complete on frame 4.
        Assert.Equal(3, starter.CompletedFrame);
        Assert.Equal(1, starter.Box.Value);
    }

    [Fact]
    public void Sequence_goes_on_when_one_items_object_is_destroyed()
    {
        var doomed = new SceneObject("doomed");
        var box = new Box();
        var sequence = Tweens.Sequence()
            .Append(doomed.Transform.MoveLocalX(5, 0.5f))
            .Join(Linear(box, 1, 1));
        // The object dies at frame 10, partway through its 30-frame move. The joined ramp needs 60
        // frames and the test gives it 70, so the sequence must drop the dead item and still reach
        // its own end.
        host.Step(10);
        SceneObject.Destroy(doomed);
        host.Step(60);
        Assert.Equal(1, box.Value);
        Assert.True(sequence.IsKilled);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(LoopMode.Restart, new[] { 0.25f, 0.75f, 0.25f, 0.75f, 1f })]
    [InlineData(LoopMode.Yoyo, new[] { 0.25f, 0.75f, 0.75f, 0.25f, 0f })]
    [InlineData(LoopMode.Incremental, new[] { 0.25f, 0.75f, 1.25f, 1.75f, 2f })]
    public void LoopsFollowTheirMode(LoopMode mode, float[] expected)
    {
        var box = new Box();
        var tween = Linear(box, 1, 1).WithLoops(2, mode);
        var seen = new List<float>();
        // Samples fall at 0.25, 0.75, 1.25, 1.75 and 2 s of a two-second run. In the second pass
        // Restart begins again from 0, Yoyo goes back from 1, and Incremental goes on from 1. The
        // last sample shows where each mode rests: Restart stays at 1 and does not jump back to 0.
        foreach (var frames in new[] { 15, 30, 30, 30, 15 })
        {
            host.Step(frames);
            seen.Add(box.Value);
        }
        Assert.Equal(expected, seen.ToArray(), (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.True(tween.IsComplete);
        Assert.Equal(2, tween.CompletedLoops);
    }

    [Fact]
    public void Endless_loops_keep_going_until_killed()
    {
        var box = new Box();
        var tween = Linear(box, 1, 0.5f).WithLoops(-1, LoopMode.Yoyo);
        // 600 frames are 10 s, which holds 20 passes of 0.5 s.
        host.Step(600);
        Assert.True(tween.IsPlaying);
        Assert.Equal(20, tween.CompletedLoops);
        tween.Kill();
        var value = box.Value;
        host.Step(10);
        Assert.Equal(value, box.Value);
    }

    [Fact]
    public void Delay_from_relative_and_snapping()
    {
        var box = new Box { Value = 2 };
        var started = 0;
        // The delay ends at frame 30, when the start callback fires but the value is still 2.
        // AsRelative makes the end 2 + 3 = 5, so halfway, at frame 60, the value is 3.5.
        Linear(box, 3, 1).AsRelative().WithDelay(0.5f).WhenStarted(() => started++);
        host.Step(30);
        Assert.Equal(2, box.Value);
        Assert.Equal(1, started);
        host.Step(30);
        Assert.Equal(3.5f, box.Value, 3);
        host.Step(30);
        Assert.Equal(5, box.Value);
        Assert.Equal(1, started);

        var other = new Box { Value = 10 };
        // From swaps the ends: the value jumps to 0 at once, before any step, and runs back to the
        // 10 it held. A quarter of the way is therefore 2.5.
        Tweens.To(() => other.Value, v => other.Value = v, 0, 1).WithEase(Ease.Linear).From();
        Assert.Equal(0, other.Value);
        host.Step(15);
        Assert.Equal(2.5f, other.Value, 3);
        host.Step(45);
        Assert.Equal(10, other.Value);

        var snapped = new Box();
        // After 20 of 60 frames the plain value would be about 3.33; snapping makes it 3.
        Linear(snapped, 10, 1).WithSnapping();
        host.Step(20);
        Assert.Equal(3, snapped.Value);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_stopped()
    {
        var scaled = new Box();
        var unscaled = new Box();
        var halfSpeed = new Box();
        Time.TimeScale = 0;
        Linear(scaled, 1, 1);
        Linear(unscaled, 1, 1).Unscaled();
        // Unscaled ignores Time.TimeScale but not the tween's own scale, so 0.5 s of real time
        // moves this one by 0.25.
        Linear(halfSpeed, 1, 1).Unscaled().WithTimeScale(0.5f);
        host.Step(30);
        Assert.Equal(0, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 3);
        Assert.Equal(0.25f, halfSpeed.Value, 3);
        // At double speed 15 frames count as 0.5 s for the scaled tween, while the unscaled one
        // gains only 0.25.
        Time.TimeScale = 2;
        host.Step(15);
        Assert.Equal(0.5f, scaled.Value, 3);
        Assert.Equal(0.75f, unscaled.Value, 3);
    }

    [Fact]
    public void Kill_by_target_counts_and_can_complete()
    {
        var target = new object();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var completions = 0;
        Linear(a, 1, 1).WithTarget(target).WhenCompleted(() => completions++);
        Linear(b, 1, 1).WithTarget(target).WhenCompleted(() => completions++);
        Linear(c, 1, 1).WithTarget("other");
        host.Step(6);
        Assert.True(Tweens.IsTweening(target));
        // Kill returns how many tweens it ended, and 0 when none has that target, including when
        // they have been killed already. Without complete the values stay where they are and no
        // completion callback runs.
        Assert.Equal(0, Tweens.Kill("none"));
        Assert.Equal(2, Tweens.Kill(target, complete: false));
        Assert.False(Tweens.IsTweening(target));
        Assert.Equal(0, completions);
        Assert.Equal(1, Tweens.Kill("other", complete: true));
        Assert.Equal(1, c.Value);
        Assert.Equal(0, Tweens.Kill(target));
    }

    [Fact]
    public void Tween_of_a_destroyed_object_dies_quietly()
    {
        var obj = new SceneObject("mover");
        var completed = false;
        var tween = obj.Transform.MoveLocalX(100, 1).WhenCompleted(() => completed = true);
        host.Step(10);
        SceneObject.Destroy(obj);
        host.Step(60);
        Assert.True(tween.IsKilled);
        Assert.False(completed);
        // Stricter than the sequence test above: a lone tween losing its object may not log even a
        // warning.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Controls_pause_rewind_restart_and_complete()
    {
        var box = new Box();
        var completed = 0;
        // KeepAfterComplete is what allows Restart after Complete further down; a tween is
        // otherwise killed when it completes. It then stays active until Kill is called.
        var tween = Linear(box, 1, 1).KeepAfterComplete().WhenCompleted(() => completed++);
        host.Step(30);
        tween.Pause();
        host.Step(30);
        Assert.Equal(0.5f, box.Value, 3);
        Assert.False(tween.IsPlaying);
        tween.Play();
        host.Step(15);
        Assert.Equal(0.75f, box.Value, 3);
        // Elapsed counts playing time only: 30 frames before the pause and 15 after it make 0.75
        // s, and the 30 paused frames are left out.
        Assert.Equal(0.75f, tween.Elapsed, 3);
        Assert.Equal(1f, tween.Duration);
        tween.Rewind();
        Assert.Equal(0, box.Value);
        tween.Restart();
        host.Step(15);
        Assert.Equal(0.25f, box.Value, 3);
        tween.Complete();
        Assert.Equal(1, box.Value);
        Assert.Equal(1, completed);
        Assert.True(tween.IsActive);
        tween.Restart();
        host.Step(60);
        Assert.Equal(2, completed);
        tween.Kill();
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void New_callback_replaces_the_old()
    {
        var box = new Box();
        var calls = new List<string>();
        // Setting a callback replaces the earlier one, so callers cannot stack handlers by calling
        // WhenCompleted twice.
        Linear(box, 1, 0).WhenCompleted(() => calls.Add("first")).WhenCompleted(() => calls.Add("second"));
        host.Step();
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void Punch_swings_and_returns_to_the_start()
    {
        var obj = new SceneObject("bubble");
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        var tween = obj.Transform.PunchScale(new Vector3(0.5f, 0.5f, 0), 0.5f, vibrato: 6, elasticity: 0.5f).WithEase(Ease.Linear);
        var biggest = 0f;
        var smallest = 2f;
        // The loop ends because completion kills the tween. It steps one frame at a time so that
        // the peaks are not missed.
        while (tween.IsActive)
        {
            host.Step();
            biggest = MathF.Max(biggest, obj.Transform.LocalScale.X);
            smallest = MathF.Min(smallest, obj.Transform.LocalScale.X);
        }
        // The end must equal the start exactly, or repeated punches would make the scale drift.
        // The swing above 2 may reach the full 0.5, and the swing below it at most half of that,
        // 0.25, with elasticity at 0.5.
        Assert.Equal(new Vector3(2, 2, 1), obj.Transform.LocalScale);
        Assert.InRange(biggest, 2.3f, 2.5f);
        Assert.InRange(smallest, 1.75f, 1.95f);
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_returns()
    {
        var obj = new SceneObject("shaker");
        obj.Transform.LocalPosition = new Vector3(10, 20, 5);
        var tween = obj.Transform.ShakePosition(1, strength: 3, vibrato: 20);
        var moved = false;
        while (tween.IsActive)
        {
            host.Step();
            var offset = obj.Transform.LocalPosition - new Vector3(10, 20, 5);
            // The strength limits X and Y separately, not the length of the offset, and the extra
            // 0.001 allows for float rounding. Z must not move at all.
            Assert.InRange(MathF.Abs(offset.X), 0, 3.001f);
            Assert.InRange(MathF.Abs(offset.Y), 0, 3.001f);
            Assert.Equal(0, offset.Z);
            moved |= offset.Length() > 0.5f;
        }
        // Without this check, a shake that did nothing would pass the limits above.
        Assert.True(moved);
        Assert.Equal(new Vector3(10, 20, 5), obj.Transform.LocalPosition);
    }

    [Fact]
    public void Path_moves_at_even_speed_through_every_point()
    {
        var obj = new SceneObject("walker");
        // From the origin the path is 10 + 30 = 40 units long, covered in one second. A quarter of
        // the time gives 10 units, the first corner, and three quarters give 30, which is 20 up
        // the second leg. Equal time per leg would put the corner at frame 30 instead.
        obj.Transform.MoveAlongPath([new Vector3(10, 0, 0), new Vector3(10, 30, 0)], 1).WithEase(Ease.Linear);
        host.Step(15);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), obj.Transform.LocalPosition) < 1e-3f);
        host.Step(30);
        Assert.Equal(10, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(20, obj.Transform.LocalPosition.Y, 3);
        host.Step(15);
        Assert.Equal(new Vector3(10, 30, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void Routine_waits_for_completion_or_kill()
    {
        var box = new Box();
        var runner = new SceneObject("r").AddComponent<Runner>();
        var done = new List<int>();
        var finishing = Linear(box, 1, 0.5f);
        var killedEarly = Linear(new Box(), 1, 5);
        IEnumerator Wait(Tween t)
        {
            yield return t.WaitForCompletion();
            done.Add(Time.FrameCount);
        }
        runner.StartRoutine(Wait(finishing));
        runner.StartRoutine(Wait(killedEarly));
        host.Step(10);
        // Killing must release the waiter as completion does, or the routine would hang. The kill
        // comes after frame 10 and the routine goes on in frame 11; the other tween ends in frame
        // 30 and its waiter goes on in 31.
        killedEarly.Kill();
        host.Step();
        Assert.Equal([11], done);
        host.Step(30);
        Assert.Equal([11, 31], done);
    }
}
