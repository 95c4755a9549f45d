namespace Loom;

/// <summary>
/// The scene: its root objects in order, the destroy queue and scene switching. One world per process; tests
/// get a fresh one from <see cref="Engine.Reset"/>.
/// </summary>
public static class World
{
    private static readonly List<SceneObject> Roots = new();
    private static readonly List<object> DestroyQueue = new();
    private static readonly List<(object Target, double At)> DelayedDestroy = new();
    private static readonly Dictionary<string, Action> SceneBuilders = new(StringComparer.Ordinal);
    private static readonly List<SceneLoad> PendingLoads = new();

    static World() => EngineState.Register(typeof(World), Reset, ResetStage.Scene);

    public static IReadOnlyList<SceneObject> RootObjects => Roots;

    internal static List<SceneObject> RootList => Roots;

    /// <summary>The name of the scene last loaded.</summary>
    public static string ActiveSceneName { get; private set; } = "";

    private static List<Component> enabledComponents = new();
    private static int enabledComponentsVersion = -1;

    /// <summary>
    /// Counts changes of the tree's shape and of which components are enabled: objects made, destroyed, moved,
    /// re-parented or switched on or off, components added, removed, enabled or disabled, canvases re-sorted.
    /// Lists derived from the tree (the update list, the draw order) are rebuilt only when it moved on.
    /// </summary>
    internal static int StructureVersion { get; private set; }

    internal static void StructureChanged() => StructureVersion++;

    internal static void AddRoot(SceneObject o)
    {
        Roots.Add(o);
        StructureChanged();
    }

    internal static void RemoveRoot(SceneObject o)
    {
        Roots.Remove(o);
        StructureChanged();
    }

    /// <summary>
    /// Enabled components of active objects in hierarchy order, as of the last change of the tree. The list is
    /// replaced, never changed, so a caller may walk it while the tree changes under it.
    /// </summary>
    internal static IReadOnlyList<Component> EnabledComponents()
    {
        if (enabledComponentsVersion == StructureVersion)
            return enabledComponents;
        var list = new List<Component>(enabledComponents.Count);
        for (var i = 0; i < Roots.Count; i++)
        {
            if (Roots[i].ActiveInHierarchy)
                CollectEnabled(Roots[i], list);
        }
        enabledComponents = list;
        enabledComponentsVersion = StructureVersion;
        return list;
    }

    private static void CollectEnabled(SceneObject o, List<Component> list)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsEnabledNow)
                list.Add(components[i]);
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed && children[i].ActiveSelf)
                CollectEnabled(children[i], list);
        }
    }

    internal static int RootIndex(SceneObject o) => Roots.IndexOf(o);

    /// <summary>Finds an object by its path from a root, "Game/Canvas/BottomLayer". Inactive objects count.</summary>
    public static SceneObject? Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (var root in Roots)
        {
            if (root.Name != parts[0] || root.IsDestroyed)
                continue;
            var found = parts.Length == 1 ? root : root.Find(string.Join('/', parts, 1, parts.Length - 1));
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Every object in hierarchy order (depth first), active or not.</summary>
    public static IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = Roots.Count - 1; i >= 0; i--)
            stack.Push(Roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--)
                stack.Push(o.Children[i]);
        }
    }

    /// <summary>All live components of a type, in hierarchy order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            list.AddRange(o.GetComponents<T>());
        }
        return list;
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- destroy

    internal static void QueueDestroy(object target, float delaySeconds = 0)
    {
        if (delaySeconds > 0)
        {
            DelayedDestroy.Add((target, Clock.ScaledTime + delaySeconds));
            return;
        }
        if (!DestroyQueue.Contains(target))
            DestroyQueue.Add(target);
    }

    /// <summary>Runs the destroy queue: everything destroyed this frame goes now.</summary>
    internal static void FlushDestroyQueue()
    {
        for (var i = DelayedDestroy.Count - 1; i >= 0; i--)
        {
            if (Clock.ScaledTime >= DelayedDestroy[i].At - Clock.Epsilon)
            {
                QueueDestroy(DelayedDestroy[i].Target);
                DelayedDestroy.RemoveAt(i);
            }
        }
        var guard = 0;
        while (DestroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var t in batch)
            {
                switch (t)
                {
                    case SceneObject o:
                        o.DestroyNow();
                        break;
                    case Component c:
                        c.DestroyNow(fromObject: false);
                        break;
                }
            }
        }
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Registers how a scene is built (its objects under fresh roots).</summary>
    public static void RegisterScene(string name, Action build) => SceneBuilders[name] = build;

    /// <summary>Destroys every root not kept across scenes and builds the named scene at once.</summary>
    public static bool LoadScene(string name)
    {
        if (!SceneBuilders.TryGetValue(name, out var build))
        {
            Log.Error("unknown scene: " + name);
            return false;
        }
        foreach (var root in Roots.ToArray())
        {
            if (!root.KeptAcrossScenes)
                root.DestroyNow();
        }
        ActiveSceneName = name;
        build();
        return true;
    }

    /// <summary>
    /// Starts a scene load that completes at the start of the next frame's update; null for an unknown scene.
    /// </summary>
    public static SceneLoad? LoadSceneAsync(string name)
    {
        if (!SceneBuilders.ContainsKey(name))
        {
            Log.Error("unknown scene: " + name);
            return null;
        }
        var load = new SceneLoad(name);
        PendingLoads.Add(load);
        return load;
    }

    internal static void RunPendingLoads()
    {
        if (PendingLoads.Count == 0)
            return;
        var loads = PendingLoads.ToArray();
        PendingLoads.Clear();
        foreach (var load in loads)
        {
            LoadScene(load.SceneName);
            load.Complete();
        }
    }

    internal static void Reset()
    {
        foreach (var root in Roots.ToArray())
            root.DestroyNow();
        Roots.Clear();
        DestroyQueue.Clear();
        DelayedDestroy.Clear();
        SceneBuilders.Clear();
        PendingLoads.Clear();
        ActiveSceneName = "";
        enabledComponents = new List<Component>();
        StructureChanged();
    }
}

/// <summary>An asynchronous scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
