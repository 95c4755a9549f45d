using Loom.Content;

namespace Loom.Audio;

/// <summary>
/// Plays clips on a scene object: one main clip (play, play after a delay, pause, resume, stop, seek, loop)
/// and any number of overlapping one-shots. Sound runs on real time, not the game's time scale. A source
/// whose component is disabled or destroyed stops.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<AudioVoice> oneShots = new();
    private AudioClip? clip;
    private AudioVoice? main;
    private double cuedTime;
    private float volume = 1f;
    private float pitch = 1f;

    /// <summary>The main clip; changing it stops the main clip playing.</summary>
    [Serialized]
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
                return;
            EndMain();
            clip = value;
            cuedTime = 0;
        }
    }

    /// <summary>0..1.</summary>
    [Serialized]
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0..3 (1 is normal).</summary>
    [Serialized]
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 3f);
    }

    [Serialized]
    public bool Loop { get; set; }

    [Serialized]
    public bool Mute { get; set; }

    /// <summary>Plays the clip whenever the component becomes enabled.</summary>
    [Serialized]
    public bool PlayOnStart { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Something plays or waits to start (a delayed play counts), and the source is not paused.</summary>
    public bool IsPlaying => !IsPaused && (main != null || oneShots.Count > 0);

    /// <summary>Seconds into the main clip; setting it seeks (or sets where the next play starts).</summary>
    public float Time
    {
        get => (float)(main?.Time ?? cuedTime);
        set
        {
            var length = clip?.LengthSeconds ?? 0;
            var t = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, length);
            if (main != null)
            {
                main.Time = t;
                main.Version++;
            }
            else
            {
                cuedTime = t;
            }
        }
    }

    /// <summary>The position in frames of the main clip.</summary>
    public long TimeSamples
    {
        get => clip == null ? 0 : (long)Math.Round(Time * (double)clip.Frequency);
        set => Time = clip == null ? 0 : (float)(value / (double)clip.Frequency);
    }

    /// <summary>What the source is playing now: the main clip first, then one-shots.</summary>
    public IReadOnlyList<AudioVoice> Voices
    {
        get
        {
            var list = new List<AudioVoice>(oneShots.Count + 1);
            if (main != null)
                list.Add(main);
            list.AddRange(oneShots);
            return list;
        }
    }

    /// <summary>Plays the main clip: a paused source continues; otherwise it starts (again) from the start or from a set time.</summary>
    public void Play() => Play(0);

    /// <summary>Plays the main clip after <paramref name="delaySeconds"/> of real time; the source counts as playing meanwhile.</summary>
    public void PlayDelayed(float delaySeconds) => Play(float.IsNaN(delaySeconds) ? 0 : Math.Max(0, delaySeconds));

    private void Play(double delay)
    {
        if (!CanPlay("play"))
            return;
        if (clip == null)
        {
            Log.Warning("audio source " + Name + " has no clip to play");
            return;
        }
        if (IsPaused && main != null && delay <= 0)
        {
            IsPaused = false;
            return;
        }
        IsPaused = false;
        EndMain();
        main = AudioSystem.Start(new AudioVoice(this, clip, false, 1f, delay, cuedTime));
        cuedTime = 0;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays already, at <paramref name="volumeScale"/> of the source volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning("audio source " + Name + " was given no clip for a one-shot");
            return;
        }
        if (!CanPlay("play a one-shot"))
            return;
        var scale = float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale);
        oneShots.Add(AudioSystem.Start(new AudioVoice(this, oneShot, true, scale, 0, 0)));
    }

    public void Pause()
    {
        if (main != null || oneShots.Count > 0)
            IsPaused = true;
    }

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void Resume() => IsPaused = false;

    /// <summary>Stops the main clip and every one-shot; the next play starts from the start.</summary>
    public void Stop()
    {
        EndMain();
        foreach (var v in oneShots.ToArray())
            AudioSystem.End(v);
        oneShots.Clear();
        IsPaused = false;
        cuedTime = 0;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Warning("audio source " + Name + " is disabled and cannot " + what);
        return false;
    }

    private void EndMain()
    {
        if (main == null)
            return;
        var v = main;
        main = null;
        AudioSystem.End(v);
    }

    /// <summary>The audio system finished a voice of this source.</summary>
    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice == main)
        {
            main = null;
            cuedTime = 0;
        }
        else
        {
            oneShots.Remove(voice);
        }
        if (main == null && oneShots.Count == 0)
            IsPaused = false;
    }

    protected override void OnEnable()
    {
        if (PlayOnStart && clip != null)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
