namespace Loom;

/// <summary>
/// Awaited tasks on the frame loop: continuations posted to the loop's synchronisation context run once per
/// frame in the routine phase; delays count frame time.
/// </summary>
public static class LoopTasks
{
    private static readonly List<(Func<bool> Done, TaskCompletionSource Source)> Waits = new();

    public static LoopSynchronizationContext Context { get; } = new();

    /// <summary>Completes after <paramref name="seconds"/> of scaled (or unscaled) frame time.</summary>
    public static Task Delay(float seconds, bool unscaled = false)
    {
        if (seconds <= 0)
            return Task.CompletedTask;
        var endsAt = (unscaled ? Clock.UnscaledTime : Clock.ScaledTime) + seconds;
        return WaitUntil(() => (unscaled ? Clock.UnscaledTime : Clock.ScaledTime) >= endsAt - Clock.Epsilon);
    }

    /// <summary>Completes once a condition holds, checked every frame; at once when it already does.</summary>
    public static Task WaitUntil(Func<bool> condition)
    {
        if (condition())
            return Task.CompletedTask;
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (Waits)
            Waits.Add((condition, source));
        return source.Task;
    }

    /// <summary>Completes at the next frame.</summary>
    public static Task NextFrame()
    {
        var frame = Time.FrameCount;
        return WaitUntil(() => Time.FrameCount > frame);
    }

    /// <summary>Runs work on a worker thread; awaiting it from the loop resumes on the loop.</summary>
    public static Task<T> RunOnWorker<T>(Func<T> work) => Task.Run(work);

    public static Task RunOnWorker(Action work) => Task.Run(work);

    /// <summary>Runs posted continuations and checks the frame waits.</summary>
    internal static void RunFrame()
    {
        Context.Drain();
        (Func<bool>, TaskCompletionSource)[] waits;
        lock (Waits)
            waits = Waits.ToArray();
        foreach (var (done, source) in waits)
        {
            bool finished;
            try
            {
                finished = done();
            }
            catch (Exception e)
            {
                lock (Waits)
                    Waits.RemoveAll(w => w.Source == source);
                source.TrySetException(e);
                continue;
            }
            if (!finished)
                continue;
            lock (Waits)
                Waits.RemoveAll(w => w.Source == source);
            source.TrySetResult();
        }
        Context.Drain();
    }

    internal static void Reset()
    {
        lock (Waits)
        {
            foreach (var (_, source) in Waits)
                source.TrySetCanceled();
            Waits.Clear();
        }
        Context.Clear();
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

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Engine.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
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
        done.Wait();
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
