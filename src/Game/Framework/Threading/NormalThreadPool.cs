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
public sealed class NormalThreadPool<T>
{
    private const int TAKE_TIMEOUT_MS = 100;

    private readonly Action<T>? _action;
    private readonly Action<T, byte[]>? _action2;
    private readonly List<Thread> _threads = new();
    /// <summary>True until threads are launched: a pool without a work function or threads is done from the start.</summary>
    private volatile bool _done = true;
    private long _totalLoad;
    private readonly ManualResetEventSlim _wait = new(true);
    private long _workload;
    private readonly BlockingCollection<EWorkLoad<T>> _datas = new(new ConcurrentQueue<EWorkLoad<T>>());
    private readonly BlockingCollection<int> _quitSig = new(new ConcurrentQueue<int>());

    /// <summary>The plain form: every item goes to <paramref name="action"/>.</summary>
    public NormalThreadPool(int maxThreadCount, string? name, Action<T>? action)
    {
        _action = action;
        if (maxThreadCount > 0 && action is not null)
        {
            LaunchThread(maxThreadCount, name, 0);
            _done = false;
        }
    }

    /// <summary>The buffered form: every thread owns a buffer of <paramref name="buffSize"/> bytes.</summary>
    public NormalThreadPool(int maxThreadCount, string? name, int buffSize, Action<T, byte[]>? todo)
    {
        _action2 = todo;
        if (maxThreadCount > 0 && todo is not null && buffSize > 0)
        {
            LaunchThread(maxThreadCount, name, buffSize);
            _done = false;
        }
    }

    /// <summary>Items added so far.</summary>
    public long totalLoad => Interlocked.Read(ref _totalLoad);

    /// <summary>Items finished so far, with or without an error.</summary>
    public long finishedLoad => Interlocked.Read(ref _workload);

    /// <summary>Worker threads still owned by the pool.</summary>
    public int threadCount => _threads.Count;

    public void AddData(T data)
    {
        if (_done || _datas.IsAddingCompleted)
            return;
        Interlocked.Increment(ref _totalLoad);
        _datas.Add(new EWorkLoad<T>(EWorkType.EWT_Normal, data));
    }

    public void Pause()
    {
        if (!_done)
            _wait.Reset();
    }

    public void Resume()
    {
        if (!_done)
            _wait.Set();
    }

    public bool IsDone()
    {
        if (_done)
            return true;
        return _datas.IsAddingCompleted && _datas.Count == 0
            && Interlocked.Read(ref _workload) == Interlocked.Read(ref _totalLoad);
    }

    /// <summary>Closes the queue: nothing more is added, the threads end once it runs empty.</summary>
    public void MarkToFinishAdding()
    {
        if (!_done && !_datas.IsAddingCompleted)
            _datas.CompleteAdding();
    }

    /// <summary>Stops the pool and waits for its threads; items still queued are not run.</summary>
    public void MarkDone()
    {
        if (_done)
            return;
        _done = true;
        foreach (var _ in _threads)
        {
            _quitSig.Add(1);
            if (!_datas.IsAddingCompleted)
                _datas.Add(new EWorkLoad<T>(EWorkType.EWT_Poison, default));
        }
        if (!_datas.IsAddingCompleted)
            _datas.CompleteAdding();
        _wait.Set();
        foreach (var thread in _threads)
            thread.Join();
        _threads.Clear();
        _datas.Dispose();
        _quitSig.Dispose();
        _wait.Dispose();
    }

    private void LaunchThread(int maxThreadCount, string? name, int buffSize)
    {
        for (var i = 0; i < maxThreadCount; i++)
        {
            var thread = buffSize > 0
                ? new Thread(() => RunBuffered(buffSize))
                : new Thread(RunPlain);
            thread.IsBackground = true;
            _threads.Add(thread);
            if (!string.IsNullOrEmpty(name))
                thread.Name = string.Format(CultureInfo.InvariantCulture, "{0}-t-{1}", name, i);
            thread.Start();
        }
    }

    private void RunPlain() => WorkLoop(item => _action!(item));

    private void RunBuffered(int buffSize)
    {
        var buffer = new byte[buffSize];
        WorkLoop(item => _action2!(item, buffer));
    }

    private void WorkLoop(Action<T> run)
    {
        while (true)
        {
            if (_datas.IsCompleted)
                return;
            if (_datas.TryTake(out var work, TAKE_TIMEOUT_MS))
            {
                if (work.wtype == EWorkType.EWT_Poison)
                    return;
                try
                {
                    run(work.load!);
                }
                catch (Exception e)
                {
                    LogFile.get.LogError(e.ToString());
                }
                Interlocked.Increment(ref _workload);
            }
            if (_quitSig.TryTake(out _))
                return;
            _wait.Wait();
        }
    }
}
