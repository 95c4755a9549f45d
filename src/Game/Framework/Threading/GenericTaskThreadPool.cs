using Vesk.Debug;

namespace Vesk.Threading;

/// <summary>
/// A pool of threads running arbitrary actions. Task records are recycled; nothing is handed back to the
/// caller: an action reports through its own thread-safe structures.
/// </summary>
public sealed class GenericTaskThreadPool : IDisposable
{
    /// <summary>Same as <see cref="MarkDone"/>.</summary>
    public void Dispose() => MarkDone();

    public const string TAG = "VeskTask";

    /// <summary>One queued action and its bookkeeping.</summary>
    public sealed class ThreadTask
    {
        public int tid;
        public GenericTaskThreadPool? self;
        public Action? todo;
        public string? info;
        public long taskUseTime;

        internal void Reset()
        {
            tid = 0;
            self = null;
            todo = null;
            info = null;
            taskUseTime = 0;
        }
    }

    private volatile bool done;
    private int counter;
    private NormalThreadPool<ThreadTask>? pool;
    private readonly RecordPool<ThreadTask> loadInstPool = new(() => new ThreadTask());

    public GenericTaskThreadPool(int threadCount)
    {
        pool = new NormalThreadPool<ThreadTask>(threadCount < 2 ? 1 : threadCount, TAG, RunTask);
    }

    public bool isDone => done;

    public void AddTask(Action todo, string? info = null)
    {
        if (done || pool is null)
        {
            LogFile.get.LogError("GenericTaskThreadPool.AddTask Failed!  done_ = true");
            return;
        }
        ThreadTask task;
        lock (loadInstPool)
            task = loadInstPool.Get();
        task.tid = GenTaskId();
        task.self = this;
        task.todo = todo;
        task.info = info;
        pool.AddData(task);
    }

    public int GenTaskId() => Interlocked.Increment(ref counter);

    /// <summary>Stops the pool; waits until every thread has finished the task it holds.</summary>
    public void MarkDone()
    {
        if (done)
            return;
        done = true;
        pool?.MarkDone();
        pool = null;
    }

    private void RunTask(ThreadTask task)
    {
        try
        {
            task.todo?.Invoke();
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.ToString());
        }
        finally
        {
            task.Reset();
            lock (loadInstPool)
                loadInstPool.Release(task);
        }
    }
}
