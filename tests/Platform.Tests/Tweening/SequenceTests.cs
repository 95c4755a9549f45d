/*
 * Plays tween sequences on a headless host and checks when items start, what values they reach and
 * how they end. Time moves only through host.Step, and the expected numbers rest on 60 frames to a
 * second, so Step(30) is half a second. xUnit builds a new instance for each test case and
 * disposes it afterwards, which gives each case its own host. Time, Tweens and Log are reached
 * statically, and sharing one collection keeps these tests from running in parallel with others in
 * it.
 */
using Loom.Headless;
using Loom.Tweening;
using Xunit;

namespace Loom.Tests.Tweening;

[Collection(WorldCollection.Name)]
public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private sealed class Channel
    {
        public float Value;
        public readonly List<(int Frame, string What)> Events = new();
    }

    /// <summary>
    /// Linear easing makes the value proportional to elapsed time, so expected values can be worked
    /// out by hand. The callbacks record the frame number, which lets tests check timing as well as
    /// order.
    /// </summary>
    private static Tweener<float> Ramp(Channel c, float to, float seconds, string name) =>
        Tweens.To(() => c.Value, v => c.Value = v, to, seconds).WithEase(Ease.Linear)
            .WhenStarted(() => c.Events.Add((Time.FrameCount, name + " start")))
            .WhenCompleted(() => c.Events.Add((Time.FrameCount, name + " end")));

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_keep_their_times()
    {
        var a = new Channel();
        var b = new Channel();
        var c = new Channel();
        var log = new List<(int, string)>();
        // Before the last call, a runs 0 to 0.5 s, b 0 to 1 s, c 0.25 to 0.5 s, and the callback
        // sits at 1.5 s. PrependInterval then shifts all of them by 0.5 s, so a starts at frame
        // 30, c at 45, b ends at 90 and the callback fires at 120.
        var sequence = Tweens.Sequence()
            .Append(Ramp(a, 1, 0.5f, "a"))
            .Join(Ramp(b, 1, 1f, "b"))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add((Time.FrameCount, "callback")))
            .Insert(0.25f, Ramp(c, 1, 0.25f, "c"))
            .PrependInterval(0.5f);
        Assert.Equal(2f, sequence.Duration, 5);

        host.Step(29);
        Assert.Empty(a.Events);
        host.Step();
        Assert.Equal([(30, "a start")], a.Events);
        host.Step(15);
        Assert.Equal(0.5f, a.Value, 3);
        Assert.Equal(0.25f, b.Value, 3);
        Assert.Equal(0, c.Value, 3);
        host.Step(15);
        Assert.Equal(1, a.Value);
        Assert.Equal(1, c.Value);
        Assert.Equal([(60, "a end")], a.Events.Skip(1));
        Assert.Equal([(45, "c start"), (60, "c end")], c.Events);
        host.Step(30);
        Assert.Equal([(30, "b start"), (90, "b end")], b.Events);
        Assert.Empty(log);
        host.Step(30);
        Assert.Equal([(120, "callback")], log);
        Assert.True(sequence.IsKilled);
    }

    [Fact]
    public void Later_tween_on_the_same_value_starts_from_where_the_first_ended()
    {
        var ch = new Channel();
        // The second ramp must read its start value when its turn comes. Read at creation it would
        // be 0, and the ramp from 0 to 0 would never show the 2 expected at frame 45.
        Tweens.Sequence().Append(Ramp(ch, 4, 0.5f, "up")).Append(Ramp(ch, 0, 0.5f, "down"));
        host.Step(30);
        Assert.Equal(4, ch.Value);
        host.Step(15);
        Assert.Equal(2, ch.Value, 3);
        host.Step(15);
        Assert.Equal(0, ch.Value);
    }

    [Fact]
    public void Restart_loops_play_every_item_again()
    {
        var ch = new Channel();
        var calls = 0;
        var inner = Tweens.Sequence().Append(Ramp(ch, 1, 0.5f, "inner"));
        // One pass lasts 0.5 s, so three take 90 frames. Frame 45 is halfway through the second
        // pass, with the callback run once. The inner sequence must be rewound for each pass, or
        // its tween would end only once.
        var sequence = Tweens.Sequence().Append(inner).AppendCallback(() => calls++).WithLoops(3);
        host.Step(15);
        Assert.Equal(0.5f, ch.Value, 3);
        host.Step(30);
        Assert.Equal(0.5f, ch.Value, 3);
        Assert.Equal(1, calls);
        host.Step(45);
        Assert.Equal(1, ch.Value);
        Assert.Equal(3, calls);
        Assert.True(sequence.IsComplete);
        Assert.Equal(3, ch.Events.Count(e => e.What == "inner end"));
    }

    [Fact]
    public void Killing_a_sequence_kills_its_items_and_completing_finishes_them()
    {
        var ch = new Channel();
        var other = new Channel();
        var first = Ramp(ch, 1, 1, "first");
        var sequence = Tweens.Sequence().Append(first).Append(Ramp(other, 5, 1, "second")).WithTarget("seq");
        host.Step(10);
        // Kill counts the sequence as one and not its two items. Completing also carries the
        // second ramp to 5, although it had not started by frame 10.
        Assert.Equal(1, Tweens.Kill("seq", complete: true));
        Assert.Equal(1, ch.Value);
        Assert.Equal(5, other.Value);
        Assert.True(first.IsKilled);
        Assert.True(sequence.IsKilled);
    }

    [Fact]
    public void Delayed_call_runs_after_its_delay()
    {
        var frames = new List<int>();
        Tweens.DelayedCall(0.5f, () => frames.Add(Time.FrameCount));
        host.Step(60);
        Assert.Equal([30], frames);
    }

    [Fact]
    public void Started_tween_cannot_join_a_sequence()
    {
        var ch = new Channel();
        // One step is enough to start the tween, after which Append leaves it out and logs a
        // warning.
        var running = Ramp(ch, 1, 1, "x");
        host.Step();
        var sequence = Tweens.Sequence().Append(running);
        Assert.Equal(0, sequence.Count);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Item_options_set_after_placing_still_count()
    {
        var ch = new Channel();
        var late = Ramp(ch, 1, 0.5f, "late");
        var sequence = Tweens.Sequence().Append(late);
        // The sequence's length must follow later changes to an item: 0.25 s delay plus two 0.5 s
        // passes is 1.25 s. At frame 30 the ramp has run 0.25 s and stands at 0.5; the yoyo's
        // second pass brings it back to 0 at frame 75.
        late.WithDelay(0.25f).WithLoops(2, LoopMode.Yoyo);
        Assert.Equal(1.25f, sequence.Duration, 5);
        host.Step(30);
        Assert.Equal(0.5f, ch.Value, 3);
        host.Step(45);
        Assert.Equal(0, ch.Value);
        Assert.True(sequence.IsKilled);
    }

    /// <summary>
    /// An endless item would leave the sequence without an end, so its loops are cut to one with a
    /// single warning, whether they were set before or after placing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Endless_tween_inside_a_sequence_plays_one_pass(bool endlessBeforePlacing)
    {
        var ch = new Channel();
        var item = Ramp(ch, 1, 0.5f, "item");
        if (endlessBeforePlacing)
            item.WithLoops(-1);
        var sequence = Tweens.Sequence().Append(item);
        if (!endlessBeforePlacing)
            item.WithLoops(-1);
        Assert.Equal(1, item.Loops);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("endless"));
        host.Step(30);
        Assert.Equal(1, ch.Value);
        Assert.True(sequence.IsKilled);
    }

    [Fact]
    public void Yoyo_sequence_runs_its_items_backwards()
    {
        var ch = new Channel();
        var sequence = Tweens.Sequence().Append(Ramp(ch, 2, 0.5f, "a")).Append(Ramp(ch, 4, 0.5f, "b")).WithLoops(2, LoopMode.Yoyo);
        // Forward, the value goes 0 to 2 to 4 in one second. Frame 75 is 0.25 s into the way back
        // and again gives 3; frame 105 is inside the first ramp, reversed, and gives 1.
        host.Step(45);
        Assert.Equal(3, ch.Value, 3);
        host.Step(30);
        Assert.Equal(3, ch.Value, 3);
        host.Step(30);
        Assert.Equal(1, ch.Value, 3);
        host.Step(15);
        Assert.Equal(0, ch.Value);
        Assert.True(sequence.IsComplete);
    }
}
