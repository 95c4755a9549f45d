/*
 * Exercises two worker pools and a pool of reusable records, using real threads. NormalThreadPool
 * passes queued items to one work function, GenericTaskThreadPool runs arbitrary tasks, and both
 * are shut down with MarkDone. Tests use events to hold or follow the workers, and poll with
 * Pump.Until for state that changes just after an event. Waits on events and threads have a time
 * limit, so a deadlock shows up as a failed assertion and not as a hung run.
 */
using System.Collections.Concurrent;
using Vesk.Threading;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Threading;

public sealed class NormalThreadPoolTests
{
    private static readonly TimeSpan Bounded = TimeSpan.FromSeconds(10);

    [Fact]
    public void Plain_pool_runs_every_item_once_on_its_named_threads()
    {
        var seen = new ConcurrentBag<(int item, string? thread)>();
        // Signalled after the item is recorded, so once the wait returns all 50 records are in the
        // bag.
        using var all = new CountdownEvent(50);
        var pool = new NormalThreadPool<int>(3, "Crate", item =>
        {
            seen.Add((item, Thread.CurrentThread.Name));
            all.Signal();
        });
        for (var i = 0; i < 50; i++)
            pool.AddData(i);

        Assert.True(all.Wait(Bounded));
        // Comparing the sorted items with 0 to 49 catches both lost and repeated items.
        Assert.Equal(Enumerable.Range(0, 50), seen.Select(s => s.item).Order());
        // Only a subset is required, because the scheduler may leave one of the three threads
        // without an item.
        Assert.Subset(new HashSet<string?> { "Crate-t-0", "Crate-t-1", "Crate-t-2" },
            seen.Select(s => s.thread).ToHashSet());
        Assert.Equal(50, pool.totalLoad);
        pool.MarkDone();
        // Read only after MarkDone, since a worker counts an item after its work function returns,
        // which is later than the signal the test waited for.
        Assert.Equal(50, pool.finishedLoad);
    }

    [Fact]
    public void Buffered_pool_gives_each_thread_one_buffer_of_the_asked_size_for_all_its_items()
    {
        var buffers = new ConcurrentDictionary<string, ConcurrentBag<byte[]>>();
        using var all = new CountdownEvent(40);
        var pool = new NormalThreadPool<int>(2, "Buf", 4096, (_, buffer) =>
        {
            buffers.GetOrAdd(Thread.CurrentThread.Name!, _ => new ConcurrentBag<byte[]>()).Add(buffer);
            all.Signal();
        });
        for (var i = 0; i < 40; i++)
            pool.AddData(i);

        Assert.True(all.Wait(Bounded));
        pool.MarkDone();
        foreach (var perThread in buffers.Values)
        {
            // Compared by reference: two arrays of the same size and content would still be a
            // failure here.
            Assert.Single(perThread.Distinct(ReferenceEqualityComparer.Instance));
            Assert.All(perThread, b => Assert.Equal(4096, b.Length));
        }
        // The number of different first buffers must equal the number of threads seen, which shows
        // that no two threads share one.
        var distinctAcrossThreads = buffers.Values.Select(b => b.First()).Distinct(ReferenceEqualityComparer.Instance);
        Assert.Equal(buffers.Count, distinctAcrossThreads.Count());
    }

    public static TheoryData<string> PoolsThatNeverStart => new() { "no threads", "no action", "no buffer" };

    [Theory]
    [MemberData(nameof(PoolsThatNeverStart))]
    public void A_pool_without_threads_action_or_buffer_is_done_from_the_start_and_drops_items(string kind)
    {
        var ran = 0;
        // The last arm stands for "no buffer" and asks for a buffer of size 0. Two of the three
        // pools request two threads, yet all must report a thread count of 0.
        var pool = kind switch
        {
            "no threads" => new NormalThreadPool<int>(0, "x", _ => Interlocked.Increment(ref ran)),
            "no action" => new NormalThreadPool<int>(2, "x", (Action<int>?)null),
            _ => new NormalThreadPool<int>(2, "x", 0, (_, _) => Interlocked.Increment(ref ran)),
        };

        Assert.True(pool.IsDone());
        Assert.Equal(0, pool.threadCount);
        // With no thread to run it, the item is dropped without an exception and does not count
        // towards the total load. MarkDone must still return.
        pool.AddData(1);
        Assert.Equal(0, pool.totalLoad);
        pool.MarkDone();
        Assert.Equal(0, ran);
    }

    [Fact]
    public void IsDone_needs_the_queue_closed_even_when_every_item_has_finished()
    {
        using var all = new CountdownEvent(5);
        var pool = new NormalThreadPool<int>(2, "Done", _ => all.Signal());
        for (var i = 0; i < 5; i++)
            pool.AddData(i);
        Assert.True(all.Wait(Bounded));
        // The work function signals before the pool counts the item, so the count has to be polled
        // and cannot be read straight after the wait.
        Assert.True(Pump.Until(() => pool.finishedLoad == 5));

        Assert.False(pool.IsDone());
        // Closing the queue is what turns IsDone true, as the five items had already finished. The
        // item added afterwards is dropped, leaving the total at five.
        pool.MarkToFinishAdding();
        Assert.True(pool.IsDone());
        pool.AddData(9);
        Assert.Equal(5, pool.totalLoad);
        pool.MarkDone();
    }

    [Fact]
    public void An_item_added_while_paused_waits_for_Resume()
    {
        using var blockerStarted = new ManualResetEventSlim();
        using var releaseBlocker = new ManualResetEventSlim();
        using var laterRan = new ManualResetEventSlim();
        var pool = new NormalThreadPool<string>(1, "Gate", item =>
        {
            if (item == "blocker")
            {
                // Tells the test that the only worker is busy, so Pause takes effect while an item
                // is running and not before it was taken.
                blockerStarted.Set();
                releaseBlocker.Wait(Bounded);
            }
            else
            {
                laterRan.Set();
            }
        });
        pool.AddData("blocker");
        Assert.True(blockerStarted.Wait(Bounded));

        pool.Pause();
        // Adding still works while paused; the item is queued, and the worker may not take it
        // until the gate opens.
        pool.AddData("later");
        releaseBlocker.Set();
        // Once the only thread has reached the closed gate it cannot take the queued item.
        Assert.True(Pump.Until(() => pool.heldAtGateCount == 1));
        // The blocker finished although the pool was paused, so Pause holds back new items and
        // does not interrupt a running one.
        Assert.Equal(1, pool.finishedLoad);
        Assert.False(laterRan.IsSet);

        pool.Resume();
        Assert.True(laterRan.Wait(Bounded));
        pool.MarkDone();
    }

    [Fact]
    public void MarkDone_on_a_paused_pool_returns_once_its_threads_end_and_a_second_call_does_nothing()
    {
        var pool = new NormalThreadPool<int>(3, "Stop", _ => { });
        pool.Pause();

        // MarkDone runs on its own thread because it waits for the workers; if it failed to let
        // them out of the closed gate, the limited Join would report it.
        var stop = Start(pool.MarkDone);
        Assert.True(stop.Join(Bounded));
        Assert.Equal(0, pool.threadCount);
        Assert.True(pool.IsDone());
        pool.MarkDone();
        pool.AddData(1);
        Assert.Equal(0, pool.totalLoad);
    }

    [Fact]
    public void Items_still_queued_at_MarkDone_never_run()
    {
        using var blockerStarted = new ManualResetEventSlim();
        using var releaseBlocker = new ManualResetEventSlim();
        var ran = new ConcurrentQueue<int>();
        var pool = new NormalThreadPool<int>(1, "Drain", item =>
        {
            ran.Enqueue(item);
            if (item == 0)
            {
                blockerStarted.Set();
                releaseBlocker.Wait(Bounded);
            }
        });
        for (var i = 0; i < 6; i++)
            pool.AddData(i);
        Assert.True(blockerStarted.Wait(Bounded));

        var stop = Start(pool.MarkDone);
        // The blocker is released only once MarkDone has taken effect. Released earlier, the
        // worker could return to the queue and take item 1 before the shutdown.
        Assert.True(Pump.Until(() => pool.IsDone()));
        releaseBlocker.Set();
        Assert.True(stop.Join(Bounded));

        Assert.Equal([0], ran);
    }

    /// <summary>
    /// One worker and several are both tried, since every held worker goes back to the queue when
    /// the gate opens.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Workers_held_at_the_gate_when_MarkDone_comes_run_none_of_the_queued_items(int threadCount)
    {
        var ran = new ConcurrentQueue<int>();
        var pool = new NormalThreadPool<int>(threadCount, "Held", ran.Enqueue);
        pool.Pause();
        // Every worker has passed its quit check and waits at the closed gate, so MarkDone's quit signal comes
        // too late for it: opening the gate lets it straight back to the queue.
        Assert.True(Pump.Until(() => pool.heldAtGateCount == threadCount));
        for (var i = 0; i < 6; i++)
            pool.AddData(i);

        pool.MarkDone();

        Assert.Empty(ran);
        // Discarded items are not counted as finished, so after such a stop finishedLoad stays at
        // 0 although six items were added.
        Assert.Equal(0, pool.finishedLoad);
        Assert.Equal(0, pool.threadCount);
    }

    private static Thread Start(Action action)
    {
        // A background thread does not keep the process alive if the action gets stuck; the caller
        // is expected to join it with a time limit.
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        return thread;
    }

    [Fact]
    public void A_failing_work_function_is_logged_counted_and_the_thread_goes_on()
    {
        // The unique marker is both the exception text and the capture's argument, which ties the
        // captured log entries to this test's own failure.
        var marker = "pool-failure-" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture(marker);
        using var second = new ManualResetEventSlim();
        var pool = new NormalThreadPool<int>(1, "Err", item =>
        {
            if (item == 1)
                throw new InvalidOperationException(marker);
            second.Set();
        });
        pool.AddData(1);
        pool.AddData(2);

        Assert.True(second.Wait(Bounded));
        // The count reaches two, so the item whose work function threw counts as finished.
        // Otherwise the finished load could not catch up with the total.
        Assert.True(Pump.Until(() => pool.finishedLoad == 2));
        pool.MarkDone();
        Assert.Single(log.Errors);
        Assert.Contains("InvalidOperationException", log.Errors[0].Message);
    }
}

public sealed class GenericTaskThreadPoolTests
{
    private static readonly TimeSpan Bounded = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A count of 0 still gives one worker, unlike NormalThreadPool, where 0 threads means nothing
    /// runs.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "VeskTask-t-0" })]
    [InlineData(1, new[] { "VeskTask-t-0" })]
    [InlineData(3, new[] { "VeskTask-t-0", "VeskTask-t-1", "VeskTask-t-2" })]
    public void Tasks_run_on_threads_named_after_the_tag(int count, string[] allowed)
    {
        var names = new ConcurrentBag<string?>();
        var pool = new GenericTaskThreadPool(count);
        using var all = new CountdownEvent(30);
        for (var i = 0; i < 30; i++)
            pool.AddTask(() =>
            {
                names.Add(Thread.CurrentThread.Name);
                all.Signal();
            }, "name check");

        Assert.True(all.Wait(Bounded));
        pool.MarkDone();
        Assert.Subset(allowed.ToHashSet<string?>(), names.ToHashSet());
        // With one allowed name the check can be strict: all 30 tasks must have run on that
        // thread.
        if (allowed.Length == 1)
            Assert.Single(names.Distinct());
    }

    [Fact]
    public void A_task_that_raises_leaves_one_error_entry_and_the_next_task_still_runs()
    {
        var marker = "task-failure-" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture(marker);
        using var next = new ManualResetEventSlim();
        // With a single thread, the second task can run only if that same thread outlives the
        // exception from the first.
        var pool = new GenericTaskThreadPool(1);

        pool.AddTask(() => throw new InvalidOperationException(marker));
        pool.AddTask(next.Set);

        Assert.True(next.Wait(Bounded));
        pool.MarkDone();
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AddTask_after_MarkDone_logs_the_failure_and_runs_nothing()
    {
        using var log = new LogCapture("GenericTaskThreadPool.AddTask Failed!  done_ = true");
        var pool = new GenericTaskThreadPool(2);
        pool.MarkDone();
        var ran = false;

        pool.AddTask(() => ran = true);

        // A late task is reported through the log and does not throw at the caller. The message is
        // compared whole, including its double space.
        Assert.Contains(log.Errors, e => e.Message == "GenericTaskThreadPool.AddTask Failed!  done_ = true");
        Assert.False(ran);
        // A second MarkDone must return without harm.
        pool.MarkDone();
    }

    [Fact]
    public void Task_ids_count_up_from_one_and_records_are_reused()
    {
        var pool = new GenericTaskThreadPool(2);
        Assert.Equal(1, pool.GenTaskId());
        Assert.Equal(2, pool.GenTaskId());
        using var all = new CountdownEvent(500);
        for (var i = 0; i < 500; i++)
            pool.AddTask(() => all.Signal());
        Assert.True(all.Wait(Bounded));
        pool.MarkDone();
        // Ids 1 and 2 were taken by hand and the 500 tasks used 3 to 502, one each, so the next is
        // 503.
        Assert.Equal(503, pool.GenTaskId());
    }
}

public sealed class RecordPoolTests
{
    [Fact]
    public void Releasing_a_record_twice_is_an_error_and_at_most_the_limit_is_kept()
    {
        // With a limit of two, releasing a, b and c keeps a and b and lets c go.
        var pool = new RecordPool<object>(() => new object(), initialCapacity: 2, maxKept: 2);
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        pool.Release(a);
        // Record a is already back in the pool; accepting it again could hand one object to two
        // users.
        Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        pool.Release(b);
        pool.Release(c);
        Assert.Equal(2, pool.CountInactive);
        // The last record kept is the first one handed out, so b comes back before a.
        Assert.Same(b, pool.Get());
    }
}
