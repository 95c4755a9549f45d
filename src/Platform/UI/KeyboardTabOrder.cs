namespace Loom.UI;

/// <summary>
/// Orders that the reading order keeps to: an owner's controls follow one another in the owner's order, where the
/// first of them would stand on the screen, so Tab goes through a board in its own sense (a clue, then its
/// branches) rather than by where the cards happen to lie. Controls that cannot be reached are passed over. An
/// owner sets its order and clears it when it goes.
/// </summary>
public sealed class KeyboardTabOrder
{
    private readonly Dictionary<object, IKeyboardFocusable[]> orders = new();

    /// <summary>Sets the owner's order (none or empty clears it).</summary>
    public void Set(object owner, IReadOnlyList<IKeyboardFocusable>? order)
    {
        if (order == null || order.Count == 0)
            orders.Remove(owner);
        else
            orders[owner] = order.ToArray();
    }

    public void Clear(object owner) => orders.Remove(owner);

    /// <summary>Rearranges controls in reading order so that each owner's come together, in the owner's order.</summary>
    internal void Apply(List<IKeyboardFocusable> reading)
    {
        orders.Keys.Where(o => o is Component { IsDestroyed: true }).ToList().ForEach(o => orders.Remove(o));
        foreach (var order in orders.Values)
        {
            var present = new HashSet<IKeyboardFocusable>(reading, ReferenceEqualityComparer.Instance);
            var members = order.Where(present.Contains).ToList();
            if (members.Count < 2)
                continue;
            var own = new HashSet<IKeyboardFocusable>(members, ReferenceEqualityComparer.Instance);
            var at = reading.FindIndex(own.Contains);
            reading.RemoveAll(own.Contains);
            reading.InsertRange(at, members);
        }
    }

    public void Reset() => orders.Clear();
}
