using System.Numerics;

namespace MistyHarbour.MiniGames.Timing;

/// <summary>The float's flight: the parabola through three points, as the Lagrange polynomial in x.</summary>
public static class ThrowLine
{
    /// <summary>The height at <paramref name="x"/>; points sharing an x give the straight line of the first and last point.</summary>
    public static float HeightAt(Vector2 p1, Vector2 p2, Vector2 p3, float x)
    {
        var d12 = p1.X - p2.X;
        var d13 = p1.X - p3.X;
        var d23 = p2.X - p3.X;
        if (d12 == 0f || d13 == 0f || d23 == 0f)
            return d13 == 0f ? p1.Y : p1.Y + (p3.Y - p1.Y) * (x - p1.X) / (p3.X - p1.X);
        return p1.Y * (x - p2.X) * (x - p3.X) / (d12 * d13)
            + p2.Y * (x - p1.X) * (x - p3.X) / (-d12 * d23)
            + p3.Y * (x - p1.X) * (x - p2.X) / (d13 * d23);
    }
}
