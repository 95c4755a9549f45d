using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.DragDrop;

/// <summary>Hands press and release of its element to one handler each (hold and tap buttons of the games).</summary>
public class TapItem : Component, IPointerUpHandler, IPointerDownHandler
{
    public Action<TapItem, PointerEventData>? onPointerUp;
    public Action<TapItem, PointerEventData>? onPointerDown;

    public virtual void OnPointerUp(PointerEventData e) => onPointerUp?.Invoke(this, e);

    public virtual void OnPointerDown(PointerEventData e) => onPointerDown?.Invoke(this, e);
}
