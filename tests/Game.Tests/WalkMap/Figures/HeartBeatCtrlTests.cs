/*
 * Checks how the heart meter blends two beat sets by its progress and how often it then beats. The
 * constructor builds one meter with a heart and a straight-line curve in a headless host; the
 * tests set min and max first, then call SetProgress and read CurrentSet or count beats. Beats are
 * counted through the tween the meter starts on its heart, with UpdateLogic called by hand after a
 * frame.
 */
using Loom;
using Loom.Animation;
using Loom.Headless;
using Loom.Tweening;
using MistyHarbour.WalkMap.Figures;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.Figures;

/// <summary>
/// The tests use static engine and log state, so they join the shared collection, whose classes
/// xUnit does not run in parallel with each other.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HeartBeatCtrlTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly HeartBeatCtrl meter;

    public HeartBeatCtrlTests()
    {
        Log.EchoToConsole = false;
        var o = SceneObject.CreateUI("HeartBeat", SceneObject.CreateUI("Canvas"));
        meter = o.AddComponent<HeartBeatCtrl>();
        meter.heart = SceneObject.CreateUI("Heart", o).Transform;
        // On this straight line the curve's output equals its input, so progress 0.5 blends
        // exactly halfway: gaps 1 and 0.2 give 0.6.
        meter.curve = AnimationCurve.Linear(0, 0, 1, 1);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// Ties round to even: 10 and 13 meet at 11.5 and give 12, 10 and 11 meet at 10.5 and give 10,
    /// 11 and 12 meet at 11.5 and give 12.
    /// </summary>
    [Theory]
    [InlineData(10, 13, 12)]
    [InlineData(10, 11, 10)]
    [InlineData(10, 10, 10)]
    [InlineData(11, 12, 12)]
    public void The_halfway_beat_takes_the_middle_and_a_half_vibrato_goes_to_the_even_neighbour(int low, int high, int vibrato)
    {
        meter.min = new HeartBeatSet { gapTime = 1f, punchScale = 0.1f, duration = 0.2f, vibrato = low, elasticity = 1f };
        meter.max = new HeartBeatSet { gapTime = 0.2f, punchScale = 0.3f, duration = 0.1f, vibrato = high, elasticity = 0f };
        meter.SetProgress(0.5f);
        Assert.Equal(0.5f, meter.lerp, 4);
        Assert.Equal(0.6f, meter.CurrentSet.gapTime, 4);
        Assert.Equal(0.2f, meter.CurrentSet.punchScale, 4);
        Assert.Equal(0.15f, meter.CurrentSet.duration, 4);
        Assert.Equal(0.5f, meter.CurrentSet.elasticity, 4);
        Assert.Equal(vibrato, meter.CurrentSet.vibrato);
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(2f, 0.2f)]
    public void Progress_outside_the_range_is_held_at_its_ends(float progress, float gap)
    {
        meter.min = new HeartBeatSet { gapTime = 1f };
        meter.max = new HeartBeatSet { gapTime = 0.2f };
        meter.SetProgress(progress);
        // The raw progress is kept as given; only the blend is clamped, so -1 uses min's gap and 2
        // uses max's.
        Assert.Equal(progress, meter.progressValue);
        Assert.Equal(gap, meter.CurrentSet.gapTime, 4);
    }

    [Fact]
    public void A_long_frame_over_several_gaps_gives_one_beat()
    {
        meter.min = meter.max = new HeartBeatSet { gapTime = 0.1f, duration = 0.05f };
        meter.SetProgress(0);
        // The 0.95 s frame spans nine gaps of 0.1 s. CountBeats returns at most 1, so the ordinary
        // frame after it is what shows that the missed gaps are not carried over.
        var beats = CountBeats(() => Engine.Step(0.95));
        Assert.Equal(1, beats);
        Assert.Equal(0, CountBeats(() => host.Step()));
    }

    [Fact]
    public void A_set_without_a_gap_beats_at_the_smallest_gap_instead_of_for_ever()
    {
        meter.min = meter.max = new HeartBeatSet { gapTime = 0f, duration = 0.01f };
        meter.SetProgress(1);
        Assert.Equal(HeartBeatSet.MinGapTime, meter.CurrentSet.gapTime);
        var beats = 0;
        for (var i = 0; i < 60; i++)
            beats += CountBeats(() => host.Step());
        // About 20 beats in 60 frames is one beat every three frames, so the smallest gap governs
        // the clock as well as the reported set.
        Assert.InRange(beats, 19, 21);
    }

    [Fact]
    public void A_hidden_meter_does_not_beat()
    {
        meter.SceneObject.SetActive(false);
        Assert.Equal(0, CountBeats(() => Engine.Step(5.0)));
    }

    /// <summary>Runs one frame and the meter's clock; a beat shows as a new squash tween on the heart.</summary>
    private int CountBeats(Action frame)
    {
        // A tween left from an earlier beat would hide a new one, so it is killed first. The check
        // between the frame and UpdateLogic makes sure that only a tween begun by UpdateLogic
        // counts.
        Tweens.Kill(meter.heart!);
        frame();
        var before = Tweens.IsTweening(meter.heart!);
        meter.UpdateLogic();
        return !before && Tweens.IsTweening(meter.heart!) ? 1 : 0;
    }
}
