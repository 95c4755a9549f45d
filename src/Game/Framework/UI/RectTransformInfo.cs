/*
 * Copies a rect's anchors, size, position and pivot out with GetRectTransformInfo, mixes two such
 * copies with Lerp, and writes one back with ApplyTo, the only step that changes a rect.
 */
using System.Numerics;
using Loom.UI;

namespace Vesk.UI;

/// <summary>A rect's layout as a value, to blend between two of them and apply the result.</summary>
public struct RectTransformInfo
{
    public Vector2 anchorMin;
    public Vector2 anchorMax;
    public Vector2 sizeDelta;
    public Vector2 anchoredPosition;
    public Vector2 pivot;

    public static RectTransformInfo GetRectTransformInfo(RectTransform rect) => new()
    {
        anchorMin = rect.AnchorMin,
        anchorMax = rect.AnchorMax,
        sizeDelta = rect.SizeDelta,
        anchoredPosition = rect.AnchoredPosition,
        pivot = rect.Pivot,
    };

    public static RectTransformInfo Lerp(RectTransformInfo from, RectTransformInfo to, float t)
    {
        // Math.Clamp passes NaN through, so NaN becomes 0 first and yields the from layout; 1.5 is
        // cut to 1 and yields to.
        t = Math.Clamp(float.IsNaN(t) ? 0 : t, 0, 1);
        return new RectTransformInfo
        {
            anchorMin = Vector2.Lerp(from.anchorMin, to.anchorMin, t),
            anchorMax = Vector2.Lerp(from.anchorMax, to.anchorMax, t),
            sizeDelta = Vector2.Lerp(from.sizeDelta, to.sizeDelta, t),
            anchoredPosition = Vector2.Lerp(from.anchoredPosition, to.anchoredPosition, t),
            pivot = Vector2.Lerp(from.pivot, to.pivot, t),
        };
    }

    /// <summary>
    /// Overwrites all five properties, so a default value zeroes them instead of leaving the rect
    /// as it was.
    /// </summary>
    public readonly void ApplyTo(RectTransform rect)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchoredPosition;
        rect.Pivot = pivot;
    }
}
