using System.Collections;
using System.Numerics;
using Loom;
using Loom.Rendering.Targets;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.Toolkit.DragDrop;

/// <summary>
/// Drags its element under the pointer through the <see cref="TouchItem"/> on the same element. It neither
/// snaps, returns nor changes parent at the end of a drag: the game listening to <see cref="onEndDragEvent"/>
/// does. Pointer positions are UI points, so the grab and the drag convert through the rects themselves; the
/// camera is kept for callers only.
/// </summary>
public class DragMover : Component
{
    public string id = "";

    /// <summary>The anchored position the element goes back to when dropped nowhere (scene data).</summary>
    public Vector2 originPos;

    /// <summary>The slot holding the mover, written by the games; cleared by <see cref="Init"/>.</summary>
    public DropSlot? dropSlot;

    public OnDragMoverBeginDragEvent onBeginDragEvent = new();
    public OnDragMoverEndDragEvent onEndDragEvent = new();

    private Camera? uiCamera;
    private bool isDragging;
    private bool draggable = true;
    private TouchItem? relay;
    private Vector2 dragDelta;

    public TouchItem touchItem => relay != null && !relay.IsDestroyed ? relay
        : relay = SceneObject.GetComponent<TouchItem>() ?? SceneObject.AddComponent<TouchItem>();

    public bool IsDragging => isDragging;

    /// <summary>A mover that is not draggable gets no pointer events at all: its relay is switched off.</summary>
    public bool Draggable
    {
        get => draggable;
        set
        {
            draggable = value;
            touchItem.Enabled = value;
        }
    }

    public RectTransform rectTransform => touchItem.rectTransform;

    /// <summary>The camera of the UI as the mover saw it when it started (none where the scene has none).</summary>
    public Camera? UICamera => uiCamera;

    public void Init()
    {
        Draggable = true;
        dropSlot = null;
    }

    protected override void Start()
    {
        uiCamera = SceneObject.GetComponentInParent<Canvas>() != null ? Loom.UI.UICamera.Find() : null;
        touchItem.onBeginDrag = (_, e) => OnItemBeginDrag(e);
        touchItem.onDrag = (_, e) => OnItemDrag(e);
        touchItem.onEndDrag = (_, e) => OnItemEndDrag(e);
    }

    public void OnItemBeginDrag(PointerEventData e)
    {
        if (!draggable)
            return;
        isDragging = true;
        rectTransform.ScreenPointToLocal(e.Position, out dragDelta);
        SceneObject.SetAsLastSibling();
        onBeginDragEvent.Invoke(this);
    }

    public void OnItemDrag(PointerEventData e)
    {
        if (!isDragging)
            return;
        if (rectTransform.Parent is not RectTransform parent || !parent.ScreenPointToLocal(e.Position, out var local))
            return;
        rectTransform.AnchoredPosition = local - dragDelta;
    }

    public void OnItemEndDrag(PointerEventData e)
    {
        if (!isDragging)
            return;
        isDragging = false;
        onEndDragEvent.Invoke(this, e);
    }

    /// <summary>
    /// Waits until one of the movers begins a drag and reports it as the holder's first value (the last to begin
    /// wins when several do before the check). Then every run-time begin-drag listener of the movers is removed,
    /// also those that other code added. Over no mover, or only locked ones, it waits until its owner stops it.
    /// </summary>
    public static IEnumerator CorWaitBeginDrag(IReadOnlyList<DragMover> movers, DataHolder<DragMover?, PointerEventData?>? holder)
    {
        if (movers.Count == 0)
            Log.Warning("DragMover.CorWaitBeginDrag: no mover to wait for; the wait ends only when it is stopped");
        DragMover? target = null;
        Action<DragMover> listener = m => target = m;
        foreach (var mover in movers)
            mover.onBeginDragEvent.AddListener(listener);
        yield return CorUtil.WaitUntil(() => target != null);
        if (holder != null)
            holder.data1 = target;
        foreach (var mover in movers)
            mover.onBeginDragEvent.RemoveAllListeners();
    }

    /// <summary>Waits until the holder's mover ends its drag; the release's pointer event becomes the second value.</summary>
    public static IEnumerator CorWaitEndDrag(DataHolder<DragMover?, PointerEventData?> holder)
    {
        var mover = holder.data1;
        if (mover == null)
        {
            Log.Error("DragMover.CorWaitEndDrag: the holder names no mover; nothing to wait for");
            yield break;
        }
        var waiting = true;
        mover.onEndDragEvent.AddListener((_, e) =>
        {
            waiting = false;
            holder.data2 = e;
        });
        yield return CorUtil.WaitUntil(() => !waiting);
        mover.onEndDragEvent.RemoveAllListeners();
    }
}
