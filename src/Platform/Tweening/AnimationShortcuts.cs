using Loom.Animation;

namespace Loom.Tweening;

/// <summary>Tweens of animators.</summary>
public static class AnimationShortcuts
{
    /// <summary>Tweens a layer's weight (layers after the first).</summary>
    public static Tweener<float> LayerWeightTo(this Animator animator, int layer, float weight, float duration) =>
        Tweens.To(() => animator.GetLayerWeight(layer), w => animator.SetLayerWeight(layer, w), weight, duration).WithTarget(animator);
}
