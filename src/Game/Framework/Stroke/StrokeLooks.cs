using Loom;
using Loom.Graphics;
using Loom.Rendering.Effects;

namespace Vesk.Stroke;

/// <summary>
/// The stroke canvas's two looks, composed per pixel on the CPU. Main and target layers hold straight alpha;
/// the canvas layer holds stamps, premultiplied.
/// </summary>
internal static class StrokeLooks
{
    /// <summary>
    /// The main layer, with the target showing through where the canvas layer was drawn and then everywhere as
    /// <paramref name="blend2Target"/> rises to 1.
    /// </summary>
    public static void ComposeBlend(Texture2D main, Texture2D canvas, Texture2D target, float blend2Target, Texture2D shown)
    {
        var m = main.Pixels;
        var c = canvas.Pixels;
        var t = target.Pixels;
        var s = shown.Pixels;
        var reveal = Math.Clamp(blend2Target, 0, 1);
        for (var i = 0; i < s.Length; i += 4)
        {
            var drawn = c[i + 3] / 255f;
            var k = drawn + reveal * (1 - drawn);
            for (var ch = 0; ch < 4; ch++)
                s[i + ch] = ToByte(m[i + ch] + (t[i + ch] - m[i + ch]) * k);
        }
    }

    /// <summary>
    /// The canvas layer in its own colours over the main layer, which is grey at <paramref name="blend2Colorful"/> 0
    /// (so the colouring stands out) and in its own colours at 1.
    /// </summary>
    public static void ComposePaint(Texture2D main, Texture2D canvas, float blend2Colorful, Texture2D shown)
    {
        var m = main.Pixels;
        var c = canvas.Pixels;
        var s = shown.Pixels;
        var colour = Math.Clamp(blend2Colorful, 0, 1);
        for (var i = 0; i < s.Length; i += 4)
        {
            var ca = c[i + 3] / 255f;
            var ma = m[i + 3] / 255f;
            var alpha = ca + ma * (1 - ca);
            if (alpha <= 0)
            {
                s[i] = s[i + 1] = s[i + 2] = s[i + 3] = 0;
                continue;
            }
            var r = m[i] / 255f;
            var g = m[i + 1] / 255f;
            var b = m[i + 2] / 255f;
            var grey = ColorMath.Luminance(new Color(r, g, b));
            var under = ma * (1 - ca);
            s[i] = ToByte(255 * (c[i] / 255f + (grey + (r - grey) * colour) * under) / alpha);
            s[i + 1] = ToByte(255 * (c[i + 1] / 255f + (grey + (g - grey) * colour) * under) / alpha);
            s[i + 2] = ToByte(255 * (c[i + 2] / 255f + (grey + (b - grey) * colour) * under) / alpha);
            s[i + 3] = ToByte(255 * alpha);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
}
