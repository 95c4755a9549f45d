using Loom.UI;

namespace MistyHarbour.Toolkit.Animation;

/// <summary>A frame animator driving a UI image, optionally resized to each new picture's own size.</summary>
public sealed class ImageAnimator : BaseFrameAnimator
{
    public Image? targetImage;
    public bool setNativeSize;

    /// <summary>Drives the image on the animator's own object.</summary>
    public void SetAsSelf() => targetImage = SceneObject.GetComponent<Image>();

    /// <summary>The picture is set only when it changes, so a held frame costs one comparison per step.</summary>
    public override void RefreshImage()
    {
        var picture = CurrentPicture(out var hasFrame);
        if (!hasFrame || targetImage == null || ReferenceEquals(picture, targetImage.Sprite))
            return;
        targetImage.Sprite = picture;
        if (setNativeSize)
            targetImage.SetNativeSize();
    }
}
