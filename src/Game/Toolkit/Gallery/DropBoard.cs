using System.Collections;
using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit.DragDrop;

namespace MistyHarbour.Toolkit.Gallery;

/// <summary>
/// A small placing board run the way the placing puzzles run their movers and slots: wait for a drag, take the
/// mover out of its slot, wait for the release, then drop it into the free slot under the pointer or send it
/// back to where it started. Built by <see cref="Create"/> for the developer gallery and its tests.
/// </summary>
public sealed class DropBoard : Component
{
    public const float BackSeconds = 0.25f;
    public static readonly Vector2 BoardSize = new(760, 420);
    public static readonly Vector2 PieceSize = new(140, 140);

    private static readonly Color BoardColour = new(0.1f, 0.13f, 0.2f, 1);
    private static readonly Color SlotColour = new(0.2f, 0.26f, 0.36f, 1);
    private static readonly Color[] PieceColours = [new(0.95f, 0.78f, 0.35f, 1), new(0.55f, 0.8f, 0.95f, 1)];

    public List<DragMover> movers = new();
    public List<DropSlot> slots = new();
    public RectTransform? dragLayer;

    /// <summary>How many drops the board has settled, into a slot or back.</summary>
    public int Moves { get; private set; }

    /// <summary>Whether every slot holds exactly one mover of its own id.</summary>
    public bool IsSolved => slots.All(s => s.itemList.Count == 1 && s.itemList[0].id == s.id);

    /// <summary>A board of two movers and two slots under <paramref name="parent"/>, centred on it.</summary>
    public static DropBoard Create(SceneObject parent)
    {
        var root = SceneObject.CreateUI("DropBoard", parent);
        var rect = root.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = BoardSize;
        root.AddComponent<Image>().Color = BoardColour;
        var board = root.AddComponent<DropBoard>();
        string[] ids = ["moon", "lamp"];
        for (var i = 0; i < ids.Length; i++)
        {
            var slot = Piece("Slot_" + ids[i], root, new Vector2(-160 + 320 * i, 90), SlotColour, ids[i], new Color(0.6f, 0.66f, 0.78f, 1)).AddComponent<DropSlot>();
            slot.id = ids[i];
            board.slots.Add(slot);
        }
        board.dragLayer = rect;
        for (var i = 0; i < ids.Length; i++)
        {
            // The lamp starts on the left, so that solving the board crosses the two pieces.
            var origin = new Vector2(160 - 320 * i, -110);
            var piece = Piece("Mover_" + ids[i], root, origin, PieceColours[i], ids[i], new Color(0.05f, 0.06f, 0.1f, 1));
            piece.AddComponent<TouchItem>();
            var mover = piece.AddComponent<DragMover>();
            mover.id = ids[i];
            mover.originPos = origin;
            var dispatcher = piece.AddComponent<EventDispatcher>();
            var shadow = piece.Find("Mark")!;
            dispatcher.showOn.AddListener(() => shadow.SetActive(true));
            dispatcher.showOff.AddListener(() => shadow.SetActive(false));
            board.movers.Add(mover);
        }
        return board;
    }

    private static SceneObject Piece(string name, SceneObject parent, Vector2 at, Color colour, string mark, Color ink)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rect = o.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = PieceSize;
        rect.AnchoredPosition = at;
        o.AddComponent<Image>().Color = colour;
        var label = SceneObject.CreateUI("Mark", o).AddComponent<Label>();
        label.RectTransform.StretchToParent();
        label.Text = mark;
        label.FontSize = 30;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = ink;
        label.RaycastTarget = false;
        return o;
    }

    protected override void Start()
    {
        foreach (var slot in slots)
            slot.Init();
        foreach (var mover in movers)
            mover.Init();
        StartRoutine(CorPlay());
    }

    private IEnumerator CorPlay()
    {
        while (true)
        {
            var holder = new DataHolder<DragMover?, PointerEventData?>();
            yield return DragMover.CorWaitBeginDrag(movers, holder);
            var mover = holder.data1!;
            if (mover.dropSlot != null)
            {
                mover.dropSlot.itemList.Remove(mover);
                mover.dropSlot = null;
            }
            mover.SceneObject.GetComponent<EventDispatcher>()?.ShowOff();
            if (dragLayer != null)
                mover.SceneObject.SetParent(dragLayer.SceneObject, true);
            yield return DragMover.CorWaitEndDrag(holder);
            Drop(mover, holder.data2!.Position);
        }
    }

    private void Drop(DragMover mover, Vector2 releasePoint)
    {
        var slot = DropSlot.CheckDropTarget(mover, slots, releasePoint, UIUtil.GetUICamera(this));
        mover.Draggable = false;
        if (slot != null)
        {
            slot.itemList.Add(mover);
            mover.dropSlot = slot;
            mover.SceneObject.SetParent(slot.Slot.SceneObject, true);
            mover.rectTransform.MoveAnchored(Vector2.Zero, BackSeconds).WithEase(Ease.OutQuad)
                .WhenCompleted(() => Settle(mover, false));
            return;
        }
        if (dragLayer != null)
            mover.SceneObject.SetParent(dragLayer.SceneObject, true);
        mover.rectTransform.MoveAnchored(mover.originPos, BackSeconds).WithEase(Ease.OutQuad)
            .WhenCompleted(() => Settle(mover, true));
    }

    private void Settle(DragMover mover, bool back)
    {
        mover.Draggable = true;
        if (back)
            mover.SceneObject.GetComponent<EventDispatcher>()?.ShowOn();
        Moves++;
    }
}
