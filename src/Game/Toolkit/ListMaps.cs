namespace MistyHarbour.Toolkit;

/// <summary>Maps from a key to a list of values.</summary>
public static class ListMaps
{
    /// <summary>Appends the value to the key's list (created when missing) unless it is there and repeats are not allowed.</summary>
    public static void AddToList<TKey, TValue>(IDictionary<TKey, List<TValue>> map, TKey key, TValue value, bool allowRepeat)
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = new List<TValue>();
            map[key] = list;
        }
        if (allowRepeat || !list.Contains(value))
            list.Add(value);
    }
}
