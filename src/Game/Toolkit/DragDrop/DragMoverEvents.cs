using Loom.UI;

namespace MistyHarbour.Toolkit.DragDrop;

/// <summary>A mover began a drag: listeners stored with the scene plus those added at run time.</summary>
public sealed class OnDragMoverBeginDragEvent : UIEventBase<Action<DragMover>>
{
    public void Invoke(DragMover mover) => InvokeAll([mover]);
}

/// <summary>A mover's drag ended, with the pointer event of the release.</summary>
public sealed class OnDragMoverEndDragEvent : UIEventBase<Action<DragMover, PointerEventData>>
{
    public void Invoke(DragMover mover, PointerEventData e) => InvokeAll([mover, e]);
}
