using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Buttons;

/// <summary>Passes drags on a toggle to the scroll view around it; while it drags, the toggle does not click.</summary>
public sealed class CustomToggleScrollRectDragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private ScrollRect? scrollRect;

    public bool isDragging { get; private set; }

    protected override void Start() => scrollRect = SceneObject.Parent?.GetComponentInParent<ScrollRect>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDragging = true;
        scrollRect?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData) => scrollRect?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        scrollRect?.OnEndDrag(eventData);
    }
}
