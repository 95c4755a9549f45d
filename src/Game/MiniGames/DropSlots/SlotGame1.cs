/*
 * Runs the doll puzzle as one endless routine: wait for a lift, wait for the release, place the
 * doll or send it home, then judge the board once it is full. A placement is stored twice, in the
 * slot's itemList and in the doll's dropSlot, and TakeOutFrom and DropInto keep the two in step.
 * Tweens run beside the routine, so a doll is locked until its own flight ends.
 */
using System.Collections;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Rendering.Targets;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit.DragDrop;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.DropSlots;

/// <summary>
/// Dolls dropped into slots: when every slot holds one, either each doll is in the slot of its own id (the game
/// finishes, and keeps taking drags) or, a second later, every doll flies home.
/// </summary>
public sealed class SlotGame1 : GameContent
{
    public List<DragMover> itemList = new();
    public List<DropSlot> slotList = new();
    public RectTransform? dragLayer;
    public AudioClip? finishClip;

    private Routine? play;

    public override string GameName => GameNames.SlotGame1;

    public Camera? uiCamera => UIUtil.GetUICamera(this);

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        // Ends the loop of an earlier start, so two loops never handle the same dolls.
        StopRoutine(play);
        play = StartRoutine(CorPlay());
    }

    /// <summary>A development start with no flow and no host.</summary>
    public void TestStart() => StartGame(null, null);

    /// <summary>Every slot holds the doll of its own id.</summary>
    public bool CheckFinish() =>
        slotList.TrueForAll(s => s.itemList.Count == 1 && string.Equals(s.itemList[0].id, s.id, StringComparison.Ordinal));

    private IEnumerator CorPlay()
    {
        foreach (var slot in slotList)
            slot.Init();
        foreach (var doll in itemList)
            doll.Init();
        var holder = new DataHolder<DragMover?, PointerEventData?>();
        while (true)
        {
            // Cleared on each round so that a stale doll or release from the previous drag is not
            // read as this one's.
            holder.data1 = null;
            holder.data2 = null;
            yield return DragMover.CorWaitBeginDrag(itemList, holder);
            var doll = holder.data1!;
            TakeOutFrom(doll);
            Dispatcher(doll)?.ShowOff();
            yield return DragMover.CorWaitEndDrag(holder);
            // With no release event there is no position to test, so the doll goes home as if
            // dropped outside.
            var slot = holder.data2 is { } release ? DropSlot.CheckDropTarget(doll, slotList, release.Position, uiCamera) : null;
            if (slot != null)
                DropInto(doll, slot);
            else
                ItemFallback(doll);
            // Exactly one doll per slot is needed: with three slots holding 2, 1 and 0 dolls the
            // board is not judged and play goes on.
            if (!slotList.TrueForAll(s => s.itemList.Count == 1))
                continue;
            if (CheckFinish())
            {
                Log.Info("finish");
                // The negative time keeps the clip's length as the wait, or 1 second without a
                // clip. Play then continues, so completing the board again finishes again.
                yield return CorFinish(finishClip, -1f);
                continue;
            }
            // The pause outlasts the 0.5 second drop tween, so the last doll has landed before it
            // is sent home.
            yield return CorUtil.WaitTime(1f);
            foreach (var placed in itemList.Where(d => d.dropSlot != null).ToList())
            {
                TakeOutFrom(placed);
                ItemFallback(placed);
            }
        }
    }

    private static EventDispatcher? Dispatcher(DragMover doll) => doll.SceneObject.GetComponent<EventDispatcher>();

    /// <summary>
    /// The list entry goes first because dropSlot is the way to reach it; a doll in no slot passes
    /// through unchanged.
    /// </summary>
    private static void TakeOutFrom(DragMover doll)
    {
        doll.dropSlot?.itemList.Remove(doll);
        doll.dropSlot = null;
    }

    /// <summary>
    /// The link is recorded before the tween starts, so the full-board test that follows already
    /// counts this doll.
    /// </summary>
    private static void DropInto(DragMover doll, DropSlot slot)
    {
        slot.itemList.Add(doll);
        doll.dropSlot = slot;
        Dispatcher(doll)?.ShowOff();
        doll.Draggable = false;
        var rect = doll.rectTransform;
        rect.SetParent(slot.Slot, true);
        rect.MoveAnchored(Vector2.Zero, 0.5f).WhenCompleted(() =>
        {
            rect.AnchoredPosition = Vector2.Zero;
            doll.Draggable = true;
        });
    }

    /// <summary>
    /// ShowOn waits for the landing, while a doll resting in a slot stays as ShowOff left it.
    /// </summary>
    private void ItemFallback(DragMover doll)
    {
        Dispatcher(doll)?.ShowOff();
        doll.Draggable = false;
        var rect = doll.rectTransform;
        if (dragLayer != null)
            rect.SetParent(dragLayer, true);
        rect.MoveAnchored(doll.originPos, 0.5f).WhenCompleted(() =>
        {
            rect.AnchoredPosition = doll.originPos;
            doll.Draggable = true;
            Dispatcher(doll)?.ShowOn();
        });
    }
}
