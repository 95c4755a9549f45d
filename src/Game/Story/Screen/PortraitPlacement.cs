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

    /// <remarks>
    /// Runs while a line's first frame is on the loop, so it keeps to loops over arrays: generic code of another
    /// assembly over a value type (a list or query of rects) is not in the build's precompiled code and would be
    /// compiled in that frame.
    /// </remarks>
    public static float ClearShift(Rect portrait, Rect[] areas, float screenMin, float screenMax)
    {
        ArgumentNullException.ThrowIfNull(areas);
        var anyInTheWay = false;
        foreach (var area in areas)
            anyInTheWay |= InTheWay(portrait, area);
        if (!anyInTheWay || Fits(portrait, 0f, areas, screenMin, screenMax))
            return 0f;
        // The nearest shift that fits; of two as near, the one found first (left of an area before right of it).
        var best = 0f;
        var found = false;
        foreach (var area in areas)
        {
            if (!InTheWay(portrait, area))
                continue;
            Consider(area.XMin - Gap - portrait.XMax);
            Consider(area.XMax + Gap - portrait.XMin);
        }
        return found ? best : 0f;

        void Consider(float dx)
        {
            if ((!found || MathF.Abs(dx) < MathF.Abs(best)) && Fits(portrait, dx, areas, screenMin, screenMax))
            {
                best = dx;
                found = true;
            }
        }
    }

    /// <summary>Whether an area shares the portrait's height and so can be covered by it.</summary>
    private static bool InTheWay(Rect portrait, Rect area) =>
        area.YMin < portrait.YMax && portrait.YMin < area.YMax && area.Width > 0f && area.Height > 0f;

    private static bool Fits(Rect portrait, float dx, Rect[] areas, float screenMin, float screenMax)
    {
        var min = portrait.XMin + dx;
        var max = portrait.XMax + dx;
        if (min < screenMin - 0.5f || max > screenMax + 0.5f)
            return false;
        foreach (var area in areas)
        {
            if (InTheWay(portrait, area) && min < area.XMax + Gap - 0.5f && area.XMin - Gap + 0.5f < max)
                return false;
        }
        return true;
    }
}
