namespace Loom;

/// <summary>
/// Frame time. The loop sets these once per frame before any update runs. <see cref="DeltaTime"/> already has
/// the global <see cref="TimeScale"/> applied.
/// </summary>
public static class Time
{
    private static float timeScale = 1f;

    static Time() => EngineState.Register(typeof(Time), Reset);

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => (float)Clock.ScaledDelta;

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime => (float)Clock.UnscaledDelta;

    /// <summary>Scaled seconds since start, at the start of this frame.</summary>
    public static float TimeSinceStart => (float)Clock.ScaledTime;

    /// <summary>Unscaled seconds since start, at the start of this frame.</summary>
    public static float UnscaledTime => (float)Clock.UnscaledTime;

    /// <summary>Real seconds since start; advances by the host clock (a fixed clock headless).</summary>
    public static double RealtimeSinceStartup => Clock.UnscaledTime;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>The global time scale; 0 pauses scaled time.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal static void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta))
            realDelta = 0;
        FrameCount++;
        Clock.Advance(realDelta * timeScale, realDelta);
    }

    internal static void Reset()
    {
        timeScale = 1f;
        FrameCount = 0;
    }
}

/// <summary>The frame clock in double precision, so long waits do not drift; <see cref="Time"/> reads it.</summary>
internal static class Clock
{
    /// <summary>Tolerance for comparing accumulated frame times (a 60 Hz frame is not exact in binary).</summary>
    public const double Epsilon = 1e-7;

    static Clock() => EngineState.Register(typeof(Clock), Reset);

    public static double ScaledTime { get; private set; }

    public static double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of the current frame, for modules that sum frame times.</summary>
    public static double ScaledDelta { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static double UnscaledDelta { get; private set; }

    public static void Advance(double scaled, double unscaled)
    {
        ScaledDelta = scaled;
        UnscaledDelta = unscaled;
        ScaledTime += scaled;
        UnscaledTime += unscaled;
    }

    public static void Reset()
    {
        ScaledTime = 0;
        UnscaledTime = 0;
        ScaledDelta = 0;
        UnscaledDelta = 0;
    }
}
