using System.Collections.Concurrent;
using System.Security.Cryptography;
using Vesk.Networking;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Networking;

/// <summary>A download queue with its events recorded, ticked from the test's thread.</summary>
public sealed class DownloadRun : IDisposable
{
    public readonly record struct ProgressEvent(int Wid, long Now, long Total, long Add, int ThreadId);

    public DownloadRun(int threads = 2, bool resumable = true, bool keepAlive = false)
    {
        Queue = new FileDownloadQueue(threads, keepAlive) { resumable = resumable };
        MainThreadId = Environment.CurrentManagedThreadId;
        Queue.whenEachDone += (q, wid, state) =>
        {
            Assert.Same(Queue, q);
            DoneThreads.Add(Environment.CurrentManagedThreadId);
            // Exceptions from a handler are only reported by the queue, so a second delivery is recorded here
            // and fails the wait and the disposal instead.
            if (!Done.TryAdd(wid, state))
                SecondCompletions.Add(wid);
            DoneOrder.Add(wid);
        };
        Queue.whenTaskProgress += (_, wid, now, total, add) =>
            Progress.Add(new ProgressEvent(wid, now, total, add, Environment.CurrentManagedThreadId));
        Queue.whenErrMessage = Reports.Enqueue;
    }

    public FileDownloadQueue Queue { get; }
    public int MainThreadId { get; }
    public Dictionary<int, EWorkState> Done { get; } = new();
    public List<int> DoneOrder { get; } = new();
    public List<int> DoneThreads { get; } = new();

    /// <summary>Work ids whose completion event came more than once (each item must end with exactly one).</summary>
    public List<int> SecondCompletions { get; } = new();
    public List<ProgressEvent> Progress { get; } = new();
    public ConcurrentQueue<string> Reports { get; } = new();

    public static byte[] Bytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Ticks until the item's completion event arrives and returns its result.</summary>
    public EWorkState Await(int wid)
    {
        Assert.True(wid > 0, "the item was refused");
        Assert.True(Pump.Until(() => Done.ContainsKey(wid), Queue.Tick), $"item {wid} never finished");
        Assert.Empty(SecondCompletions);
        return Done[wid];
    }

    public void Dispose()
    {
        Queue.MarkDone();
        Assert.True(SecondCompletions.Count == 0, "completed more than once: " + string.Join(",", SecondCompletions));
    }
}
