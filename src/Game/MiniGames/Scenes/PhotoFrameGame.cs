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
using MistyHarbour.Toolkit.DragDrop;
using MV.Avg;

namespace MistyHarbour.MiniGames.Scenes;

/// <summary>
/// A photo frame taken apart: every gear is turned off by a press, then three taps drop the frame's pieces one
/// after another until the photo lies free; the story node plays and the play finishes. The gears turned stay
/// turned for the life of the room, so a reopened frame carries on where it was left. A tap on the frame while a
/// gear still holds it says so; once they are off, every knock counts, also those given while a piece falls. The keys tap the gears and then the frame as the pointer does.
/// </summary>
public sealed class PhotoFrameGame : GameContent
{
    public IGameRoom? walkMap;

    /// <summary>The tap area that moves the frame on to its next step once every gear is off.</summary>
    public TapItem? nextStepTap;

    public RectTransform? part1;
    public RectTransform? part2;
    public RectTransform? part3;
    public RectTransform? part4;

    /// <summary>Where the second piece falls to.</summary>
    public RectTransform? fallPos;

    public List<TapItem?> gearList = new();
    public AudioClip? finishClip;

    /// <summary>The map event queued once the photo lies free.</summary>
    public string finishContent = "Avg_Chapter2scene16";

    /// <summary>The line (a text key) said when the frame is tapped while a gear still holds it; none when blank.</summary>
    [TextKey]
    public string gearsFirstLine = "";

    private readonly Dictionary<TapItem, Action<TapItem, PointerEventData>> armedGears = new();
    private Routine? routine;
    private bool[] gearDone = [];
    private int pendingTaps;

    public override string GameName => GameNames.PhotoFrameGame;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        Restart();
    }

    /// <summary>Runs the sequence again without a new play (a developer's button on the template).</summary>
    public void Test() => Restart();

    private void Restart()
    {
        routine?.Stop();
        routine = StartRoutine(CorPlayGame());
    }

    public IEnumerator CorPlayGame()
    {
        gearDone = new bool[gearList.Count];
        for (var i = 0; i < gearList.Count; i++)
        {
            var gear = gearList[i];
            // A gear turned off in an earlier opening is hidden and cannot be pressed again: it is done.
            if (gear == null || !gear.SceneObject.ActiveSelf)
            {
                gearDone[i] = true;
                continue;
            }
            ArmGear(gear, i);
        }
        if (nextStepTap != null && gearDone.Any(done => !done))
        {
            nextStepTap.onPointerDown += OnTapTooSoon;
            KeyCursor.AddTappable(nextStepTap.SceneObject);
        }
        try
        {
            while (gearDone.Any(done => !done))
                yield return null;
        }
        finally
        {
            if (nextStepTap != null)
                nextStepTap.onPointerDown -= OnTapTooSoon;
        }
        Log.Info("all done");

        // From here every knock counts, also one given while a piece still falls: three quick knocks free the photo.
        pendingTaps = 0;
        if (nextStepTap != null)
        {
            // A reopened frame starts this again: the counter is subscribed once.
            nextStepTap.onPointerDown -= CountTap;
            nextStepTap.onPointerDown += CountTap;
        }
        yield return CorWaitNextStepTap();
        const float fallTime = 1f;
        if (part2 != null && fallPos != null)
        {
            part2.RotateLocal(fallPos.LocalEulerAngles, fallTime).WithEase(Ease.OutQuad);
            part2.MoveAnchored(fallPos.AnchoredPosition, fallTime).WithEase(Ease.OutQuad);
        }
        yield return TimedWaits.WaitForSeconds(fallTime);

        yield return CorWaitNextStepTap();
        if (part1 != null && fallPos != null)
            part1.MoveAnchoredY(fallPos.AnchoredPosition.Y, 0.5f).WithEase(Ease.OutQuad);
        yield return TimedWaits.WaitForSeconds(0.5f);
        part3?.MoveAnchored(Vector2.Zero, 0.5f).WithEase(Ease.OutQuad);
        yield return TimedWaits.WaitForSeconds(0.5f);

        yield return CorWaitNextStepTap();
        if (nextStepTap != null)
            nextStepTap.onPointerDown -= CountTap;
        part3?.SceneObject.SetActive(false);
        if (part4 != null)
            part4.AnchoredPosition = Vector2.Zero;
        var host = parent;
        if (host != null)
            host.IsPlayFinish = true;
        try
        {
            ShowSolved(finishClip);
            yield return TimedWaits.WaitForSeconds(3f);
            walkMap?.AddMapEvent(finishContent);
            Log.Info("完成");
        }
        finally
        {
            if (host != null)
                host.IsPlayFinish = false;
        }
        _onFinish?.Invoke(null);
    }

    /// <summary>The frame tapped while a gear still holds it: the line says what comes first.</summary>
    private void OnTapTooSoon(TapItem item, PointerEventData e)
    {
        if (gearsFirstLine.Length > 0 && walkMap != null && !walkMap.IsShowingStory)
            walkMap.AddMapEvent(IGameRoom.CustomAvgPrefix + gearsFirstLine);
    }

    /// <summary>Waits for a knock on the frame, taking one given while the piece before was still moving.</summary>
    public IEnumerator CorWaitNextStepTap()
    {
        if (nextStepTap == null)
        {
            MGLogger.LogError("PhotoFrameGame " + Name + ": 没有设置 nextStepTap，无法继续");
            yield break;
        }
        KeyCursor.AddTappable(nextStepTap.SceneObject);
        while (pendingTaps == 0)
            yield return null;
        pendingTaps--;
    }

    private void CountTap(TapItem item, PointerEventData e) => pendingTaps++;

    /// <summary>Gives the gear its one press handler (an opening left unpressed hands its handler on, not a second one).</summary>
    private void ArmGear(TapItem gear, int index)
    {
        if (armedGears.Remove(gear, out var earlier))
            gear.onPointerDown -= earlier;
        void OnPress(TapItem item, PointerEventData e)
        {
            item.onPointerDown -= OnPress;
            armedGears.Remove(item);
            item.Transform.RotateLocal(new Vector3(0f, 0f, 1080f), 1f).WithEase(Ease.OutQuad).WhenCompleted(() =>
            {
                Log.Info("finish " + index.ToString(CultureInfo.InvariantCulture));
                item.SceneObject.SetActive(false);
                if (index < gearDone.Length)
                    gearDone[index] = true;
            });
        }
        armedGears[gear] = OnPress;
        gear.onPointerDown += OnPress;
        KeyCursor.AddTappable(gear.SceneObject);
    }
}
