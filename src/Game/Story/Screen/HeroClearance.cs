using Loom;
using Loom.UI;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// What is drawn over a room (a line's box, a notice) keeps clear of the hero as his figure is drawn: where it would
/// cross him it rises to stand above his head, never past the top of the screen.
/// </summary>
public static class HeroClearance
{
    /// <summary>Space kept between the box and the hero's head.</summary>
    public const float Gap = 10f;

    /// <summary>Space kept between a risen box and the top of the screen.</summary>
    public const float TopMargin = 8f;

    /// <summary>
    /// How far the box must rise to stand clear above the hero (0 when it does not cross him, or there is no hero),
    /// at most as far as keeps its top <see cref="TopMargin"/> under the screen's top.
    /// </summary>
    public static float Rise(Rect box, Rect? hero, Rect screen)
    {
        if (hero is not { } figure || !box.Overlaps(figure))
            return 0f;
        var wanted = figure.YMax + Gap - box.YMin;
        var room = screen.YMax - TopMargin - box.YMax;
        return MathF.Max(0f, MathF.Min(wanted, room));
    }

    /// <summary>
    /// <see cref="Rise(Rect, Rect?, Rect)"/> under the top of <paramref name="container"/>, given in the container's own
    /// units, as its children are moved.
    /// </summary>
    public static float RiseIn(RectTransform container, Rect box, Rect? hero)
    {
        var screen = container.WorldRect;
        return Rise(box, hero, screen) * container.Rect.Height / MathF.Max(1f, screen.Height);
    }
}
