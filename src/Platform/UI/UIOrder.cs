namespace Loom.UI;

/// <summary>
/// The drawing order of everything on screen: canvases that sort by themselves in ascending sorting order
/// (ties in hierarchy order), and inside each, graphics in hierarchy order. The pointer hits in reverse.
/// The order is kept between frames and rebuilt only after the tree, an enabled state or a canvas's sorting
/// changed.
/// </summary>
public static class UIOrder
{
    private static List<Graphic> graphics = new();
    private static List<Canvas> canvases = new();
    private static int builtAt = -1;

    /// <summary>
    /// Active, enabled graphics in the order they draw. The list is replaced, never changed, when the order is
    /// rebuilt, so a caller may walk it while the tree changes.
    /// </summary>
    public static IReadOnlyList<Graphic> Graphics()
    {
        Refresh();
        return graphics;
    }

    /// <summary>Canvases on active objects (enabled or not), in hierarchy order.</summary>
    public static IReadOnlyList<Canvas> Canvases()
    {
        Refresh();
        return canvases;
    }

    private static void Refresh()
    {
        if (builtAt == World.StructureVersion)
            return;
        var foundCanvases = new List<Canvas>(canvases.Count);
        var roots = World.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInHierarchy)
                CollectCanvases(roots[i], foundCanvases);
        }
        var sortingRoots = new List<(Canvas Canvas, int Index)>();
        for (var i = 0; i < foundCanvases.Count; i++)
        {
            var c = foundCanvases[i];
            if (c.IsActiveAndEnabled && c.IsSortingRoot)
                sortingRoots.Add((c, i));
        }
        sortingRoots.Sort((a, b) => a.Canvas.SortingOrder != b.Canvas.SortingOrder
            ? a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder)
            : a.Index.CompareTo(b.Index));
        var list = new List<Graphic>(graphics.Count);
        foreach (var (canvas, _) in sortingRoots)
            Collect(canvas.SceneObject, canvas.SceneObject, list);
        graphics = list;
        canvases = foundCanvases;
        builtAt = World.StructureVersion;
    }

    private static void CollectCanvases(SceneObject obj, List<Canvas> list)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas c && !c.IsDestroyed)
                list.Add(c);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed && children[i].ActiveSelf)
                CollectCanvases(children[i], list);
        }
    }

    private static void Collect(SceneObject obj, SceneObject root, List<Graphic> list)
    {
        if (!obj.ActiveInHierarchy)
            return;
        if (obj != root && obj.GetComponent<Canvas>() is { } nested && (!nested.Enabled || nested.OverrideSorting))
            return; // a disabled canvas hides its tree; an overriding one draws at its own place
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                list.Add(g);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], root, list);
    }
}
