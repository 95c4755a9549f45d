namespace Loom.Audio;

/// <summary>Makes the sound of the voices the audio system keeps (a device mixer, or nothing headless).</summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>Called once a frame after every voice has advanced; <paramref name="voices"/> are the live ones.</summary>
    void Update(IReadOnlyList<AudioVoice> voices, double realDeltaSeconds);

    /// <summary>A voice finished or was stopped; it will not be passed again.</summary>
    void VoiceEnded(AudioVoice voice);
}

/// <summary>
/// Keeps every playing voice and advances it once a frame on real time, after the tweens (so a volume fade
/// reaches the back-end in the same frame). Ends voices at the end of their clip unless they loop.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioVoice> Playing = new();
    private static readonly AudioFrameSystem System = new();

    static AudioSystem() => EngineState.Register(typeof(AudioSystem), ResetAll);

    /// <summary>The back-end that makes the sound; headless (silent) until the host installs another.</summary>
    public static IAudioBackend Backend { get; private set; } = new HeadlessAudioBackend();

    /// <summary>Every live voice, in start order.</summary>
    public static IReadOnlyList<AudioVoice> Voices => Playing;

    /// <summary>Installs a back-end (the old one is disposed).</summary>
    public static void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (backend == Backend)
            return;
        var old = Backend;
        Backend = backend;
        old.Dispose();
    }

    internal static AudioVoice Start(AudioVoice voice)
    {
        Engine.RegisterSystem(System);
        Playing.Add(voice);
        return voice;
    }

    internal static void End(AudioVoice voice)
    {
        if (voice.IsEnded)
            return;
        voice.IsEnded = true;
        Playing.Remove(voice);
        Backend.VoiceEnded(voice);
        voice.Source.VoiceEnded(voice);
    }

    internal static void Step(double realDelta)
    {
        foreach (var voice in Playing.ToArray())
        {
            if (voice.IsEnded)
                continue;
            if (voice.Source.IsDestroyed)
            {
                End(voice);
                continue;
            }
            if (voice.StartFrame == Time.FrameCount || voice.IsPaused)
                continue;
            var dt = realDelta;
            if (voice.Delay > 0)
            {
                voice.Delay -= dt;
                if (voice.Delay > Clock.Epsilon)
                    continue;
                dt = Math.Max(0, -voice.Delay);
                voice.Delay = 0;
            }
            Advance(voice, dt * voice.Source.Pitch);
        }
        try
        {
            Backend.Update(Playing, realDelta);
        }
        catch (Exception e)
        {
            Log.Error("audio back-end " + Backend.Name + " failed: " + e.Message);
        }
    }

    private static void Advance(AudioVoice voice, double dt)
    {
        var length = voice.Clip.LengthSeconds;
        var t = voice.Time + dt;
        if (t < length - Clock.Epsilon)
        {
            voice.Time = t;
            return;
        }
        if (voice.Loops && length > 0)
        {
            voice.Time = (t - length) % length;
            return;
        }
        voice.Time = length;
        End(voice);
    }

    internal static void Reset()
    {
        foreach (var v in Playing.ToArray())
            End(v);
        Playing.Clear();
        AudioListener.ResetAll();
        if (Backend is HeadlessAudioBackend headless)
            headless.Clear();
    }

    /// <summary>The engine reset: every voice ends and the silent back-end is back (a host installs its own again).</summary>
    private static void ResetAll()
    {
        Reset();
        if (Backend is not HeadlessAudioBackend)
            UseBackend(new HeadlessAudioBackend());
    }

    private sealed class AudioFrameSystem : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Tweens;

        public int Order => 100;

        public void Run() => Step(Clock.UnscaledDelta);

        void IFrameSystem.Reset() => AudioSystem.Reset();
    }
}

/// <summary>What a voice was doing at the end of a frame, as the headless back-end saw it.</summary>
public readonly record struct VoiceSnapshot(int Frame, string Source, string Clip, bool OneShot, double Time, float Volume, bool Sounding);

/// <summary>
/// The silent back-end: keeps exact time through the audio system and lets tests read what every source did —
/// the voices of the last frame and the frame each voice first sounded.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<VoiceSnapshot> lastFrame = new();
    private readonly List<VoiceSnapshot> starts = new();
    private readonly HashSet<AudioVoice> heard = new();

    public string Name => "headless";

    /// <summary>The voices of the last frame.</summary>
    public IReadOnlyList<VoiceSnapshot> LastFrame => lastFrame;

    /// <summary>One entry per voice, taken in the frame it first sounded.</summary>
    public IReadOnlyList<VoiceSnapshot> Starts => starts;

    public void Update(IReadOnlyList<AudioVoice> voices, double realDeltaSeconds)
    {
        lastFrame.Clear();
        foreach (var v in voices)
        {
            var snapshot = Snapshot(v, v.IsSounding);
            lastFrame.Add(snapshot);
            if (v.IsSounding && heard.Add(v))
                starts.Add(snapshot);
        }
    }

    public void VoiceEnded(AudioVoice voice)
    {
        if (heard.Remove(voice))
            return;
        // A voice that ended within its first frame of sound still counts as heard once.
        if (voice.Delay <= 0 && voice.Time > 0)
            starts.Add(Snapshot(voice, sounding: true));
    }

    private static VoiceSnapshot Snapshot(AudioVoice v, bool sounding)
    {
        var source = v.Source.IsDestroyed ? v.Source.Name : v.Source.SceneObject.Path;
        return new VoiceSnapshot(Time.FrameCount, source, v.Clip.Name, v.IsOneShot, v.Time, v.EffectiveVolume, sounding);
    }

    internal void Clear()
    {
        lastFrame.Clear();
        starts.Clear();
        heard.Clear();
    }

    public void Dispose()
    {
    }
}
