/*
 * Holds worker work at a gate and checks that the host's step, or a direct wait for the workers,
 * lasts until that work has ended. OpenGateOnceTheLoopWaits must be called before the call that
 * blocks, since its helper thread opens the gate only after seeing this thread wait. The gates
 * belong to the test instance, and Dispose opens them before it waits for what is left.
 */
using Loom.Graphics;
using Loom.Headless;
using Loom.Media.Video;
using Xunit;

namespace Loom.Tests.Headless;

/// <summary>
/// The headless host lets the loop's worker work end before each frame, so a page that waits for it resumes in
/// the same frame on a busy machine as on an idle one. The work is held at a gate that another thread opens only
/// once the loop's thread is blocked waiting, as a busy machine would finish it late.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// Upper bound for the blocking waits, so a broken test fails in the end instead of hanging.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly ManualResetEventSlim gate = new();
    private readonly ManualResetEventSlim handOver = new();

    public void Dispose()
    {
        // Order matters: opening both gates lets held work finish even after a failed assert, and
        // the gates may be disposed only when no worker can still be waiting on them.
        gate.Set();
        handOver.Set();
        Assert.True(LoopTasks.WaitForWorkers(Patience), "held work did not end");
        host.Dispose();
        gate.Dispose();
        handOver.Dispose();
    }

    /// <summary>Opens the gate from another thread once this (the loop's) thread is blocked waiting.</summary>
    private void OpenGateOnceTheLoopWaits()
    {
        // Read here, on the loop's thread; inside the task it would name the helper thread.
        var loop = Thread.CurrentThread;
        _ = Task.Factory.StartNew(() =>
        {
            // Also stops once the gate is open, so the helper does not poll on after Dispose. If
            // the loop never blocks, the gate opens anyway when the time is up.
            SpinWait.SpinUntil(() => (loop.ThreadState & ThreadState.WaitSleepJoin) != 0 || gate.IsSet, Patience);
            gate.Set();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private Task<int> HeldWork() => LoopTasks.RunOnWorker(() =>
    {
        gate.Wait(Patience);
        return 7;
    });

    [Fact]
    public void A_frame_waits_for_the_work_the_loop_started_and_its_awaiter_resumes_in_that_frame()
    {
        var work = HeldWork();
        int? resumedInFrame = null;
        async Task Resume()
        {
            var result = await work;
            Assert.Equal(7, result);
            Assert.True(Engine.IsMainThread);
            resumedInFrame = Time.FrameCount;
        }
        var resumed = Resume();
        Assert.True(LoopTasks.WorkersBusy);

        OpenGateOnceTheLoopWaits();
        host.Step();

        Assert.True(work.IsCompletedSuccessfully);
        // The frame count was 0 when the work began, so 1 means that the awaiter resumed within
        // the single step, not one frame later.
        Assert.Equal(1, resumedInFrame);
        Assert.True(resumed.IsCompletedSuccessfully);
        Assert.False(LoopTasks.WorkersBusy);
    }

    [Fact]
    public void Work_counts_as_ended_only_once_what_waits_on_it_has_been_handed_its_result()
    {
        var work = HeldWork();
        var handedOver = false;
        // Runs synchronously on the thread that completes the work, so it keeps that worker busy
        // after the task itself is already complete.
        _ = work.ContinueWith(_ =>
        {
            handOver.Wait(Patience);
            handedOver = true;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        var loop = Thread.CurrentThread;
        _ = Task.Factory.StartNew(() =>
        {
            // Waits for the moment in between: the work is complete, its continuation is still
            // held and the loop is still blocked. A wait that ended with the task alone would
            // return with handedOver false.
            SpinWait.SpinUntil(() => work.IsCompleted && (loop.ThreadState & ThreadState.WaitSleepJoin) != 0, Patience);
            handOver.Set();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        OpenGateOnceTheLoopWaits();
        Assert.True(LoopTasks.WaitForWorkers(Patience));

        Assert.True(handedOver);
        Assert.True(work.IsCompletedSuccessfully);
    }

    [Fact]
    public void With_settling_off_the_frames_run_on_while_the_work_is_held_and_settle_again_when_turned_back_on()
    {
        host.SettlesWorkers = false;
        var work = HeldWork();
        // The gate is closed throughout, so these 30 steps can return only because the host does
        // not wait for the work.
        host.Step(30);
        Assert.False(work.IsCompleted);
        Assert.True(LoopTasks.WorkersBusy);
        Assert.False(LoopTasks.WaitForWorkers(TimeSpan.FromMilliseconds(20)));

        host.SettlesWorkers = true;
        OpenGateOnceTheLoopWaits();
        host.Step();
        Assert.True(work.IsCompletedSuccessfully);
        Assert.False(LoopTasks.WorkersBusy);
    }

    [Fact]
    public void Failed_work_and_work_started_by_work_count_as_ended_only_when_they_end()
    {
        Task? inner = null;
        var failing = LoopTasks.RunOnWorker(() =>
        {
            gate.Wait(Patience);
            // Started from a worker and before the throw, so one wait has to cover both the failed
            // work and the work it left running.
            inner = LoopTasks.RunOnWorker(() => gate.Wait(Patience));
            throw new InvalidOperationException("broken on purpose");
        });
        OpenGateOnceTheLoopWaits();

        // A failure ends the work like a result does: the wait returns true, and the exception
        // stays in the task.
        Assert.True(LoopTasks.WaitForWorkers(Patience));
        Assert.True(failing.IsFaulted);
        Assert.True(inner!.IsCompletedSuccessfully);
        Assert.False(LoopTasks.WorkersBusy);
    }

    [Fact]
    public void A_film_whose_first_frame_reads_slowly_is_prepared_in_the_frame_after_it_was_asked_for()
    {
        var picture = new Texture2D(4, 2);
        picture.Fill(Color.Red);
        // Encoded up front, so the reader below only hands out bytes and the gate is its one
        // delay.
        var png = picture.EncodePng();
        var clip = VideoClip.FromFrames("slow", 8, 4, 2, 2, index =>
        {
            if (index == 0)
                gate.Wait(Patience);
            return png;
        });
        var player = SceneObject.CreateUI("Film").AddComponent<VideoPlayer>();
        player.Clip = clip;
        var prepared = 0;
        player.Prepared += _ => prepared = Time.FrameCount;

        player.Prepare();
        OpenGateOnceTheLoopWaits();
        host.Step();

        Assert.True(player.IsPrepared);
        // Prepare was called in frame 0; the one step waits for the held read and raises Prepared
        // in frame 1.
        Assert.Equal(1, prepared);
        Assert.Equal(Color.Red.ToBytes(), player.Texture!.GetPixel(1, 1).ToBytes());
    }
}
