/*
 * Checks TimingGeneric, a timer that turns frame time into fixed ticks and runs planned actions on
 * them. Begun supplies a started timer and RunTicks feeds it frames until enough ticks have
 * passed, so the tests count ticks and never wait for real time. Plan and PlanPeriod are used from
 * the ticking thread, while the Safe variants queue a request that the next tick takes in. An id
 * of 0 means that nothing was planned.
 */
using Vesk.Utility;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Utility;

public sealed class TimingGenericTests
{
    private const float Tick = TimingGeneric.MIN_TICK_PRECISION_F;

    private static TimingGeneric Begun()
    {
        var timer = new TimingGeneric();
        timer.Begin();
        return timer;
    }

    /// <summary>Runs whole ticks: a little over one tick's time per frame.</summary>
    private static void RunTicks(TimingGeneric timer, int ticks)
    {
        var start = timer.ticks;
        // A frame of exactly one tick's length does not complete a tick, so each frame is 1%
        // longer. The small surplus is carried over and eventually yields an extra tick, hence the
        // loop on the tick count and not on frames.
        while (timer.ticks - start < ticks)
            timer.Tick(Tick * 1.01f);
    }

    /// <summary>
    /// Whole ticks are counted with a slight tolerance for rounding errors: 0.0495 / 0.05 = 0.99
    /// counts as 1, yet 0.98 gives 0 and 2.98 gives 2, so this is not rounding to the nearest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.049f, 0)]
    [InlineData(0.0495f, 1)]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.149f, 2)]
    [InlineData(1f, 20)]
    public void Seconds_turn_into_ticks_of_50_ms(float seconds, int ticks)
    {
        Assert.Equal(ticks, TimingGeneric.GetTicks(seconds));
    }

    [Fact]
    public void A_plan_of_one_tick_runs_in_the_tick_that_follows()
    {
        var timer = Begun();
        // Starting from a tick other than 0 shows that the delay counts from the current tick.
        RunTicks(timer, 7);
        var planted = timer.ticks;
        var ranAt = 0u;
        Assert.NotEqual(0, timer.Plan(0.05f, () => ranAt = timer.ticks));

        RunTicks(timer, 3);

        Assert.Equal(planted + 1, ranAt);
    }

    [Fact]
    public void Long_frames_run_several_ticks_and_carry_the_rest()
    {
        var timer = Begun();
        timer.Tick(0.16f);
        // 0.16 s holds three ticks of 0.05 s, and the remaining 0.01 s waits for the next frame.
        Assert.Equal(3u, timer.ticks);
        Assert.InRange(timer.pendingSeconds, 0.009f, 0.011f);

        var fresh = Begun();
        fresh.Tick(0.05f);
        // The pending time has to exceed a tick's length; merely equalling it is not enough.
        Assert.Equal(0u, fresh.ticks);
    }

    [Fact]
    public void Short_delays_and_a_timer_not_begun_give_id_0()
    {
        var idle = new TimingGeneric();
        // A timer that has not begun refuses plans even when the delay is long enough.
        Assert.Equal(0, idle.Plan(1f, () => { }));
        Assert.Equal(0, idle.PlanSafe(1f, () => { }));

        var timer = Begun();
        // These delays all come to 0 ticks, which is refused. A period of 0 ticks could never
        // advance.
        Assert.Equal(0, timer.Plan(0.04f, () => { }));
        Assert.Equal(0, timer.PlanPeriod(0f, () => { }));
        Assert.Equal(0, timer.PlanSafe(0.01f, () => { }));
    }

    [Fact]
    public void A_periodic_plan_repeats_every_period_until_stopped()
    {
        var timer = Begun();
        var runs = new List<uint>();
        var id = timer.PlanPeriod(0.1f, () => runs.Add(timer.ticks));

        RunTicks(timer, 7);
        timer.Stop(id);
        RunTicks(timer, 10);

        // 0.1 s is two ticks, so seven ticks contain runs at 2, 4 and 6; the ten ticks after the
        // stop add none.
        Assert.Equal([2u, 4u, 6u], runs);
        Assert.False(timer.IsPlanned(id));
        Assert.Equal(0, timer.planCount);
    }

    [Fact]
    public void A_periodic_plan_that_stops_itself_runs_no_more_and_leaves_the_bindings()
    {
        var timer = Begun();
        var runs = 0;
        // The variable must exist before the lambda that captures it. It receives the id when
        // PlanPeriod returns, which is before any tick can run the action.
        var id = 0;
        id = timer.PlanPeriod(0.05f, () =>
        {
            runs++;
            if (runs == 3)
                timer.Stop(id);
        });

        RunTicks(timer, 10);

        // Stopping from inside the action takes effect at once, although the timer is in the
        // middle of handling that very plan.
        Assert.Equal(3, runs);
        Assert.False(timer.IsPlanned(id));
        // The recycled binding serves a new plan normally.
        var again = 0;
        timer.Plan(0.05f, () => again++);
        RunTicks(timer, 2);
        Assert.Equal(1, again);
    }

    [Fact]
    public void A_periodic_action_that_raises_is_stopped_after_one_error_entry()
    {
        // The unique text ties the captured error entries to this test's exception.
        var marker = "timer-failure-" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture(marker);
        var timer = Begun();
        var runs = 0;
        var id = timer.PlanPeriod(0.05f, () =>
        {
            runs++;
            throw new InvalidOperationException(marker);
        });

        RunTicks(timer, 10);

        // The exception does not escape from Tick. It is logged once and the plan is dropped, so a
        // broken action cannot fail again on every period.
        Assert.Equal(1, runs);
        Assert.Single(log.Errors);
        Assert.False(timer.IsPlanned(id));
    }

    [Fact]
    public void A_one_shot_plan_stopped_before_it_runs_never_runs()
    {
        var timer = Begun();
        var ran = false;
        // 0.2 s is four ticks, so stopping after two comes well before the action is due.
        var id = timer.Plan(0.2f, () => ran = true);
        RunTicks(timer, 2);
        timer.Stop(id);
        RunTicks(timer, 10);

        Assert.False(ran);
        Assert.Equal(0, timer.planCount);
    }

    [Fact]
    public void Safe_plans_from_other_threads_take_effect_at_the_next_tick_and_each_runs_once()
    {
        var timer = Begun();
        const int threads = 4;
        const int perThread = 100;
        var ids = new int[threads * perThread];
        var runs = new int[threads * perThread];
        // The barrier releases all threads together, so their requests really compete for ids and
        // for the queue.
        using var barrier = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            barrier.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                // Each iteration has its own slot, so the closure counts its own plan and no two
                // threads write the same element.
                var slot = t * perThread + i;
                ids[slot] = timer.PlanSafe(0.05f, () => runs[slot]++);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        Assert.All(workers, w => Assert.True(w.Join(TimeSpan.FromSeconds(10))));

        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(id > 0));
        // Planning from a worker thread runs nothing there: the actions wait for the ticking
        // thread, so the counters need no lock.
        Assert.All(runs, r => Assert.Equal(0, r));
        RunTicks(timer, 1);
        // The delay is one tick, and the same tick that takes the requests in also runs them.
        Assert.All(runs, r => Assert.Equal(1, r));
        RunTicks(timer, 5);
        Assert.All(runs, r => Assert.Equal(1, r));
    }

    [Fact]
    public void Stopping_a_safe_plan_before_any_tick_took_it_in_cancels_it()
    {
        var timer = Begun();
        var ran = false;
        var kept = 0;
        var id = timer.PlanSafe(0.05f, () => ran = true);
        timer.PlanPeriodSafe(0.05f, () => kept++);

        // The id is valid before the request has been taken in, so Stop must also reach requests
        // that are still queued.
        timer.Stop(id);
        RunTicks(timer, 5);

        Assert.False(ran);
        // The periodic plan queued next to it still runs, which shows that cancelling one request
        // leaves the others in the queue.
        Assert.True(kept >= 3);
    }

    [Fact]
    public void End_drops_every_plan_and_pending_request()
    {
        var timer = Begun();
        var runs = 0;
        timer.Plan(0.1f, () => runs++);
        timer.PlanSafe(0.1f, () => runs++);
        timer.End();
        // One plan is already registered and the other is still queued. Both are due after two
        // ticks, so a full second on the ended timer and another after a new Begin would expose
        // either one if it had survived.
        timer.Tick(1f);
        timer.Begin();
        timer.Tick(1f);

        Assert.Equal(0, runs);
        Assert.Equal(0, timer.planCount);
    }
}
