namespace MistyHarbour.WalkMap.Figures;

/// <summary>One beat of the heartbeat meter.</summary>
public sealed class HeartBeatSet
{
    /// <summary>No beat comes sooner than this after the last, whatever a set says.</summary>
    public const float MinGapTime = 0.05f;

    /// <summary>Seconds between beats.</summary>
    public float gapTime = 1f;

    /// <summary>Strength of the beat's squash.</summary>
    public float punchScale = 0.1f;

    /// <summary>Length of one beat.</summary>
    public float duration = 0.2f;

    public int vibrato = 10;
    public float elasticity = 1f;
}
