using Loom;
using Loom.UI;
using MistyHarbour.Core;

namespace MistyHarbour.Toolkit;

/// <summary>
/// Gives a UI object its own canvas with an explicit sorting order: fixed (Base) or the nearest node above plus
/// an offset and a delta (ByParent). A node that changes passes the change down to the nodes below it.
/// </summary>
public sealed class SortingGroupNode : Component
{
    public enum SortingGroupType
    {
        Base = 0,
        ByParent = 1,
    }

    public SortingGroupType sortingGroupType;
    public int sortingOrderDelta;
    public int sortingOffset;

    private SortingGroupNode? parent;
    private Canvas? ownCanvas;
    private event Action? onRefresh;

    /// <summary>The node's own canvas, added on first use when the object has none.</summary>
    public Canvas canvas
    {
        get
        {
            if (ownCanvas == null || ownCanvas.IsDestroyed)
                ownCanvas = SceneObject.GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
            return ownCanvas;
        }
    }

    /// <summary>The parent node found by the last refresh in ByParent mode.</summary>
    public SortingGroupNode? Parent => parent;

    /// <summary>How many child nodes follow this one (diagnostics and tests).</summary>
    public int FollowerCount => onRefresh?.GetInvocationList().Length ?? 0;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        switch (sortingGroupType)
        {
            case SortingGroupType.Base:
                canvas.OverrideSorting = true;
                canvas.SortingOrder = sortingOrderDelta;
                break;
            case SortingGroupType.ByParent:
                if (parent != null)
                    parent.onRefresh -= OnParentRefresh;
                parent = SceneObject.Parent?.GetComponentInParent<SortingGroupNode>(includeInactive: true);
                if (parent == null)
                {
                    MGLogger.LogError("Error", Name + " SortingGroupNode parent is null", SceneObject);
                    return;
                }
                parent.onRefresh += OnParentRefresh;
                canvas.OverrideSorting = true;
                canvas.SortingOrder = parent.canvas.SortingOrder + sortingOffset + sortingOrderDelta;
                break;
            default:
                return;
        }
        onRefresh?.Invoke();
    }

    public void RefreshByParent(int delta)
    {
        sortingGroupType = SortingGroupType.ByParent;
        sortingOrderDelta = delta;
        Refresh();
    }

    public void OnParentRefresh() => Refresh();

    protected override void OnDestroy()
    {
        if (parent != null)
            parent.onRefresh -= OnParentRefresh;
        parent = null;
    }
}
