using Loom;
using Loom.Audio;
using Loom.Content;
using Loom.Tweening;

namespace Vesk.Sound;

/// <summary>
/// The framework's 2D sound: one looping background track with real-time fades, and any number of one-shot or
/// looping effects named by ids that start at 1. Effect sources are pooled and reused once idle; a source
/// waiting for a delayed start counts as busy, so it is neither taken by the next effect nor swept.
/// </summary>
public sealed class Sound2D : Component
{
    /// <summary>Fades at or below this length stop the old track at once.</summary>
    public const float MIN_FADE_SECONDS = 0.01f;

    private readonly Dictionary<int, AudioSource> effectSources = new();
    private readonly List<AudioSource> effectSourceBuffer = new();
    private readonly List<int> waitRemoveList = new();
    private bool effectMute;
    private bool musicMute;
    private float effectVolume = 1f;
    private float musicVolume = 1f;
    private AudioSource? backgroundSource;

    /// <summary>How far the current track's fade-in has come, 0..1: its volume is this share of the channel's.</summary>
    private float backgroundFadeShare = 1f;
    private string lastKey = "";
    private int automaticId;

    /// <summary>Where clips come from; null means named resources.</summary>
    public ISound2DAudioClipLoaderProxy? audioClipLoaderProxy;

    public bool soundEffectMute
    {
        get => effectMute;
        set
        {
            effectMute = value;
            foreach (var source in effectSourceBuffer)
                source.Mute = value;
        }
    }

    /// <summary>0..1; applied to every pooled effect source.</summary>
    public float soundEffectVolume
    {
        get => effectVolume;
        set
        {
            effectVolume = ClampVolume(value);
            foreach (var source in effectSourceBuffer)
                source.Volume = effectVolume;
        }
    }

    public bool backgroundMute
    {
        get => musicMute;
        set
        {
            musicMute = value;
            if (backgroundSource != null)
                backgroundSource.Mute = value;
        }
    }

    /// <summary>0..1; applied to the current background track.</summary>
    public float backgroundVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = ClampVolume(value);
            if (backgroundSource != null)
                backgroundSource.Volume = musicVolume * backgroundFadeShare;
        }
    }

    /// <summary>The key of the track playing now; empty when none.</summary>
    public string backgroundKey => lastKey;

    /// <summary>The source of the track playing now.</summary>
    public AudioSource? backgroundSourceNow => backgroundSource;

    /// <summary>Every effect source made so far.</summary>
    public IReadOnlyList<AudioSource> effectPool => effectSourceBuffer;

    /// <summary>How many effect ids are still mapped.</summary>
    public int mappedEffectCount => effectSources.Count;

    private static float ClampVolume(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);

    protected override void Start()
    {
        if (SceneObject.GetComponent<AudioListener>() == null)
            SceneObject.AddComponent<AudioListener>();
    }

    public AudioClip? LoadAudioClip(string key)
    {
        if (audioClipLoaderProxy != null)
            return audioClipLoaderProxy.LoadAudioClip(key);
        return AssetResolver.Current.Resolve(key, typeof(AudioClip)) as AudioClip;
    }

    // ---------------------------------------------------------------- background

    /// <summary>
    /// Starts a looping track that fades in to the background volume over <paramref name="fadeInDuration"/>
    /// seconds of real time, fading the old one out meanwhile. The current key again does nothing. The channel
    /// volume sets the level: <paramref name="volume"/> is not used.
    /// </summary>
    public void PlayBackground(string key, float volume, float fadeInDuration, float lastFadeoutDuration)
    {
        if (key == lastKey)
            return;
        StopBackground(lastFadeoutDuration);
        var source = SceneObject.AddComponent<AudioSource>();
        backgroundSource = source;
        lastKey = key;
        source.Clip = LoadAudioClip(key);
        source.Loop = true;
        source.Mute = musicMute;
        if (!(fadeInDuration > MIN_FADE_SECONDS))
        {
            backgroundFadeShare = 1f;
            source.Volume = musicVolume;
        }
        else
        {
            FadeIn(source, fadeInDuration);
        }
        if (source.Clip != null)
            source.Play();
    }

    /// <summary>The fade runs a share of the channel volume, read live, so a volume change meanwhile is kept.</summary>
    private void FadeIn(AudioSource source, float duration)
    {
        backgroundFadeShare = 0f;
        source.Volume = 0;
        Tweens.To(() => backgroundFadeShare, share =>
            {
                if (backgroundSource != source)
                    return;
                backgroundFadeShare = share;
                source.Volume = musicVolume * share;
            }, 1f, duration)
            .WithTarget(source).Unscaled();
    }

    public void StopBackground() => StopBackground(0);

    /// <summary>Fades the track out over real time and removes its source after; short fades remove it now.</summary>
    public void StopBackground(float fadeoutDuration)
    {
        var source = backgroundSource;
        if (source == null)
            return;
        backgroundSource = null;
        backgroundFadeShare = 1f;
        lastKey = "";
        Tweens.Kill(source);
        if (fadeoutDuration > MIN_FADE_SECONDS)
        {
            // Killed or done, the fade takes its source with it.
            source.FadeVolume(0, fadeoutDuration).Unscaled().WhenKilled(() => Component.Destroy(source));
        }
        else
        {
            source.Stop();
            Component.Destroy(source);
        }
    }

    // ---------------------------------------------------------------- effects

    public int PlayEffect(string key) => PlayEffect(key, false, 0, 1);

    public int PlayEffect(string key, float delay) => PlayEffect(key, false, delay, 1);

    /// <summary>
    /// Plays an effect on an idle pooled source (a new one when all are busy) and returns its id. The effect
    /// channel's volume and mute apply: <paramref name="volume"/> is not used.
    /// </summary>
    public int PlayEffect(string key, bool isLoop, float delay, float volume)
    {
        automaticId += 1;
        var id = automaticId;
        var source = TakeIdleSource();
        effectSources[id] = source;
        source.Clip = LoadAudioClip(key);
        source.Loop = isLoop;
        source.Mute = effectMute;
        source.Volume = effectVolume;
        source.PlayOnStart = false;
        if (source.Clip != null)
        {
            if (delay > 0)
                source.PlayDelayed(delay);
            else
                source.Play();
        }
        return id;
    }

    private AudioSource TakeIdleSource()
    {
        foreach (var source in effectSourceBuffer)
        {
            if (source.IsPlaying)
                continue;
            // An effect that ended this frame may still be mapped: its id must not reach the next effect.
            ForgetIdsOf(source);
            return source;
        }
        var added = SceneObject.AddComponent<AudioSource>();
        effectSourceBuffer.Add(added);
        return added;
    }

    private void ForgetIdsOf(AudioSource source)
    {
        waitRemoveList.Clear();
        foreach (var (id, mapped) in effectSources)
        {
            if (mapped == source)
                waitRemoveList.Add(id);
        }
        foreach (var id in waitRemoveList)
            effectSources.Remove(id);
        waitRemoveList.Clear();
    }

    public AudioSource? QueryEffect(int id) => effectSources.GetValueOrDefault(id);

    public bool IsEffectPlaying(int id) => effectSources.TryGetValue(id, out var source) && source.IsPlaying;

    public float GetEffectTime(int id) => effectSources.TryGetValue(id, out var source) ? source.Time : 0;

    public void StopEffect(int id)
    {
        if (!effectSources.Remove(id, out var source))
            return;
        source.Stop();
    }

    public void StopAllEffect()
    {
        foreach (var source in effectSources.Values)
            source.Stop();
        effectSources.Clear();
    }

    // Ids of effects that have ended are forgotten; their sources stay pooled.
    protected override void Update()
    {
        if (effectSources.Count == 0)
            return;
        waitRemoveList.Clear();
        foreach (var (id, source) in effectSources)
        {
            if (!source.IsPlaying)
                waitRemoveList.Add(id);
        }
        foreach (var id in waitRemoveList)
            effectSources.Remove(id);
        waitRemoveList.Clear();
    }
}
