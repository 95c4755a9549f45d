using System.Collections.Concurrent;
using System.Globalization;
using Vesk.Debug;

namespace Vesk.Threading;

/// <summary>Kind of a queued work load: a real item, or the poison that ends one worker.</summary>
public enum EWorkType
{
    EWT_Normal = 0,
    EWT_Poison = 1,
}

/// <summary>One entry of a pool's work queue.</summary>
public readonly record struct EWorkLoad<T>(EWorkType wtype, T? load);

/// <summary>
/// A fixed pool of named worker threads over one blocking queue. The plain form calls its work function with
/// each item; the buffered form gives every thread its own byte buffer, allocated once, and passes it along.
/// Adding, pausing and stopping belong to one owning thread; work functions run on the pool threads.
/// </summary>
public sealed class NormalThreadPool<T> : IDisposable
{
    /// <summary>Same as <see cref="MarkDone"/>.</summary>
    public void Dispose() => MarkDone();

    private const int TakeTimeoutMs = 100;

    private readonly Action<T>? action;
    private readonly Action<T, byte[]>? action2;
    private readonly List<Thread> threads = new();
    /// <summary>
    /// True unless the threads run: a pool without a work function or threads is done from the start, and
    /// <see cref="MarkDone"/> sets it first, so a worker that takes an item after that drops it.
    /// </summary>
    private volatile bool done = true;
    private long totalLoadValue;
    private readonly ManualResetEventSlim wait = new(true);
    private long workload;
    private int heldAtGate;
    private readonly BlockingCollection<EWorkLoad<T>> datas = new(new ConcurrentQueue<EWorkLoad<T>>());
    private readonly BlockingCollection<int> quitSig = new(new ConcurrentQueue<int>());

    /// <summary>The plain form: every item goes to <paramref name="action"/>.</summary>
    public NormalThreadPool(int maxThreadCount, string? name, Action<T>? action)
    {
        this.action = action;
        if (maxThreadCount > 0 && action is not null)
        {
            done = false;
            LaunchThread(maxThreadCount, name, 0);
        }
    }

    /// <summary>The buffered form: every thread owns a buffer of <paramref name="buffSize"/> bytes.</summary>
    public NormalThreadPool(int maxThreadCount, string? name, int buffSize, Action<T, byte[]>? todo)
    {
        action2 = todo;
        if (maxThreadCount > 0 && todo is not null && buffSize > 0)
        {
            done = false;
            LaunchThread(maxThreadCount, name, buffSize);
        }
    }

    /// <summary>Items added so far.</summary>
    public long totalLoad => Interlocked.Read(ref totalLoadValue);

    /// <summary>Items finished so far, with or without an error.</summary>
    public long finishedLoad => Interlocked.Read(ref workload);

    /// <summary>Worker threads still owned by the pool.</summary>
    public int threadCount => threads.Count;

    /// <summary>
    /// Worker threads that found the pause gate closed and wait at it. A thread counted here takes no item until
    /// <see cref="Resume"/> (or <see cref="MarkDone"/>), so a caller can tell "held" from "not there yet".
    /// </summary>
    internal int heldAtGateCount => Volatile.Read(ref heldAtGate);

    public void AddData(T data)
    {
        if (done || datas.IsAddingCompleted)
            return;
        Interlocked.Increment(ref totalLoadValue);
        datas.Add(new EWorkLoad<T>(EWorkType.EWT_Normal, data));
    }

    public void Pause()
    {
        if (!done)
            wait.Reset();
    }

    public void Resume()
    {
        if (!done)
            wait.Set();
    }

    public bool IsDone()
    {
        if (done)
            return true;
        return datas.IsAddingCompleted && datas.Count == 0
            && Interlocked.Read(ref workload) == Interlocked.Read(ref totalLoadValue);
    }

    /// <summary>Closes the queue: nothing more is added, the threads end once it runs empty.</summary>
    public void MarkToFinishAdding()
    {
        if (!done && !datas.IsAddingCompleted)
            datas.CompleteAdding();
    }

    /// <summary>Stops the pool and waits for its threads; items still queued are not run.</summary>
    public void MarkDone()
    {
        if (done)
            return;
        done = true;
        foreach (var _ in threads)
        {
            quitSig.Add(1);
            if (!datas.IsAddingCompleted)
                datas.Add(new EWorkLoad<T>(EWorkType.EWT_Poison, default));
        }
        if (!datas.IsAddingCompleted)
            datas.CompleteAdding();
        wait.Set();
        foreach (var thread in threads)
            thread.Join();
        threads.Clear();
        datas.Dispose();
        quitSig.Dispose();
        wait.Dispose();
    }

    private void LaunchThread(int maxThreadCount, string? name, int buffSize)
    {
        for (var i = 0; i < maxThreadCount; i++)
        {
            var thread = buffSize > 0
                ? new Thread(() => RunBuffered(buffSize))
                : new Thread(RunPlain);
            thread.IsBackground = true;
            threads.Add(thread);
            if (!string.IsNullOrEmpty(name))
                thread.Name = string.Format(CultureInfo.InvariantCulture, "{0}-t-{1}", name, i);
            thread.Start();
        }
    }

    private void RunPlain() => WorkLoop(item => action!(item));

    private void RunBuffered(int buffSize)
    {
        var buffer = new byte[buffSize];
        WorkLoop(item => action2!(item, buffer));
    }

    private void WorkLoop(Action<T> run)
    {
        while (true)
        {
            if (datas.IsCompleted)
                return;
            if (datas.TryTake(out var work, TakeTimeoutMs))
            {
                // A worker let go between its quit check and this take (at the gate, or between items) may
                // still find a queued item: once MarkDone has begun, that item is not run.
                if (work.wtype == EWorkType.EWT_Poison || done)
                    return;
                try
                {
                    run(work.load!);
                }
                catch (Exception e)
                {
                    LogFile.get.LogError(e.ToString());
                }
                Interlocked.Increment(ref workload);
            }
            if (quitSig.TryTake(out _))
                return;
            // Only a thread that finds the gate closed counts as held; every thread waits at it all the same.
            var held = !wait.IsSet;
            if (held)
                Interlocked.Increment(ref heldAtGate);
            wait.Wait();
            if (held)
                Interlocked.Decrement(ref heldAtGate);
        }
    }
}
