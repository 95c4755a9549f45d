using System.Collections;
using System.Numerics;
using Loom;
using Loom.Tweening;
using MistyHarbour.Core;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.SequenceInput;

/// <summary>The little show a button of an ordered mechanism plays when pressed: pauses, moves and shakes in order.</summary>
public sealed class DisplayItem : Component
{
    public enum DisplayActionType
    {
        WaitTime = 0,
        MoveAside = 1,
        ShakeRotationZ = 2,
    }

    public sealed class DisplayAction
    {
        public DisplayActionType type;

        /// <summary>A shake's "angle_vibrato_elasticity".</summary>
        public string stringValue = "";

        /// <summary>Seconds: of the pause, the move or the shake.</summary>
        public float floatValue;

        /// <summary>A move's target in multiples of the item's own size.</summary>
        public Vector2 vector2Value;

        public Ease ease = Ease.OutQuad;
    }

    public List<DisplayAction> displayActionList = new();

    /// <summary>Runs the actions one after another; moves and shakes start and run on while the next action begins.</summary>
    public IEnumerator CorPlay()
    {
        foreach (var action in displayActionList)
        {
            if (action == null)
                continue;
            switch (action.type)
            {
                case DisplayActionType.WaitTime:
                    yield return TimedWaits.WaitForSeconds(action.floatValue);
                    break;
                case DisplayActionType.MoveAside:
                    if (SceneObject.RectTransform is { } rect)
                        ElementPlacement.MoveAside(rect, action.vector2Value, action.floatValue, action.ease);
                    break;
                case DisplayActionType.ShakeRotationZ:
                    Shake(action);
                    break;
            }
        }
    }

    private void Shake(DisplayAction action)
    {
        if (!ShakeSpec.TryParse(action.stringValue, out var shake))
        {
            MGLogger.LogError("DisplayItem " + SceneObject.Name + ": shake \"" + action.stringValue
                + "\" is not angle_vibrato_elasticity; the action is skipped");
            return;
        }
        Transform.PunchRotation(new Vector3(0, 0, shake.Angle), action.floatValue, shake.Vibrato, shake.Elasticity);
    }
}
