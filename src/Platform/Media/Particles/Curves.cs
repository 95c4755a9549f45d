namespace Loom.Media.Particles;

/// <summary>A value between a low and a high bound picked at random (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public float Pick(Random random) => Min == Max ? Min : Min + (float)random.NextDouble() * (Max - Min);
}

/// <summary>A piecewise-linear curve over 0..1 (a particle's life); values outside the keys hold the end keys.</summary>
public sealed class FloatCurve
{
    private readonly LinearKeys<float> keys = new(1, (a, b, t) => a + (b - a) * t);

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        foreach (var k in keys)
            AddKey(k.Time, k.Value);
    }

    public static FloatCurve Constant(float value) => new((0, value));

    public FloatCurve AddKey(float time, float value)
    {
        keys.Add(time, value);
        return this;
    }

    public float Evaluate(float t) => keys.Evaluate(t);
}

/// <summary>A piecewise-linear colour ramp over 0..1.</summary>
public sealed class ColorGradient
{
    private readonly LinearKeys<Color> keys = new(Color.White, Color.LerpUnclamped);

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        foreach (var k in keys)
            AddKey(k.Time, k.Color);
    }

    public ColorGradient AddKey(float time, Color color)
    {
        keys.Add(time, color);
        return this;
    }

    public Color Evaluate(float t) => keys.Evaluate(t);
}

/// <summary>Keys sorted by time, read with a straight blend between neighbours; the end keys hold outside them.</summary>
internal sealed class LinearKeys<T>(T empty, Func<T, T, float, T> lerp)
{
    private readonly List<(float Time, T Value)> keys = new();

    public void Add(float time, T value)
    {
        var i = keys.FindIndex(k => k.Time > time);
        keys.Insert(i < 0 ? keys.Count : i, (time, value));
    }

    public T Evaluate(float t)
    {
        if (keys.Count == 0)
            return empty;
        if (t <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return t1 == t0 ? v1 : lerp(v0, v1, (t - t0) / (t1 - t0));
            }
        }
        return keys[^1].Value;
    }
}
