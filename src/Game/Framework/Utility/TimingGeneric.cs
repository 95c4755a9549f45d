using Vesk.Debug;
using Vesk.Threading;

namespace Vesk.Utility;

/// <summary>
/// The main-loop timer: turns frame time into 50 ms ticks of a <see cref="TimingWheel{T}"/> and runs plain
/// actions after a delay, once or periodically. Everything but the safe plans belongs to the main thread;
/// <see cref="PlanSafe"/> and <see cref="PlanPeriodSafe"/> may be called from any thread and take effect at
/// the next tick.
/// </summary>
public sealed class TimingGeneric
{
    public const int MIN_TICK_PRECISION = 50;
    public const float MIN_TICK_PRECISION_F = 0.05f;
    public const int MAX_TICKS = 12096000;

    /// <summary>A plan bound to its wheel event.</summary>
    public sealed class TickBind
    {
        public TimingGeneric? self;
        public int task;
        public Action? pull;
        public bool period;
        public bool lockInProgress;
        public bool markToRemove;

        internal void Clear()
        {
            self = null;
            task = 0;
            pull = null;
            period = false;
            lockInProgress = false;
            markToRemove = false;
        }
    }

    /// <summary>A plan requested from another thread, waiting for the next tick.</summary>
    public readonly record struct TickData(Action pull, int ticks, bool period, int tid);

    private readonly TimingWheel<TickBind> wheel = new();
    private volatile bool begin;
    private readonly Dictionary<int, TickBind> binds = new();
    private float time;
    private readonly RecordPool<TickBind> pool = new(() => new TickBind());
    private List<TickData> prepareTurn = new();
    private List<TickData> tickTurn = new();
    private readonly Lock sync = new();
    private readonly Func<TickBind?, ERunStatus> bindPull;

    public TimingGeneric()
    {
        bindPull = BindPull;
    }

    public bool isBegun => begin;

    /// <summary>The wheel's current tick.</summary>
    public uint ticks => wheel.GetTicks();

    /// <summary>Seconds not yet turned into ticks.</summary>
    public float pendingSeconds => time;

    /// <summary>Whether a plan with this id is bound and not yet done or stopped.</summary>
    public bool IsPlanned(int task) => binds.ContainsKey(task);

    public int planCount => binds.Count;

    public void Begin()
    {
        if (begin)
            return;
        begin = true;
        time = 0;
        lock (sync)
        {
            prepareTurn.Clear();
            tickTurn.Clear();
        }
        wheel.Begin();
    }

    public void End()
    {
        if (!begin)
            return;
        wheel.End();
        binds.Clear();
        lock (sync)
        {
            prepareTurn.Clear();
            tickTurn.Clear();
        }
        begin = false;
    }

    /// <summary>Seconds to ticks, rounded to the millisecond; under 50 ms is 0.</summary>
    public static int GetTicks(float second)
    {
        var milliseconds = (long)(second * 1000f + 0.5f);
        if (milliseconds < MIN_TICK_PRECISION)
            return 0;
        return (int)Math.Min(int.MaxValue, milliseconds / MIN_TICK_PRECISION);
    }

    /// <summary>Runs <paramref name="todo"/> once after <paramref name="after"/> seconds. Main thread.</summary>
    public int Plan(float after, Action todo) => PlanTicks(0, GetTicks(after), todo, false);

    /// <summary>Runs <paramref name="todo"/> every <paramref name="period"/> seconds, first after one period.</summary>
    public int PlanPeriod(float period, Action todo) => PlanTicks(0, GetTicks(period), todo, true);

    /// <summary>As <see cref="Plan"/>, from any thread; the plan takes effect at the next tick.</summary>
    public int PlanSafe(float after, Action todo) => Enqueue(GetTicks(after), todo, false);

    /// <summary>As <see cref="PlanPeriod"/>, from any thread; the plan takes effect at the next tick.</summary>
    public int PlanPeriodSafe(float period, Action todo) => Enqueue(GetTicks(period), todo, true);

    /// <summary>Stops a plan, also one requested from another thread that no tick has taken in yet.</summary>
    public void Stop(int task)
    {
        if (task <= 0)
            return;
        if (!binds.Remove(task, out var bind))
        {
            RemovePending(task);
            return;
        }
        wheel.Stop(task);
        if (bind.lockInProgress)
        {
            bind.markToRemove = true;
            return;
        }
        bind.Clear();
        pool.Release(bind);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds, one wheel tick per 50 ms passed.</summary>
    public void Tick(float dt)
    {
        if (!begin)
            return;
        time += dt;
        while (time > MIN_TICK_PRECISION_F && begin)
        {
            ResolveThreading();
            wheel.Tick();
            time -= MIN_TICK_PRECISION_F;
        }
    }

    private int Enqueue(int ticks, Action? todo, bool period)
    {
        if (ticks <= 0 || todo is null || !begin)
            return 0;
        var tid = wheel.GenTickId();
        if (tid <= 0)
            return 0;
        lock (sync)
            prepareTurn.Add(new TickData(todo, ticks, period, tid));
        return tid;
    }

    private void RemovePending(int task)
    {
        lock (sync)
        {
            for (var i = 0; i < prepareTurn.Count; i++)
            {
                if (prepareTurn[i].tid == task)
                {
                    prepareTurn.RemoveAt(i);
                    return;
                }
            }
        }
    }

    private void ResolveThreading()
    {
        List<TickData> taken;
        lock (sync)
        {
            if (prepareTurn.Count == 0)
                return;
            (prepareTurn, tickTurn) = (tickTurn, prepareTurn);
            taken = tickTurn;
        }
        foreach (var data in taken)
            PlanTicks(data.tid, data.ticks, data.pull, data.period);
        taken.Clear();
    }

    private int PlanTicks(int tid, int ticks, Action? todo, bool period)
    {
        if (ticks <= 0 || todo is null || !begin)
            return 0;
        var bind = pool.Get();
        var id = tid > 0 ? wheel.PlanTask(tid, ticks, bindPull, bind) : wheel.Plan(ticks, bindPull, bind);
        if (id <= 0)
        {
            bind.Clear();
            pool.Release(bind);
            return 0;
        }
        bind.self = this;
        bind.pull = todo;
        bind.period = period;
        bind.task = id;
        binds[id] = bind;
        return id;
    }

    private ERunStatus BindPull(TickBind? bind)
    {
        if (bind is null)
            return ERunStatus.ES_Done;
        var ok = true;
        bind.lockInProgress = true;
        try
        {
            bind.pull?.Invoke();
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.ToString());
            ok = false;
        }
        bind.lockInProgress = false;
        if (!begin)
            return ERunStatus.ES_Done;
        if (bind.period && ok && !bind.markToRemove)
            return ERunStatus.ES_Continue;
        if (!bind.markToRemove && binds.TryGetValue(bind.task, out var current) && ReferenceEquals(current, bind))
            binds.Remove(bind.task);
        bind.Clear();
        pool.Release(bind);
        return ERunStatus.ES_Done;
    }
}
