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

    private readonly TimingWheel<TickBind> wheel_ = new();
    private volatile bool begin_;
    private readonly Dictionary<int, TickBind> binds_ = new();
    private float time_;
    private readonly RecordPool<TickBind> pool_ = new(() => new TickBind());
    private List<TickData> prepareTurn_ = new();
    private List<TickData> tickTurn_ = new();
    private readonly Lock lock_ = new();
    private readonly Func<TickBind?, ERunStatus> bindPull_;

    public TimingGeneric()
    {
        bindPull_ = BindPull;
    }

    public bool isBegun => begin_;

    /// <summary>The wheel's current tick.</summary>
    public uint ticks => wheel_.GetTicks();

    /// <summary>Seconds not yet turned into ticks.</summary>
    public float pendingSeconds => time_;

    /// <summary>Whether a plan with this id is bound and not yet done or stopped.</summary>
    public bool IsPlanned(int task) => binds_.ContainsKey(task);

    public int planCount => binds_.Count;

    public void Begin()
    {
        if (begin_)
            return;
        begin_ = true;
        time_ = 0;
        lock (lock_)
        {
            prepareTurn_.Clear();
            tickTurn_.Clear();
        }
        wheel_.Begin();
    }

    public void End()
    {
        if (!begin_)
            return;
        wheel_.End();
        binds_.Clear();
        lock (lock_)
        {
            prepareTurn_.Clear();
            tickTurn_.Clear();
        }
        begin_ = false;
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
        if (!binds_.Remove(task, out var bind))
        {
            RemovePending(task);
            return;
        }
        wheel_.Stop(task);
        if (bind.lockInProgress)
        {
            bind.markToRemove = true;
            return;
        }
        bind.Clear();
        pool_.Release(bind);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds, one wheel tick per 50 ms passed.</summary>
    public void Tick(float dt)
    {
        if (!begin_)
            return;
        time_ += dt;
        while (time_ > MIN_TICK_PRECISION_F && begin_)
        {
            ResolveThreading();
            wheel_.Tick();
            time_ -= MIN_TICK_PRECISION_F;
        }
    }

    private int Enqueue(int ticks, Action? todo, bool period)
    {
        if (ticks <= 0 || todo is null || !begin_)
            return 0;
        var tid = wheel_.GenTickId();
        if (tid <= 0)
            return 0;
        lock (lock_)
            prepareTurn_.Add(new TickData(todo, ticks, period, tid));
        return tid;
    }

    private void RemovePending(int task)
    {
        lock (lock_)
        {
            for (var i = 0; i < prepareTurn_.Count; i++)
            {
                if (prepareTurn_[i].tid == task)
                {
                    prepareTurn_.RemoveAt(i);
                    return;
                }
            }
        }
    }

    private void ResolveThreading()
    {
        List<TickData> taken;
        lock (lock_)
        {
            if (prepareTurn_.Count == 0)
                return;
            (prepareTurn_, tickTurn_) = (tickTurn_, prepareTurn_);
            taken = tickTurn_;
        }
        foreach (var data in taken)
            PlanTicks(data.tid, data.ticks, data.pull, data.period);
        taken.Clear();
    }

    private int PlanTicks(int tid, int ticks, Action? todo, bool period)
    {
        if (ticks <= 0 || todo is null || !begin_)
            return 0;
        var bind = pool_.Get();
        var id = tid > 0 ? wheel_.PlanTask(tid, ticks, bindPull_, bind) : wheel_.Plan(ticks, bindPull_, bind);
        if (id <= 0)
        {
            bind.Clear();
            pool_.Release(bind);
            return 0;
        }
        bind.self = this;
        bind.pull = todo;
        bind.period = period;
        bind.task = id;
        binds_[id] = bind;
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
        if (!begin_)
            return ERunStatus.ES_Done;
        if (bind.period && ok && !bind.markToRemove)
            return ERunStatus.ES_Continue;
        if (!bind.markToRemove && binds_.TryGetValue(bind.task, out var current) && ReferenceEquals(current, bind))
            binds_.Remove(bind.task);
        bind.Clear();
        pool_.Release(bind);
        return ERunStatus.ES_Done;
    }
}
