using System.Collections;
using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.Pieces;

/// <summary>
/// A row of items put in order by picking one out with a press and putting it back between others with the
/// next; solved when the row reads as <see cref="slotItemArr"/>. By keys, Enter or Space on an item pick it out,
/// Left and Right carry the held one over the gaps of the row, and Enter or Space put it back in the gap it is over
/// (or, on another item of the row, just before that one).
/// </summary>
public sealed class SlotGame : GameContent, IPointerDownHandler
{
    public int[] startOrder = [3, 1, 0, 2];
    public SlotItem[] slotItemArr = [];
    public float itemGap = 200f;
    public RectTransform? slot;
    public RectTransform? pickUpPos;
    public AudioClip? audioClip;
    public float finishDelay = 1f;

    private bool isPickingItem;
    private SlotItem? pickedItem;
    private List<SlotItem> inSlotItemList = new();
    private Routine? play;
    private bool isFinish;
    private int heldGap;

    public override string GameName => GameNames.SlotGame;

    /// <summary>The row from left to right.</summary>
    public IReadOnlyList<SlotItem> Row => inSlotItemList;

    /// <summary>The item held up, if any.</summary>
    public SlotItem? Picked => isPickingItem ? pickedItem : null;

    /// <summary>The gap of the row the held item would go back into: 0 before the first item, the row's count after the last.</summary>
    public int HeldGap => heldGap;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        StopRoutine(play);
        play = StartRoutine(CorPlayGame());
    }

    private void Init()
    {
        isPickingItem = false;
        pickedItem = null;
        inSlotItemList = SlotOrder.Arrange(slotItemArr, startOrder, out var problem).ToList();
        if (problem != null)
            MGLogger.LogError(problem);
        RefreshItemInSlotPosition(false);
        isFinish = false;
        foreach (var item in slotItemArr)
        {
            var piece = item;
            KeyCursor.Add(piece.SceneObject, () => KeySubmit(piece), direction => KeyStep(piece, direction));
        }
    }

    private void KeySubmit(SlotItem item)
    {
        if (isFinish)
            return;
        if (!isPickingItem)
        {
            PickUp(item);
            HoldOverGap(true);
            return;
        }
        if (item == pickedItem)
            PutBackAt(heldGap);
        else
            PutBackAt(inSlotItemList.IndexOf(item));
    }

    /// <summary>Left and Right carry the held item over the gaps; the other arrows stay on it while it is held.</summary>
    private bool KeyStep(SlotItem item, FocusDirection direction)
    {
        if (!isPickingItem || item != pickedItem)
            return false;
        var by = direction switch { FocusDirection.Left => -1, FocusDirection.Right => 1, _ => 0 };
        var gap = Math.Clamp(heldGap + by, 0, inSlotItemList.Count);
        if (gap != heldGap)
        {
            heldGap = gap;
            HoldOverGap(true);
        }
        return true;
    }

    /// <summary>Moves the held item above its gap (at the pick-up height), so the keys show where it would go.</summary>
    private void HoldOverGap(bool tween)
    {
        if (pickedItem == null)
            return;
        var rect = pickedItem.rectTransform;
        var to = new Vector2((heldGap - inSlotItemList.Count * 0.5f) * itemGap, pickUpPos?.AnchoredPosition.Y ?? 0f);
        rect.KillTweens();
        if (tween)
            rect.MoveAnchored(to, 0.2f).WithEase(Ease.OutQuad);
        else
            rect.AnchoredPosition = to;
    }

    private IEnumerator CorPlayGame()
    {
        Init();
        yield return CorUtil.WaitUntil(() => isFinish);
        var host = parent;
        if (host != null)
            host.IsPlayFinish = true;
        try
        {
            Log.Info("游戏完成");
            ShowSolved(audioClip);
            yield return TimedWaits.WaitForSeconds(finishDelay);
        }
        finally
        {
            if (host != null)
                host.IsPlayFinish = false;
        }
        _onFinish?.Invoke(null);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (isFinish || slot == null || !slot.ScreenPointToLocal(e.Position, out var local))
            return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ep={0} cp={1}", e.Position, local));
        if (isPickingItem)
            PutBack(local);
        else
            PickUp(local);
    }

    private void PickUp(Vector2 press)
    {
        if (inSlotItemList.Count == 0)
            return;
        var nearest = inSlotItemList[0];
        foreach (var item in inSlotItemList)
        {
            if (Vector2.Distance(item.rectTransform.AnchoredPosition, press) < Vector2.Distance(nearest.rectTransform.AnchoredPosition, press))
                nearest = item;
        }
        PickUp(nearest);
    }

    private void PickUp(SlotItem nearest)
    {
        heldGap = Math.Max(0, inSlotItemList.IndexOf(nearest));
        inSlotItemList.Remove(nearest);
        RefreshItemInSlotPosition(true);
        nearest.rectTransform.KillTweens();
        nearest.rectTransform.MoveAnchored(pickUpPos?.AnchoredPosition ?? Vector2.Zero, 0.5f).WithEase(Ease.OutExpo);
        pickedItem = nearest;
        isPickingItem = true;
    }

    private void PutBack(Vector2 press)
    {
        var at = inSlotItemList.FindIndex(i => i.rectTransform.AnchoredPosition.X > press.X);
        PutBackAt(at < 0 ? inSlotItemList.Count : at);
    }

    private void PutBackAt(int at)
    {
        if (!isPickingItem || pickedItem == null)
            return;
        inSlotItemList.Insert(Math.Clamp(at, 0, inSlotItemList.Count), pickedItem);
        RefreshItemInSlotPosition(true);
        pickedItem = null;
        isPickingItem = false;
        isFinish = inSlotItemList.SequenceEqual(slotItemArr);
    }

    private void RefreshItemInSlotPosition(bool tween)
    {
        var count = inSlotItemList.Count;
        for (var i = 0; i < count; i++)
        {
            var rect = inSlotItemList[i].rectTransform;
            if (slot != null)
                rect.SetParent(slot, true);
            rect.SceneObject.SetAsLastSibling();
            var to = new Vector2((i - (count - 1) * 0.5f) * itemGap, 0f);
            if (!tween)
            {
                rect.AnchoredPosition = to;
                continue;
            }
            rect.KillTweens();
            rect.MoveAnchored(to, 0.5f).WithEase(Ease.OutBack);
        }
    }
}
