namespace Loom;

/// <summary>
/// Frame time for a platform module that runs in a fixed phase, read from the loop's double clock so that
/// sums of many frames stay exact.
/// </summary>
internal sealed class FrameDelta
{
    private double lastScaled;
    private double lastUnscaled;

    public FrameDelta(FramePhase phase)
    {
        // Made in the middle of a frame: that frame's time counts only if the module's phase is still to come.
        var frameBegun = Engine.Phase != FramePhase.Idle && Engine.Phase < phase;
        lastScaled = Clock.ScaledTime - (frameBegun ? Time.DeltaTime : 0);
        lastUnscaled = Clock.UnscaledTime - (frameBegun ? Time.UnscaledDeltaTime : 0);
    }

    public double Scaled { get; private set; }

    public double Unscaled { get; private set; }

    /// <summary>Reads the time since the last call; call once per frame from the module's phase.</summary>
    public void Take()
    {
        Scaled = Math.Max(0, Clock.ScaledTime - lastScaled);
        Unscaled = Math.Max(0, Clock.UnscaledTime - lastUnscaled);
        lastScaled = Clock.ScaledTime;
        lastUnscaled = Clock.UnscaledTime;
    }

    /// <summary>The world's clock starts again from zero.</summary>
    public void Reset()
    {
        lastScaled = 0;
        lastUnscaled = 0;
        Scaled = 0;
        Unscaled = 0;
    }
}
