using Loom.Rendering;
using Loom.UI;

namespace Loom.Tweening;

/// <summary>Tweens of interface elements: colours, fades, material values and text reveal.</summary>
public static class UIShortcuts
{
    public static Tweener<Color> ColorTo(this Graphic graphic, Color to, float duration) =>
        Tweens.To(() => graphic.Color, c => graphic.Color = c, to, duration).WithTarget(graphic);

    /// <summary>Fades the graphic's alpha, keeping its colour.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Alpha, a => graphic.Alpha = a, alpha, duration).WithTarget(graphic);

    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).WithTarget(group);

    /// <summary>Tweens how much of a filled image shows (0..1).</summary>
    public static Tweener<float> FillAmountTo(this Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).WithTarget(image);

    /// <summary>Tweens a named float of a material (from 0 when the material has none yet).</summary>
    public static Tweener<float> FloatTo(this Material material, string property, float to, float duration) =>
        Tweens.To(() => material.GetFloat(property), v => material.SetFloat(property, v), to, duration).WithTarget(material);

    /// <summary>
    /// Reveals the label's text character by character (markup excluded): the visible-character limit rises
    /// from <paramref name="fromCharacters"/> to the number of characters the text has.
    /// </summary>
    public static Tweener<int> RevealText(this Label label, float duration, int fromCharacters = 0)
    {
        var count = label.CharacterCount;
        return Tweens.To(() => label.MaxVisibleCharacters, n => label.MaxVisibleCharacters = n, count, duration)
            .From(Math.Clamp(fromCharacters, 0, count)).WithTarget(label);
    }
}
