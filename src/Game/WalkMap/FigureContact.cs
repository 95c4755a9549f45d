using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Whether two figures of a room touch: their extents on the walk line overlap or touch, each taken as its pictures
/// draw it now, or as its rect while it draws nothing. The hero standing draws narrower than his rect, a shade
/// swaying wider than its own, so a touch that costs the player something is always one the player sees.
/// </summary>
public static class FigureContact
{
    public static bool Touches(Walker one, Walker other)
    {
        ArgumentNullException.ThrowIfNull(one);
        ArgumentNullException.ThrowIfNull(other);
        return MapVisual.Overlap(DrawnBound(one), DrawnBound(other));
    }

    /// <summary>The figure's extent on the walk line as its pictures draw it; its rect's extent while they draw nothing.</summary>
    public static (float Min, float Max) DrawnBound(Walker figure)
    {
        ArgumentNullException.ThrowIfNull(figure);
        var bound = figure.Visual.Bound;
        var rect = figure.rectTransform.WorldRect;
        if (rect.Width <= 0f || !figure.SceneObject.ActiveInHierarchy || PromptPlacement.PicturesOf(figure.SceneObject) is not { } drawn)
            return bound;
        var perScreenUnit = (bound.Max - bound.Min) / rect.Width;
        return (bound.Min + (drawn.XMin - rect.XMin) * perScreenUnit, bound.Min + (drawn.XMax - rect.XMin) * perScreenUnit);
    }
}
