using Loom;
using Loom.Graphics;
using Loom.UI;
using MV.Avg;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// A picture shown at its own aspect ratio, optionally mirrored. It owns the texture it shows: loading the
/// next texture for it releases the one before.
/// </summary>
public sealed class AspectCutImage : Component, IAssetUser
{
    private RectTransform? cachedRect;

    public RawImage? target;
    public AspectRatioFitter? aspectRatioFitter;

    public RectTransform rectTransform => cachedRect ??= (RectTransform)Transform;

    public RawImage? Target => target;

    /// <summary>Shows the texture (none clears the picture) and fits the frame to its width over height.</summary>
    public void SetData(Texture2D? texture)
    {
        if (target != null)
            target.Texture = texture;
        if (texture != null && aspectRatioFitter != null && texture.Height > 0)
            aspectRatioFitter.AspectRatio = (float)texture.Width / texture.Height;
    }

    /// <summary>Mirrors the picture left to right by its UV rectangle.</summary>
    public void SetHorizontalDirection(bool reverse)
    {
        if (target != null)
            target.UvRect = reverse ? new Rect(1, 0, -1, 1) : new Rect(0, 0, 1, 1);
    }

    public bool HasTexture => target?.Texture != null;

    /// <summary>The texture this picture held goes back with it.</summary>
    protected override void OnDestroy() => LoadManager.Unload(this);

    /// <summary>Takes the first active picture and fitter among the children (a help when laying out by hand).</summary>
    public void GetChild()
    {
        target = SceneObject.GetComponentsInChildren<RawImage>().FirstOrDefault(r => r.IsActiveAndEnabled);
        aspectRatioFitter = SceneObject.GetComponentsInChildren<AspectRatioFitter>().FirstOrDefault(f => f.IsActiveAndEnabled);
    }
}
