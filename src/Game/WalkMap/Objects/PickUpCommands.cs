namespace MistyHarbour.WalkMap.Objects;

/// <summary>
/// The map events and conditions of a pick-up: the bag count set to 1, the got-item notice, and for a pick-up
/// that comes only once a second key that remembers it was taken after the count is spent.
/// </summary>
public static class PickUpCommands
{
    public const string AlreadyGetSuffix = "AlreadyGet";

    /// <summary>"SetFloat_" + id + "_1", then the notice and the already-got mark as asked.</summary>
    public static string Content(string id, bool showNotice, bool getOnlyOnce)
    {
        var content = "SetFloat_" + id + "_1";
        if (showNotice)
            content += ";PlayGetItemNotice_" + id;
        if (getOnlyOnce)
            content += ";SetFloat_" + id + AlreadyGetSuffix + "_1";
        return content;
    }

    /// <summary>The pick-up shows while the item is not held (and, once only, has never been taken).</summary>
    public static string VisibleJudge(string id, bool getOnlyOnce) =>
        getOnlyOnce ? id + " = 0 and " + id + AlreadyGetSuffix + " = 0" : id + " = 0";

    /// <summary>The keys a pick-up's condition reads; they must exist before the room is entered.</summary>
    public static IEnumerable<string> JudgedKeys(string id, bool getOnlyOnce) =>
        getOnlyOnce ? [id, id + AlreadyGetSuffix] : [id];
}
