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

    /// <summary>The least room a player sees between a panel's edge and the words or buttons it holds.</summary>
    public const float PanelMargin = 12f;

    /// <summary>
    /// The world rectangle the label's words take as laid out (each kept line from its offset over its width),
    /// not the label's own rect, which may be wider than its words or narrower.
    /// </summary>
    public static Rect Words(Loom.UI.Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var rect = label.RectTransform.Rect;
        var world = label.RectTransform.WorldRect;
        var scale = rect.Width > 0f ? world.Width / rect.Width : 1f;
        var lines = label.CurrentLayout.Lines;
        if (lines.Count == 0)
            return new Rect(world.Center.X, world.Center.Y, 0f, 0f);
        var left = lines.Min(l => l.Offset);
        var right = lines.Max(l => l.Offset + l.Width);
        var top = lines.Min(l => l.Top);
        var bottom = lines.Max(l => l.Top + l.Height);
        return Rect.FromMinMax(new Vector2(world.XMin + left * scale, world.YMax - bottom * scale), new Vector2(world.XMin + right * scale, world.YMax - top * scale));
    }

    /// <summary>The share of its height that the panel picture's gold rim takes (the page art's panel: 4 of 160).</summary>
    public const float PanelRimShare = MistyHarbour.Pages.CloseButtonPlaceCheck.RimShare;

    /// <summary>What lies inside the gold rim of a panel drawn with the page art's panel picture.</summary>
    public static Rect InsideRim(Rect panel)
    {
        var rim = panel.Height * PanelRimShare;
        return new Rect(panel.X + rim, panel.Y + rim, panel.Width - 2 * rim, panel.Height - 2 * rim);
    }

    /// <summary>Whether <paramref name="inner"/> lies within <paramref name="panel"/> with <paramref name="margin"/> (<see cref="PanelMargin"/> unless told) to spare on every side.</summary>
    public static bool InsideWithMargin(Rect inner, Rect panel, float margin = PanelMargin) =>
        Inside(inner, new Rect(panel.X + margin, panel.Y + margin, panel.Width - 2 * margin, panel.Height - 2 * margin), 0f);
}
