using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.DragDrop;

/// <summary>
/// Hands the pointer events of its element to one handler per kind, which the owning game assigns (assigning
/// replaces the previous handler). An unset handler drops its event; a drop on the element is ignored.
/// </summary>
public class TouchItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler,
    IPointerDownHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Action<TouchItem, PointerEventData>? onBeginDrag;
    public Action<TouchItem, PointerEventData>? onEndDrag;
    public Action<TouchItem, PointerEventData>? onDrag;
    public Action<TouchItem, PointerEventData>? onPointerUp;
    public Action<TouchItem, PointerEventData>? onPointerDown;
    public Action<TouchItem, PointerEventData>? onPointerEnter;
    public Action<TouchItem, PointerEventData>? onPointerExit;

    private RectTransform? cachedRect;

    /// <summary>The element's own rect, looked up again when the kept one has gone.</summary>
    public RectTransform rectTransform => cachedRect != null && !cachedRect.IsDestroyed ? cachedRect
        : cachedRect = SceneObject.RectTransform!;

    public virtual void OnBeginDrag(PointerEventData e) => onBeginDrag?.Invoke(this, e);

    public virtual void OnDrag(PointerEventData e) => onDrag?.Invoke(this, e);

    public virtual void OnEndDrag(PointerEventData e) => onEndDrag?.Invoke(this, e);

    public virtual void OnPointerUp(PointerEventData e) => onPointerUp?.Invoke(this, e);

    public virtual void OnPointerDown(PointerEventData e) => onPointerDown?.Invoke(this, e);

    public virtual void OnDrop(PointerEventData e)
    {
    }

    public virtual void OnPointerEnter(PointerEventData e) => onPointerEnter?.Invoke(this, e);

    public virtual void OnPointerExit(PointerEventData e) => onPointerExit?.Invoke(this, e);
}
