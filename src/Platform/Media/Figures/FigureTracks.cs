namespace Loom.Media.Figures;

/// <summary>
/// One animation placed on a track: its clock, looping, the delay before it takes over from the entry before
/// it, the time it takes to blend in, and its own start, complete, end and keyed events.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, FigureAnimation animation, bool loop)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public FigureAnimation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds on the previous entry's clock at which this queued entry takes over (or, first on an empty track, before it plays).</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds since the entry became current (negative while waiting on an empty track).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Seconds over which the entry blends in over the one it replaces.</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    public float TimeScale { get; set; } = 1;

    /// <summary>How strongly the entry poses the figure over the tracks below it (0 to 1).</summary>
    public float Alpha { get; set; } = 1;

    /// <summary>Another clock (an animator) sets <see cref="TrackTime"/>; the tracks do not advance it or raise its events.</summary>
    public bool ExternalClock { get; internal set; }

    /// <summary>Plays the animation from its end to its start.</summary>
    public bool Reverse { get; set; }

    /// <summary>Reversed by itself or by its figure.</summary>
    public bool IsReversed => Reverse || (Owner?.Reversed ?? false);

    internal FigureTracks? Owner { get; init; }

    /// <summary>The entry this one is blending in over.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>Loops (or the single pass) finished so far.</summary>
    public int CompletedLoops { get; internal set; }

    public bool IsComplete => CompletedLoops > 0;

    /// <summary>Where in the animation the entry stands now, after looping and reversing.</summary>
    public float AnimationTime
    {
        get
        {
            var duration = Animation.Duration;
            var t = MathF.Max(0, TrackTime);
            if (duration <= 0)
                return 0;
            t = Loop ? Loom.Mathf.Repeat(t, duration) : MathF.Min(t, duration);
            return IsReversed ? duration - t : t;
        }
    }

    public event Action<TrackEntry>? Start;

    /// <summary>Raised at the end of every loop, or once at the end of a single pass.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Another entry took the track over (its blend may still be running).</summary>
    public event Action<TrackEntry>? Interrupt;

    /// <summary>The entry is gone from its track for good.</summary>
    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, string>? Event;

    internal bool Ended { get; set; }

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseInterrupt() => Interrupt?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    internal void RaiseEvent(string name) => Event?.Invoke(this, name);

    public override string ToString() => $"{TrackIndex}:{Animation.Name}";
}

/// <summary>
/// The tracks of one figure. Each track plays one entry at a time; queued entries take over after their delay,
/// blending in over their mix duration; higher tracks apply over lower ones. Events are raised for every entry
/// and repeated on the state's own events.
/// </summary>
public sealed class FigureTracks
{
    /// <summary>Frame clocks add up in single precision; ends within this are reached.</summary>
    private const float Epsilon = 1e-5f;

    private readonly List<TrackEntry?> tracks = new();
    private readonly List<Action> pending = new();

    public FigureTracks(FigureData data) => Data = data;

    public FigureData Data { get; }

    public float TimeScale { get; set; } = 1;

    /// <summary>Plays every entry backwards.</summary>
    public bool Reversed { get; set; }

    /// <summary>Mix duration given to entries that replace another when none is asked for.</summary>
    public float DefaultMix { get; set; }

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, string>? Event;

    public int TrackCount => tracks.Count;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    /// <summary>Plays an animation on a track now, dropping anything queued there. Null (and a warning) for an unknown name.</summary>
    public TrackEntry? SetAnimation(int track, string animation, bool loop)
    {
        var a = Find(animation);
        return a == null ? null : SetAnimation(track, a, loop);
    }

    public TrackEntry SetAnimation(int track, FigureAnimation animation, bool loop) => SetEntry(track, animation, loop, DefaultMix);

    private TrackEntry SetEntry(int track, FigureAnimation animation, bool loop, float mix)
    {
        var entry = new TrackEntry(track, animation, loop) { Owner = this };
        var current = GetCurrent(track);
        entry.MixDuration = current == null ? 0 : mix;
        Replace(track, entry, current);
        Flush();
        return entry;
    }

    /// <summary>
    /// Queues an animation after the track's last entry. A delay above 0 counts seconds on that entry's clock;
    /// 0 or less starts it when that entry's animation ends (one loop of a looping one), earlier by the mix and
    /// by the negative delay. On an empty track it starts after the delay.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string animation, bool loop, float delay)
    {
        var a = Find(animation);
        return a == null ? null : AddAnimation(track, a, loop, delay);
    }

    public TrackEntry AddAnimation(int track, FigureAnimation animation, bool loop, float delay)
    {
        var entry = new TrackEntry(track, animation, loop) { Owner = this };
        var last = GetCurrent(track);
        if (last == null)
        {
            entry.Delay = MathF.Max(0, delay);
            Replace(track, entry, null);
            entry.TrackTime = -entry.Delay;
            Flush();
            return entry;
        }
        while (last.Next != null)
            last = last.Next;
        entry.MixDuration = DefaultMix;
        last.Next = entry;
        entry.Delay = delay > 0 ? delay : MathF.Max(0, EndOfPass(last) - entry.MixDuration + delay);
        return entry;
    }

    /// <summary>Eases the track back to the setup pose over a mix, then empties it.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration) => SetEntry(track, FigureAnimation.Empty, false, Math.Max(0, mixDuration));

    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay)
    {
        var last = GetCurrent(track);
        while (last?.Next != null)
            last = last.Next;
        var entry = AddAnimation(track, FigureAnimation.Empty, false, delay);
        entry.MixDuration = mixDuration;
        if (last != null && delay <= 0)
            entry.Delay = MathF.Max(0, EndOfPass(last) - mixDuration + delay);
        return entry;
    }

    /// <summary>The clock reading at which an entry's current pass ends: its duration, or the end of the loop it is in.</summary>
    private static float EndOfPass(TrackEntry entry)
    {
        var duration = entry.Animation.Duration;
        if (!entry.Loop || duration <= 0 || entry.TrackTime <= 0)
            return duration;
        return duration * (MathF.Floor((entry.TrackTime + Epsilon) / duration) + 1);
    }

    /// <summary>
    /// Hands a track's clock to another driver: its entry shows <paramref name="seconds"/> of its animation at the
    /// given weight from now on, until another animation is set on the track.
    /// </summary>
    public void SetTrackTime(int track, float seconds, float alpha = 1)
    {
        var entry = GetCurrent(track);
        if (entry == null)
            return;
        entry.ExternalClock = true;
        entry.TrackTime = MathF.Max(0, seconds);
        entry.Alpha = alpha;
    }

    /// <summary>Empties a track at once: its entries end and the track no longer applies.</summary>
    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current == null)
            return;
        tracks[track] = null;
        for (var e = current.Next; e != null; e = e.Next)
            QueueEnd(e);
        if (current.MixingFrom != null)
            QueueEnd(current.MixingFrom);
        QueueEnd(current);
        Flush();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < tracks.Count; i++)
            ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the time scales) and raises events.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (var i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null)
                continue;
            if (entry.ExternalClock)
                continue;
            var d = delta * entry.TimeScale;
            var before = entry.TrackTime;
            entry.TrackTime += d;
            RaiseKeyedAndComplete(entry, before, entry.TrackTime);

            if (entry.MixingFrom is { } from)
            {
                entry.MixTime += d;
                var fromBefore = from.TrackTime;
                from.TrackTime += delta * from.TimeScale;
                RaiseKeyedAndComplete(from, fromBefore, from.TrackTime);
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                    QueueEnd(from);
                }
            }

            var next = entry.Next;
            if (next != null && entry.TrackTime + Epsilon >= next.Delay && entry.TrackTime >= 0)
            {
                var carry = MathF.Max(0, entry.TrackTime - next.Delay);
                entry.Next = null;
                Replace(i, next, entry);
                next.TrackTime = carry;
            }
            else if (next == null && entry.Animation.IsEmpty && entry.MixingFrom == null && entry.TrackTime >= entry.MixDuration)
            {
                // An empty animation that has eased the track home leaves it.
                tracks[i] = null;
                QueueEnd(entry);
            }
        }
        Flush();
    }

    /// <summary>Resets the pose to setup and applies every track, lowest first.</summary>
    public void Apply(FigurePose pose)
    {
        pose.SetToSetupPose();
        foreach (var entry in tracks)
        {
            if (entry == null || entry.TrackTime < 0)
                continue;
            var alpha = 1f;
            if (entry.MixingFrom is { } from)
            {
                FigureSampler.Apply(from.Animation, pose, from.AnimationTime, 1);
                alpha = entry.MixDuration <= 0 ? 1 : Math.Clamp(entry.MixTime / entry.MixDuration, 0, 1);
            }
            FigureSampler.Apply(entry.Animation, pose, entry.AnimationTime, alpha * Math.Clamp(entry.Alpha, 0, 1));
        }
    }

    private void Replace(int track, TrackEntry entry, TrackEntry? current)
    {
        while (tracks.Count <= track)
            tracks.Add(null);
        if (current != null)
        {
            for (var e = current.Next; e != null; e = e.Next)
                QueueEnd(e);
            current.Next = null;
            pending.Add(current.RaiseInterrupt);
            if (current.MixingFrom != null)
            {
                QueueEnd(current.MixingFrom);
                current.MixingFrom = null;
            }
            if (entry.MixDuration > 0 && !current.Ended)
                entry.MixingFrom = current;
            else
                QueueEnd(current);
        }
        tracks[track] = entry;
        pending.Add(() =>
        {
            entry.RaiseStart();
            Start?.Invoke(entry);
        });
    }

    private void RaiseKeyedAndComplete(TrackEntry entry, float before, float after)
    {
        var duration = entry.Animation.Duration;
        if (after < 0 || entry.Ended)
            return;
        before = MathF.Max(0, before);
        if (duration <= 0)
        {
            if (entry.CompletedLoops == 0)
                QueueComplete(entry);
            return;
        }
        // Keyed events between the two clock readings, loop by loop.
        foreach (var key in entry.Animation.Events)
        {
            var firstLoop = (int)MathF.Floor(before / duration);
            var lastLoop = entry.Loop ? (int)MathF.Floor((after + Epsilon) / duration) : 0;
            for (var loop = firstLoop; loop <= lastLoop; loop++)
            {
                var keyTime = entry.IsReversed ? duration - key.Time : key.Time;
                var at = loop * duration + keyTime;
                if ((at > before + Epsilon || (before == 0 && at == 0)) && at <= after + Epsilon && (entry.Loop || at <= duration))
                {
                    var name = key.Name;
                    pending.Add(() =>
                    {
                        entry.RaiseEvent(name);
                        Event?.Invoke(entry, name);
                    });
                }
            }
        }
        if (entry.Loop)
        {
            var loopsNow = (int)MathF.Floor((after + Epsilon) / duration);
            while (entry.CompletedLoops < loopsNow)
                QueueComplete(entry);
        }
        else if (after + Epsilon >= duration && entry.CompletedLoops == 0)
        {
            QueueComplete(entry);
        }
    }

    private void QueueComplete(TrackEntry entry)
    {
        entry.CompletedLoops++;
        pending.Add(() =>
        {
            entry.RaiseComplete();
            Complete?.Invoke(entry);
        });
    }

    private void QueueEnd(TrackEntry entry)
    {
        if (entry.Ended)
            return;
        entry.Ended = true;
        pending.Add(() =>
        {
            entry.RaiseEnd();
            End?.Invoke(entry);
        });
    }

    /// <summary>Raises the queued events after the tracks are consistent, so handlers may change them.</summary>
    private void Flush()
    {
        while (pending.Count > 0)
        {
            var batch = pending.ToArray();
            pending.Clear();
            foreach (var call in batch)
            {
                try
                {
                    call();
                }
                catch (Exception e)
                {
                    Log.Error("figure " + Data.Name + " event handler failed: " + e);
                }
            }
        }
    }

    private FigureAnimation? Find(string name)
    {
        var a = Data.FindAnimation(name);
        if (a == null)
            Log.Warning("figure " + Data.Name + " has no animation " + name);
        return a;
    }
}
