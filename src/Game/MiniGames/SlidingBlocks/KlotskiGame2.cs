using System.Collections;
using System.Numerics;
using Loom;
using Loom.Rendering.Targets;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.DragDrop;

namespace MistyHarbour.MiniGames.SlidingBlocks;

/// <summary>
/// The shunting board: three blocks move between an upper row of five cells and a lower part of three cells
/// that slides sideways under it; solved when the lower part holds the blocks in the authored order. The start
/// layout and the solved order are template fields. By keys, Tab or the arrows choose a block or the tray;
/// Enter or Space lift a block up or let it down, the left and right arrows slide the tray (Enter or Space slide
/// it right while it can, else left).
/// </summary>
public sealed class KlotskiGame2 : GameContent
{
    public RectTransform? container;
    public RectTransform? upPart;
    public TouchItem? downPart;
    public TouchItem? item1;
    public TouchItem? item2;
    public TouchItem? item3;

    /// <summary>The lower part's cells at the start, left to right.</summary>
    public List<TouchItem> startLower = new();

    /// <summary>The lower part's cells when solved, left to right.</summary>
    public List<TouchItem> solvedLower = new();

    /// <summary>The upper column under which the lower part's first cell starts (0 to 2).</summary>
    public int startPartPosition = 1;

    public float slotWidth = 170f;
    public float downPos = 58f;
    public float upPos = 228f;

    /// <summary>Played as the lower row comes right, while <see cref="GameContent.solvedMark"/> says so.</summary>
    public Loom.Audio.AudioClip? finishClip;
    public float moveDuration = 0.1f;

    private TouchItem? draggingItem;
    private TouchItem? movingItem;
    private int moveStep;
    private ShuntingBoard<TouchItem>? board;
    private readonly List<TouchItem> itemList = new();
    private bool isInited;
    private Routine? cor;

    public override string GameName => GameNames.KlotskiGame2;

    public Camera? uiCamera => GameManager.inst?.mainCamera;

    /// <summary>The board's rules and cells; none before the first start.</summary>
    public ShuntingBoard<TouchItem>? Board => board;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        StopRoutine(cor);
        cor = StartRoutine(CorPlayGame());
    }

    private void Init()
    {
        isInited = true;
        if (downPart != null)
        {
            downPart.onDrag = OnItemDrag;
            downPart.onBeginDrag = OnItemBeginDrag;
            KeyCursor.Add(downPart.SceneObject, () => SlideByKey(board?.PartSlide(slotWidth, slotWidth * 0.5f) ?? -1), direction => direction switch
            {
                FocusDirection.Left => SlideByKey(-1),
                FocusDirection.Right => SlideByKey(1),
                _ => false,
            });
        }
        itemList.Clear();
        foreach (var item in new[] { item1, item2, item3 })
        {
            if (item == null)
                continue;
            itemList.Add(item);
            item.onDrag = OnItemDrag;
            item.onBeginDrag = OnItemBeginDrag;
            var block = item;
            KeyCursor.Add(item.SceneObject, () => LiftByKey(block));
        }
        if (startLower.Count != ShuntingBoard<TouchItem>.LowerCount || solvedLower.Count != ShuntingBoard<TouchItem>.LowerCount)
            MGLogger.LogError("KlotskiGame2 " + SceneObject.Name + ": the start and solved lower cells need three blocks each");
        draggingItem = null;
        movingItem = null;
        board = new ShuntingBoard<TouchItem>(startLower, solvedLower, startPartPosition);
        if (downPart != null)
            downPart.rectTransform.AnchoredPosition = new Vector2(slotWidth * (board.PartPosition - 1), downPart.rectTransform.AnchoredPosition.Y);
        foreach (var item in itemList)
            RefreshPos(item);
    }

    /// <summary>Puts a block on its cell: in the upper row under the board, or in the lower part relative to the part.</summary>
    private void RefreshPos(TouchItem item)
    {
        if (board == null || !board.TryLocate(item, out var column, out var isUpper))
        {
            MGLogger.LogError("Cant find item " + item.SceneObject.Name);
            return;
        }
        if (isUpper)
        {
            if (upPart != null)
                item.Transform.SetParent(upPart, false);
            item.rectTransform.AnchoredPosition = new Vector2(slotWidth * (column - (ShuntingBoard<TouchItem>.UpperCount - 1) * 0.5f), upPos);
            return;
        }
        if (downPart != null)
            item.Transform.SetParent(downPart.rectTransform, false);
        item.rectTransform.AnchoredPosition = new Vector2(slotWidth * (column - board.PartPosition - 1), downPos);
    }

    private void OnItemBeginDrag(TouchItem item, PointerEventData e) => draggingItem = item;

    private void OnItemDrag(TouchItem item, PointerEventData e)
    {
        if (draggingItem == null || movingItem != null || board == null || container == null || board.IsSolved)
            return;
        if (!container.ScreenPointToLocal(e.Position, out var pointer))
            return;
        var at = container.InverseTransformPoint(draggingItem.Transform.Position);
        var half = slotWidth * 0.5f;
        if (draggingItem == downPart)
        {
            if (board.PartSlide(pointer.X - at.X, half) is { } slide)
                (movingItem, moveStep) = (draggingItem, slide);
            return;
        }
        if (board.BlockStep(draggingItem, pointer.Y - at.Y, half) is { } step)
            (movingItem, moveStep) = (draggingItem, step);
    }

    /// <summary>A block goes up when it can, else down; nothing while a move is under way.</summary>
    public void LiftByKey(TouchItem block)
    {
        if (movingItem != null || board == null || board.IsSolved)
            return;
        if ((board.BlockStep(block, slotWidth, slotWidth * 0.5f) ?? board.BlockStep(block, -slotWidth, slotWidth * 0.5f)) is { } step)
            (movingItem, moveStep) = (block, step);
        else
            Refuse(block);
    }

    /// <summary>The tray slides a cell left (−1) or right (1) when it can; the arrow is taken either way.</summary>
    public bool SlideByKey(int way)
    {
        if (movingItem != null || board == null || board.IsSolved || downPart == null)
            return true;
        if (board.PartSlide(way * slotWidth, slotWidth * 0.5f) is { } slide)
            (movingItem, moveStep) = (downPart, slide);
        else
            Refuse(downPart);
        return true;
    }

    private IEnumerator CorPlayGame()
    {
        if (!isInited)
            Init();
        while (true)
        {
            if (board == null || board.IsSolved)
            {
                Log.Info("game finish");
                yield return CorFinish(finishClip, 1f);
                yield break;
            }
            if (movingItem != null && movingItem == downPart)
                yield return CorMoveDownPart();
            else if (movingItem != null)
                yield return CorMoveItem(movingItem);
            else
                yield return null;
        }
    }

    private IEnumerator CorMoveItem(TouchItem item)
    {
        var down = moveStep < 0;
        item.rectTransform.MoveAnchoredY(down ? downPos : upPos, moveDuration).WithEase(Ease.OutQuad);
        yield return TimedWaits.WaitForSeconds(moveDuration);
        var parentRect = down ? downPart?.rectTransform : upPart;
        if (parentRect != null)
            item.Transform.SetParent(parentRect, true);
        board!.MoveBlock(item, moveStep);
        movingItem = null;
    }

    private IEnumerator CorMoveDownPart()
    {
        var part = downPart!.rectTransform;
        part.MoveAnchoredX(part.AnchoredPosition.X + slotWidth * moveStep, moveDuration).WithEase(Ease.OutQuad);
        yield return TimedWaits.WaitForSeconds(moveDuration);
        board!.SlidePart(moveStep);
        movingItem = null;
    }
}
