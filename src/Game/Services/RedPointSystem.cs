/*
 * Keeps a flat list of red-dot nodes that are also linked parent to child, and drives the map hint
 * from flags in the player's store. Init must run before pages bind buttons or set states, because
 * lookups only find nodes already in the list. State changes go through a node's parent, which is
 * looked up in the key table and then in the list. The list, the store and the map id source are
 * static, so they outlive any page until Reset clears them.
 */
using MistyHarbour.Story.State;

namespace MV.Avg;

/// <summary>
/// The red-dot hint tree of the current run: built from <see cref="RedPointNodeKey"/> at the start of every run,
/// bound to buttons by the pages, and the map hint derived from the run's store. Keys the table does not hold,
/// and nodes not registered, are logged and ignored.
/// </summary>
public static class RedPointSystem
{
    /// <summary>
    /// Each prefix is joined to a scene id to form a store key: id "A1" gives "UnlockMap_A1" and
    /// "UnlockMapMaskState_A1".
    /// </summary>
    public const string UnlockMapPrefix = "UnlockMap_";
    public const string UnlockMapMaskStatePrefix = "UnlockMapMaskState_";

    static RedPointSystem() => Loom.EngineState.Register(typeof(RedPointSystem), Reset);

    public static readonly List<RedPoint> redPointTree = new();
    public static PlayerData? playerData;

    /// <summary>Where the map scene ids come from; the main controller's map configuration by default.</summary>
    public static Func<string[]?> MapSceneIds { get; set; } = DefaultMapSceneIds;

    public static void Init(PlayerData? store)
    {
        redPointTree.Clear();
        playerData = store;
        foreach (var (key, _) in RedPointNodeKey.redPointDic)
            Add(key);
        // Runs last because it sets a state on nodes the loop has just added.
        RefreshRedPointTree();
    }

    public static void Add(string nodeKey)
    {
        var row = RedPointNodeKey.Find(nodeKey);
        if (row == null)
        {
            Loom.Log.Error("red point key not in the table: " + nodeKey);
            return;
        }
        // A row that names itself as parent is a root; any other row needs its parent added
        // earlier, so table order matters.
        var isRoot = row.parentKey == nodeKey;
        var node = new RedPoint(nodeKey, row.parentKey, isRoot, row.type);
        if (!isRoot)
        {
            var parent = GetNode(row.parentKey);
            if (parent == null)
            {
                Loom.Log.Error("The red point root [" + row.parentKey + "] is invalid,please add it first");
                return;
            }
            parent.AddChild(node, row.parentKey);
        }
        redPointTree.Add(node);
    }

    /// <summary>
    /// Linear search; a null key finds nothing.
    /// </summary>
    public static RedPoint? GetNode(string? nodeKey) => redPointTree.Find(n => n.NodeKey != null && n.NodeKey == nodeKey);

    public static void Remove(string nodeKey)
    {
        var row = RedPointNodeKey.Find(nodeKey);
        // A root has no parent to detach it from, so it is disposed directly; a key without a row
        // takes this path too.
        if (row == null || string.IsNullOrEmpty(row.parentKey) || row.parentKey == nodeKey)
        {
            if (GetNode(nodeKey) is { } root)
            {
                root.Dispose();
                redPointTree.Remove(root);
            }
            return;
        }
        if (GetNode(row.parentKey) is { } parent && parent.GetChild(nodeKey) is { } child)
        {
            parent.RemoveChild(nodeKey);
            redPointTree.Remove(child);
        }
    }

    public static void Bind(string nodeKey, Loom.UI.Button button)
    {
        if (Registered(nodeKey, "Bind") is { } node)
            node.Bind(button);
    }

    public static void UnBind(string nodeKey) => Registered(nodeKey, "UnBind")?.UnBind();

    public static void SetState(string nodeKey, RedPointState state, int data)
    {
        var row = RedPointNodeKey.Find(nodeKey);
        if (row == null)
        {
            Loom.Log.Error("red point key not in the table: " + nodeKey);
            return;
        }
        // For a root this is the node itself, since its row names itself as parent.
        var parent = GetNode(row.parentKey);
        if (parent == null)
        {
            Loom.Log.Error("The red point root [" + row.parentKey + "] is invalid,please add it first");
            return;
        }
        parent.SetState(nodeKey, state, data);
    }

    /// <summary>Shows the map hint while a map is unlocked whose reveal was not seen; without a run or maps it is hidden.</summary>
    public static void RefreshRedPointTree()
    {
        // Reads the store only when called, so a later flag change shows after the next call.
        var store = playerData;
        var ids = store == null ? null : MapSceneIds();
        if (store != null && ids != null)
        {
            foreach (var id in ids)
            {
                if (store.GetBool(UnlockMapPrefix + id) && !store.GetBool(UnlockMapMaskStatePrefix + id))
                {
                    SetState(RedPointNodeKey.PhoneView_appBtnMap, RedPointState.Show, 0);
                    // One unseen map is enough; later ids cannot change the result.
                    return;
                }
            }
        }
        // Without this check, hiding on an unbuilt tree would make SetState log a missing parent.
        if (GetNode(RedPointNodeKey.HomeScene_PhoneBtn) != null)
            SetState(RedPointNodeKey.PhoneView_appBtnMap, RedPointState.Hide, 0);
    }

    public static void Dispose()
    {
        // Add puts parents before children, so going backwards disposes children first and
        // tolerates removal of the current entry.
        for (var i = redPointTree.Count - 1; i >= 0; i--)
            redPointTree[i].Dispose();
        redPointTree.Clear();
    }

    private static RedPoint? Registered(string nodeKey, string operation)
    {
        var node = GetNode(nodeKey);
        if (node == null)
            Loom.Log.Error("red point " + operation + ": node not registered: " + nodeKey);
        return node;
    }

    /// <summary>
    /// Yields null while there is no manager or map directory, which the refresh treats as no maps.
    /// </summary>
    private static string[]? DefaultMapSceneIds() =>
        MistyHarbour.Story.Segments.GameManager.inst?.mapDirectory?.GetAllSceneId();

    private static void Reset()
    {
        redPointTree.Clear();
        playerData = null;
        MapSceneIds = DefaultMapSceneIds;
    }
}
