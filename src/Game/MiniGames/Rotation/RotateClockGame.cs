using System.Globalization;
using Loom;
using Loom.Audio;
using Loom.Rendering.Targets;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit.DragDrop;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>
/// A clock whose hands are dragged round to a set time; judged each time a drag ends. By keys, Tab or the up and
/// down arrows choose a hand, the left and right arrows turn it back or on by a step (an hour's twelfth for the
/// hour hand, five minutes for the minute hand) and Enter or Space turn it on; each step is judged.
/// </summary>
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

    /// <summary>Degrees a key turns the hour hand and the minute hand.</summary>
    public float hourKeyStep = 15f;
    public float minuteKeyStep = 30f;

    private bool isSet;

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
            var turning = hand;
            KeyCursor.Add(hand.SceneObject, () => TurnByKey(turning, -1), direction => direction switch
            {
                FocusDirection.Left => TurnByKey(turning, 1),
                FocusDirection.Right => TurnByKey(turning, -1),
                _ => OtherHand(turning),
            });
        }
    }

    /// <summary>The up and down arrows go from one hand to the other.</summary>
    private bool OtherHand(TouchItem hand)
    {
        var other = hand == hour ? minute : hour;
        if (other?.SceneObject.GetComponent<KeyboardPiece>() is { } piece && KeyboardFocus.IsReachable(piece))
            KeyboardFocus.Current.SetFocus(piece);
        return true;
    }

    /// <summary>Turns a hand a step by key (1 back, −1 on, as the angles count) and judges the time.</summary>
    public bool TurnByKey(TouchItem hand, int way)
    {
        if (isSet)
            return true;
        var step = hand == hour ? hourKeyStep : minuteKeyStep;
        var angle = MathF.Round(hand.Transform.LocalRotationZ / step) * step + way * step;
        angle = ClockHands.Difference(angle, 0f);
        hand.Transform.LocalRotationZ = angle;
        var shadow = hand == hour ? hourShadow : minuteShadow;
        if (shadow != null)
            shadow.LocalRotationZ = angle;
        CheckFinish();
        return true;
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
        isSet = true;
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
