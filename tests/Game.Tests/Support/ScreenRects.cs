using System.Numerics;
using Loom;
using Loom.Rendering;

namespace MistyHarbour.Tests.Support;

/// <summary>How drawn rectangles stand to one another, as a player would see them.</summary>
public static class ScreenRects
{
    /// <summary>Whether <paramref name="inner"/> lies wholly within <paramref name="outer"/>, give or take <paramref name="slack"/>.</summary>
    public static bool Inside(Rect inner, Rect outer, float slack = 0.5f) =>
        inner.XMin >= outer.XMin - slack && inner.XMax <= outer.XMax + slack
        && inner.YMin >= outer.YMin - slack && inner.YMax <= outer.YMax + slack;

    /// <summary>The screen rectangle a quad covers (the screen's y runs up).</summary>
    public static Rect Drawn(QuadDraw quad)
    {
        var corners = new[] { quad.BottomLeft, quad.TopLeft, quad.TopRight, quad.BottomRight };
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>The screen rectangle a draw call covers: its quad's, or its triangles' bounds; nothing for a text.</summary>
    public static Rect Drawn(DrawCall call) => call switch
    {
        QuadCall q => Drawn(q.Quad),
        TrianglesCall { Triangles.Vertices: { Count: > 0 } vertices } =>
            Rect.FromMinMax(vertices.Select(v => v.Position).Aggregate(Vector2.Min), vertices.Select(v => v.Position).Aggregate(Vector2.Max)),
        _ => new Rect(0, 0, 0, 0),
    };
}
