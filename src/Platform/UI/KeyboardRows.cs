namespace Loom.UI;

/// <summary>
/// Rows of controls the arrows keep to: while the focus is on a control of a row, Up and Left step to the one
/// before it in the row and Down and Right to the one after it (passing over those that cannot be reached, and
/// staying at the row's ends), instead of going to the nearest control on the screen. A choice list keeps the
/// arrows among its options so they never wander to the buttons round it. An owner sets its row and clears it
/// when it goes.
/// </summary>
public sealed class KeyboardRows
{
    private readonly Dictionary<object, IReadOnlyList<IKeyboardFocusable>> rows = new();

    /// <summary>Sets the owner's row (none or empty clears it).</summary>
    public void Set(object owner, IReadOnlyList<IKeyboardFocusable>? row)
    {
        if (row == null || row.Count == 0)
            rows.Remove(owner);
        else
            rows[owner] = row.ToArray();
    }

    public void Clear(object owner) => rows.Remove(owner);

    /// <summary>
    /// The control an arrow leads to from the focused one when that stands in a row: the reachable neighbour in
    /// the arrow's sense, or the focused one itself at the row's end. None when the focused control is in no row.
    /// </summary>
    public IKeyboardFocusable? Step(IKeyboardFocusable focused, FocusDirection direction)
    {
        rows.Keys.Where(o => o is Component { IsDestroyed: true }).ToList().ForEach(o => rows.Remove(o));
        foreach (var row in rows.Values)
        {
            var at = IndexOf(row, focused);
            if (at < 0)
                continue;
            var step = direction is FocusDirection.Up or FocusDirection.Left ? -1 : 1;
            for (var i = at + step; i >= 0 && i < row.Count; i += step)
            {
                if (KeyboardFocus.IsReachable(row[i]))
                    return row[i];
            }
            return focused;
        }
        return null;
    }

    private static int IndexOf(IReadOnlyList<IKeyboardFocusable> row, IKeyboardFocusable control)
    {
        for (var i = 0; i < row.Count; i++)
        {
            if (ReferenceEquals(row[i], control))
                return i;
        }
        return -1;
    }

    public void Reset() => rows.Clear();
}
