namespace Loom.Graphics;

/// <summary>
/// Square textures that shade from one colour at the centre to another at the rim of the inscribed circle (and
/// beyond it, in the corners), for soft lights, vignettes and glows drawn without a shader. The shading between
/// <c>innerRadius</c> and the rim follows a smooth step, so the edge has no visible band. Textures are made once
/// per size and colours and shared; drawing code must not change their pixels.
/// </summary>
public static class RadialGradient
{
    private static readonly Dictionary<(int, Color, Color, float), Texture2D> Made = new();
    private static readonly Lock Gate = new();

    static RadialGradient() => EngineState.Register(typeof(RadialGradient), () =>
    {
        lock (Gate)
            Made.Clear();
    });

    /// <summary>
    /// A <paramref name="size"/> x <paramref name="size"/> texture: <paramref name="inner"/> inside
    /// <paramref name="innerRadius"/> (a fraction of the half side, 0 to 1), <paramref name="outer"/> from the rim
    /// outwards, shaded smoothly in between.
    /// </summary>
    public static Texture2D Texture(int size, Color inner, Color outer, float innerRadius = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        innerRadius = Math.Clamp(innerRadius, 0f, 0.999f);
        var key = (size, inner, outer, innerRadius);
        lock (Gate)
        {
            if (Made.TryGetValue(key, out var made))
                return made;
        }
        var texture = new Texture2D(size, size, "RadialGradient" + size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                texture.SetPixel(x, y, Color.Lerp(inner, outer, Shade(MathF.Sqrt(dx * dx + dy * dy), innerRadius)));
            }
        }
        texture.Apply();
        lock (Gate)
            return Made.TryAdd(key, texture) ? texture : Made[key];
    }

    /// <summary>A sprite over the whole of <see cref="Texture"/>, pivot in the centre.</summary>
    public static Sprite Sprite(int size, Color inner, Color outer, float innerRadius = 0f) =>
        Graphics.Sprite.FromTexture(Texture(size, inner, outer, innerRadius));

    /// <summary>0 inside the inner radius, 1 from the rim on, a smooth step between.</summary>
    public static float Shade(float distance, float innerRadius)
    {
        var t = Math.Clamp((distance - innerRadius) / (1f - innerRadius), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
