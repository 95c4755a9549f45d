using System.Numerics;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>The clock's rules: where a dragged hand points and when the time is set.</summary>
public static class ClockHands
{
    /// <summary>The angle of a hand pointing at a point of the face (0 up, counter-clockwise positive).</summary>
    public static float HandAngle(Vector2 local) => MathF.Atan2(local.Y, local.X) * 57.29578f - 90f;

    /// <summary>The hand's distance from its target, brought into [−180, 180].</summary>
    public static float Difference(float angle, float target)
    {
        var delta = angle - target;
        while (delta > 180f)
            delta -= 360f;
        while (delta < -180f)
            delta += 360f;
        return delta;
    }

    /// <summary>Whether both hands are strictly within their tolerances.</summary>
    public static bool IsSet(float hourAngle, float hourTarget, float hourTolerance, float minuteAngle, float minuteTarget, float minuteTolerance) =>
        Math.Abs(Difference(hourAngle, hourTarget)) < hourTolerance
        && Math.Abs(Difference(minuteAngle, minuteTarget)) < minuteTolerance;
}
