using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Toolkit;

/// <summary>Tweens of an element's size and scale.</summary>
public static class ElementTweens
{
    /// <summary>Tweens the rectangle's size, keeping its anchors.</summary>
    public static Tweener<Vector2> DOSize(RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.To(() => target.Rect.Size, size =>
            {
                target.SetSizeWithCurrentAnchors(Axis.Horizontal, size.X);
                target.SetSizeWithCurrentAnchors(Axis.Vertical, size.Y);
            }, endValue, duration)
            .WithSnapping(snapping).WithTarget(target);

    /// <summary>A punch of the scale in which the height is always the reciprocal of the width: the element squashes as it widens.</summary>
    public static VectorMotion DOPunchBubbleScale(Transform transform, Vector3 punchDir, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false) =>
        Tweens.Punch(() => transform.LocalScale, v => transform.LocalScale = new Vector3(v.X, 1 / v.X, v.Z),
                punchDir, duration, vibrato, elasticity)
            .WithSnapping(snapping).WithTarget(transform);
}
