using Loom.Tweening;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>The round floor's ghost growing out of a mirror or the dark, or shrinking into it, her facing kept.</summary>
public static class GhostGrowth
{
    /// <summary>The smallest size keeps a trace of the facing, so that the ghost sees the way it faces even as it first appears.</summary>
    private const float MinScale = 0.001f;

    /// <summary>The ghost's size, its facing kept: grown from nothing it still looks the way it was placed (no ghost: nothing).</summary>
    public static void SetScale(Player? ghost, float scale)
    {
        if (ghost == null)
            return;
        var facing = ghost.Visual.DirValue;
        var size = MathF.Max(scale, MinScale);
        ghost.Transform.LocalScale = new System.Numerics.Vector3(facing * size, size, 1f);
    }

    /// <summary>Grows or shrinks the ghost over a second, its facing kept; the tween carries <paramref name="id"/>.</summary>
    public static void ScaleOverASecond(Player? ghost, float to, Ease ease, object id)
    {
        if (ghost == null)
            return;
        Tweens.To(() => MathF.Abs(ghost.Transform.LocalScale.Y), scale => SetScale(ghost, scale), to, 1f).WithEase(ease).WithTarget(ghost.Transform).WithId(id);
    }
}
