using System.Numerics;
using Loom;
using Loom.Rendering.Targets;
using Loom.UI;

namespace MistyHarbour.Toolkit.DragDrop;

/// <summary>A place a <see cref="DragMover"/> can be dropped into; the games fill and empty <see cref="itemList"/>.</summary>
public class DropSlot : Component
{
    public string id = "";

    /// <summary>Where a dropped element is parented; the slot's own rect when unset. Never hit-tested.</summary>
    public RectTransform? overrideSlot;

    public List<DragMover> itemList = new();

    private RectTransform? cachedRect;

    public RectTransform rectTransform => cachedRect != null && !cachedRect.IsDestroyed ? cachedRect
        : cachedRect = SceneObject.RectTransform!;

    public RectTransform Slot => overrideSlot != null && !overrideSlot.IsDestroyed ? overrideSlot : rectTransform;

    public void Init() => itemList = new List<DragMover>();

    /// <summary>Whether the slot's own rect holds the point (a UI point; the camera does not enter into it).</summary>
    public bool CheckDrop(Vector2 screenPoint, Camera? camera) => rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>True exactly when the slot holds nothing; the mover is not looked at.</summary>
    public bool AllowDrop(DragMover mover) => itemList.Count == 0;

    /// <summary>The first slot in list order that is free and whose own rect holds the point, or none.</summary>
    public static DropSlot? CheckDropTarget(DragMover mover, IReadOnlyList<DropSlot> slots, Vector2 screenPoint, Camera? camera)
    {
        foreach (var slot in slots)
        {
            if (slot.AllowDrop(mover) && slot.CheckDrop(screenPoint, camera))
                return slot;
        }
        return null;
    }
}
