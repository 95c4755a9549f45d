namespace Loom;

/// <summary>Something a routine can wait on. <see cref="Begin"/> runs when the routine yields it.</summary>
public abstract class YieldInstruction
{
    public abstract bool IsSatisfied { get; }

    protected internal virtual void Begin()
    {
    }
}

/// <summary>Waits a number of seconds in scaled frame time (the global time scale applies).</summary>
public sealed class WaitSeconds(float seconds) : YieldInstruction
{
    private double endsAt;

    public float Seconds { get; } = seconds;

    protected internal override void Begin() => endsAt = Clock.ScaledTime + Seconds;

    public override bool IsSatisfied => Clock.ScaledTime >= endsAt - Clock.Epsilon;
}

/// <summary>Waits a number of seconds of unscaled time (ignores the global time scale).</summary>
public sealed class WaitSecondsUnscaled(float seconds) : YieldInstruction
{
    private double endsAt;

    public float Seconds { get; } = seconds;

    protected internal override void Begin() => endsAt = Clock.UnscaledTime + Seconds;

    public override bool IsSatisfied => Clock.UnscaledTime >= endsAt - Clock.Epsilon;
}

/// <summary>Waits until a condition holds; a condition already true ends the wait in the same step.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public override bool IsSatisfied => condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public override bool IsSatisfied => !condition();
}

/// <summary>Resumes at the end of the current frame, after layout and drawing.</summary>
public sealed class WaitEndOfFrame : YieldInstruction
{
    public static readonly WaitEndOfFrame Instance = new();

    public override bool IsSatisfied => false;
}

/// <summary>Waits a number of frames.</summary>
public sealed class WaitFrames(int frames) : YieldInstruction
{
    private int until;

    protected internal override void Begin() => until = Time.FrameCount + frames;

    public override bool IsSatisfied => Time.FrameCount >= until;
}
