namespace Loom.UI;

/// <summary>
/// Keeps layouts up to date: changes mark the nearest layout root dirty, and dirty roots are rebuilt once per
/// frame in the layout phase (or at once through <see cref="ForceRebuild"/>). A rebuild computes horizontal
/// sizes bottom-up, sets widths top-down, then does the same for heights, so wrapped text knows its width
/// before it reports its height.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<SceneObject> Dirty = new();
    private static bool rebuilding;

    internal static readonly IFrameSystem System = new LayoutSystem();

    static LayoutRebuilder() => EngineState.Register(typeof(LayoutRebuilder), Reset);

    public static int PendingCount => Dirty.Count;

    /// <summary>
    /// Marks the layout that <paramref name="obj"/> takes part in as needing a rebuild: its own layout and its
    /// parent's, so an object that appeared, vanished or changed size is placed again.
    /// </summary>
    public static void MarkDirty(SceneObject? obj)
    {
        if (obj == null || rebuilding || obj.IsDestroyed)
            return;
        var root = LayoutRoot(obj);
        if (root == null)
            return;
        if (!Dirty.Contains(root))
            Dirty.Add(root);
    }

    /// <summary>Marks every layout inside a subtree (a canvas that was just enabled).</summary>
    public static void MarkSubtreeDirty(SceneObject obj)
    {
        if (rebuilding)
            return;
        foreach (var c in obj.GetComponentsInChildren<ILayoutController>())
            MarkDirty(((Component)c).SceneObject);
    }

    /// <summary>Rebuilds the layout around <paramref name="obj"/> now.</summary>
    public static void ForceRebuild(SceneObject obj)
    {
        var root = LayoutRoot(obj) ?? obj;
        Dirty.Remove(root);
        Rebuild(root);
    }

    /// <summary>Rebuilds every dirty layout (the layout phase does this each frame).</summary>
    public static void RebuildDirty()
    {
        var guard = 0;
        while (Dirty.Count > 0 && guard++ < 8)
        {
            var batch = Dirty.ToArray();
            Dirty.Clear();
            foreach (var root in batch)
            {
                if (!root.IsDestroyed)
                    Rebuild(root);
            }
        }
    }

    private static bool HasLayout(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is ILayoutController && c.IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    /// <summary>The topmost object of the chain of layout controllers above and at obj; null when none.</summary>
    private static SceneObject? LayoutRoot(SceneObject obj)
    {
        SceneObject? root = HasLayout(obj) ? obj : null;
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            if (!HasLayout(o))
                break;
            root = o;
        }
        return root;
    }

    private static void Rebuild(SceneObject root)
    {
        if (!root.ActiveInHierarchy)
            return;
        rebuilding = true;
        try
        {
            PostOrder(root, c => (c as ILayoutGroupInput)?.CalculateLayoutInputHorizontal());
            PreOrder(root, c => (c as ILayoutController)?.SetLayoutHorizontal());
            PostOrder(root, c => (c as ILayoutGroupInput)?.CalculateLayoutInputVertical());
            PreOrder(root, c => (c as ILayoutController)?.SetLayoutVertical());
        }
        catch (Exception e)
        {
            Log.Error("layout of " + root.Path + " failed: " + e.Message);
        }
        finally
        {
            rebuilding = false;
        }
    }

    private static void PostOrder(SceneObject o, Action<Component> act)
    {
        if (!o.ActiveInHierarchy)
            return;
        foreach (var child in o.Children.ToArray())
            PostOrder(child, act);
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsActiveAndEnabled)
                act(c);
        }
    }

    private static void PreOrder(SceneObject o, Action<Component> act)
    {
        if (!o.ActiveInHierarchy)
            return;
        // Fitters size the object itself before a group places its children.
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsActiveAndEnabled && c is ILayoutSelfController)
                act(c);
        }
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsActiveAndEnabled && c is not ILayoutSelfController)
                act(c);
        }
        foreach (var child in o.Children.ToArray())
            PreOrder(child, act);
    }

    internal static void Reset()
    {
        Dirty.Clear();
        rebuilding = false;
    }

    private sealed class LayoutSystem : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Layout;

        public void Run()
        {
            var canvases = UIOrder.Canvases();
            for (var i = 0; i < canvases.Count; i++)
                canvases[i].PlaceOnScreen();
            RebuildDirty();
        }

        void IFrameSystem.Reset() => LayoutRebuilder.Reset();
    }
}
