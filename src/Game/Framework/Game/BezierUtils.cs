using System.Numerics;

namespace Vesk.Game;

/// <summary>Points on a quadratic Bezier curve.</summary>
public class BezierUtils
{
    public static Vector3 CalcBezierPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        var s = 1f - t;
        var a = s * p0 + t * p1;
        var b = s * p1 + t * p2;
        return s * a + t * b;
    }

    /// <summary>The points at t = 1/n, 2/n ... 1; the start point itself is left out.</summary>
    public static Vector3[] GetBeizerPoints(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        if (segmentNum <= 0)
            return [];
        var points = new Vector3[segmentNum];
        for (var i = 1; i <= segmentNum; i++)
            points[i - 1] = CalcBezierPoint(startPoint, controlPoint, endPoint, i / (float)segmentNum);
        return points;
    }
}
