using System.Globalization;
using System.Runtime.CompilerServices;
using Loom.Graphics;

namespace Loom.Rendering.Effects;

/// <summary>Turns an effect into its passes: the one place where each look is defined.</summary>
internal static class EffectPasses
{
    /// <summary>The flowing band moves in this many steps per cycle, so a cycle costs at most this many prepared copies.</summary>
    internal const int FlowSteps = 48;

    public static EffectPass[] Build(Effect effect, Texture2D? source, Color tint, double time)
    {
        switch (effect.Kind)
        {
            case EffectKind.Grey:
                return [new(PreparedTextures.Grey(source), BlendMode.Alpha, GreyTint(tint))];
            case EffectKind.HueShift:
                var hue = effect.GetFloat(Effect.HueProperty);
                return [new(PreparedTextures.HueShifted(source, hue), BlendMode.Alpha, ColorMath.RotateHue(tint, hue))];
            case EffectKind.Highlight:
                // Twice the usual brightness: the same pixels drawn once blended and once added, so a tint of
                // 0.5 grey shows the picture as it is and brighter tints light it up.
                return [new(source, BlendMode.Alpha, tint), new(source, BlendMode.Additive, tint)];
            case EffectKind.SolidColor:
                var solid = effect.GetColor(Effect.ColorProperty, Color.White);
                return [new(PreparedTextures.Silhouette(source), BlendMode.Alpha, solid with { A = solid.A * tint.A })];
            case EffectKind.FlowingLight:
                var speed = effect.GetFloat(Effect.FlowSpeedProperty, 0.5f);
                var phase = Mathf.Repeat((float)(time * speed), 1f);
                var step = (int)(phase * FlowSteps) % FlowSteps;
                var band = PreparedTextures.FlowBand(source, step, effect.GetFloat(Effect.FlowWidthProperty, 0.2f), effect.GetFloat(Effect.FlowAngleProperty, 20));
                var flow = effect.GetColor(Effect.FlowColorProperty, Color.White);
                return [new(source, BlendMode.Alpha, tint), new(band, BlendMode.Additive, flow with { A = flow.A * tint.A })];
            case EffectKind.Additive:
                return [new(source, BlendMode.Additive, tint)];
            case EffectKind.FontOutline:
                var outline = effect.GetColor(Effect.OutlineColorProperty, Color.Black);
                var width = effect.GetFloat(Effect.OutlineWidthProperty, 2);
                return [new(PreparedTextures.Outline(source, width), BlendMode.Alpha, outline with { A = outline.A * tint.A }), new(source, BlendMode.Alpha, tint)];
            default:
                return [new(source, BlendMode.Alpha, tint)];
        }
    }

    private static Color GreyTint(Color c)
    {
        var l = ColorMath.Luminance(c);
        return new Color(l, l, l, c.A);
    }
}

/// <summary>Colour helpers shared by the prepared textures and the tints.</summary>
public static class ColorMath
{
    public static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>Turns the hue of a colour by degrees, keeping saturation, value and alpha.</summary>
    public static Color RotateHue(Color c, float degrees)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var delta = max - min;
        if (delta <= 1e-6f)
            return c;
        float h;
        if (max == c.R)
            h = 60 * Mathf.Repeat((c.G - c.B) / delta, 6);
        else if (max == c.G)
            h = 60 * ((c.B - c.R) / delta + 2);
        else
            h = 60 * ((c.R - c.G) / delta + 4);
        var s = delta / max;
        return FromHsv(Mathf.Repeat(h + degrees, 360), s, max, c.A);
    }

    public static Color FromHsv(float hueDegrees, float s, float v, float a = 1)
    {
        var c = v * s;
        var hp = Mathf.Repeat(hueDegrees, 360) / 60f;
        var x = c * (1 - MathF.Abs(hp % 2 - 1));
        var (r, g, b) = (int)hp switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        var m = v - c;
        return new Color(r + m, g + m, b + m, a);
    }
}

/// <summary>
/// CPU-prepared copies of textures for the colour effects, cached per source texture, its version and the
/// effect parameter. A source that changes (a new <see cref="Texture2D.Version"/>) drops its old copies.
/// </summary>
public static class PreparedTextures
{
    private sealed class Entry
    {
        public int Version;
        public readonly Dictionary<string, Texture2D> Copies = new(StringComparer.Ordinal);
    }

    private static readonly ConditionalWeakTable<Texture2D, Entry> Cache = new();

    private static Texture2D? whitePixel;

    /// <summary>A 1x1 opaque white texture standing for "no texture".</summary>
    public static Texture2D White
    {
        get
        {
            if (whitePixel == null)
            {
                whitePixel = new Texture2D(1, 1, "white");
                whitePixel.Fill(Color.White);
            }
            return whitePixel;
        }
    }

    public static Texture2D Grey(Texture2D? source) => Derive(source, "grey", (s, d) =>
    {
        for (var i = 0; i < s.Length; i += 4)
        {
            var l = (byte)Math.Clamp((int)MathF.Round(0.299f * s[i] + 0.587f * s[i + 1] + 0.114f * s[i + 2]), 0, 255);
            d[i] = d[i + 1] = d[i + 2] = l;
            d[i + 3] = s[i + 3];
        }
    });

    public static Texture2D HueShifted(Texture2D? source, float degrees)
    {
        degrees = Mathf.Repeat(MathF.Round(degrees), 360);
        return Derive(source, "hue:" + degrees.ToString(CultureInfo.InvariantCulture), (s, d) =>
        {
            for (var i = 0; i < s.Length; i += 4)
            {
                var c = ColorMath.RotateHue(Color.FromBytes(s[i], s[i + 1], s[i + 2], s[i + 3]), degrees);
                var (r, g, b, a) = c.ToBytes();
                d[i] = r;
                d[i + 1] = g;
                d[i + 2] = b;
                d[i + 3] = a;
            }
        });
    }

    /// <summary>White where the source is, keeping its alpha: tinted, it paints the shape in one colour.</summary>
    public static Texture2D Silhouette(Texture2D? source) => Derive(source, "silhouette", (s, d) =>
    {
        for (var i = 0; i < s.Length; i += 4)
        {
            d[i] = d[i + 1] = d[i + 2] = 255;
            d[i + 3] = s[i + 3];
        }
    });

    /// <summary>A slanted light band at one of <see cref="EffectPasses.FlowSteps"/> places, masked by the source's alpha.</summary>
    public static Texture2D FlowBand(Texture2D? source, int step, float width, float angleDegrees)
    {
        // The copy is made from the rounded values its key names, so one key always means one picture.
        width = MathF.Round(width, 3);
        angleDegrees = MathF.Round(angleDegrees, 1);
        var key = string.Create(CultureInfo.InvariantCulture, $"flow:{step}:{width}:{angleDegrees}");
        return Derive(source, key, (s, d, w, h) =>
        {
            var slant = MathF.Tan(Math.Clamp(angleDegrees, -80, 80) * Mathf.Deg2Rad);
            var half = MathF.Max(width, 1e-3f) / 2;
            // The band's centre travels from fully left of the picture to fully right of it.
            var start = -half - MathF.Max(slant, 0);
            var end = 1 + half - MathF.Min(slant, 0);
            var centre = start + (end - start) * step / EffectPasses.FlowSteps;
            for (var y = 0; y < h; y++)
            {
                var v = 1 - (y + 0.5f) / h;
                for (var x = 0; x < w; x++)
                {
                    var i = (y * w + x) * 4;
                    var u = (x + 0.5f) / w + slant * v;
                    var k = Math.Clamp(1 - MathF.Abs(u - centre) / half, 0, 1);
                    d[i] = d[i + 1] = d[i + 2] = 255;
                    d[i + 3] = (byte)MathF.Round(k * s[i + 3]);
                }
            }
        });
    }

    /// <summary>The source's shape grown by a radius in pixels, white: drawn tinted under the source it outlines it.</summary>
    public static Texture2D Outline(Texture2D? source, float radius)
    {
        radius = float.IsNaN(radius) ? 0 : MathF.Round(Math.Clamp(radius, 0, 16), 2);
        var r = (int)MathF.Ceiling(radius);
        return Derive(source, "outline:" + radius.ToString(CultureInfo.InvariantCulture), (s, d, w, h) =>
        {
            var r2 = radius * radius;
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    byte best = 0;
                    for (var dy = -r; dy <= r && best < 255; dy++)
                    {
                        var yy = y + dy;
                        if ((uint)yy >= (uint)h)
                            continue;
                        for (var dx = -r; dx <= r; dx++)
                        {
                            var xx = x + dx;
                            if ((uint)xx >= (uint)w || dx * dx + dy * dy > r2 + 0.25f)
                                continue;
                            var a = s[(yy * w + xx) * 4 + 3];
                            if (a > best)
                                best = a;
                        }
                    }
                    var i = (y * w + x) * 4;
                    d[i] = d[i + 1] = d[i + 2] = 255;
                    d[i + 3] = best;
                }
            }
        });
    }

    private static Texture2D Derive(Texture2D? source, string key, Action<byte[], byte[]> fill) =>
        Derive(source, key, (s, d, _, _) => fill(s, d));

    private static Texture2D Derive(Texture2D? source, string key, Action<byte[], byte[], int, int> fill)
    {
        source ??= White;
        var entry = Cache.GetOrCreateValue(source);
        lock (entry)
        {
            if (entry.Version != source.Version)
            {
                entry.Copies.Clear();
                entry.Version = source.Version;
            }
            if (entry.Copies.TryGetValue(key, out var copy))
                return copy;
            copy = new Texture2D(source.Width, source.Height, source.Name + "#" + key) { PointFilter = source.PointFilter };
            fill(source.Pixels, copy.Pixels, source.Width, source.Height);
            copy.Apply();
            entry.Copies[key] = copy;
            return copy;
        }
    }
}
