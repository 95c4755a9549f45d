namespace Loom.Tweening;

/// <summary>
/// A timeline of tweens, callbacks and pauses played as one tween. Items are placed by appending (after
/// everything so far), joining (with the last appended item), inserting at a time, or prepending (everything
/// else moves later). A sequence is linear unless given an ease; its items play with their own eases.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private double intervalsEnd;
    private double lastAppendAt;
    private double renderedAt = -1;

    internal Sequence()
        : base(Ease.Linear)
    {
    }

    private sealed class Item(double at, Tween? tween, Action? callback)
    {
        public double At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public double Rendered = double.NaN;

        public double End => At + (Tween?.SlotLength ?? 0);
    }

    /// <summary>The end of the last item or pause (items may still change their delay or loops after placing).</summary>
    internal override double PassLength
    {
        get
        {
            var end = intervalsEnd;
            foreach (var item in items)
                end = Math.Max(end, item.End);
            return end;
        }
    }

    /// <summary>Number of tweens and callbacks placed.</summary>
    public int Count => items.Count;

    /// <summary>Plays <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (Adopt(tween))
        {
            lastAppendAt = PassLength;
            Place(lastAppendAt, tween, null);
        }
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the last appended item.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adopt(tween))
            Place(lastAppendAt, tween, null);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> from <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        if (Adopt(tween))
            Place(Seconds(at), tween, null);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> first; everything placed so far moves later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!Adopt(tween))
            return this;
        Shift(tween.SlotLength);
        Place(0, tween, null);
        return this;
    }

    /// <summary>A pause after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanBuild())
        {
            intervalsEnd = PassLength + Seconds(seconds);
            lastAppendAt = intervalsEnd;
        }
        return this;
    }

    /// <summary>A pause before everything placed so far.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (CanBuild())
            Shift(Seconds(seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when playing reaches the end of everything placed so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanBuild())
        {
            lastAppendAt = PassLength;
            Place(lastAppendAt, null, callback);
        }
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when playing reaches <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanBuild())
            Place(Seconds(at), null, callback);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the very start.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    private bool CanBuild()
    {
        if (!HasStarted && !IsKilled && Parent == null)
            return true;
        Log.Warning("a sequence that started, was killed or is nested cannot take more items");
        return false;
    }

    private bool Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanBuild())
            return false;
        if (tween == this || tween.Parent != null || tween.HasStarted || tween.IsKilled)
        {
            Log.Warning("only a fresh tween that belongs to no sequence can be placed in a sequence");
            return false;
        }
        tween.Parent = this;
        tween.SetLoops(tween.Loops);
        return true;
    }

    private void Place(double at, Tween? tween, Action? callback)
    {
        var item = new Item(at, tween, callback);
        var index = items.Count;
        while (index > 0 && items[index - 1].At > at)
            index--;
        items.Insert(index, item);
    }

    private void Shift(double by)
    {
        foreach (var item in items)
            item.At += by;
        intervalsEnd += by;
        lastAppendAt += by;
    }

    private protected override void RenderPass(double fraction, int incrementalPass) =>
        RenderItems(Easing.Evaluate(Ease, fraction) * PassLength);

    private protected override void CrossPasses(int from, int to)
    {
        if (to < from)
        {
            RenderItems(0);
            return;
        }
        var endOfFrom = LoopMode == LoopMode.Yoyo && from % 2 == 1 ? 0 : PassLength;
        RenderItems(endOfFrom);
        if (LoopMode != LoopMode.Yoyo)
            ResetItems();
    }

    private protected override void OnRewound() => ResetItems();

    /// <summary>Back to the start of the timeline so the next pass plays every item again.</summary>
    private void ResetItems()
    {
        RenderItems(0);
        foreach (var item in items)
        {
            item.Rendered = double.NaN;
            item.Tween?.ResetInSequence();
        }
        renderedAt = -1;
    }

    private void RenderItems(double at)
    {
        var forward = at >= renderedAt;
        if (forward)
        {
            for (var i = 0; i < items.Count && !IsKilled; i++)
                RenderItem(items[i], at, forward);
        }
        else
        {
            for (var i = items.Count - 1; i >= 0 && !IsKilled; i--)
                RenderItem(items[i], at, forward);
        }
        renderedAt = at;
    }

    private void RenderItem(Item item, double at, bool forward)
    {
        if (item.Callback != null)
        {
            if (forward && item.At > renderedAt + Clock.Epsilon && item.At <= at + Clock.Epsilon)
                Invoke(item.Callback, "sequence");
            return;
        }
        var tween = item.Tween!;
        if (tween.IsKilled)
            return;
        if (at + Clock.Epsilon < item.At && !tween.HasStarted)
            return;
        var local = Math.Clamp(at - item.At, 0, tween.SlotLength);
        if (local == item.Rendered)
            return;
        item.Rendered = local;
        tween.RenderInSequence(local);
    }

    private protected override void OnKilled()
    {
        foreach (var item in items)
        {
            if (item.Tween is { IsKilled: false } t)
                t.MarkKilled();
        }
    }
}
