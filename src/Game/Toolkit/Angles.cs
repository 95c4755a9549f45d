/*
 * Computes the signed shortest turn between two angles.
 */
namespace MistyHarbour.Toolkit;

/// <summary>Angles in degrees.</summary>
public static class Angles
{
    /// <summary>to − from, brought into [−180, 180).</summary>
    public static float GetDegreeDelta(float from, float to)
    {
        var delta = to - from;
        if (!float.IsFinite(delta))
            return delta;
        // From 350 to 10 gives -340, then 20; after the remainder, one shift is enough.
        delta %= 360f;
        while (delta >= 180f)
            delta -= 360f;
        while (delta < -180f)
            delta += 360f;
        return delta;
    }
}
