/*
 * Checks that a routine's finally blocks and using scopes run exactly once however the routine
 * ends: stopped, switched off, destroyed, failed or left waiting on a bad task. Each test starts
 * an iterator that writes to a local log, ends it in one particular way, and compares the log with
 * the state of the returned routine. StartRoutine already runs the iterator to its first yield, so
 * the try blocks are entered before any step. Failures are expected to land in the engine log and
 * in the routine's Error instead of escaping to the caller.
 */
using System.Collections;
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class RoutineCleanupTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    /// <summary>
    /// Several tests provoke logged errors, so console echo is off while they run; the switch is
    /// static and Dispose restores it.
    /// </summary>
    public RoutineCleanupTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    private sealed class Host : Component
    {
    }

    public enum Ending
    {
        StopRoutine,
        StopAllRoutines,
        RoutineStop,
        ObjectSwitchedOff,
        ParentSwitchedOff,
        ObjectDestroyed,
        ComponentDestroyed,
        EngineReset,
    }

    [Theory]
    [InlineData(Ending.StopRoutine)]
    [InlineData(Ending.StopAllRoutines)]
    [InlineData(Ending.RoutineStop)]
    [InlineData(Ending.ObjectSwitchedOff)]
    [InlineData(Ending.ParentSwitchedOff)]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.ComponentDestroyed)]
    [InlineData(Ending.EngineReset)]
    public void Stopped_routine_runs_its_finally_once_and_goes_no_further(Ending ending)
    {
        var log = new List<string>();
        var parent = new SceneObject("parent");
        var h = new SceneObject("h", parent).AddComponent<Host>();
        IEnumerator Steps()
        {
            // Declared outside the try, so it is disposed after the finally block; the expected
            // log order relies on this.
            using var scope = new Scope(log, "using");
            try
            {
                log.Add("start");
                while (true)
                    yield return null;
            }
            finally
            {
                log.Add("finally");
            }
        }
        var r = h.StartRoutine(Steps());
        // Leaves the routine suspended inside its loop, so the only way into the finally block is
        // for the engine to dispose the iterator.
        host.Step(2);
        switch (ending)
        {
            case Ending.StopRoutine: h.StopRoutine(r); break;
            case Ending.StopAllRoutines: h.StopAllRoutines(); break;
            case Ending.RoutineStop: r.Stop(); break;
            case Ending.ObjectSwitchedOff: h.SceneObject.SetActive(false); break;
            case Ending.ParentSwitchedOff: parent.SetActive(false); break;
            // Destroy is put off to the end of the frame, so this case and the next need a step
            // before the log is checked; the others clean up within the call.
            case Ending.ObjectDestroyed: SceneObject.Destroy(h.SceneObject); host.Step(); break;
            case Ending.ComponentDestroyed: Component.Destroy(h); host.Step(); break;
            case Ending.EngineReset: Engine.Reset(); break;
        }
        Assert.Equal(["start", "finally", "using:disposed"], log);
        Assert.True(r.IsDone);
        Assert.True(r.WasStopped);
        // Further steps must neither resume the iterator nor clean it up again, so the log stays
        // at three entries.
        host.Step(2);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Nested_steps_clean_up_innermost_first()
    {
        var log = new List<string>();
        IEnumerator Level(int depth)
        {
            try
            {
                // Levels 1 and 2 each wait on a nested iterator and level 3 loops, which gives
                // three suspended try blocks.
                if (depth < 3)
                    yield return Level(depth + 1);
                while (true)
                    yield return null;
            }
            finally
            {
                log.Add("finally" + depth);
            }
        }
        var h = new SceneObject("h").AddComponent<Host>();
        var r = h.StartRoutine(Level(1));
        host.Step();
        h.StopRoutine(r);
        // The innermost iterator goes first, as in ordinary stack unwinding, so inner clean-up can
        // still use what the outer levels hold.
        Assert.Equal(["finally3", "finally2", "finally1"], log);
    }

    [Fact]
    public void Routine_that_stops_itself_cleans_up_once_after_its_step()
    {
        var log = new List<string>();
        var h = new SceneObject("h").AddComponent<Host>();
        // Declared ahead of the iterator, which captures the variable and reads it only when it
        // gets to the stop call.
        Routine? self = null;
        IEnumerator Steps()
        {
            try
            {
                // Needed because the part before the first yield runs inside StartRoutine, when
                // self is still null.
                yield return null;
                // A running iterator cannot be torn down from within, so the stop only takes hold
                // at the next yield: "after-stop" is still logged and "never" is not.
                h.StopRoutine(self);
                log.Add("after-stop");
                yield return null;
                log.Add("never");
            }
            finally
            {
                log.Add("finally");
            }
        }
        self = h.StartRoutine(Steps());
        host.Step(3);
        Assert.Equal(["after-stop", "finally"], log);
        Assert.True(self.IsDone);
    }

    [Fact]
    public void Failing_step_cleans_up_the_steps_around_it()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            try
            {
                yield return null;
                // The throw runs this iterator's own finally. Outer is merely suspended at its
                // yield, so the engine has to dispose it for "outer" to be logged.
                throw new InvalidOperationException("boom");
            }
            finally
            {
                log.Add("inner");
            }
        }
        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
                log.Add("never");
            }
            finally
            {
                log.Add("outer");
            }
        }
        var r = new SceneObject("h").AddComponent<Host>().StartRoutine(Outer());
        host.Step();
        Assert.Equal(["inner", "outer"], log);
        Assert.Equal("boom", r.Error?.Message);
    }

    /// <summary>
    /// Pairs each unsupported value with its full type name, which the logged error must contain so
    /// that the faulty yield can be found.
    /// </summary>
    public static TheoryData<string, object> UnknownYields => new()
    {
        { "System.Int32", 0 },
        { "System.String", "wait" },
        { "System.TimeSpan", TimeSpan.FromSeconds(1) },
    };

    [Theory]
    [MemberData(nameof(UnknownYields))]
    public void Unknown_yield_is_an_error_naming_its_type_and_ends_the_routine(string typeName, object yielded)
    {
        var log = new List<string>();
        IEnumerator Steps()
        {
            try
            {
                yield return yielded;
                log.Add("went on");
            }
            finally
            {
                log.Add("finally");
            }
        }
        var r = new SceneObject("h").AddComponent<Host>().StartRoutine(Steps());
        host.Step(2);
        // The iterator is not resumed past the bad yield, but its finally block still runs.
        Assert.Equal(["finally"], log);
        Assert.True(r.IsDone);
        Assert.IsType<InvalidOperationException>(r.Error);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(typeName, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Faulted_task_ends_the_waiting_routine_with_the_tasks_error(bool faultedBeforeTheYield)
    {
        var source = new TaskCompletionSource();
        var error = new IOException("disk gone");
        // Covers a task that has already faulted when it is yielded; in the other case the routine
        // is left waiting first and the fault arrives later.
        if (faultedBeforeTheYield)
            source.SetException(error);
        var log = new List<string>();
        IEnumerator Steps()
        {
            try
            {
                yield return source.Task;
                log.Add("resumed");
            }
            finally
            {
                log.Add("finally");
            }
        }
        var r = new SceneObject("h").AddComponent<Host>().StartRoutine(Steps());
        host.Step();
        if (!faultedBeforeTheYield)
        {
            // A pending task keeps the routine suspended through a step, with no clean-up yet.
            Assert.Empty(log);
            source.SetException(error);
            host.Step();
        }
        Assert.Equal(["finally"], log);
        // The very same exception object comes back, not an AggregateException around it.
        Assert.Same(error, r.Error);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("disk gone", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelled_task_stops_the_waiting_routine()
    {
        var source = new TaskCompletionSource();
        var resumed = false;
        IEnumerator Steps()
        {
            yield return source.Task;
            resumed = true;
        }
        var r = new SceneObject("h").AddComponent<Host>().StartRoutine(Steps());
        // The routine is already waiting on the task here, as StartRoutine ran it to its yield.
        source.SetCanceled();
        host.Step();
        Assert.False(resumed);
        // Cancellation counts as a stop, not a failure: the code after the yield is skipped and
        // the log gets a warning, not an error.
        Assert.True(r.WasStopped);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cancelled", StringComparison.Ordinal));
    }

    [Fact]
    public void Failing_clean_up_is_logged_and_the_outer_steps_still_clean_up()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            try
            {
                while (true)
                    yield return null;
            }
            finally
            {
                // Runs when the routine is stopped, so the exception is raised while the engine is
                // disposing the iterators.
                throw new InvalidOperationException("clean-up broke");
            }
        }
        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                log.Add("outer");
            }
        }
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartRoutine(Outer());
        // No step is needed first, since StartRoutine has already entered both try blocks. The
        // inner exception must not leave this call, or the test would fail here.
        h.StopAllRoutines();
        // Inner is disposed before Outer, so this entry shows that clean-up carried on after the
        // inner one threw.
        Assert.Equal(["outer"], log);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("clean-up broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// Logs its own disposal, which makes the moment a using scope ends visible in the same list as
    /// the finally block.
    /// </summary>
    private sealed class Scope(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name + ":disposed");
    }
}
