using System.Numerics;

namespace Loom.UI;

/// <summary>
/// The root of a drawn UI tree. A root canvas covers the logical screen (1920x1080 pixels, origin bottom left,
/// y up); nested canvases draw inside their parent's order unless they override sorting. Canvases with a
/// higher sorting order draw later and receive the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The logical screen the UI is laid out for; the desktop host letterboxes it into the window.</summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    private int sortingOrder;
    private bool overrideSorting;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
                return;
            sortingOrder = value;
            World.StructureChanged(); // the drawing order follows
        }
    }

    /// <summary>A nested canvas sorts by its own order instead of drawing inside its parent's.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value)
                return;
            overrideSorting = value;
            World.StructureChanged();
        }
    }

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null && c.Enabled)
                    return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
                c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas starts its own place in the drawing order.</summary>
    public bool IsSortingRoot => IsRootCanvas || OverrideSorting;

    /// <summary>The canvas whose place in the drawing order this one draws in: itself when it sorts by itself.</summary>
    public Canvas SortingRoot
    {
        get
        {
            var c = this;
            while (!c.IsSortingRoot)
                c = c.ParentCanvas!;
            return c;
        }
    }

    /// <summary>The order this canvas draws at: its own when it sorts by itself, else its parent's.</summary>
    public int EffectiveSortingOrder => IsSortingRoot ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;

    protected override void Awake()
    {
        UISystems.EnsureRegistered();
        if (SceneObject.RectTransform == null)
            Log.Error("canvas needs a rect transform: " + SceneObject.Path);
    }

    protected override void OnEnable()
    {
        PlaceOnScreen();
        LayoutRebuilder.MarkSubtreeDirty(SceneObject);
    }

    /// <summary>A root canvas always covers the logical screen.</summary>
    internal void PlaceOnScreen()
    {
        if (!IsRootCanvas || SceneObject.RectTransform is not { } rt)
            return;
        if (rt.Size != ReferenceSize || rt.AnchorMin != rt.AnchorMax)
        {
            rt.AnchorMin = new Vector2(0.5f, 0.5f);
            rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = ReferenceSize;
        }
        rt.LocalScale = Vector3.One;
        rt.LocalEulerAngles = Vector3.Zero;
        var worldCentre = new Vector3(ReferenceSize / 2f + (rt.Pivot - new Vector2(0.5f)) * ReferenceSize, 0);
        if (Vector3.DistanceSquared(rt.Position, worldCentre) > 1e-6f)
            rt.Position = worldCentre;
    }
}
