namespace Loom.Audio;

/// <summary>
/// One sound playing on a source: its main clip or one of its one-shots. The audio system advances it once a
/// frame on real time; back-ends read it to make the sound.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, bool isOneShot, float volumeScale, double delay, double time)
    {
        Source = source;
        Clip = clip;
        IsOneShot = isOneShot;
        VolumeScale = volumeScale;
        Delay = delay;
        Time = time;
        StartFrame = Loom.Time.FrameCount;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool IsOneShot { get; }

    /// <summary>The one-shot's own volume factor (1 for the main clip).</summary>
    public float VolumeScale { get; }

    /// <summary>Seconds left before the voice starts sounding.</summary>
    public double Delay { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }

    /// <summary>Changes whenever the position jumps (a seek), so a back-end knows to follow.</summary>
    public int Version { get; internal set; }

    public bool IsEnded { get; internal set; }

    public bool Loops => !IsOneShot && Source.Loop;

    public bool IsPaused => Source.IsPaused || AudioListener.Paused;

    /// <summary>Started, not paused and not waiting out a delay.</summary>
    public bool IsSounding => !IsEnded && !IsPaused && Delay <= 0;

    /// <summary>Source volume × one-shot factor × listener volume; 0 while muted.</summary>
    public float EffectiveVolume => Source.Mute ? 0 : Source.Volume * VolumeScale * AudioListener.Volume;

    internal int StartFrame { get; }

    public override string ToString() => Clip.Name + (IsOneShot ? " (one-shot)" : "") + " at " + Time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
