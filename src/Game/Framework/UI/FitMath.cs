using System.Numerics;
using Loom;

namespace Vesk.UI;

/// <summary>The arithmetic of the fitters, kept apart so that zero sizes are handled in one place.</summary>
public static class FitMath
{
    /// <summary>
    /// The corner-size ratio of a rect now <paramref name="current"/> big that was recorded at
    /// <paramref name="recorded"/>: width ratio blended toward height ratio by <paramref name="matchWidthOrHeight"/>
    /// (clamped to 0..1). Null when it is not a finite positive number: a current size of 0, or nothing recorded
    /// yet (a multiplier of 0 would blow the corners up to nothing).
    /// </summary>
    public static float? CornerRatio(Vector2 recorded, Vector2 current, float matchWidthOrHeight)
    {
        var m = Math.Clamp(float.IsNaN(matchWidthOrHeight) ? 0f : matchWidthOrHeight, 0f, 1f);
        var rw = recorded.X / current.X;
        var rh = recorded.Y / current.Y;
        var ratio = rw + (rh - rw) * m;
        return float.IsFinite(ratio) && ratio > 0 ? ratio : null;
    }

    /// <summary>
    /// The uniform scale that fits <paramref name="target"/> into <paramref name="own"/>: the axis ratio of smaller
    /// magnitude. Axes whose target size is 0 give no ratio; when neither gives one the scale stays as it was.
    /// </summary>
    public static float UniformFitScale(Vector2 own, Vector2 target, float currentScale)
    {
        float? sx = target.X != 0 ? own.X / target.X : null;
        float? sy = target.Y != 0 ? own.Y / target.Y : null;
        if (sx is { } x && sy is { } y)
            return MathF.Abs(x) < MathF.Abs(y) ? x : y;
        var single = sx ?? sy;
        return single is { } s && float.IsFinite(s) ? s : currentScale;
    }

    /// <summary>The pivot that puts a mesh's bounds centre on the rect's centre; 0.5 on an axis of zero size.</summary>
    public static Vector2 PivotForBounds(Vector2 centre, Vector2 size) =>
        new(size.X != 0 ? 0.5f - centre.X / size.X : 0.5f, size.Y != 0 ? 0.5f - centre.Y / size.Y : 0.5f);

    /// <summary>A rect's size as a vector.</summary>
    public static Vector2 SizeOf(Rect rect) => new(rect.Width, rect.Height);
}
