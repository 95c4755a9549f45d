using Vesk.Debug;

namespace Vesk.Utility;

/// <summary>Whether a scheduled event still runs.</summary>
public enum EEventStatus
{
    ES_Normal = 0,
    ES_Cancelled = 1,
}

/// <summary>What an event's callback asks for: another interval, or the end.</summary>
public enum ERunStatus
{
    ES_Continue = 0,
    ES_Done = 1,
}

/// <summary>
/// A hierarchical timing wheel over integer ticks: a 256-slot base wheel for the current window and four
/// layers of 64 slots for later ticks, cascaded toward the base as time approaches. Insertion and
/// cancellation take constant time. Owned by one thread.
/// </summary>
public sealed class TimingWheel<T>
{
    public const int BASE_SHIFT = 8;
    public const int BASE_TIME = 256;
    public const int BASE_TIME_MASK = 255;
    public const int LAYER_SHIFT = 6;
    public const int LAYER_TIME = 64;
    public const int LAYER_TIME_MASK = 63;
    private const int LayerCount = 4;

    /// <summary>One scheduled callback.</summary>
    public sealed class Event
    {
        public EEventStatus state;
        public int gid;
        public int ticks;
        public uint expire;
        public Func<T?, ERunStatus>? pull;
        public T? ctx;
        public Event? next;

        internal void Clear()
        {
            state = EEventStatus.ES_Normal;
            gid = 0;
            ticks = 0;
            expire = 0;
            pull = null;
            ctx = default;
            next = null;
        }
    }

    /// <summary>One slot: the head of a singly linked list of events.</summary>
    public struct DataLoad
    {
        public Event? first;
    }

    /// <summary>The base wheel and the layers.</summary>
    public sealed class Dials
    {
        public readonly DataLoad[] lbase = new DataLoad[BASE_TIME];
        public readonly DataLoad[][] layers = CreateLayers();

        private static DataLoad[][] CreateLayers()
        {
            var layers = new DataLoad[LayerCount][];
            for (var i = 0; i < LayerCount; i++)
                layers[i] = new DataLoad[LAYER_TIME];
            return layers;
        }

        /// <summary>Places <paramref name="ev"/> by its expire tick relative to <paramref name="time"/>.</summary>
        public void Queue(Event ev, uint time)
        {
            var expire = ev.expire;
            if (((expire ^ time) >> BASE_SHIFT) == 0)
            {
                ref var slot = ref lbase[expire & BASE_TIME_MASK];
                ev.next = slot.first;
                slot.first = ev;
                return;
            }
            var layer = 0;
            var widthShift = BASE_SHIFT + LAYER_SHIFT;
            while (layer < LayerCount - 1 && ((expire ^ time) >> widthShift) != 0)
            {
                layer++;
                widthShift += LAYER_SHIFT;
            }
            ref var layerSlot = ref layers[layer][(expire >> (BASE_SHIFT + LAYER_SHIFT * layer)) & LAYER_TIME_MASK];
            ev.next = layerSlot.first;
            layerSlot.first = ev;
        }

        public void Clear()
        {
            Array.Clear(lbase);
            foreach (var layer in layers)
                Array.Clear(layer);
        }
    }

    private readonly Dials dialsValue = new();
    private int seed;
    private uint ticks;
    private bool running;
    private Event? freeList;
    private readonly Dictionary<int, Event> events = new();

    public bool isRunning => running;

    internal Dials Slots => dialsValue;

    /// <summary>Events scheduled and not yet finished (cancelled ones included until their slot runs).</summary>
    public int eventCount => events.Count;

    public void Begin()
    {
        if (running)
            return;
        running = true;
        seed = 0;
        ticks = 0;
    }

    public void End()
    {
        if (!running)
            return;
        freeList = null;
        running = false;
        events.Clear();
        dialsValue.Clear();
    }

    public uint GetTicks() => ticks;

    public int GenID() => Interlocked.Increment(ref seed);

    public int GenTickId() => GenID();

    /// <summary>Runs pull(ctx) <paramref name="ticks"/> ticks from now; 0 when refused.</summary>
    public int Plan(int ticks, Func<T?, ERunStatus>? pull, T? ctx)
    {
        if (pull is null || !running || ticks <= 0)
            return 0;
        return Schedule(ticks, pull, ctx);
    }

    /// <summary>As <see cref="Plan"/>, under an id the caller took from <see cref="GenTickId"/>.</summary>
    public int PlanTask(int tid, int ticks, Func<T?, ERunStatus>? pull, T? ctx)
    {
        if (tid <= 0 || pull is null || !running || ticks <= 0)
            return 0;
        return ScheduleTask(tid, ticks, pull, ctx);
    }

    public int Schedule(int ticks, Func<T?, ERunStatus> pull, T? ctx) => ScheduleTask(GenID(), ticks, pull, ctx);

    public int ScheduleTask(int task, int ticks, Func<T?, ERunStatus> pull, T? ctx)
    {
        var ev = TakeRecord();
        ev.gid = task;
        ev.pull = pull;
        ev.ctx = ctx;
        ev.ticks = ticks;
        ev.expire = unchecked(this.ticks + (uint)ticks);
        dialsValue.Queue(ev, this.ticks);
        events[task] = ev;
        return task;
    }

    /// <summary>Cancels an event; it is dropped without its callback when its slot comes up.</summary>
    public void Stop(int gid)
    {
        if (gid <= 0 || !running)
            return;
        if (!events.TryGetValue(gid, out var ev))
            return;
        ev.state = EEventStatus.ES_Cancelled;
        ev.ctx = default;
    }

    /// <summary>Advances one tick and runs the events due at it.</summary>
    public void Tick()
    {
        if (!running)
            return;
        var time = unchecked(++ticks);
        Cascade(time);

        ref var slot = ref dialsValue.lbase[time & BASE_TIME_MASK];
        var ev = slot.first;
        slot.first = null;
        while (ev is not null && running)
        {
            var next = ev.next;
            ev.next = null;
            Run(ev, time);
            ev = next;
        }
    }

    private void Cascade(uint time)
    {
        if (time == 0)
        {
            Replace(ref dialsValue.layers[LayerCount - 1][0], time);
            return;
        }
        if ((time & BASE_TIME_MASK) != 0)
            return;
        for (var i = 0; i < LayerCount; i++)
        {
            var shift = BASE_SHIFT + LAYER_SHIFT * i;
            var index = (time >> shift) & LAYER_TIME_MASK;
            if (index != 0)
            {
                Replace(ref dialsValue.layers[i][index], time);
                return;
            }
            var nextShift = shift + LAYER_SHIFT;
            if (nextShift >= 32 || (time & ((1u << nextShift) - 1)) != 0)
                return;
        }
    }

    private void Replace(ref DataLoad slot, uint time)
    {
        var ev = slot.first;
        slot.first = null;
        while (ev is not null)
        {
            var next = ev.next;
            dialsValue.Queue(ev, time);
            ev = next;
        }
    }

    private void Run(Event ev, uint time)
    {
        if (ev.state == EEventStatus.ES_Cancelled)
        {
            Finish(ev);
            return;
        }
        ERunStatus status;
        try
        {
            status = ev.pull!(ev.ctx);
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.ToString());
            status = ERunStatus.ES_Done;
        }
        if (!running)
            return;
        if (status == ERunStatus.ES_Done || ev.state == EEventStatus.ES_Cancelled)
        {
            Finish(ev);
            return;
        }
        ev.expire = unchecked(time + (uint)ev.ticks);
        dialsValue.Queue(ev, time);
    }

    private void Finish(Event ev)
    {
        // A caller-chosen id may have been planned again meanwhile; only this record's own entry goes.
        if (events.TryGetValue(ev.gid, out var current) && ReferenceEquals(current, ev))
            events.Remove(ev.gid);
        ev.Clear();
        ev.next = freeList;
        freeList = ev;
    }

    private Event TakeRecord()
    {
        var ev = freeList;
        if (ev is null)
            return new Event();
        freeList = ev.next;
        ev.next = null;
        return ev;
    }
}
