using System.Numerics;
using Loom;
using Loom.Tweening;
using Vesk.Game;

namespace Vesk.Utility;

public static partial class ForgeUtility
{
    /// <summary>
    /// Moves <paramref name="tf"/>'s local position along a quadratic curve, sampled into
    /// <paramref name="segment"/> straight pieces, over <paramref name="time"/> seconds.
    /// </summary>
    public static Tween DoBezierLocalMove(Transform tf, Vector3 start, Vector3 control, Vector3 end, int segment, float time, Action? onComplete)
    {
        var points = BezierUtils.GetBeizerPoints(start, control, end, segment);
        return tf.MoveAlongPath(points, time, PathSpace.Local).WhenCompleted(() => onComplete?.Invoke());
    }
}
