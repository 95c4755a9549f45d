using System.Collections.Concurrent;

namespace Loom;

/// <summary>
/// Awaited tasks on the frame loop: continuations posted to the loop's synchronisation context run once per
/// frame in the routine phase; delays count frame time.
/// </summary>
public static class LoopTasks
{
    private static readonly List<FrameWait> Waits = new();

    // Worker work in flight; not cleared by a reset, since the work goes on running whatever the loop does.
    private static readonly ConcurrentDictionary<Task, byte> InFlight = new();

    static LoopTasks() => EngineState.Register(typeof(LoopTasks), Reset);

    public static LoopSynchronizationContext Context { get; } = new();

    /// <summary>
    /// Completes after <paramref name="seconds"/> of scaled (or unscaled) frame time; cancelled with
    /// <paramref name="cancellation"/> (a component's or object's lifetime token ends the wait with its page).
    /// </summary>
    public static Task Delay(float seconds, bool unscaled = false, CancellationToken cancellation = default)
    {
        if (cancellation.IsCancellationRequested)
            return Task.FromCanceled(cancellation);
        if (seconds <= 0)
            return Task.CompletedTask;
        var endsAt = (unscaled ? Clock.UnscaledTime : Clock.ScaledTime) + seconds;
        return WaitUntil(() => (unscaled ? Clock.UnscaledTime : Clock.ScaledTime) >= endsAt - Clock.Epsilon, cancellation);
    }

    /// <summary>
    /// Completes once a condition holds, checked every frame; at once when it already does. Cancelled with
    /// <paramref name="cancellation"/>; a condition that throws faults the task.
    /// </summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (cancellation.IsCancellationRequested)
            return Task.FromCanceled(cancellation);
        if (condition())
            return Task.CompletedTask;
        var wait = new FrameWait(condition);
        lock (Waits)
            Waits.Add(wait);
        if (cancellation.CanBeCanceled)
            wait.Registration = cancellation.Register(() => Cancel(wait, cancellation));
        return wait.Source.Task;
    }

    /// <summary>Completes at the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellation = default)
    {
        var frame = Time.FrameCount;
        return WaitUntil(() => Time.FrameCount > frame, cancellation);
    }

    /// <summary>
    /// Completes when a routine wait is over (a tween's <c>WaitForCompletion</c>, <see cref="WaitSeconds"/>...),
    /// checked every frame like a routine would; cancelled with <paramref name="cancellation"/>.
    /// </summary>
    public static Task WaitFor(YieldInstruction instruction, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(instruction);
        if (instruction is WaitEndOfFrame)
            throw new ArgumentException("the end of the frame is a routine wait; await NextFrame instead", nameof(instruction));
        if (cancellation.IsCancellationRequested)
            return Task.FromCanceled(cancellation);
        instruction.Begin();
        return WaitUntil(() => instruction.IsSatisfied, cancellation);
    }

    /// <summary>
    /// Completes when a routine ends: normally when it finished, faulted with its error when it failed, cancelled
    /// when it was stopped (or with <paramref name="cancellation"/>).
    /// </summary>
    public static Task WaitFor(Routine routine, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (cancellation.IsCancellationRequested)
            return Task.FromCanceled(cancellation);
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Settle(Routine r)
        {
            if (r.Error != null)
                ended.TrySetException(r.Error);
            else if (r.WasStopped)
                ended.TrySetCanceled(cancellation);
            else
                ended.TrySetResult();
        }
        if (routine.IsDone)
        {
            Settle(routine);
            return ended.Task;
        }
        routine.Ended += Settle;
        if (cancellation.CanBeCanceled)
        {
            var registration = cancellation.Register(() => ended.TrySetCanceled(cancellation));
            ended.Task.ContinueWith(_ => registration.Dispose(), TaskScheduler.Default);
        }
        return ended.Task;
    }

    /// <summary>
    /// Runs work on a worker thread; awaiting it from the loop resumes on the loop. The work counts as in flight
    /// (<see cref="WorkersBusy"/>) until it ends, however it ends.
    /// </summary>
    public static Task<T> RunOnWorker<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        // Completed on the worker with its continuations run inline, so an awaiter's resumption is posted to the
        // loop before the work counts as ended; a host that settles workers then resumes it in the next frame.
        var ended = new TaskCompletionSource<T>();
        Track(Task.Run(() =>
        {
            try
            {
                ended.SetResult(work());
            }
            catch (Exception e)
            {
                ended.SetException(e);
            }
        }));
        return ended.Task;
    }

    public static Task RunOnWorker(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        // As above, without a result: a completion source of a value (a flag) is code the release build cannot
        // precompile, compiled in the frame that first hands work over (a film's first prefetched frame).
        var ended = new TaskCompletionSource();
        Track(Task.Run(() =>
        {
            try
            {
                work();
                ended.SetResult();
            }
            catch (Exception e)
            {
                ended.SetException(e);
            }
        }));
        return ended.Task;
    }

    /// <summary>Whether work started by <see cref="RunOnWorker(Action)"/> is still running on a worker.</summary>
    public static bool WorkersBusy => !InFlight.IsEmpty;

    /// <summary>
    /// Blocks until all work started by <see cref="RunOnWorker(Action)"/> has ended (also work started by that
    /// work meanwhile), or <paramref name="timeout"/> passes; true when none is left. A host that steps its
    /// clock by hand calls it between frames, so that work a page waits for takes the same frames on a busy
    /// machine as on an idle one.
    /// </summary>
    public static bool WaitForWorkers(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (!InFlight.IsEmpty)
        {
            var left = deadline - Environment.TickCount64;
            if (left <= 0)
                return InFlight.IsEmpty;
            var running = InFlight.Keys.ToArray();
            try
            {
                if (!Task.WaitAll(running, TimeSpan.FromMilliseconds(left)))
                    return InFlight.IsEmpty;
            }
            catch (AggregateException)
            {
                // Failed work has ended too; whoever awaits it sees the failure.
            }
            // A task leaves the set in its own continuation, just after it ended.
            foreach (var task in running)
                InFlight.TryRemove(task, out _);
        }
        return true;
    }

    private static T Track<T>(T task)
        where T : Task
    {
        InFlight.TryAdd(task, 0);
        task.ContinueWith(static (ended, state) => InFlight.TryRemove(ended, out _), null, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>Runs posted continuations and checks the frame waits.</summary>
    internal static void RunFrame()
    {
        Context.Drain();
        FrameWait[] waits;
        lock (Waits)
            waits = Waits.ToArray();
        foreach (var wait in waits)
        {
            bool finished;
            try
            {
                finished = wait.Done();
            }
            catch (Exception e)
            {
                if (Remove(wait))
                    wait.Source.TrySetException(e);
                continue;
            }
            if (finished && Remove(wait))
                wait.Source.TrySetResult();
        }
        Context.Drain();
    }

    /// <summary>Takes a wait off the list; false when it was gone already (finished, cancelled or reset).</summary>
    private static bool Remove(FrameWait wait)
    {
        lock (Waits)
        {
            if (!Waits.Remove(wait))
                return false;
        }
        wait.Registration.Dispose();
        return true;
    }

    private static void Cancel(FrameWait wait, CancellationToken cancellation)
    {
        // May run on any thread: the token's owner cancels it where it likes; the continuation is posted to the loop.
        lock (Waits)
        {
            if (!Waits.Remove(wait))
                return;
        }
        wait.Source.TrySetCanceled(cancellation);
    }

    internal static void Reset()
    {
        FrameWait[] waits;
        lock (Waits)
        {
            waits = Waits.ToArray();
            Waits.Clear();
        }
        foreach (var wait in waits)
        {
            wait.Registration.Dispose();
            wait.Source.TrySetCanceled();
        }
        Context.Clear();
        Context.SendTimeout = LoopSynchronizationContext.DefaultSendTimeout;
    }

    /// <summary>One frame wait: its condition, its task and the registration on its cancellation token.</summary>
    private sealed class FrameWait(Func<bool> done)
    {
        public Func<bool> Done { get; } = done;

        public TaskCompletionSource Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public CancellationTokenRegistration Registration { get; set; }
    }
}

/// <summary>Queues await continuations and runs them on the loop thread once per frame.</summary>
public sealed class LoopSynchronizationContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> queue = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (queue)
            queue.Enqueue((d, state));
    }

    /// <summary>How long <see cref="Send"/> from another thread waits for the loop before it gives up.</summary>
    public TimeSpan SendTimeout { get; set; } = DefaultSendTimeout;

    public static readonly TimeSpan DefaultSendTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs <paramref name="d"/> on the loop and waits for it. From another thread the wait is bounded by
    /// <see cref="SendTimeout"/>: a loop that does not step in time (stopped, or blocked on the caller) fails the
    /// call with a <see cref="TimeoutException"/> and the work is dropped, instead of hanging both threads.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Engine.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        const int pending = 0, running = 1, abandoned = 2;
        var stage = pending;
        Post(_ =>
        {
            if (Interlocked.CompareExchange(ref stage, running, pending) != pending)
                return;
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        if (!done.Wait(SendTimeout))
        {
            if (Interlocked.CompareExchange(ref stage, abandoned, pending) == pending)
            {
                var message = "work sent to the loop did not run within "
                    + SendTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
                Log.Error(message);
                throw new TimeoutException(message);
            }
            // The loop took the work up just as the wait ran out: let it finish.
            done.Wait();
        }
        if (error != null)
            throw new InvalidOperationException("send failed on the loop", error);
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending
    {
        get
        {
            lock (queue)
                return queue.Count;
        }
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next drain.</summary>
    internal void Drain()
    {
        (SendOrPostCallback, object?)[] batch;
        lock (queue)
        {
            if (queue.Count == 0)
                return;
            batch = queue.ToArray();
            queue.Clear();
        }
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            foreach (var (callback, state) in batch)
            {
                try
                {
                    callback(state);
                }
                catch (Exception e)
                {
                    Log.Error("awaited task failed: " + e);
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    internal void Clear()
    {
        lock (queue)
            queue.Clear();
    }
}
