using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Buttons;

/// <summary>Passes drags on a toggle to the scroll view around it; while it drags, the toggle does not click.</summary>
public sealed class CustomToggleScrollRectDragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private ScrollRect? scrollRect;

    public bool isDragging { get; private set; }

    protected override void Start() => scrollRect = SceneObject.Parent?.GetComponentInParent<ScrollRect>();

    public void OnBeginDrag(PointerEventData e)
    {
        isDragging = true;
        scrollRect?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEventData e) => scrollRect?.OnDrag(e);

    public void OnEndDrag(PointerEventData e)
    {
        isDragging = false;
        scrollRect?.OnEndDrag(e);
    }
}
