namespace Loom.UI;

/// <summary>
/// The drawing order of everything on screen: canvases that sort by themselves in ascending sorting order
/// (ties in hierarchy order), and inside each, graphics in hierarchy order. The pointer hits in reverse.
/// The order is kept between frames and rebuilt only after the tree, an enabled state or a canvas's sorting
/// changed. A canvas placed under a camera that renders into a target belongs to that camera, not to the
/// screen; which camera that is gets asked on every read, as giving a camera a target changes no structure.
/// </summary>
public static class UIOrder
{
    private static List<Graphic> graphics = new();
    private static List<DrawEntry> entries = new();
    private static List<Canvas> canvases = new();
    private static int builtAt = -1;
    private static List<DrawEntry> screenEntries = new();
    private static List<Graphic> screenGraphics = new();
    private static Dictionary<Rendering.Targets.Camera, List<DrawEntry>> cameraEntries = new();
    private static int splitAt = -1;
    private static int splitTargets = -1;

    static UIOrder() => EngineState.Register(typeof(UIOrder), Reset);

    /// <summary>Lets go of the last world's graphics; the next read builds the order anew.</summary>
    private static void Reset()
    {
        graphics = new List<Graphic>();
        entries = new List<DrawEntry>();
        canvases = new List<Canvas>();
        builtAt = -1;
        screenEntries = new List<DrawEntry>();
        screenGraphics = new List<Graphic>();
        cameraEntries = new Dictionary<Rendering.Targets.Camera, List<DrawEntry>>();
        splitAt = -1;
        splitTargets = -1;
    }

    /// <summary>
    /// Active, enabled graphics of the screen's canvases in the order they draw. The list is replaced, never
    /// changed, when the order is rebuilt, so a caller may walk it while the tree changes.
    /// </summary>
    public static IReadOnlyList<Graphic> Graphics()
    {
        Refresh();
        if (!Rendering.Targets.Camera.AnyRenderTarget)
            return graphics;
        SplitByCamera();
        return screenGraphics;
    }

    /// <summary>
    /// The graphics of <see cref="Graphics"/> with whether a canvas group or a mask can apply to them, so the
    /// draw pass walks up the tree only for those. Replaced, never changed, like the graphics.
    /// </summary>
    internal static IReadOnlyList<DrawEntry> Entries() => Entries(null);

    /// <summary>The entries of the canvases <paramref name="camera"/> draws into its target (the screen's when null).</summary>
    internal static IReadOnlyList<DrawEntry> Entries(Rendering.Targets.Camera? camera)
    {
        Refresh();
        if (!Rendering.Targets.Camera.AnyRenderTarget)
            return camera == null ? entries : [];
        SplitByCamera();
        if (camera == null)
            return screenEntries;
        return cameraEntries.TryGetValue(camera, out var list) ? list : [];
    }

    /// <summary>Sorts the entries into the screen's and each camera's, once per order and camera change.</summary>
    private static void SplitByCamera()
    {
        if (splitAt == builtAt && splitTargets == Rendering.Targets.Camera.TargetsVersion)
            return;
        var screen = new List<DrawEntry>(entries.Count);
        var byCamera = new Dictionary<Rendering.Targets.Camera, List<DrawEntry>>();
        Canvas? root = null;
        List<DrawEntry> into = screen;
        foreach (var e in entries)
        {
            // Entries come grouped by their sorting root, so each root's camera is looked up once.
            if (e.Root != root)
            {
                root = e.Root;
                var camera = Rendering.Targets.Camera.RenderingCanvas(root);
                if (camera == null)
                    into = screen;
                else if (!byCamera.TryGetValue(camera, out into!))
                    byCamera[camera] = into = new List<DrawEntry>();
            }
            into.Add(e);
        }
        var drawn = new List<Graphic>(screen.Count);
        foreach (var e in screen)
            drawn.Add(e.Graphic);
        screenEntries = screen;
        screenGraphics = drawn;
        cameraEntries = byCamera;
        splitAt = builtAt;
        splitTargets = Rendering.Targets.Camera.TargetsVersion;
    }

    /// <summary>
    /// Whether <paramref name="shown"/> draws beneath <paramref name="over"/> and all under it, by the order above:
    /// its canvas sorts lower (ties in hierarchy order), or in the same canvas it comes earlier in the hierarchy.
    /// False for what is under no canvas.
    /// </summary>
    public static bool DrawsBeneath(SceneObject shown, SceneObject over)
    {
        ArgumentNullException.ThrowIfNull(shown);
        ArgumentNullException.ThrowIfNull(over);
        if (shown.GetComponentInParent<Canvas>()?.SortingRoot is not { } mine || over.GetComponentInParent<Canvas>()?.SortingRoot is not { } theirs)
            return false;
        if (mine == theirs)
            return shown.ComesBefore(over) && !shown.IsChildOf(over);
        return mine.SortingOrder != theirs.SortingOrder ? mine.SortingOrder < theirs.SortingOrder : mine.SceneObject.ComesBefore(theirs.SceneObject);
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
        var list = new List<DrawEntry>(entries.Count);
        foreach (var (canvas, _) in sortingRoots)
        {
            var root = canvas.SceneObject;
            var grouped = false;
            var masked = false;
            for (var o = root.Parent; o != null; o = o.Parent)
            {
                grouped |= Has<CanvasGroup>(o);
                masked |= Has<Mask>(o);
            }
            Collect(root, root, canvas, grouped, masked, list);
        }
        var drawn = new List<Graphic>(list.Count);
        foreach (var e in list)
            drawn.Add(e.Graphic);
        entries = list;
        graphics = drawn;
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

    /// <summary>Whether an enabled component of a type is on an object.</summary>
    private static bool Has<T>(SceneObject o) where T : Component
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    private static void Collect(SceneObject obj, SceneObject root, Canvas rootCanvas, bool grouped, bool maskedAbove, List<DrawEntry> list)
    {
        if (!obj.ActiveInHierarchy)
            return;
        if (obj != root && obj.GetComponent<Canvas>() is { } nested && (!nested.Enabled || nested.OverrideSorting))
            return; // a disabled canvas hides its tree; an overriding one draws at its own place
        // A group applies to its own object's graphics; a mask clips only what lies below it.
        grouped |= Has<CanvasGroup>(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                list.Add(new DrawEntry(g, grouped, maskedAbove, rootCanvas));
        }
        var masked = maskedAbove || Has<Mask>(obj);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], root, rootCanvas, grouped, masked, list);
    }
}

/// <summary>A graphic in drawing order, with whether canvas groups or masks above it need asking and the canvas it sorts under.</summary>
internal readonly record struct DrawEntry(Graphic Graphic, bool UnderGroup, bool UnderMask, Canvas Root);
