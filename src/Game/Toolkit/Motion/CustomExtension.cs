using System.Numerics;
using Loom;
using Loom.Animation;
using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Toolkit.Motion;

/// <summary>
/// Image, animator and mesh operations: highlight flash, grey style, flowing light, layer-weight and blend-shape
/// tweens.
/// </summary>
public static class CustomExtension
{
    private static readonly Color FlashRest = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Flashes the image bright and lets it settle in 0.15 s of real time, whatever the game's time scale.</summary>
    public static void Flash(this Image target, float bright)
    {
        Tweens.Kill(target);
        target.Material = PaneMaterials.highlight;
        target.Color = new Color(bright, bright, bright, 1);
        target.ColorTo(FlashRest, 0.15f).Unscaled();
    }

    public static void StopFlash(this Image target)
    {
        Tweens.Kill(target);
        target.Material = PaneMaterials.highlight;
        target.Color = FlashRest;
    }

    /// <summary>Gives the image the flowing-light material, told where the sprite lies in its texture.</summary>
    public static void SetupFluxay(this Image target)
    {
        target.Material = PaneMaterials.fluxay;
        target.Material?.SetVector("_TexelSize", target.TexelSize());
    }

    /// <summary>The sprite's rectangle as fractions of its texture (x, y, width, height); zero without a sprite.</summary>
    public static Vector4 TexelSize(this Image target)
    {
        var sprite = target.ActiveSprite;
        if (sprite == null || sprite.Texture.Width == 0 || sprite.Texture.Height == 0)
            return Vector4.Zero;
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        var r = sprite.Rect;
        return new Vector4(r.X / w, r.Y / h, r.Width / w, r.Height / h);
    }

    /// <summary>Grey or normal look; with <paramref name="autoRayCast"/> only a normal image catches the pointer.</summary>
    public static void SetupGrayStyle(this Image target, bool isGray, bool autoRayCast = false)
    {
        target.Material = isGray ? PaneMaterials.gray : null;
        if (autoRayCast)
            target.RaycastTarget = !isGray;
    }

    public static void SetupGray(this Image target) => target.Material = PaneMaterials.gray;

    public static void SetupNormal(this Image target) => target.Material = null;

    /// <summary>Tweens the weight of an animator layer; the animator is the tween's target.</summary>
    public static Tweener<float> DOWeight(this Animator target, int layer, float weight, float duration) =>
        Tweens.To(() => target.GetLayerWeight(layer), w => target.SetLayerWeight(layer, w), weight, duration).WithTarget(target);

    /// <summary>Kills the animator's tweens; returns how many.</summary>
    public static int DOKill(this Animator target, bool complete = false) => Tweens.Kill(target, complete);

    /// <summary>Tweens the weight of one of the mesh's blend shapes; the mesh is the tween's target.</summary>
    public static Tweener<float> DOBlendShapeWeight(this SkinnedMeshRenderer target, int index, float weight, float duration) =>
        Tweens.To(() => target.GetBlendShapeWeight(index), w => target.SetBlendShapeWeight(index, w), weight, duration).WithTarget(target);

    /// <summary>Tweens the weight of the mesh's first blend shape.</summary>
    public static Tweener<float> DOBlendShapeWeight(this SkinnedMeshRenderer target, float weight, float duration) =>
        target.DOBlendShapeWeight(0, weight, duration);

    /// <summary>Kills the mesh's tweens; returns how many.</summary>
    public static int DOKill(this SkinnedMeshRenderer target, bool complete = false) => Tweens.Kill(target, complete);

    public static Vector3 ToPlane(this Vector3 v) => new(v.X, 0, v.Z);

    public static Vector3 ToPlane(this Vector3 v, float y) => new(v.X, y, v.Z);
}
