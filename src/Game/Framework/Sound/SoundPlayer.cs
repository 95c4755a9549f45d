using Loom;
using Loom.Audio;
using Vesk.Debug;
using Vesk.Stage;

namespace Vesk.Sound;

/// <summary>
/// The framework's sound by text key, over the stage's <see cref="Sound2D"/>: remembers the id last played under
/// each key and can limit how often a key repeats. While there is no stage, or its sound is not set up yet,
/// calls do nothing (said once in the log).
/// </summary>
public static class SoundPlayer
{
    public const string TEMP_BINDING_KEY = "_temp_binding_";
    public const string NO_SOUND_MESSAGE = "SoundPlayer：框架舞台的声音尚未就绪，忽略调用";

    private static readonly Dictionary<string, double> LastSoundEffectPlayTime = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> SoundKeys = new(StringComparer.Ordinal);
    private static bool missingSoundSaid;

    static SoundPlayer() => EngineState.Register(typeof(SoundPlayer), Reset);

    private static void Reset()
    {
        LastSoundEffectPlayTime.Clear();
        SoundKeys.Clear();
        missingSoundSaid = false;
    }

    private static Sound2D? Sound
    {
        get
        {
            var sound = GameState.get?.sound2D;
            if (sound != null && !sound.IsDestroyed)
            {
                missingSoundSaid = false;
                return sound;
            }
            if (!missingSoundSaid)
            {
                missingSoundSaid = true;
                LogFile.get.LogWarning(NO_SOUND_MESSAGE);
            }
            return null;
        }
    }

    private static CustomSound2DAudioClipLoader? Loader => Sound?.audioClipLoaderProxy as CustomSound2DAudioClipLoader;

    public static bool soundEffectMute
    {
        get => Sound?.soundEffectMute ?? false;
        set
        {
            if (Sound is { } sound)
                sound.soundEffectMute = value;
        }
    }

    public static float soundEffectVolume
    {
        get => Sound?.soundEffectVolume ?? 0;
        set
        {
            if (Sound is { } sound)
                sound.soundEffectVolume = value;
        }
    }

    public static bool backgroundMute
    {
        get => Sound?.backgroundMute ?? false;
        set
        {
            if (Sound is { } sound)
                sound.backgroundMute = value;
        }
    }

    public static float backgroundVolume
    {
        get => Sound?.backgroundVolume ?? 0;
        set
        {
            if (Sound is { } sound)
                sound.backgroundVolume = value;
        }
    }

    /// <summary>The fade-in length is handed on as the (unused) volume as well.</summary>
    public static void PlayBackground(string key, float fadeInDuration, float lastFadeoutDuration) =>
        Sound?.PlayBackground(key, fadeInDuration, fadeInDuration, lastFadeoutDuration);

    public static void StopBackground() => Sound?.StopBackground(0);

    public static void PlayEffect(string key) => PlayEffect(key, false, 0, 1);

    /// <summary>Plays a key and remembers its id; an earlier effect of the same key keeps playing, unremembered.</summary>
    public static void PlayEffect(string? key, bool isLoop, float delay, float volume)
    {
        if (string.IsNullOrEmpty(key) || Sound is not { } sound)
            return;
        SoundKeys[key] = sound.PlayEffect(key, isLoop, delay, volume);
    }

    /// <summary>Plays a clip handed in directly, bound to a key of its own.</summary>
    public static void PlayEffect(AudioClip clip)
    {
        if (Loader is not { } loader)
            return;
        loader.Binding(TEMP_BINDING_KEY, clip);
        PlayEffect(TEMP_BINDING_KEY);
    }

    /// <summary>
    /// Plays a key unless it was played through this call less than <paramref name="minInterval"/> seconds of game
    /// time ago; true when it played.
    /// </summary>
    public static bool PlayEffectByInterval(string? key, float minInterval)
    {
        if (string.IsNullOrEmpty(key))
            return false;
        var now = (double)Time.TimeSinceStart;
        if (LastSoundEffectPlayTime.TryGetValue(key, out var last) && now - last < minInterval)
            return false;
        if (Sound == null)
            return false;
        LastSoundEffectPlayTime[key] = now;
        PlayEffect(key);
        return true;
    }

    /// <summary>Stops the effect remembered for the key and forgets the key.</summary>
    public static void StopEffect(string key)
    {
        if (!SoundKeys.Remove(key, out var id))
            return;
        Sound?.StopEffect(id);
    }

    public static bool IsEffectPlaying(string key) =>
        SoundKeys.TryGetValue(key, out var id) && (Sound?.IsEffectPlaying(id) ?? false);

    public static float GetEffectTime(string key) =>
        SoundKeys.TryGetValue(key, out var id) ? Sound?.GetEffectTime(id) ?? 0 : 0;

    public static AudioSource? QueryEffect(string key) =>
        SoundKeys.TryGetValue(key, out var id) ? Sound?.QueryEffect(id) : null;

    public static void StopAllEffect()
    {
        Sound?.StopAllEffect();
        SoundKeys.Clear();
    }

    public static void Predownload(string url) => Loader?.Predownload(url);

    public static void Predownload(IEnumerable<string> urls) => Loader?.Predownload(urls);

    public static void Binding(string key, AudioClip clip) => Loader?.Binding(key, clip);

    public static void EnterAssetGroup(string groupName) => Loader?.EnterAssetGroup(groupName);

    public static void LeaveAssetGroup() => Loader?.LeaveAssetGroup();
}
