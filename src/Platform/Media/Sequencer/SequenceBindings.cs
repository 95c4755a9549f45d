namespace Loom.Media.Sequencer;

/// <summary>
/// A component an animation track can pose: it shows the named clip at a time (seconds into the clip) while the
/// track's clip covers the sequence's time. Figures, animators and tween players implement it.
/// </summary>
public interface ISequenceAnimated
{
    void SampleSequenceClip(string clip, double time, double duration);
}

/// <summary>Receives the markers of a signal track bound to its object, before any method of that name is looked for.</summary>
public interface ISequenceSignalReceiver
{
    /// <summary>True when the signal was handled.</summary>
    bool OnSignal(string method, string? argument);
}
