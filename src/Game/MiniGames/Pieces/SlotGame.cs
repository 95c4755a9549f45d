using System.Collections;
using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Story.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.Pieces;

/// <summary>
/// A row of items put in order by picking one out with a press and putting it back between others with the
/// next; solved when the row reads as <see cref="slotItemArr"/>.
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

    public override string GameName => GameNames.SlotGame;

    /// <summary>The row from left to right.</summary>
    public IReadOnlyList<SlotItem> Row => inSlotItemList;

    /// <summary>The item held up, if any.</summary>
    public SlotItem? Picked => isPickingItem ? pickedItem : null;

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
            SoundPlayer.instance?.PlaySound(audioClip);
            yield return MiniGameUtil.WaitForSeconds(finishDelay);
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
        inSlotItemList.Insert(at < 0 ? inSlotItemList.Count : at, pickedItem!);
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
