using Loom.UI;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The ends of a room as the hero meets them: he walks no nearer the room's edge than <see cref="Margin"/>. The
/// view comes to rest at a room's edge when he walks to it, so a hero let up to the edge would stand pressed
/// against the side of the screen, seeming to walk off it. Only the hero keeps to this; the room's other figures
/// go on through its ends as their scripts take them.
/// </summary>
internal static class RoomEnds
{
    /// <summary>The floor kept between the hero's figure and the room's edge, in the room's units.</summary>
    public const float Margin = 24f;

    /// <summary>Whether a step of <paramref name="delta"/> (in the figure's own frame) takes the figure's leading side past the room's end.</summary>
    public static bool Refuses(RectTransform? content, RectTransform figure, float delta)
    {
        if (content == null || delta == 0f || figure.Rect.Width <= 0f)
            return false;
        var room = content.WorldRect;
        var at = figure.WorldRect;
        var perUnit = at.Width / figure.Rect.Width;
        var margin = Margin * perUnit;
        var step = delta * perUnit;
        return delta > 0f ? at.XMax + step > room.XMax - margin : at.XMin + step < room.XMin + margin;
    }
}
