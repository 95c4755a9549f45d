using System.Numerics;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>
/// The safe dial's rules: the dial follows the pointer a little per event, carries the discs behind it once it
/// catches up with them, and opens when every element stands within the tolerance of its target.
/// </summary>
public static class DialRules
{
    /// <summary>The pointer's angle about the dial's centre, counter-clockwise from the right.</summary>
    public static float PointerAngle(Vector2 local) => MathF.Atan2(local.Y, local.X) * 57.29578f;

    /// <summary>The turn one drag event gives the dial: the pointer's turn, or none when it jumps further than the largest turn.</summary>
    public static float? Turn(float lastPointerAngle, float pointerAngle, float maxTurn)
    {
        var delta = Angles.GetDegreeDelta(lastPointerAngle, pointerAngle);
        return Math.Abs(delta) <= maxTurn ? delta : null;
    }

    /// <summary>
    /// Carries the turn of element 0 from <paramref name="oldAngle"/> to <paramref name="newAngle"/> on through the
    /// elements behind it: a swept element is pushed one degree beyond its pusher, and in turn pushes the next.
    /// Element 0's own angle is not written here.
    /// </summary>
    public static void Carry(IList<float> angles, float oldAngle, float newAngle)
    {
        for (var index = 1; index < angles.Count; index++)
        {
            var from = angles[index];
            var dNew = Angles.GetDegreeDelta(from, newAngle);
            var dOld = Angles.GetDegreeDelta(from, oldAngle);
            var swept = (dNew >= 0) != (dOld >= 0) && Math.Abs(dNew - dOld) < 90f;
            if (!swept)
                return;
            var pushed = dNew > 0 ? newAngle + 1f : newAngle - 1f;
            angles[index] = pushed;
            oldAngle = from;
            newAngle = pushed;
        }
    }

    /// <summary>Whether every element stands within the tolerance of its target (the edge counts as right).</summary>
    public static bool IsOpen(IReadOnlyList<float> angles, IReadOnlyList<float> targets, float tolerance)
    {
        if (targets.Count == 0 || angles.Count < targets.Count)
            return false;
        for (var i = 0; i < targets.Count; i++)
        {
            if (!(Math.Abs(Angles.GetDegreeDelta(angles[i], targets[i])) <= tolerance))
                return false;
        }
        return true;
    }
}
