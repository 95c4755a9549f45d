/*
 * Steps the fishing meter's arithmetic by hand in frames of a sixtieth of a second. Some tests
 * call the static zone, clamp and throw functions directly; the others build a fresh FishMeter,
 * call Step once a frame and read its position, speed, progress or outcome between calls. The
 * meter carries its state from one Step to the next, so the number and order of calls decide each
 * result.
 */
using System.Numerics;
using MistyHarbour.MiniGames.Timing;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Timing;

public sealed class FishMeterTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0.5f, 0.4f, true)] // on the lower edge: 0.5 − (200 − 80) / 600 / 2
    [InlineData(0.5f, 0.6f, true)] // on the upper edge
    [InlineData(0.5f, 0.399f, false)]
    [InlineData(0.5f, 0.601f, false)]
    public void The_catch_zone_keeps_its_edges(float fish, float hook, bool inside) =>
        Assert.Equal(inside, FishMeter.InZone(hook, fish, 200f, 600f));

    /// <summary>
    /// Half the bar is 200 / 600 / 2 = 1/6 of the meter, so its middle is kept between 1/6 and 5/6.
    /// The whole 200 counts here, without the 80 taken off for the catch zone.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / 6f)]
    [InlineData(0.95f, 5f / 6f)]
    [InlineData(0.5f, 0.5f)]
    public void The_fish_bar_stays_inside_the_meter(float fish, float kept) =>
        Assert.Equal(kept, FishMeter.ClampFish(fish, 200f, 600f), 5);

    [Fact]
    public void Held_at_the_top_the_hook_creeps_up_and_falls_at_once_when_let_go()
    {
        var meter = new FishMeter();
        // The cap of 120 frames ends the loop even if the hook never passes 1, and the assertion
        // after it then fails.
        for (var i = 0; i < 120 && meter.HookPos <= 1f; i++)
            meter.Step(Frame, true, 3f, 1f, true, 0f, 0f, 3f);
        Assert.True(meter.HookPos > 1f);
        var top = meter.HookPos;
        meter.Step(Frame, true, 3f, 1f, true, 0f, 0f, 3f);
        Assert.True(meter.HookPos > top); // no speed is kept above the top, yet each held frame climbs a little
        Assert.Equal(0f, meter.HookSpeed);
        var held = meter.HookPos;
        meter.Step(Frame, false, 3f, 1f, true, 0f, 0f, 3f);
        Assert.True(meter.HookPos < held);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hook_turns_the_frame_the_pull_changes_whatever_speed_it_had(bool heldFirst)
    {
        var meter = new FishMeter();
        // Up for a second (and down for half a second), so the hook has a speed to carry on with.
        for (var i = 0; i < 60; i++)
            meter.Step(Frame, true, 1.8f, 0.8f, true, 0f, 0f, 3f);
        for (var i = 0; i < (heldFirst ? 0 : 30); i++)
            meter.Step(Frame, false, 1.8f, 0.8f, true, 0f, 0f, 3f);
        // The turn below proves something only if the hook really moves against the coming change,
        // so its speed is confirmed first in both cases.
        Assert.True(heldFirst ? meter.HookSpeed > 0.5f : meter.HookSpeed < 0f);
        var before = meter.HookPos;
        meter.Step(Frame, !heldFirst, 1.8f, 0.8f, true, 0f, 0f, 3f);
        Assert.True(heldFirst ? meter.HookPos < before : meter.HookPos > before, "the hook went on the old way for a frame");
    }

    [Fact]
    public void With_the_progress_empty_an_attempt_is_lost_a_little_after_half_the_fail_limit()
    {
        var meter = new FishMeter();
        var frames = 0;
        while (meter.Outcome == null && frames < 600)
        {
            meter.Step(Frame, false, 0f, 1f, false, 0.5f, 0.2f, 3f);
            frames++;
        }
        // A null Outcome fails here too, so running out of the 600 frames does not pass for a
        // loss.
        Assert.False(meter.Outcome);
        Assert.Equal(91, frames); // fail time grows twice a frame: strictly past 3 s after 1.5 s and a frame
    }

    [Fact]
    public void Progress_filled_in_the_zone_wins()
    {
        var meter = new FishMeter();
        var frames = 0;
        while (meter.Outcome == null && frames < 600)
        {
            meter.Step(Frame, false, 0f, 0f, true, 0.5f, 0.2f, 3f);
            frames++;
        }
        Assert.True(meter.Outcome);
        Assert.Equal(1f, meter.Progress);
        // At 0.5 a second each frame adds 1/120, so 120 frames fill the bar; one frame either way
        // is left for float rounding.
        Assert.InRange(frames, 119, 121);
    }

    [Theory]
    [InlineData(-100f, 0f, 0f, 200f, 100f, -50f)]
    [InlineData(-100f, 0f, 10f, 50f, 100f, 20f)]
    public void The_throw_passes_through_its_three_points(float x1, float y1, float x2, float y2, float x3, float y3)
    {
        Vector2 a = new(x1, y1), b = new(x2, y2), c = new(x3, y3);
        Assert.Equal(y1, ThrowLine.HeightAt(a, b, c, x1), 3);
        Assert.Equal(y2, ThrowLine.HeightAt(a, b, c, x2), 3);
        Assert.Equal(y3, ThrowLine.HeightAt(a, b, c, x3), 3);
    }
}
