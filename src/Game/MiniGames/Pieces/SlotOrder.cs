namespace MistyHarbour.MiniGames.Pieces;

/// <summary>Where the items of a row start, read from an authored start order.</summary>
public static class SlotOrder
{
    /// <summary>
    /// The row's items from left to right: item i at position <paramref name="startOrder"/>[i]. An order that does
    /// not place every item on its own position lays the items out in list order instead; none when it is fine.
    /// </summary>
    public static IReadOnlyList<T> Arrange<T>(IReadOnlyList<T> items, IReadOnlyList<int> startOrder, out string? problem)
    {
        problem = null;
        if (startOrder.Count != items.Count)
            problem = "初始顺序个数与物品个数不一致";
        else if (!IsPermutation(startOrder))
            problem = "初始顺序不是每个位置各一次，物品按列表顺序摆放";
        if (problem != null)
            return items.ToList();
        var row = new T[items.Count];
        for (var i = 0; i < items.Count; i++)
            row[startOrder[i]] = items[i];
        return row;
    }

    private static bool IsPermutation(IReadOnlyList<int> order)
    {
        var seen = new bool[order.Count];
        foreach (var position in order)
        {
            if (position < 0 || position >= order.Count || seen[position])
                return false;
            seen[position] = true;
        }
        return true;
    }
}
