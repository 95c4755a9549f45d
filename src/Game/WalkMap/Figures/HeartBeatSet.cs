namespace MistyHarbour.WalkMap.Figures;

/// <summary>One beat of the heart meter: how often it beats and how hard its squash is.</summary>
public sealed class HeartBeatSet
{
    /// <summary>The shortest gap a set may have: a gap of 0 or less would beat on every frame for ever.</summary>
    public const float MinGapTime = 0.05f;

    /// <summary>Seconds between beats.</summary>
    public float gapTime = 1f;

    /// <summary>Strength of the beat's squash.</summary>
    public float punchScale = 0.1f;

    /// <summary>Seconds one beat lasts.</summary>
    public float duration = 0.2f;

    public int vibrato = 10;
    public float elasticity = 1f;

    /// <summary>The set at <paramref name="t"/> (clamped to 0..1) of the way from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Blend(HeartBeatSet min, HeartBeatSet max, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        gapTime = MathF.Max(MinGapTime, Lerp(min.gapTime, max.gapTime, t));
        punchScale = Lerp(min.punchScale, max.punchScale, t);
        duration = Lerp(min.duration, max.duration, t);
        elasticity = Lerp(min.elasticity, max.elasticity, t);
        vibrato = (int)MathF.Round(min.vibrato + t * (max.vibrato - min.vibrato), MidpointRounding.ToEven);
    }

    private static float Lerp(float a, float b, float t) => a + t * (b - a);
}
