namespace Loom.UI;

/// <summary>
/// One row object of a <see cref="RecyclingListView"/>: a copy of one of its row templates, handed out for an
/// index, parked when it scrolls out and handed out again for another index.
/// </summary>
public sealed class ListRow : Component
{
    /// <summary>The list that made the row.</summary>
    public RecyclingListView? View { get; internal set; }

    /// <summary>The name of the template the row was copied from.</summary>
    public string TemplateName { get; internal set; } = "";

    /// <summary>The index the row shows; -1 while parked.</summary>
    public int Index { get; internal set; } = -1;

    /// <summary>
    /// True while the row is being bound for the first time since it was copied from its template, so a binder
    /// can run its one-time set-up (listeners, cached parts) then and only then.
    /// </summary>
    public bool IsNew { get; internal set; } = true;
}
