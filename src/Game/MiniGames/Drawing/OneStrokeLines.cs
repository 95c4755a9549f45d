using System.Numerics;
using Loom.UI;

namespace MistyHarbour.MiniGames.Drawing;

/// <summary>The one-stroke puzzle's geometry: a line image laid between two points, and the points a move crosses.</summary>
public static class OneStrokeLines
{
    /// <summary>Lays a line image from one point to the other: as wide as they are apart, turned along them.</summary>
    public static void DrawLine(RectTransform line, Vector2 from, Vector2 to)
    {
        var direction = to - from;
        var distance = direction.Length();
        line.SizeDelta = line.SizeDelta with { X = distance };
        line.Pivot = new Vector2(0f, 0.5f);
        line.LocalRotationZ = distance <= 1e-5f ? 0f : GetAngleFromVectorFloat(direction);
        line.AnchoredPosition = from;
    }

    /// <summary>The direction's angle in degrees, 0 to 360; 0 for a zero vector.</summary>
    public static float GetAngleFromVectorFloat(Vector2 direction)
    {
        if (direction == Vector2.Zero)
            return 0f;
        var angle = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        return angle < 0f ? angle + 360f : angle;
    }

    /// <summary>
    /// The points whose rects the straight move from one screen point to the other crosses, nearest the start
    /// first, so a quick flick over a point still reaches it.
    /// </summary>
    public static List<OneStrokePoint> PointsAlong(IReadOnlyList<OneStrokePoint> points, Vector2 from, Vector2 to)
    {
        var met = new List<OneStrokePoint>();
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / 6f));
        for (var i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            foreach (var point in points)
            {
                if (!met.Contains(point) && point.rectTransform != null && point.rectTransform.ContainsScreenPoint(at))
                    met.Add(point);
            }
        }
        return met;
    }
}
