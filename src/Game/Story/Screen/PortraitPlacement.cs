using Loom;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// Where a portrait stands so that it covers none of the areas it must keep clear of (the figures of the room a
/// line is spoken in): the smallest sideways shift that leaves it inside the screen and clear of every area it
/// would cover, or none when it covers nothing or no shift clears it.
/// </summary>
public static class PortraitPlacement
{
    /// <summary>The space left between a moved portrait and the area it stands clear of.</summary>
    public const float Gap = 24f;

    public static float ClearShift(Rect portrait, IReadOnlyList<Rect> areas, float screenMin, float screenMax)
    {
        ArgumentNullException.ThrowIfNull(areas);
        var inTheWay = areas.Where(a => a.YMin < portrait.YMax && portrait.YMin < a.YMax && a.Width > 0f && a.Height > 0f).ToList();
        if (inTheWay.Count == 0 || Fits(portrait, 0f, inTheWay, screenMin, screenMax))
            return 0f;
        var shifts = inTheWay.SelectMany(a => new[] { a.XMin - Gap - portrait.XMax, a.XMax + Gap - portrait.XMin })
            .Where(dx => Fits(portrait, dx, inTheWay, screenMin, screenMax))
            .OrderBy(MathF.Abs)
            .ToList();
        return shifts.Count > 0 ? shifts[0] : 0f;
    }

    private static bool Fits(Rect portrait, float dx, List<Rect> areas, float screenMin, float screenMax)
    {
        var min = portrait.XMin + dx;
        var max = portrait.XMax + dx;
        if (min < screenMin - 0.5f || max > screenMax + 0.5f)
            return false;
        return !areas.Any(a => min < a.XMax + Gap - 0.5f && a.XMin - Gap + 0.5f < max);
    }
}
