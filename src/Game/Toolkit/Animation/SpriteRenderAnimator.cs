using Loom.Rendering.Targets;

namespace MistyHarbour.Toolkit.Animation;

/// <summary>A frame animator driving a picture drawn in the scene by cameras.</summary>
public sealed class SpriteRenderAnimator : BaseFrameAnimator
{
    public SpriteRenderer? targetSpriteRenderer;

    public override void RefreshImage()
    {
        var picture = CurrentPicture(out var hasFrame);
        if (!hasFrame || targetSpriteRenderer == null || ReferenceEquals(picture, targetSpriteRenderer.Sprite))
            return;
        targetSpriteRenderer.Sprite = picture;
    }
}
