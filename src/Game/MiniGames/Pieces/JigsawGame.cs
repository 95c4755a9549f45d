/*
 * Runs a drag-and-drop jigsaw in which the piece and the slot at the same list index belong
 * together. Starting the game hooks each piece's drag callbacks to its index and notes where the
 * piece returns to. Each callback first asks for an open slot, so a filled slot locks its piece.
 * Releasing a piece either fixes it in its slot or sends it back, and the drop that fills the last
 * slot starts the finish routine.
 */
using System.Numerics;
using Loom.Audio;
using Loom.Rendering.Targets;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit.DragDrop;

namespace MistyHarbour.MiniGames.Pieces;

/// <summary>A photo in pieces: each piece dragged near its own slot snaps in; the photo is whole when every slot is filled.</summary>
public sealed class JigsawGame : GameContent
{
    private const float SnapTime = 0.2f;

    public RectTransform? dragArea;
    public List<TouchItem> itemList = new();
    public List<Vector2> originPosList = new();
    public List<JigsawSlot> slotList = new();
    public AudioClip? finishClip;

    private Dictionary<TouchItem, Vector2> rollBackPosDic = new();

    public override string GameName => GameNames.JigsawGame;

    public Camera? uiCamera => GameManager.inst?.mainCamera;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        rollBackPosDic = new Dictionary<TouchItem, Vector2>();
        for (var i = 0; i < itemList.Count; i++)
        {
            var piece = itemList[i];
            // The callbacks need their own copy, since a captured loop variable would read as the
            // list's count once the loop has ended.
            var index = i;
            piece.onBeginDrag = (_, _) => OnBeginDrag(index);
            piece.onDrag = (_, e) => OnDrag(index, e);
            piece.onEndDrag = (_, e) => OnEndDrag(index, e);
            // A piece without a recorded position returns to where it stands at the start.
            rollBackPosDic[piece] = i < originPosList.Count ? originPosList[i] : piece.rectTransform.AnchoredPosition;
        }
    }

    /// <summary>Authoring: keeps every piece's place as its return position.</summary>
    public void RecordOriginPos() => originPosList = itemList.Select(p => p.rectTransform.AnchoredPosition).ToList();

    /// <summary>
    /// Null means the piece may not move: its index has no slot, or that slot is filled.
    /// </summary>
    private JigsawSlot? OpenSlot(int index) => index < slotList.Count && !slotList[index].IsFilled ? slotList[index] : null;

    private void OnBeginDrag(int index)
    {
        if (OpenSlot(index) == null)
            return;
        itemList[index].rectTransform.KillTweens();
        itemList[index].SceneObject.SetAsLastSibling();
    }

    private void OnDrag(int index, PointerEventData e)
    {
        if (OpenSlot(index) == null || dragArea == null || !dragArea.ScreenPointToLocal(e.Position, out var local))
            return;
        itemList[index].rectTransform.AnchoredPosition = local;
    }

    private void OnEndDrag(int index, PointerEventData e)
    {
        if (OpenSlot(index) is not { } slot || dragArea == null || !dragArea.ScreenPointToLocal(e.Position, out var local))
            return;
        var piece = itemList[index].rectTransform;
        var slotRect = slot.SceneObject.RectTransform!;
        // The pointer's place is measured, not the piece's. With a distance of 60, a drop 45 away
        // snaps in and one exactly 60 away goes back.
        if (Vector2.Distance(local, slotRect.AnchoredPosition) < slot.deltaDistance)
        {
            slot.IsFilled = true;
            // The slot must become the parent before the move, because the zero target is then
            // relative to the slot.
            piece.SetParent(slotRect, true);
            piece.MoveAnchored(Vector2.Zero, SnapTime).WithEase(Ease.OutQuad);
            if (slotList.TrueForAll(s => s.IsFilled))
                StartRoutine(CorFinish(finishClip, 1f));
            return;
        }
        piece.MoveAnchored(rollBackPosDic.GetValueOrDefault(itemList[index]), SnapTime).WithEase(Ease.OutQuad);
    }
}
