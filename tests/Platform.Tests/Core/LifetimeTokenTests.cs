/*
 * Checks that awaited waits end together with the component or object whose cancellation token
 * they were given, and that routines and cross-thread sends report their outcome to the caller.
 * The main theory crosses kinds of wait with ways of ending a page: it starts the wait with the
 * matching token, ends the page, steps the loop and expects a cancellation delivered on the main
 * thread. The remaining tests cover waits that complete, token state before and after switching
 * off, how a routine's end maps to a task status, and work sent from a worker thread.
 */
using System.Collections;
using Loom.Headless;
using Loom.Tweening;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class LifetimeTokenTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    /// <summary>
    /// Echoing is a static switch, so it is turned off for tests that log errors on purpose and
    /// Dispose must turn it back on for later test classes.
    /// </summary>
    public LifetimeTokenTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    private sealed class Page : Component
    {
    }

    public enum Wait
    {
        Delay,
        UnscaledDelay,
        WaitUntil,
        NextFrame,
        Tween,
        Routine,
    }

    public enum Ending
    {
        ComponentDestroyed,
        ComponentDisabled,
        ObjectSwitchedOff,
        ObjectDestroyed,
        ParentSwitchedOff,
    }

    public static TheoryData<Wait, Ending> WaitsAndEndings()
    {
        var data = new TheoryData<Wait, Ending>();
        // Six waits by five endings make 30 pairs; the two skipped below leave 28 rows.
        foreach (var w in Enum.GetValues<Wait>())
        {
            foreach (var e in Enum.GetValues<Ending>())
            {
                // A destroy asked for now happens at the end of the frame, after a next-frame wait is over.
                if (w == Wait.NextFrame && e is Ending.ComponentDestroyed or Ending.ObjectDestroyed)
                    continue;
                data.Add(w, e);
            }
        }
        return data;
    }

    /// <summary>
    /// Picks the token that the given ending is expected to cancel, so this must stay in step with
    /// End. The last arm serves ParentSwitchedOff: the page's own object is never switched off
    /// directly, yet its deactivate token must still fire.
    /// </summary>
    private static CancellationToken TokenFor(Ending ending, Page page) => ending switch
    {
        Ending.ComponentDestroyed => page.DestroyCancellationToken,
        Ending.ComponentDisabled or Ending.ObjectSwitchedOff => page.DisableCancellationToken,
        Ending.ObjectDestroyed => page.SceneObject.DestroyCancellationToken,
        _ => page.SceneObject.DeactivateCancellationToken,
    };

    private static void End(Ending ending, Page page)
    {
        switch (ending)
        {
            case Ending.ComponentDestroyed: Component.Destroy(page); break;
            case Ending.ComponentDisabled: page.Enabled = false; break;
            case Ending.ObjectSwitchedOff: page.SceneObject.SetActive(false); break;
            case Ending.ObjectDestroyed: SceneObject.Destroy(page.SceneObject); break;
            case Ending.ParentSwitchedOff: page.SceneObject.Parent!.SetActive(false); break;
        }
    }

    /// <summary>
    /// Apart from NextFrame, these waits cannot finish within the two steps of the test: ten
    /// seconds, a condition that stays false, or an endless routine. If such a flow ends, the token
    /// ended it.
    /// </summary>
    private static Task Start(Wait wait, CancellationToken token, Component keeper) => wait switch
    {
        Wait.Delay => LoopTasks.Delay(10, cancellation: token),
        Wait.UnscaledDelay => LoopTasks.Delay(10, unscaled: true, cancellation: token),
        Wait.WaitUntil => LoopTasks.WaitUntil(() => false, token),
        Wait.NextFrame => LoopTasks.NextFrame(token),
        Wait.Tween => LoopTasks.WaitFor(Tweens.To(() => 0f, _ => { }, 1f, 10f).WaitForCompletion(), token),
        _ => LoopTasks.WaitFor(keeper.StartRoutine(Forever()), token),
    };

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    [Theory]
    [MemberData(nameof(WaitsAndEndings))]
    public void Awaited_flow_ends_with_its_page(Wait wait, Ending ending)
    {
        // The routine runs on this separate object, which outlives the page. Were it started on
        // the page, ending the page would stop the routine itself and hide whether the token
        // works.
        var keeper = new SceneObject("keeper").AddComponent<Page>();
        var page = new SceneObject("page", new SceneObject("stack")).AddComponent<Page>();
        var log = new List<string>();
        async Task Flow()
        {
            log.Add("begin");
            try
            {
                await Start(wait, TokenFor(ending, page), keeper);
                log.Add("went on");
            }
            catch (OperationCanceledException)
            {
                log.Add("cancelled on " + (Engine.IsMainThread ? "loop" : "worker"));
            }
        }
        // An async method runs synchronously up to its first incomplete await, so "begin" is
        // logged and the wait is already pending when End is called.
        var flow = Flow();
        End(ending, page);
        // Component.Destroy and SceneObject.Destroy only take effect at the end of a frame, so the
        // token is not cancelled until the loop has stepped.
        host.Step(2);
        Assert.True(flow.IsCompleted);
        // The "loop" suffix proves that the continuation resumed on the main thread, where
        // touching scene objects is expected.
        Assert.Equal(["begin", "cancelled on loop"], log);
    }

    [Theory]
    [InlineData(Wait.Delay)]
    [InlineData(Wait.WaitUntil)]
    [InlineData(Wait.NextFrame)]
    [InlineData(Wait.Tween)]
    public void Wait_of_a_live_page_completes(Wait wait)
    {
        var page = new SceneObject("page").AddComponent<Page>();
        var condition = false;
        var task = wait switch
        {
            Wait.Delay => LoopTasks.Delay(0.5f, cancellation: page.DestroyCancellationToken),
            Wait.WaitUntil => LoopTasks.WaitUntil(() => condition, page.DisableCancellationToken),
            Wait.NextFrame => LoopTasks.NextFrame(page.SceneObject.DeactivateCancellationToken),
            _ => LoopTasks.WaitFor(Tweens.To(() => 0f, _ => { }, 1f, 0.5f).WaitForCompletion(), page.DestroyCancellationToken),
        };
        // Flipped only after the wait has begun, so WaitUntil has to look at the condition again
        // on a later frame.
        condition = true;
        // 0.6 seconds goes past the 0.5 second delay and tween with some frames to spare.
        host.StepSeconds(0.6);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Already_cancelled_token_cancels_at_once()
    {
        var page = new SceneObject("page").AddComponent<Page>();
        // Immediate destruction cancels the tokens without a step, and they can still be read from
        // the destroyed component and object.
        SceneObject.DestroyImmediate(page.SceneObject);
        Assert.True(page.DestroyCancellationToken.IsCancellationRequested);
        // A zero delay and a condition that is already true could both complete at once, so these
        // two lines show that cancellation is checked first.
        Assert.True(LoopTasks.Delay(0, cancellation: page.DestroyCancellationToken).IsCanceled);
        Assert.True(LoopTasks.WaitUntil(() => true, page.SceneObject.DestroyCancellationToken).IsCanceled);
    }

    [Fact]
    public void Switched_off_token_is_fresh_after_switching_on_again()
    {
        var page = new SceneObject("page").AddComponent<Page>();
        // Tokens are taken before switching off, because a token read afterwards would not show
        // that the earlier holders were told.
        var first = page.DisableCancellationToken;
        var firstObject = page.SceneObject.DeactivateCancellationToken;
        page.SceneObject.SetActive(false);
        Assert.True(first.IsCancellationRequested);
        Assert.True(firstObject.IsCancellationRequested);
        // Reading the property while the object is off gives a token that is already cancelled, so
        // a wait begun then ends straight away.
        Assert.True(page.DisableCancellationToken.IsCancellationRequested);
        Assert.False(page.DestroyCancellationToken.IsCancellationRequested);
        page.SceneObject.SetActive(true);
        // A cancelled token cannot be revived, so switching on again has to hand out a new one;
        // first stays cancelled.
        Assert.False(page.DisableCancellationToken.IsCancellationRequested);
        Assert.False(page.SceneObject.DeactivateCancellationToken.IsCancellationRequested);
    }

    public enum RoutineEnd
    {
        Finished,
        Failed,
        Stopped,
    }

    [Theory]
    [InlineData(RoutineEnd.Finished, TaskStatus.RanToCompletion)]
    [InlineData(RoutineEnd.Failed, TaskStatus.Faulted)]
    [InlineData(RoutineEnd.Stopped, TaskStatus.Canceled)]
    public void Awaiting_a_routine_reports_how_it_ended(RoutineEnd end, TaskStatus expected)
    {
        var h = new SceneObject("h").AddComponent<Page>();
        // StartRoutine runs this up to the first yield. The next step then returns, throws, or
        // parks on a wait of 100 frames, which leaves the routine alive to be stopped.
        IEnumerator Steps()
        {
            yield return null;
            if (end == RoutineEnd.Failed)
                throw new InvalidOperationException("routine broke");
            if (end == RoutineEnd.Stopped)
                yield return new WaitFrames(100);
        }
        var routine = h.StartRoutine(Steps());
        var task = LoopTasks.WaitFor(routine);
        host.Step();
        if (end == RoutineEnd.Stopped)
            routine.Stop();
        host.Step();
        Assert.Equal(expected, task.Status);
        // A task wraps its failure in an AggregateException, so the routine's own error is the
        // inner one.
        if (end == RoutineEnd.Failed)
            Assert.Equal("routine broke", task.Exception!.InnerException!.Message);
    }

    [Fact]
    public void Send_from_a_worker_runs_on_the_loop()
    {
        var ranOn = -1;
        // Send blocks its caller until the loop has run the work. It therefore has to come from a
        // worker; this thread must stay free to step.
        var send = Task.Run(() => LoopTasks.Context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        // Stepping before the worker has queued its work would find nothing to run, so wait for
        // the queue to fill first.
        Assert.True(SpinWait.SpinUntil(() => LoopTasks.Context.Pending > 0, TimeSpan.FromSeconds(10)));
        host.Step();
        Assert.True(SpinWait.SpinUntil(() => send.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.True(send.IsCompletedSuccessfully);
        Assert.Equal(Engine.MainThreadId, ranOn);
    }

    [Fact]
    public void Send_to_a_loop_that_does_not_step_fails_loudly_and_drops_the_work()
    {
        // Short timeout, since nothing steps the loop while the worker waits; Send must give up by
        // itself.
        LoopTasks.Context.SendTimeout = TimeSpan.FromMilliseconds(20);
        var ran = false;
        var send = Task.Run(() => LoopTasks.Context.Send(_ => ran = true, null));
        Assert.True(SpinWait.SpinUntil(() => send.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.IsType<TimeoutException>(send.Exception?.InnerException);
        // Steps after the timeout to prove that the abandoned work was taken out and does not run
        // late, when its caller has already seen a failure.
        host.Step();
        Assert.False(ran);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("did not run", StringComparison.Ordinal));
    }
}
