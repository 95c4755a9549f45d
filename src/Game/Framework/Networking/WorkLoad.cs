namespace Vesk.Networking;

/// <summary>
/// One queued download. The worker thread writes its progress and result; the main thread reads them in the
/// queue's tick. Progress and stage are guarded by the item's own lock.
/// </summary>
public sealed class WorkLoad
{
    internal int wid_;
    internal FileDownloadQueue? self;
    internal string url_ = "";
    internal string stored_ = "";
    internal long sizeHint_;
    internal string digest_ = "";
    internal long begin_;
    internal bool writeDirect_;
    private bool resumable_;
    private int state_;
    private EWorkDownloadStage stage_;
    private long now_;
    private long total_ = -1;
    private long add_;
    private readonly Lock lock_ = new();

    public int wid => wid_;
    public string url => url_;
    public string stored => stored_;

    public EWorkState state
    {
        get => (EWorkState)Volatile.Read(ref state_);
        internal set => Volatile.Write(ref state_, (int)value);
    }

    public bool resumable
    {
        get => Volatile.Read(ref resumable_);
        internal set => Volatile.Write(ref resumable_, value);
    }

    public EWorkDownloadStage stage
    {
        get
        {
            lock (lock_)
                return stage_;
        }
        internal set
        {
            lock (lock_)
                stage_ = value;
        }
    }

    public long now
    {
        get
        {
            lock (lock_)
                return now_;
        }
        internal set
        {
            lock (lock_)
                now_ = value;
        }
    }

    public long add
    {
        get
        {
            lock (lock_)
                return add_;
        }
    }

    /// <summary>The size the transfer is measured against; -1 while none is set.</summary>
    public long total
    {
        get => Interlocked.Read(ref total_);
        internal set => Interlocked.Exchange(ref total_, value);
    }

    /// <summary>Counts bytes written to the work file in this attempt.</summary>
    internal void AddReceived(long count)
    {
        lock (lock_)
        {
            now_ += count;
            add_ += count;
            CheckProgressLocked();
        }
    }

    /// <summary>Reads stage and progress together, as one consistent picture.</summary>
    internal EWorkDownloadStage Snapshot(out long nowBytes, out long totalBytes, out long addBytes)
    {
        lock (lock_)
        {
            nowBytes = now_;
            addBytes = add_;
            totalBytes = Interlocked.Read(ref total_);
            return stage_;
        }
    }

    /// <summary>After the last progress event of a finished transfer.</summary>
    internal void MarkWaitForRecycleIfDone()
    {
        lock (lock_)
        {
            if (stage_ == EWorkDownloadStage.EWDS_Done)
                stage_ = EWorkDownloadStage.EWDS_WaitForRecycle;
        }
    }

    internal void Reset()
    {
        lock (lock_)
        {
            stage_ = EWorkDownloadStage.EWDS_Ready;
            now_ = 0;
            add_ = 0;
        }
        state = EWorkState.EWS_Undefine;
        total = -1;
        resumable = false;
        wid_ = 0;
        self = null;
        url_ = "";
        stored_ = "";
        digest_ = "";
        sizeHint_ = 0;
        begin_ = 0;
        writeDirect_ = false;
    }

    /// <summary>Moves the item to <see cref="EWorkDownloadStage.EWDS_Done"/> once the measure is reached.</summary>
    private void CheckProgressLocked()
    {
        var measure = Interlocked.Read(ref total_);
        if (measure > 0 && now_ >= measure)
            stage_ = EWorkDownloadStage.EWDS_Done;
    }
}
