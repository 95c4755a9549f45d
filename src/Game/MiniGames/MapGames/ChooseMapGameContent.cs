/*
 * Runs a picking puzzle as two async flows that meet in shared fields. StartGame begins a wait on
 * keepWait, while each button click starts a pick that fills the slot at currentStep, and the pick
 * that fills the last slot judges the row. A right row clears keepWait, which lets the waiting
 * start call the finish callback; a wrong one resets the picks and the wait goes on. Enabling the
 * object resets the row, and disabling it cancels the wait unless the game is already solved.
 */
using System.Numerics;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.MiniGames.MapGames;

/// <summary>
/// An ordering game a room designer sets up by data: each picked picture flies into the next slot, a blinking
/// marker showing which one; a full row in the target order queues the authored map events and finishes, a
/// wrong row shakes and starts over. A solved game stays solved for the life of its window.
/// </summary>
public sealed class ChooseMapGameContent : GameContent, ILocalizationDataHolder
{
    private const float FlySeconds = 0.5f;
    private const float SettleSeconds = 0.1f;
    private const float ShakeSeconds = 1f;
    private const float SuccessSeconds = 2f;
    private const float FlickerSeconds = 1f;

    /// <summary>The room that receives the success map events; the enclosing room when not authored.</summary>
    public IGameRoom? _walkMap;
    /// <summary>
    /// Number of picks in a full row; array entries beyond it are ignored.
    /// </summary>
    public int totalStep;
    public Button[] playBtns = [];
    public Image[] collectItems = [];
    public Image? FlickerItem;
    public Image? flyItem;
    public AudioClip? successClip;
    /// <summary>
    /// Index of the slot the next pick fills. It equals totalStep while a full row is being judged,
    /// which also makes Pick refuse clicks.
    /// </summary>
    public int currentStep;
    public Image? targetItem;
    public bool keepWait = true;
    public bool isBlocking;
    /// <summary>
    /// Wanted button numbers by slot, counted from 1: [2, 1, 3] wants playBtns[1] first, then
    /// playBtns[0], then playBtns[2].
    /// </summary>
    public int[] targetIndexs = [1, 2, 3];
    /// <summary>
    /// Button numbers picked so far, by slot. ResetPicks writes 0, which matches no button because
    /// numbering starts at 1.
    /// </summary>
    public int[] chooseIndexs = [0, 0, 0];
    public Vector3 offset;
    public string successContent = "";
    public CancellationTokenSource? cts;
    public bool isSuccess;
    public AudioClip? sound;

    private bool picksBound;

    /// <summary>The start task of the latest start; done at once for a solved game.</summary>
    public Task? StartTask { get; private set; }

    /// <summary>The task of the latest pick.</summary>
    public Task? PickTask { get; private set; }

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        StartTask = RunStart();
    }

    public void CollectLocalizerKeyText(Action<string> handle) => TextCuts.CollectLocalizerContent(handle, successContent);

    protected override void OnEnable() => ResetPicks();

    protected override void OnDisable()
    {
        // Once solved, the wait must survive the window closing during the success hold, or the
        // finish callback would be lost.
        if (!isSuccess)
            cts?.Cancel();
    }

    /// <summary>Whether the game's data can play: enough buttons, slots and entries for every step.</summary>
    public bool HasEnoughData() =>
        playBtns.Length >= totalStep && collectItems.Length >= totalStep && chooseIndexs.Length >= totalStep && targetIndexs.Length >= totalStep;

    private async Task RunStart()
    {
        // A solved game returns before any wait begins, so this start does not call its finish
        // callback.
        if (isSuccess)
            return;
        if (!HasEnoughData())
        {
            MGLogger.LogError("排序游戏配置不足：" + Name);
            return;
        }
        keepWait = true;
        BindPicks();
        MarkSlot();
        cts?.Dispose();
        // Linked to the object's destruction, so the wait ends on either a disable or a destroy.
        cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        try
        {
            await LoopTasks.WaitUntil(() => !keepWait, cts.Token);
        }
        catch (OperationCanceledException)
        {
            // A cancelled wait ends silently; the finish callback is only for a row that was
            // solved.
            return;
        }
        _onFinish?.Invoke(null);
    }

    private void BindPicks()
    {
        if (picksBound)
            return;
        picksBound = true;
        for (var i = 0; i < totalStep; i++)
        {
            var button = playBtns[i];
            // Declared inside the loop so each listener captures its own number and button;
            // capturing i itself would give them all its final value.
            var value = i + 1;
            button.OnClick.AddListener(() => Pick(value, button));
        }
    }

    private void ResetPicks()
    {
        // Short arrays would be indexed out of range below. RunStart logs that case, so this only
        // leaves.
        if (!HasEnoughData())
            return;
        for (var i = 0; i < totalStep; i++)
        {
            chooseIndexs[i] = 0;
            playBtns[i].SceneObject.SetActive(true);
            collectItems[i].SceneObject.SetActive(false);
        }
        currentStep = 0;
    }

    private void Pick(int value, Button button)
    {
        // A solved game takes no more picks, so its success and map events come once.
        if (isBlocking || isSuccess || currentStep >= totalStep)
            return;
        SoundPlayer.instance?.PlaySound(sound);
        // Set before the pick starts and released in its finally block, so clicks are ignored
        // through the flight and any shake or success hold; a wrong row blocks for 0.5 + 0.1 + 1 =
        // 1.6 seconds.
        isBlocking = true;
        PickTask = RunPick(value, button);
    }

    private async Task RunPick(int value, Button button)
    {
        // Tied to destruction and not to cts, so disabling the window does not cut a pick short.
        var cancellation = DestroyCancellationToken;
        try
        {
            // Taken before currentStep moves on, because the picture lands in this slot after the
            // delay.
            var slot = collectItems[currentStep];
            chooseIndexs[currentStep] = value;
            currentStep++;
            button.SceneObject.SetActive(false);
            var picture = button.SceneObject.GetComponent<Image>()?.Sprite;
            if (flyItem != null)
            {
                flyItem.Sprite = picture;
                flyItem.Transform.Position = button.Transform.Position;
                flyItem.Alpha = 1f;
                flyItem.SceneObject.SetActive(true);
                flyItem.Transform.Move(slot.Transform.Position, FlySeconds).WithEase(Ease.OutQuad);
                flyItem.FadeTo(0f, FlySeconds).WithEase(Ease.OutQuad);
            }
            await LoopTasks.Delay(FlySeconds, cancellation: cancellation);
            FlickerItem?.SceneObject.SetActive(false);
            flyItem?.SceneObject.SetActive(false);
            slot.Sprite = picture;
            slot.SceneObject.SetActive(true);
            await LoopTasks.Delay(SettleSeconds, cancellation: cancellation);
            if (currentStep < totalStep)
                MarkSlot();
            else if (IsRightOrder())
                await Succeed(cancellation);
            else
                await ShakeAndRestart(cancellation);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // The window went with its room.
        }
        finally
        {
            isBlocking = false;
        }
    }

    private bool IsRightOrder()
    {
        for (var i = 0; i < totalStep; i++)
        {
            if (chooseIndexs[i] != targetIndexs[i])
                return false;
        }
        return true;
    }

    private async Task Succeed(CancellationToken cancellation)
    {
        // Set before the first await, so a disable during the hold already sees the game as
        // solved.
        isSuccess = true;
        ShowSolved(successClip);
        if (!string.IsNullOrWhiteSpace(successContent))
        {
            var room = _walkMap ?? SceneObject.GetComponentInParent<IGameRoom>();
            if (room != null)
                room.AddMapEvent(successContent);
            else
                MGLogger.LogError("排序游戏找不到房间：" + Name);
        }
        await LoopTasks.Delay(SuccessSeconds, cancellation: cancellation);
        // Releases the wait in RunStart, which then calls the finish callback.
        keepWait = false;
    }

    private async Task ShakeAndRestart(CancellationToken cancellation)
    {
        for (var i = 0; i < totalStep; i++)
        {
            if (collectItems[i].SceneObject.RectTransform is { } rect)
                rect.ShakeAnchored(ShakeSeconds, 30f, 10, 90f, fadeOut: true);
        }
        await LoopTasks.Delay(ShakeSeconds, cancellation: cancellation);
        // The reset comes first because MarkSlot reads currentStep, which must be back at 0 to
        // mark the first slot.
        ResetPicks();
        MarkSlot();
    }

    private void MarkSlot()
    {
        if (currentStep >= collectItems.Length)
            return;
        targetItem = collectItems[currentStep];
        if (FlickerItem == null)
            return;
        FlickerItem.Transform.Position = targetItem.Transform.Position + offset;
        // The fade below loops without end, so the previous one is stopped before alpha is set and
        // a new one begins.
        FlickerItem.KillTweens();
        FlickerItem.Alpha = 0f;
        FlickerItem.SceneObject.SetActive(true);
        FlickerItem.FadeTo(1f, FlickerSeconds).WithLoops(-1, LoopMode.Yoyo);
    }
}
