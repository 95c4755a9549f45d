/*
 * Drives routines, awaited loop tasks and registered frame systems through a headless host and
 * checks in which frame and phase their code resumes. xunit builds a new instance per test, so
 * each test gets its own host, and Dispose ends it. Routines write the frame number, 0 before the
 * first step, into a log, so an entry such as "b1" fixes both order and frame. Time, Engine and
 * Log are static state; the shared collection keeps these tests from running side by side.
 */
using System.Collections;
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Does nothing itself; a routine needs a component to own it.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static Host MakeHost(string name = "h") => new SceneObject(name).AddComponent<Host>();

    [Fact]
    public void First_step_runs_inside_start_and_null_waits_one_frame()
    {
        var log = new List<string>();
        IEnumerator Steps()
        {
            log.Add("a" + Time.FrameCount);
            yield return null;
            log.Add("b" + Time.FrameCount);
            yield return null;
            log.Add("c" + Time.FrameCount);
        }
        var r = MakeHost().StartRoutine(Steps());
        Assert.Equal(["a0"], log);
        host.Step();
        Assert.Equal(["a0", "b1"], log);
        host.Step();
        Assert.Equal(["a0", "b1", "c2"], log);
        // The step that runs the body to its end also marks the routine done, so no extra frame is
        // needed after "c2".
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Nested_routines_run_inline_and_finished_sub_routine_costs_no_frame()
    {
        var log = new List<string>();
        IEnumerator Empty() { yield break; }
        IEnumerator Inner()
        {
            log.Add("inner" + Time.FrameCount);
            yield return null;
            log.Add("inner-end" + Time.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return Empty();
            log.Add("after-empty" + Time.FrameCount);
            yield return Inner();
            log.Add("after-inner" + Time.FrameCount);
            yield return new WaitUntil(() => true);
            log.Add("after-wait" + Time.FrameCount);
            yield return new WaitSeconds(0);
            log.Add("done" + Time.FrameCount);
        }
        MakeHost().StartRoutine(Outer());
        Assert.Equal(["after-empty0", "inner0"], log);
        host.Step();
        // One step carries Outer from the end of Inner to its own end. The finished Inner, a
        // WaitUntil that is already true and a zero-second wait all go on within the frame, so the
        // last four entries carry a 1.
        Assert.Equal(["after-empty0", "inner0", "inner-end1", "after-inner1", "after-wait1", "done1"], log);
    }

    /// <summary>
    /// A step adds 1/60 s of real frame time, so the wait takes seconds * 60 / scale frames: 0.5 s
    /// at scale 0.5 gains 1/120 s per frame and needs 60.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.5f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(2.0f, 1.0f, 30)]
    public void Wait_seconds_follows_the_global_time_scale(float scale, float seconds, int frames)
    {
        Time.TimeScale = scale;
        var done = false;
        IEnumerator Steps()
        {
            yield return new WaitSeconds(seconds);
            done = true;
        }
        MakeHost().StartRoutine(Steps());
        // Stopping one frame short and then stepping once pins the wait to an exact frame; too
        // early and too late both fail.
        host.Step(frames - 1);
        Assert.False(done);
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Unscaled_wait_ignores_time_scale_zero()
    {
        Time.TimeScale = 0;
        var scaled = false;
        var unscaled = false;
        IEnumerator A() { yield return new WaitSeconds(0.1f); scaled = true; }
        IEnumerator B() { yield return new WaitSecondsUnscaled(0.1f); unscaled = true; }
        var h = MakeHost();
        h.StartRoutine(A());
        h.StartRoutine(B());
        // 0.1 s is six frames of 1/60 s, so ten are enough for B, while A's scaled clock stands
        // still however many frames pass.
        host.Step(10);
        Assert.True(unscaled);
        Assert.False(scaled);
    }

    [Fact]
    public void Routines_end_with_their_object()
    {
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var a = MakeHost("a");
        var b = MakeHost("b");
        var ra = a.StartRoutine(Forever());
        var rb = b.StartRoutine(Forever());
        host.Step(2);
        // Starting runs each body once (2), then two steps resume both (4), which makes 6.
        Assert.Equal(6, ticks);
        a.SceneObject.SetActive(false);
        // Deactivating ends the routine at once, with no step in between. The routine of the
        // destroyed object is checked only after a step.
        Assert.True(ra.IsDone);
        SceneObject.Destroy(b.SceneObject);
        host.Step();
        Assert.True(rb.IsDone);
        // Taken after the step that follows the destruction, so the comparison covers only the
        // frames in which neither routine may tick.
        var before = ticks;
        host.Step(3);
        Assert.Equal(before, ticks);
        // a disabled component keeps its routines; an inactive object does not start new ones
        var c = MakeHost("c");
        var rc = c.StartRoutine(Forever());
        c.Enabled = false;
        host.Step();
        Assert.False(rc.IsDone);
    }

    [Fact]
    public void Waits_for_other_routine_and_task()
    {
        var log = new List<string>();
        var source = new TaskCompletionSource();
        IEnumerator Child()
        {
            yield return new WaitFrames(3);
            log.Add("child" + Time.FrameCount);
        }
        var h = MakeHost();
        IEnumerator Parent()
        {
            var child = h.StartRoutine(Child());
            yield return child;
            log.Add("parent" + Time.FrameCount);
            yield return source.Task;
            log.Add("task" + Time.FrameCount);
        }
        h.StartRoutine(Parent());
        host.Step(3);
        // The child's three frames end in frame 3, and the parent waiting on it resumes in that
        // same frame.
        Assert.Equal(["child3", "parent3"], log);
        host.Step(2);
        // Set between frames 5 and 6. The routine does not resume inside SetResult but in the next
        // step, hence "task6".
        source.SetResult();
        host.Step();
        Assert.Equal(["child3", "parent3", "task6"], log);
    }

    [Fact]
    public void Frame_runs_its_phases_in_order()
    {
        var order = new List<string>();
        var o = new SceneObject("o");
        var probe = o.AddComponent<PhaseProbe>();
        probe.Order = order;
        IEnumerator Steps()
        {
            while (true)
            {
                yield return null;
                order.Add("routine:" + Engine.Phase);
                yield return WaitEndOfFrame.Instance;
                order.Add("end:" + Engine.Phase);
            }
        }
        host.Step();
        probe.StartRoutine(Steps());
        // Drops what the probe wrote in the step before. Starting the routine added nothing, as
        // its first run stops at the null yield, so the list holds exactly one frame's entries
        // afterwards.
        order.Clear();
        host.Step();
        Assert.Equal(["update:Update", "routine:Routines", "late:LateUpdate", "end:EndOfFrame"], order);
    }

    private sealed class PhaseProbe : Component
    {
        /// <summary>
        /// Replaced by the test's own list, so that probe and routine write into one sequence.
        /// </summary>
        public List<string> Order = new();
        protected override void Update() => Order.Add("update:" + Engine.Phase);
        protected override void LateUpdate() => Order.Add("late:" + Engine.Phase);
    }

    [Fact]
    public void Await_resumes_on_the_loop_and_delay_counts_frame_time()
    {
        var log = new List<string>();
        // Declared outside Flow so the test can see that the worker was started in the frame in
        // which the delay ended.
        Task<int>? work = null;
        async Task Flow()
        {
            log.Add("start" + Time.FrameCount);
            await LoopTasks.Delay(0.5f);
            log.Add("delay" + Time.FrameCount + (Engine.IsMainThread ? "main" : "worker"));
            work = LoopTasks.RunOnWorker(() => Environment.CurrentManagedThreadId);
            var workerThread = await work;
            log.Add(Engine.IsMainThread && workerThread != Engine.MainThreadId ? "back-on-main" : "wrong-thread");
        }
        // Runs at once up to the delay. 0.5 s is 30 frames, so after 29 only "start0" is logged.
        var t = Flow();
        host.Step(29);
        Assert.Equal(["start0"], log);
        host.Step();
        Assert.Equal("delay30main", log[1]);
        // The worker runs on real time: wait (bounded) until its result has been posted back to the loop, or the
        // worker was done before the await and the flow went on at once; either way the rest runs on the loop.
        Assert.NotNull(work);
        Assert.True(SpinWait.SpinUntil(() => LoopTasks.Context.Pending > 0 || t.IsCompleted, TimeSpan.FromSeconds(10)));
        host.Step();
        Assert.True(t.IsCompleted);
        Assert.Equal("back-on-main", log[2]);
    }
}

[Collection(WorldCollection.Name)]
public sealed class FrameSystemTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts its runs in the given phase; the optional action runs after the count, inside the
    /// loop's own pass over its systems.
    /// </summary>
    private sealed class Counting(FramePhase phase, Action? onRun = null) : IFrameSystem
    {
        public int Runs;
        public FramePhase Phase => phase;
        public void Run()
        {
            Runs++;
            onRun?.Invoke();
        }
        public void Reset() => Runs = 0;
    }

    [Fact]
    public void Module_registered_from_inside_another_modules_step_joins_the_loop()
    {
        var late = new Counting(FramePhase.LateUpdate);
        // Input comes before LateUpdate in a frame, so a system registered here still gets its
        // turn in the same step: one step gives both a count of 1.
        var first = new Counting(FramePhase.Input, () => Engine.RegisterSystem(late));
        Engine.RegisterSystem(first);
        try
        {
            host.Step();
        }
        finally
        {
            // Registration goes to the static Engine, so both are taken out even when the step
            // throws, and before the asserts can fail.
            Engine.UnregisterSystem(first);
            Engine.UnregisterSystem(late);
        }
        Assert.Equal(1, first.Runs);
        Assert.Equal(1, late.Runs);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
