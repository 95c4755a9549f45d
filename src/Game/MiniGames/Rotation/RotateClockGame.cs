using System.Globalization;
using Loom;
using Loom.Audio;
using Loom.Rendering.Targets;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit.DragDrop;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>A clock whose hands are dragged round to a set time; judged each time a drag ends.</summary>
public sealed class RotateClockGame : GameContent
{
    public TouchItem? hour;
    public RectTransform? hourShadow;
    public float targetHourAngle;
    public float hourToleranceAngle;
    public TouchItem? minute;
    public RectTransform? minuteShadow;
    public float targetMinuteAngle;
    public float minuteToleranceAngle;
    public AudioClip? finishClip;

    public override string GameName => GameNames.RotateClockGame;

    public Camera? uiCamera => GameManager.inst?.mainCamera;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        foreach (var hand in new[] { hour, minute })
        {
            if (hand == null)
                continue;
            hand.onDrag = OnItemDrag;
            hand.onEndDrag = OnItemEndDrag;
        }
    }

    private void OnItemDrag(TouchItem hand, PointerEventData e)
    {
        if (hour?.Transform.Parent is not RectTransform face || !face.ScreenPointToLocal(e.Position, out var local))
            return;
        var angle = ClockHands.HandAngle(local);
        hand.Transform.LocalRotationZ = angle;
        var shadow = hand == hour ? hourShadow : minuteShadow;
        if (shadow != null)
            shadow.LocalRotationZ = angle;
    }

    private void OnItemEndDrag(TouchItem hand, PointerEventData e) => CheckFinish();

    private void CheckFinish()
    {
        if (hour == null || minute == null)
            return;
        var hourAngle = hour.Transform.LocalRotationZ;
        var minuteAngle = minute.Transform.LocalRotationZ;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1}",
            Math.Abs(ClockHands.Difference(hourAngle, targetHourAngle)), Math.Abs(ClockHands.Difference(minuteAngle, targetMinuteAngle))));
        if (!ClockHands.IsSet(hourAngle, targetHourAngle, hourToleranceAngle, minuteAngle, targetMinuteAngle, minuteToleranceAngle))
            return;
        Log.Info("GameFinish");
        foreach (var hand in new[] { hour, minute })
        {
            hand.onDrag = null;
            hand.onEndDrag = null;
        }
        StartRoutine(CorFinish(finishClip, 1f));
    }

    /// <summary>Development: turns both hands and shadows by half a turn.</summary>
    public void Round180()
    {
        foreach (var element in new Transform?[] { hour?.Transform, hourShadow, minute?.Transform, minuteShadow })
        {
            if (element != null)
                element.LocalRotationZ += 180f;
        }
    }
}
