/*
 * Runs two routines side by side: one moves stones between their home spots and the holes, the
 * other cycles the worm through jumping out, idling, hiding and choosing its next hole. A stone
 * landing on the worm's hole, or completing the winning pattern, sets IsBreak on corCtrl, which
 * cuts the worm's cycle short. The worm routine notices isFinish only at the end of a cycle, and
 * then it plays the ending, hands out the reward and calls the host back.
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
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.DragDrop;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.DropSlots;

/// <summary>
/// Stones dragged into holes while a worm hops from hole to hole; blocking the two winning holes, and only those,
/// drives it out for good and shows the reward. The drag routine and the worm routine talk only through the
/// worm's control and the won flag.
/// </summary>
public sealed class WormHole : GameContent
{
    public const string GameKey = "WMC5S1R1WormHoleGame";
    public const string WormKey = "WMC5S1R1Worm";
    public const string NoticeEvent = "PlayGetItemNotice_WMC5S1R1Worm";

    /// <summary>
    /// Seconds the worm idles in a hole, and also the length of a cycle it sits out when no hole is
    /// free.
    /// </summary>
    private const float IdleTime = 2f;

    public IGameRoom? walkMap;
    public List<DragMover> stoneList = new();
    public List<DropSlot> slotList = new();
    public RectTransform? dragLayer;
    public RectTransform? worm;
    public Button? btnCollectReward;

    /// <summary>Played as the worm is shut in, while <see cref="GameContent.solvedMark"/> says so and the jar is offered.</summary>
    public AudioClip? finishClip;
    public string storyNodeId = "";
    public string storyNodeIdKey = "";

    /// <summary>The two holes that, blocked alone, win the game.</summary>
    public List<int> winHoles = [1, 2];

    /// <summary>The player-state floats the reward sets, and the map event that shows its item.</summary>
    public List<string> rewardKeys = [GameKey, WormKey];
    public string rewardEvent = NoticeEvent;

    /// <summary>
    /// Passed to the wait for the reward button's click; each start resets it to false.
    /// </summary>
    private readonly DataHolder<bool> breakData = new();
    /// <summary>
    /// Break signal for the worm's cycle: the drag routine sets it, and the worm routine clears it
    /// once the next hole is chosen.
    /// </summary>
    private CorCtrl corCtrl = new();
    private int curWormSlotIndex;
    private bool isFinish;

    public override string GameName => GameNames.WormHole;

    public Camera? uiCamera => UIUtil.GetUICamera(this);

    /// <summary>The hole the worm is at; <see cref="WormPath.NoHole"/> while it sits out a cycle.</summary>
    public int WormHoleIndex => curWormSlotIndex;

    public bool IsFinish => isFinish;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        // A game authored inside a room's window finds its room when none is named.
        walkMap ??= SceneObject.GetComponentInParent<IGameRoom>();
        breakData.data = false;
        StartRoutine(CorPlayDragGame());
        StartRoutine(CorPlayWorm());
    }

    /// <summary>A development start with no flow and no host.</summary>
    public void TestStart() => StartGame(null, null);

    /// <summary>
    /// Counts blocked holes rather than stones, so two stones in one hole count once. WormPath.Next
    /// widens the worm's range from holes 0-2 to 0-4 when this reaches 2.
    /// </summary>
    public int GetJamNum() => slotList.Count(s => s.itemList.Count > 0);

    /// <summary>
    /// An index outside the list reads as free instead of throwing, which matters because
    /// WormPath.Next may ask about holes up to 4 whatever the list's length.
    /// </summary>
    public bool IsSlotJam(int index) => index >= 0 && index < slotList.Count && slotList[index].itemList.Count > 0;

    /// <summary>Exactly the winning holes are blocked, by one stone each.</summary>
    public bool CheckJam(IReadOnlyList<int> holes) =>
        stoneList.Count(s => s.dropSlot != null) == holes.Count && holes.All(IsSlotJam);

    private IEnumerator CorPlayDragGame()
    {
        // The flag is set only after the segment has run, so an interrupted one plays again;
        // without player data it plays on every start. Dragging waits for it, while the worm is
        // already moving.
        if (!string.IsNullOrWhiteSpace(storyNodeId) && !(_playerData?.GetBool(storyNodeIdKey) ?? false))
        {
            yield return GameStory.CorPlaySegment(_flowCtrl, storyNodeId);
            _playerData?.SetBool(storyNodeIdKey, true);
        }
        MGLogger.Log("CorPlayDragGame");
        foreach (var hole in slotList)
            hole.Init();
        foreach (var stone in stoneList)
            stone.Init();
        var holder = new DataHolder<DragMover?, PointerEventData?>();
        while (!isFinish)
        {
            holder.data1 = null;
            holder.data2 = null;
            yield return DragMover.CorWaitBeginDrag(stoneList, holder);
            var stone = holder.data1!;
            // Lifting a stone frees its hole at once, so the worm may choose that hole while the
            // stone is still in the air.
            TakeOutFrom(stone);
            if (dragLayer != null)
                stone.rectTransform.SetParent(dragLayer, true);
            yield return DragMover.CorWaitEndDrag(holder);
            var hole = holder.data2 is { } release ? DropSlot.CheckDropTarget(stone, slotList, release.Position, uiCamera) : null;
            if (hole == null)
            {
                ItemFallback(stone);
                continue;
            }
            DropInto(stone, hole);
            // With winning holes 1 and 2, stones in 1, 2 and 4 fail because three are placed, and
            // two stones both in hole 1 fail because hole 2 is open.
            if (CheckJam(winHoles))
            {
                // Both are set without a yield between them, so the worm routine sees the break
                // and the win together.
                corCtrl.IsBreak = true;
                isFinish = true;
                MGLogger.Log("GameFinish");
                yield break;
            }
            // While the worm sits out, its index is -1, which no hole in the list matches, so the
            // stone interrupts nothing.
            if (slotList.IndexOf(hole) == curWormSlotIndex)
            {
                corCtrl.IsBreak = true;
                MGLogger.Log("stone jam worm");
            }
        }
    }

    private static void TakeOutFrom(DragMover stone)
    {
        stone.dropSlot?.itemList.Remove(stone);
        stone.dropSlot = null;
    }

    /// <summary>
    /// The stone is registered before it slides in, so CheckJam can count it straight away.
    /// </summary>
    private void DropInto(DragMover stone, DropSlot hole)
    {
        hole.itemList.Add(stone);
        stone.dropSlot = hole;
        stone.Draggable = false;
        var rect = stone.rectTransform;
        rect.SetParent(hole.Slot, false);
        ElementPlacement.MoveAside(rect, new Vector2(0f, 1f));
        rect.MoveAnchored(Vector2.Zero, 0.3f).WithEase(Ease.InQuad).WhenCompleted(() =>
        {
            rect.AnchoredPosition = Vector2.Zero;
            // Read when the tween ends, by which time a winning drop has set isFinish, so the
            // winning stone stays locked.
            stone.Draggable = !isFinish;
        });
    }

    private void ItemFallback(DragMover stone)
    {
        stone.Draggable = false;
        var rect = stone.rectTransform;
        if (dragLayer != null)
            rect.SetParent(dragLayer, true);
        rect.MoveAnchored(stone.originPos, 0.5f).WhenCompleted(() =>
        {
            rect.AnchoredPosition = stone.originPos;
            stone.Draggable = true;
        });
    }

    private IEnumerator CorPlayWorm()
    {
        curWormSlotIndex = 0;
        foreach (var stone in stoneList)
        {
            // A start after a win finds isFinish still set: the stones are locked and this loop
            // does not send them home.
            if (isFinish)
            {
                stone.Draggable = false;
                continue;
            }
            if (dragLayer != null)
                stone.rectTransform.SetParent(dragLayer, false);
            stone.rectTransform.AnchoredPosition = stone.originPos;
        }
        corCtrl = new CorCtrl();
        // Folded flat, so the first jump has a height of 0 to grow from.
        if (worm != null)
            worm.LocalScale = new Vector3(1f, 0f, 1f);
        while (true)
        {
            if (curWormSlotIndex == WormPath.NoHole)
            {
                // Every hole in reach is blocked: the worm stays in for a cycle and looks again.
                yield return CorUtil.WaitTime(IdleTime, corCtrl);
            }
            else
            {
                if (!corCtrl.IsBreak)
                    yield return CorPlayWormJumpOut();
                if (!corCtrl.IsBreak)
                    yield return CorPlayWormIdle(true);
                // Hiding is not skipped on a break, so a worm hit by a stone folds away before it
                // appears elsewhere.
                yield return CorPlayWormHideIn();
            }
            yield return CorCheckFinish();
            if (isFinish)
                yield break;
            // Cleared last, so a break raised during this cycle does not cut the next one short.
            corCtrl.IsBreak = false;
        }
    }

    private IEnumerator CorPlayWormJumpOut()
    {
        if (worm == null)
            yield break;
        // Switched off during the move, so the worm is not seen jumping between holes. It is
        // placed a third of its height below the hole's position: 30 units for a height of 90.
        worm.SceneObject.SetActive(false);
        yield return CorUtil.WaitTime(0.5f, corCtrl);
        if (curWormSlotIndex >= 0 && curWormSlotIndex < slotList.Count)
            worm.AnchoredPosition = slotList[curWormSlotIndex].rectTransform.AnchoredPosition - new Vector2(0f, worm.SizeDelta.Y / 3f);
        worm.SceneObject.SetActive(true);
        worm.KillTweens();
        worm.ScaleY(1f, 0.5f).WithEase(Ease.OutBack);
        yield return CorUtil.WaitTime(0.5f, corCtrl);
    }

    private IEnumerator CorPlayWormIdle(bool wait)
    {
        if (worm == null)
            yield break;
        // The previous scale tween must go first, or two would drive the same height. The new one
        // loops without end, until the next KillTweens.
        worm.KillTweens();
        worm.ScaleY(0.8f, 1f).WithEase(Ease.InOutQuad).WithLoops(-1, LoopMode.Yoyo);
        // The ending passes false, which returns at once and leaves the worm bobbing while the
        // reward is offered.
        if (wait)
            yield return CorUtil.WaitTime(IdleTime, corCtrl);
    }

    private IEnumerator CorPlayWormHideIn()
    {
        if (worm == null)
            yield break;
        worm.KillTweens();
        worm.ScaleY(0f, 0.3f).WithEase(Ease.InBack);
        yield return CorUtil.WaitTime(0.3f, corCtrl);
    }

    private IEnumerator CorCheckFinish()
    {
        if (!isFinish)
        {
            var from = curWormSlotIndex == WormPath.NoHole ? -1 : curWormSlotIndex;
            // From hole 2 with only hole 0 blocked, the range is 3, so the search wraps to 0,
            // skips it and gives 1. With holes 0 and 3 blocked the range is 5, and it skips 3 and
            // gives 4.
            curWormSlotIndex = WormPath.Next(from, GetJamNum(), IsSlotJam);
            yield break;
        }
        // The win left stones in the winning holes alone, so with the default 1 and 2 hole 0 is
        // open for the last appearance.
        curWormSlotIndex = 0;
        yield return CorPlayWormJumpOut();
        yield return CorPlayWormIdle(false);
        foreach (var stone in stoneList)
            stone.Draggable = false;
        yield return CorWaitCollectReward();
        // A null result counts as a finished play, and the host hears of it only after the reward
        // step is over.
        _onFinish?.Invoke(null);
    }

    private IEnumerator CorWaitCollectReward()
    {
        ShowSolved(finishClip);
        // Without a button the wait ends here, before any reward key is set or map event added.
        if (btnCollectReward == null)
            yield break;
        btnCollectReward.SceneObject.SetActive(true);
        yield return ClickWaits.WaitForBtnClick(btnCollectReward, breakData);
        btnCollectReward.SceneObject.SetActive(false);
        worm?.SceneObject.SetActive(false);
        // The keys are written only after the click, and only when the flow supplied player data.
        foreach (var key in rewardKeys)
            _playerData?.SetFloat(key, 1f);
        if (!string.IsNullOrWhiteSpace(rewardEvent))
            walkMap?.AddMapEvent(rewardEvent);
    }
}
