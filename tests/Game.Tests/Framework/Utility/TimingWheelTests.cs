/*
 * Pins down how the timing wheel accepts, orders, cancels and fires events, driving it by hand one
 * Tick at a time. The small tests plan a few events on a started wheel, advance a fixed number of
 * ticks and check what ran and what remains. The last test hands over to WheelModelRun, which
 * gives the same random plans and cancels to a wheel and to a dictionary of due ticks. After each
 * tick it compares the ids that fired with those expected, and only then moves periodic plans to
 * their next due tick.
 */
using Vesk.Utility;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Utility;

public sealed class TimingWheelTests
{
    private static TimingWheel<string> Running()
    {
        var wheel = new TimingWheel<string>();
        wheel.Begin();
        return wheel;
    }

    private static void Advance(TimingWheel<string> wheel, int ticks)
    {
        for (var i = 0; i < ticks; i++)
            wheel.Tick();
    }

    [Fact]
    public void Plans_are_refused_without_callback_on_a_stopped_wheel_or_without_a_positive_delay()
    {
        var stopped = new TimingWheel<string>();
        Func<string?, ERunStatus> pull = _ => ERunStatus.ES_Done;
        Assert.Equal(0, stopped.Plan(5, pull, "x"));

        var wheel = Running();
        Assert.Equal(0, wheel.Plan(5, null, "x"));
        Assert.Equal(0, wheel.Plan(0, pull, "x"));
        Assert.Equal(0, wheel.Plan(-3, pull, "x"));
        Assert.Equal(0, wheel.PlanTask(0, 5, pull, "x"));
        Assert.Equal(1, wheel.Plan(5, pull, "x"));
        Assert.Equal(2, wheel.Plan(5, pull, "x"));
    }

    [Fact]
    public void End_drops_every_event_without_callbacks_and_ids_start_again_at_Begin()
    {
        var wheel = Running();
        var ran = 0;
        wheel.Plan(3, _ => { ran++; return ERunStatus.ES_Done; }, null);
        wheel.Plan(700, _ => { ran++; return ERunStatus.ES_Done; }, null);
        wheel.End();
        wheel.Begin();
        Advance(wheel, 800);

        Assert.Equal(0, ran);
        Assert.Equal(0, wheel.eventCount);
        Assert.Equal(1, wheel.Plan(1, _ => ERunStatus.ES_Done, null));
    }

    [Fact]
    public void Events_placed_straight_into_one_base_slot_run_newest_first_and_a_cascade_reverses_them()
    {
        var wheel = Running();
        var order = new List<string>();
        Func<string?, ERunStatus> record = ctx => { order.Add(ctx!); return ERunStatus.ES_Done; };
        // Each plan goes to the head of its slot's list, so the two events due at 10 run newest
        // first. The two due at 300 wait in one layer 0 slot, also newest first; the move down
        // takes far-new and then far-old, putting each at the head, so far-old ends up in front.
        wheel.Plan(10, record, "near-old");
        wheel.Plan(10, record, "near-new");
        wheel.Plan(300, record, "far-old");
        wheel.Plan(300, record, "far-new");

        Advance(wheel, 300);

        Assert.Equal(["near-new", "near-old", "far-old", "far-new"], order);
    }

    /// <summary>
    /// A delay of 300 lies beyond the base's range of 256 ticks, so the event waits in layer 0 at
    /// index 300 &gt;&gt; 8 = 1. Tick 256 moves it down to base slot 300 &amp; 255 = 44, and 44
    /// more ticks bring the wheel to 300.
    /// </summary>
    [Fact]
    public void A_300_tick_event_waits_in_layer_0_until_the_wheel_passes_256()
    {
        var wheel = Running();
        var ranAt = 0u;
        wheel.Plan(300, _ => { ranAt = wheel.GetTicks(); return ERunStatus.ES_Done; }, "late");

        Assert.NotNull(wheel.Slots.layers[0][1].first);
        Advance(wheel, 255);
        Assert.NotNull(wheel.Slots.layers[0][1].first);
        wheel.Tick();
        Assert.Null(wheel.Slots.layers[0][1].first);
        Assert.NotNull(wheel.Slots.lbase[300 & 255].first);
        Advance(wheel, 44);
        Assert.Equal(300u, ranAt);
    }

    [Fact]
    public void A_cancelled_event_never_runs_and_is_finished_when_its_slot_comes_up()
    {
        var wheel = Running();
        var ran = false;
        var id = wheel.Plan(20, _ => { ran = true; return ERunStatus.ES_Done; }, "ctx");
        wheel.Stop(id);
        // A repeated Stop, id 0 and an id that was not issued must have no effect. The count stays
        // at 1 because Stop leaves the event in its slot until tick 20.
        wheel.Stop(id);
        wheel.Stop(0);
        wheel.Stop(999);
        Assert.Equal(1, wheel.eventCount);

        Advance(wheel, 20);

        Assert.False(ran);
        Assert.Equal(0, wheel.eventCount);
    }

    /// <summary>
    /// The callback throws before it returns a status. An event kept alive after that would run ten
    /// times in 20 ticks at an interval of 2, so one run and a count of 0 prove that the throw
    /// ended it.
    /// </summary>
    [Fact]
    public void A_raising_callback_is_logged_and_finished_even_when_periodic()
    {
        var marker = "wheel-failure-" + Guid.NewGuid().ToString("N");
        using var log = new LogCapture(marker);
        var wheel = Running();
        var runs = 0;
        wheel.Plan(2, _ =>
        {
            runs++;
            throw new InvalidOperationException(marker);
        }, null);

        Advance(wheel, 20);

        Assert.Equal(1, runs);
        Assert.Single(log.Errors);
        Assert.Equal(0, wheel.eventCount);
    }

    [Fact]
    public void A_caller_id_planned_again_keeps_its_newest_event_stoppable()
    {
        var wheel = Running();
        var runs = new List<string>();
        var id = wheel.GenTickId();
        wheel.PlanTask(id, 10, ctx => { runs.Add(ctx!); return ERunStatus.ES_Done; }, "first");
        wheel.PlanTask(id, 20, ctx => { runs.Add(ctx!); return ERunStatus.ES_Done; }, "second");

        // At tick 15 the first event has run and finished, while the second is due at 20 under the
        // same id. Finishing the first must not drop the id's link to the second, or Stop would
        // find nothing and "second" would run at 20.
        Advance(wheel, 15);
        wheel.Stop(id);
        Advance(wheel, 10);

        Assert.Equal(["first"], runs);
        Assert.Equal(0, wheel.eventCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(300)]
    [InlineData(16383)]
    [InlineData(16384)]
    [InlineData((1 << 20) + 7)]
    public void A_single_event_runs_exactly_its_delay_later_from_any_start(int delay)
    {
        foreach (var start in new[] { 0, 1, 200, 255, 16380, 16384 })
        {
            var wheel = Running();
            Advance(wheel, start);
            var ranAt = new List<uint>();
            wheel.Plan(delay, _ => { ranAt.Add(wheel.GetTicks()); return ERunStatus.ES_Done; }, null);
            Advance(wheel, delay + 3);
            Assert.Equal([(uint)(start + delay)], ranAt);
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(2024)]
    [InlineData(777777)]
    public void Random_plans_cancels_and_periodic_events_fire_on_the_ticks_a_naive_model_says(int seed)
    {
        new WheelModelRun(seed).Run();
    }

    /// <summary>Drives a wheel and a naive list of due ticks side by side and compares every tick.</summary>
    private sealed class WheelModelRun
    {
        /// <summary>
        /// Delays on either side of 2^8 and 2^14 and just over 2^20; PickDelay draws from these
        /// half the time.
        /// </summary>
        private static readonly int[] Boundaries = [1, 255, 256, 300, 16383, 16384, (1 << 20) + 7];
        private const int PlanningTicks = 2500;
        private const int LatePlanningUntil = 1_200_000;
        /// <summary>
        /// Callbacks plan more events, which can plan more in turn; the cap makes sure the run
        /// ends.
        /// </summary>
        private const int MaxPlans = 9000;

        private sealed class ModelPlan
        {
            public int Id;
            public long Due;
            public int Interval;
            public int RunsLeft;
            public bool StopsItselfOnLastRun;
            public bool PlansAnother;
            public bool CancelsAnother;
        }

        private readonly Random random;
        private readonly TimingWheel<ModelPlan> wheel = new();
        /// <summary>
        /// Between ticks, each plan in live also sits in the dueAt list of its Due tick, so code
        /// that adds or cancels a plan has to keep the two in step.
        /// </summary>
        private readonly Dictionary<int, ModelPlan> live = new();
        private readonly Dictionary<long, List<ModelPlan>> dueAt = new();
        private readonly List<int> firedThisTick = new();
        private readonly Func<ModelPlan?, ERunStatus> pull;
        private int planned;
        private int fired;
        private int cancelled;
        private long lastCancelledDue;

        public WheelModelRun(int seed)
        {
            random = new Random(seed);
            pull = OnFire;
        }

        public void Run()
        {
            wheel.Begin();
            long now = 0;
            // Late plans can be due far past the planning phase, so the loop waits for live to
            // empty. It also runs on to lastCancelledDue, because the wheel counts a stopped event
            // until its slot comes up and the final eventCount check needs 0.
            while (now < PlanningTicks || live.Count > 0 || now < LatePlanningUntil || now < lastCancelledDue)
            {
                if (now < PlanningTicks)
                {
                    var count = random.Next(0, 4);
                    for (var i = 0; i < count; i++)
                        PlanRandom(now);
                    if (random.NextDouble() < 0.3)
                        CancelRandom(now, exceptDueAt: -1);
                }
                else if (now < LatePlanningUntil && random.NextDouble() < 0.002)
                {
                    PlanRandom(now);
                    if (random.NextDouble() < 0.5)
                        CancelRandom(now, exceptDueAt: -1);
                }

                firedThisTick.Clear();
                wheel.Tick();
                now++;
                Assert.Equal((uint)now, wheel.GetTicks());
                CompareAndAdvance(now);
            }
            Assert.Equal(0, wheel.eventCount);
            Assert.True(planned > 4000, $"only {planned} plans");
            Assert.True(fired > 4000, $"only {fired} firings");
            Assert.True(cancelled > 300, $"only {cancelled} cancels");
        }

        private int PickDelay() => random.Next(4) switch
        {
            0 or 1 => Boundaries[random.Next(Boundaries.Length)],
            2 => random.Next(1, 70_000),
            _ => random.Next(1, 600),
        };

        private void PlanRandom(long now)
        {
            if (planned >= MaxPlans)
                return;
            var delay = PickDelay();
            // Keeps the delay of 2^20 + 7 to a single run; four runs of it would take over four
            // million ticks.
            var periodic = random.NextDouble() < 0.35 && delay < (1 << 20);
            var plan = new ModelPlan
            {
                Interval = delay,
                Due = now + delay,
                RunsLeft = periodic ? random.Next(2, 5) : 1,
                StopsItselfOnLastRun = periodic && random.NextDouble() < 0.5,
                PlansAnother = random.NextDouble() < 0.15,
                CancelsAnother = random.NextDouble() < 0.15,
            };
            // The wheel hands out the id, so it is filled in after the plan object has been passed
            // as context. The delay is at least 1, so the event can't fire before Id is set.
            plan.Id = wheel.Plan(delay, pull, plan);
            Assert.True(plan.Id > 0);
            planned++;
            live[plan.Id] = plan;
            AddDue(plan);
        }

        /// <summary>Cancels a live plan that is not due in the tick now running.</summary>
        private void CancelRandom(long now, long exceptDueAt)
        {
            if (live.Count == 0)
                return;
            // A plan due in the tick now running may have fired already, depending on its place in
            // the slot, so the model couldn't tell whether the cancel came in time. Between ticks
            // the caller passes -1, which matches no Due.
            var candidates = live.Values.Where(p => p.Due != exceptDueAt).ToList();
            if (candidates.Count == 0)
                return;
            var victim = candidates[random.Next(candidates.Count)];
            wheel.Stop(victim.Id);
            live.Remove(victim.Id);
            dueAt[victim.Due].Remove(victim);
            lastCancelledDue = Math.Max(lastCancelledDue, victim.Due);
            cancelled++;
        }

        private ERunStatus OnFire(ModelPlan? plan)
        {
            Assert.NotNull(plan);
            firedThisTick.Add(plan.Id);
            var now = (long)wheel.GetTicks();
            if (plan.PlansAnother)
                PlanRandom(now);
            if (plan.CancelsAnother)
                CancelRandom(now, exceptDueAt: now);
            // RunsLeft drops only in CompareAndAdvance, after the tick, so a plan with 3 runs sees
            // 3, 2 and 1 here and ends on the third. Stopping itself and still returning
            // ES_Continue must end the event just as ES_Done does.
            if (plan.RunsLeft <= 1)
            {
                if (plan.StopsItselfOnLastRun)
                {
                    wheel.Stop(plan.Id);
                    return ERunStatus.ES_Continue;
                }
                return ERunStatus.ES_Done;
            }
            return ERunStatus.ES_Continue;
        }

        private void CompareAndAdvance(long now)
        {
            // A cancel can leave an empty list behind, which counts as nothing due.
            if (!dueAt.Remove(now, out var due) || due.Count == 0)
            {
                if (firedThisTick.Count != 0)
                    Assert.Fail($"tick {now}: nothing due, fired [{string.Join(",", firedThisTick)}]");
                return;
            }
            // Both sides are sorted by id, since the model predicts which events fire in a tick
            // but not their order.
            var expected = due.Select(p => p.Id).Order().ToArray();
            var actual = firedThisTick.Order().ToArray();
            Assert.True(expected.SequenceEqual(actual),
                $"tick {now}: expected [{string.Join(",", expected)}], fired [{string.Join(",", actual)}]");
            fired += actual.Length;
            foreach (var plan in due)
            {
                plan.RunsLeft--;
                if (plan.RunsLeft <= 0)
                {
                    live.Remove(plan.Id);
                    continue;
                }
                // The interval is at least 1, so the plan goes into a later tick's list and not
                // the one being walked.
                plan.Due = now + plan.Interval;
                AddDue(plan);
            }
        }

        private void AddDue(ModelPlan plan)
        {
            if (!dueAt.TryGetValue(plan.Due, out var list))
                dueAt[plan.Due] = list = new List<ModelPlan>();
            list.Add(plan);
        }
    }
}
