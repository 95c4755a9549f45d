namespace MistyHarbour.MiniGames.SequenceInput;

/// <summary>
/// The rule of an ordered mechanism: the order is entered when the latest presses, as many as the order is long,
/// are the order itself. Presses before them do not count, so a player who slips can simply start again.
/// An empty order is never entered.
/// </summary>
public static class TapOrder
{
    public static bool IsEntered<T>(IReadOnlyList<T> presses, IReadOnlyList<T> order) where T : class
    {
        if (order.Count == 0 || presses.Count < order.Count)
            return false;
        var start = presses.Count - order.Count;
        for (var i = 0; i < order.Count; i++)
        {
            if (!ReferenceEquals(presses[start + i], order[i]))
                return false;
        }
        return true;
    }

    /// <summary>True while the presses so far begin the order (none pressed yet counts); a press off it is a wrong attempt.</summary>
    public static bool IsOnTrack<T>(IReadOnlyList<T> presses, IReadOnlyList<T> order) where T : class
    {
        if (presses.Count > order.Count)
            return false;
        for (var i = 0; i < presses.Count; i++)
        {
            if (!ReferenceEquals(presses[i], order[i]))
                return false;
        }
        return true;
    }
}
