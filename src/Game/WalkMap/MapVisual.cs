using System.Numerics;
using Loom.UI;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The place of a room element on the room's one horizontal axis: its rect's horizontal anchored position, its
/// facing (mirrored horizontal scale) and its extent.
/// </summary>
public sealed class MapVisual(RectTransform rectTransform)
{
    public readonly RectTransform rectTransform = rectTransform;

    public float PosX
    {
        get => rectTransform.AnchoredPosition.X;
        set => rectTransform.AnchoredPosition = new Vector2(value, rectTransform.AnchoredPosition.Y);
    }

    /// <summary>True when facing right.</summary>
    public bool Dir
    {
        get => rectTransform.LocalScale.X > 0;
        set => rectTransform.LocalScale = value ? Vector3.One : new Vector3(-1, 1, 1);
    }

    public int DirValue => Dir ? 1 : -1;

    /// <summary>The horizontal extent (min, max) by the rect's width and horizontal pivot.</summary>
    public (float Min, float Max) Bound
    {
        get
        {
            var width = rectTransform.Rect.Width;
            var pivot = rectTransform.Pivot.X;
            return (PosX - width * pivot, PosX + width * (1 - pivot));
        }
    }

    /// <summary>Strictly inside the extent.</summary>
    public bool IsInBound(float pos)
    {
        var (min, max) = Bound;
        return min < pos && pos < max;
    }

    /// <summary>The extents overlap or touch.</summary>
    public bool CheckCollision(MapVisual target) => Overlap(Bound, target.Bound);

    /// <summary>Two extents on the walk line overlap or touch.</summary>
    public static bool Overlap((float Min, float Max) one, (float Min, float Max) other) =>
        !(one.Max < other.Min) && !(one.Min > other.Max);

    /// <summary>Takes the target's position and facing.</summary>
    public void CopyTransform(RectTransform target)
    {
        PosX = target.AnchoredPosition.X;
        Dir = target.LocalScale.X > 0;
    }
}
