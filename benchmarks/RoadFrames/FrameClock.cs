using System.Diagnostics;
using Loom;
using Loom.UI;

namespace Lantern.RoadFrames;

/// <summary>
/// Times every frame the engine runs, however the road steps it: from the frame's start to its end, with the
/// draw pass into a counting renderer inside the frame's draw phase, as the desktop host draws each frame.
/// </summary>
internal sealed class FrameClock
{
    private readonly CountingRenderer renderer = new();
    private readonly Func<(string Change, double At)> where;
    private long started;
    private DateTime startedAt;
    private int frames;

    public FrameClock(Func<(string Change, double At)> where) => this.where = where;

    public List<FrameRecord> Frames { get; } = new();

    public CountingRenderer Renderer => renderer;

    /// <summary>The road's clock: the frames run since it was attached, at 60 a second.</summary>
    public double Seconds => frames / 60.0;

    /// <summary>
    /// Holds each frame to its slot of a 60 Hz clock, as the desktop's fixed step and vertical sync do, so that
    /// work handed to workers gets the real time it gets in the window; a late frame starts the next slot late.
    /// </summary>
    private void Pace()
    {
        var now = Stopwatch.GetTimestamp();
        if (nextSlot == 0)
            nextSlot = now;
        var wait = Stopwatch.GetElapsedTime(now, nextSlot);
        if (wait > TimeSpan.Zero)
            Thread.Sleep(wait);
        nextSlot = Math.Max(nextSlot, now) + SlotTicks;
    }

    private static readonly long SlotTicks = Stopwatch.Frequency / 60;

    /// <summary>A frame over this is described by what it spent its time on.</summary>
    private const double SlowMilliseconds = 8.0;

    private long nextSlot;
    private long allocatedBefore;

    /// <summary>Hooks into the engine's frame (after the host made its world, before the game starts).</summary>
    public void Attach()
    {
        Engine.FrameStarted += () =>
        {
            Pace();
            started = Stopwatch.GetTimestamp();
            startedAt = DateTime.UtcNow;
            allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        };
        Engine.DrawHandler = () => UIDrawPass.Draw(renderer);
        FrameCosts.Enabled = true;
        Engine.FrameEnded += () =>
        {
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var (change, at) = where();
            Frames.Add(new FrameRecord(ms, Seconds, change, Seconds - at, ms > SlowMilliseconds ? FrameCosts.Describe() : "", startedAt, DateTime.UtcNow,
                FrameCosts.Compiled.Milliseconds, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore));
            frames++;
        };
    }
}
