namespace MistyHarbour.Core;

/// <summary>
/// The game's global event bus. Each id carries either argument-less callbacks or one-argument callbacks, never
/// both. Callbacks run synchronously in subscription order; a callback that throws stops the rest and the
/// exception reaches the code that fired.
/// </summary>
public static class EventCenter
{
    /// <summary>Marker of a bus entry.</summary>
    public interface IEventInfo
    {
    }

    /// <summary>Entry of the argument-less kind.</summary>
    public sealed class EventInfo : IEventInfo
    {
        public readonly List<Action> actions = new();

        public EventInfo(Action action) => actions.Add(action);
    }

    /// <summary>Entry of the one-argument kind.</summary>
    public sealed class EventInfo<T> : IEventInfo
    {
        public readonly List<Action<T>> actions = new();

        public EventInfo(Action<T> action) => actions.Add(action);
    }

    private static readonly Dictionary<EventDefine, IEventInfo> EventDic = new();

    public static void Subscribe(EventDefine id, Action callback)
    {
        if (EventDic.TryGetValue(id, out var entry))
        {
            if (entry is EventInfo info)
                info.actions.Add(callback);
            else
                ReportKindMismatch(id);
            return;
        }
        EventDic[id] = new EventInfo(callback);
    }

    public static void Subscribe<T>(EventDefine id, Action<T> callback)
    {
        if (EventDic.TryGetValue(id, out var entry))
        {
            if (entry is EventInfo<T> info)
                info.actions.Add(callback);
            else
                ReportKindMismatch(id);
            return;
        }
        EventDic[id] = new EventInfo<T>(callback);
    }

    /// <summary>Removes the last occurrence of the callback; the entry stays even when it becomes empty.</summary>
    public static void Unsubscribe(EventDefine id, Action callback)
    {
        if (EventDic.TryGetValue(id, out var entry) && entry is EventInfo info)
            RemoveLast(info.actions, callback);
    }

    public static void Unsubscribe<T>(EventDefine id, Action<T> callback)
    {
        if (EventDic.TryGetValue(id, out var entry) && entry is EventInfo<T> info)
            RemoveLast(info.actions, callback);
    }

    /// <summary>
    /// Calls the callbacks subscribed when the fire starts. Callbacks added or removed by a callback take effect
    /// from the next fire on.
    /// </summary>
    public static void Fire(EventDefine id)
    {
        if (!EventDic.TryGetValue(id, out var entry) || entry is not EventInfo info || info.actions.Count == 0)
            return;
        foreach (var action in info.actions.ToArray())
            action();
    }

    public static void Fire<T>(EventDefine id, T value)
    {
        if (!EventDic.TryGetValue(id, out var entry) || entry is not EventInfo<T> info || info.actions.Count == 0)
            return;
        foreach (var action in info.actions.ToArray())
            action(value);
    }

    public static void Clear() => EventDic.Clear();

    private static void ReportKindMismatch(EventDefine id) =>
        Loom.Log.Error("EventCenter: " + id + " already carries callbacks of another argument kind");

    private static void RemoveLast<TDelegate>(List<TDelegate> list, TDelegate callback) where TDelegate : Delegate
    {
        var at = list.LastIndexOf(callback);
        if (at >= 0)
            list.RemoveAt(at);
    }
}
