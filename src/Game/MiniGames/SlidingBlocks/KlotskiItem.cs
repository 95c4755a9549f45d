using System.Collections;
using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.SlidingBlocks;

/// <summary>
/// One block of a sliding-block board: its cell, its size and the board's grid, and the pointer events it
/// hands to the board while it is draggable.
/// </summary>
public sealed class KlotskiItem : Component, IKlotskiBlock, IBeginDragHandler, IEndDragHandler, IDragHandler, IPointerClickHandler
{
    public const int DragBegin = 0;
    public const int Dragging = 1;
    public const int DragEnd = 2;

    public const float MoveSeconds = 0.2f;

    public bool isBlank;
    public GridCell pos;
    public float cellWidth;
    public float cellHeight;
    public int containerWidth;
    public int containerHeight;
    public int correctPos = -1;
    public bool draggable = true;

    /// <summary>The block, the drag state (0 begins, 1 drags, 2 ends) and the pointer event.</summary>
    public Action<KlotskiItem, int, PointerEventData>? onItemDragging;

    public Action<KlotskiItem, PointerEventData>? onItemClick;

    private RectTransform? rect;

    public RectTransform rectTransform => rect != null && !rect.IsDestroyed ? rect : rect = SceneObject.RectTransform!;

    string IKlotskiBlock.BlockName => SceneObject.Name;

    GridCell IKlotskiBlock.Cell => pos;

    bool IKlotskiBlock.IsBlank => isBlank;

    int IKlotskiBlock.CorrectIndex => correctPos;

    /// <summary>The anchored position of a cell: the grid is centred on the board's anchor point and rows grow downwards.</summary>
    public Vector2 Pos2AnchorPos(GridCell cell) => new(
        cellWidth * (cell.X - (containerWidth - 1) * 0.5f),
        -cellHeight * (cell.Y - (containerHeight - 1) * 0.5f));

    /// <summary>Puts the block on its cell at once.</summary>
    public void RefreshPos() => rectTransform.AnchoredPosition = Pos2AnchorPos(pos);

    public bool IsConflict(GridCell cell) => pos == cell;

    /// <summary>Slides the block to a cell's place and waits for it; the cell itself is the caller's to set.</summary>
    public IEnumerator CorMoveTo(GridCell target)
    {
        rectTransform.MoveAnchored(Pos2AnchorPos(target), MoveSeconds).WithEase(Ease.OutQuad);
        yield return TimedWaits.WaitForSeconds(MoveSeconds);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (draggable)
            onItemDragging?.Invoke(this, DragBegin, e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (draggable)
            onItemDragging?.Invoke(this, Dragging, e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (draggable)
            onItemDragging?.Invoke(this, DragEnd, e);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (draggable)
            onItemClick?.Invoke(this, e);
    }
}
