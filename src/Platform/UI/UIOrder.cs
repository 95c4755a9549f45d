namespace Loom.UI;

/// <summary>
/// The drawing order of everything on screen: canvases that sort by themselves in ascending sorting order
/// (ties in hierarchy order), and inside each, graphics in hierarchy order. The pointer hits in reverse.
/// </summary>
public static class UIOrder
{
    /// <summary>Active, enabled graphics in the order they draw.</summary>
    public static List<Graphic> Graphics()
    {
        var roots = new List<(Canvas Canvas, int Index)>();
        var index = 0;
        foreach (var o in World.AllObjects())
        {
            if (!o.ActiveInHierarchy)
                continue;
            var c = o.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled && c.IsSortingRoot)
                roots.Add((c, index));
            index++;
        }
        roots.Sort((a, b) => a.Canvas.SortingOrder != b.Canvas.SortingOrder
            ? a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder)
            : a.Index.CompareTo(b.Index));
        var list = new List<Graphic>();
        foreach (var (canvas, _) in roots)
            Collect(canvas.SceneObject, canvas.SceneObject, list);
        return list;
    }

    private static void Collect(SceneObject obj, SceneObject root, List<Graphic> list)
    {
        if (!obj.ActiveInHierarchy)
            return;
        if (obj != root && obj.GetComponent<Canvas>() is { } nested && (!nested.Enabled || nested.OverrideSorting))
            return; // a disabled canvas hides its tree; an overriding one draws at its own place
        foreach (var c in obj.Components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled)
                list.Add(g);
        }
        foreach (var child in obj.Children)
            Collect(child, root, list);
    }
}
