using Loom;

namespace MistyHarbour.Tests.Support;

/// <summary>How drawn rectangles stand to one another, as a player would see them.</summary>
public static class ScreenRects
{
    /// <summary>Whether <paramref name="inner"/> lies wholly within <paramref name="outer"/>, give or take <paramref name="slack"/>.</summary>
    public static bool Inside(Rect inner, Rect outer, float slack = 0.5f) =>
        inner.XMin >= outer.XMin - slack && inner.XMax <= outer.XMax + slack
        && inner.YMin >= outer.YMin - slack && inner.YMax <= outer.YMax + slack;
}
