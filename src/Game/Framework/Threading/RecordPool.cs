namespace Vesk.Threading;

/// <summary>
/// A pool of reusable records. Not thread-safe: callers that share one take its lock around every take and
/// give-back. Giving the same record back twice while it sits in the pool is a programming error.
/// </summary>
public sealed class RecordPool<T> where T : class
{
    private readonly Func<T> create_;
    private readonly Stack<T> free_;
    private readonly HashSet<T>? inPool_;
    private readonly int maxKept_;

    public RecordPool(Func<T> create, int initialCapacity = 10, int maxKept = 10000, bool collectionCheck = true)
    {
        create_ = create;
        maxKept_ = Math.Max(1, maxKept);
        free_ = new Stack<T>(Math.Max(0, initialCapacity));
        if (collectionCheck)
            inPool_ = new HashSet<T>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Records waiting in the pool.</summary>
    public int CountInactive => free_.Count;

    public T Get()
    {
        if (free_.Count == 0)
            return create_();
        var item = free_.Pop();
        inPool_?.Remove(item);
        return item;
    }

    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (inPool_ is not null && inPool_.Contains(item))
            throw new InvalidOperationException("record released twice: " + typeof(T).Name);
        if (free_.Count >= maxKept_)
            return;
        free_.Push(item);
        inPool_?.Add(item);
    }

    public void Clear()
    {
        free_.Clear();
        inPool_?.Clear();
    }
}
