using Loom;
using Loom.Graphics;
using Loom.UI;

namespace MistyHarbour.Toolkit;

/// <summary>
/// The soft light in a light mask's hole: the image on the same object shows a radial shade, clear inside
/// <see cref="clearRadius"/> and as dark as the image's colour at the rim, so the hole meets the mask's panels
/// without an edge.
/// </summary>
public sealed class LightHoleImage : Component
{
    private const int TextureSize = 256;

    /// <summary>Where the light starts to fade, as a fraction of the hole's half side.</summary>
    public float clearRadius = 0.35f;

    protected override void Awake()
    {
        if (SceneObject.GetComponent<Image>() is { } image)
            image.Sprite = RadialGradient.Sprite(TextureSize, new Color(1f, 1f, 1f, 0f), Color.White, clearRadius);
    }
}
