namespace Vesk.Threading;

/// <summary>
/// A pool of reusable records. Not thread-safe: callers that share one take its lock around every take and
/// give-back. Giving the same record back twice while it sits in the pool is a programming error.
/// </summary>
public sealed class RecordPool<T> where T : class
{
    private readonly Func<T> create;
    private readonly Stack<T> free;
    private readonly HashSet<T>? inPool;
    private readonly int maxKept;

    public RecordPool(Func<T> create, int initialCapacity = 10, int maxKept = 10000, bool collectionCheck = true)
    {
        this.create = create;
        this.maxKept = Math.Max(1, maxKept);
        free = new Stack<T>(Math.Max(0, initialCapacity));
        if (collectionCheck)
            inPool = new HashSet<T>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Records waiting in the pool.</summary>
    public int CountInactive => free.Count;

    public T Get()
    {
        if (free.Count == 0)
            return create();
        var item = free.Pop();
        inPool?.Remove(item);
        return item;
    }

    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (inPool is not null && inPool.Contains(item))
            throw new InvalidOperationException("record released twice: " + typeof(T).Name);
        if (free.Count >= maxKept)
            return;
        free.Push(item);
        inPool?.Add(item);
    }

    public void Clear()
    {
        free.Clear();
        inPool?.Clear();
    }
}
