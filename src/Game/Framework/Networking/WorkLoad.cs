namespace Vesk.Networking;

/// <summary>
/// One queued download. The worker thread writes its progress and result; the main thread reads them in the
/// queue's tick. Progress and stage are guarded by the item's own lock.
/// </summary>
public sealed class WorkLoad
{
    internal int widValue;
    internal FileDownloadQueue? self;
    internal string urlValue = "";
    internal string storedValue = "";
    internal long sizeHint;
    internal string digest = "";
    internal long begin;
    internal bool writeDirect;
    private bool resumableValue;
    private int stateValue;
    private EWorkDownloadStage stageValue;
    private long nowValue;
    private long totalValue = -1;
    private long addValue;
    private readonly Lock sync = new();

    public int wid => widValue;
    public string url => urlValue;
    public string stored => storedValue;

    public EWorkState state
    {
        get => (EWorkState)Volatile.Read(ref stateValue);
        internal set => Volatile.Write(ref stateValue, (int)value);
    }

    public bool resumable
    {
        get => Volatile.Read(ref resumableValue);
        internal set => Volatile.Write(ref resumableValue, value);
    }

    public EWorkDownloadStage stage
    {
        get
        {
            lock (sync)
                return stageValue;
        }
        internal set
        {
            lock (sync)
                stageValue = value;
        }
    }

    public long now
    {
        get
        {
            lock (sync)
                return nowValue;
        }
        internal set
        {
            lock (sync)
                nowValue = value;
        }
    }

    public long add
    {
        get
        {
            lock (sync)
                return addValue;
        }
    }

    /// <summary>The size the transfer is measured against; -1 while none is set.</summary>
    public long total
    {
        get => Interlocked.Read(ref totalValue);
        internal set => Interlocked.Exchange(ref totalValue, value);
    }

    /// <summary>Counts bytes written to the work file in this attempt.</summary>
    internal void AddReceived(long count)
    {
        lock (sync)
        {
            nowValue += count;
            addValue += count;
            CheckProgressLocked();
        }
    }

    /// <summary>Reads stage and progress together, as one consistent picture.</summary>
    internal EWorkDownloadStage Snapshot(out long nowBytes, out long totalBytes, out long addBytes)
    {
        lock (sync)
        {
            nowBytes = nowValue;
            addBytes = addValue;
            totalBytes = Interlocked.Read(ref totalValue);
            return stageValue;
        }
    }

    /// <summary>After the last progress event of a finished transfer.</summary>
    internal void MarkWaitForRecycleIfDone()
    {
        lock (sync)
        {
            if (stageValue == EWorkDownloadStage.EWDS_Done)
                stageValue = EWorkDownloadStage.EWDS_WaitForRecycle;
        }
    }

    internal void Reset()
    {
        lock (sync)
        {
            stageValue = EWorkDownloadStage.EWDS_Ready;
            nowValue = 0;
            addValue = 0;
        }
        state = EWorkState.EWS_Undefine;
        total = -1;
        resumable = false;
        widValue = 0;
        self = null;
        urlValue = "";
        storedValue = "";
        digest = "";
        sizeHint = 0;
        begin = 0;
        writeDirect = false;
    }

    /// <summary>Moves the item to <see cref="EWorkDownloadStage.EWDS_Done"/> once the measure is reached.</summary>
    private void CheckProgressLocked()
    {
        var measure = Interlocked.Read(ref totalValue);
        if (measure > 0 && nowValue >= measure)
            stageValue = EWorkDownloadStage.EWDS_Done;
    }
}
