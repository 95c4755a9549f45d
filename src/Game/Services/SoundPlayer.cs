using System.Collections;
using Loom;
using Loom.Audio;
using Loom.Content;
using Loom.Storage;
using Loom.Tweening;
using MistyHarbour.Core;

namespace MV.Avg;

/// <summary>
/// The game's one sound player: background music with fades, one-shot effects and voices, and traceable sounds
/// a caller can stop later (looping ambience, a ring that repeats), all under one master volume stored as
/// "AudioVolume". Repeat schedules and fades run in game time; the sources themselves play on real time, so at
/// a time scale other than 1 the first restart of a delayed repeating sound drifts from its first play.
/// </summary>
public sealed class SoundPlayer : Component
{
    public const string AudioVolumeKey = "AudioVolume";

    /// <summary>The remembered choice of the settings page: 1 silences the music and the effects (not the voices).</summary>
    public const string MuteBgmAndEffectKey = "MuteBgmAndEffect";

    public static SoundPlayer? instance;

    public AudioSource? audioSource_one_shot;

    public AudioSource? audioSource_one_shot_voice;

    public AudioSource? audioSource_traceable_template;

    public AudioSource? audioSource_bgm;

    public float audioVolume = 1f;

    private readonly List<SoundData> soundDataList = new();

    static SoundPlayer() => EngineState.Register(typeof(SoundPlayer), () => instance = null);

    /// <summary>The traceable sounds started and not stopped, in start order.</summary>
    public IReadOnlyList<SoundData> SoundDataList => soundDataList;

    /// <summary>A player with its four sources on child objects of a new object under the parent.</summary>
    public static SoundPlayer Create(SceneObject? parent = null)
    {
        var root = new SceneObject("SoundPlayer", parent);
        var player = root.AddComponent<SoundPlayer>();
        player.audioSource_one_shot = new SceneObject("OneShot", root).AddComponent<AudioSource>();
        player.audioSource_one_shot_voice = new SceneObject("Voice", root).AddComponent<AudioSource>();
        player.audioSource_traceable_template = new SceneObject("TraceableTemplate", root).AddComponent<AudioSource>();
        player.audioSource_bgm = new SceneObject("Bgm", root).AddComponent<AudioSource>();
        player.audioSource_bgm.Loop = true;
        return player;
    }

    protected override void Start()
    {
        instance = this;
        SetAudioVolume(Prefs.GetFloat(AudioVolumeKey, 1f));
        SetMuteBgmAndEffectSound(IsBgmAndEffectMuteChosen);
    }

    /// <summary>Whether the player chose to silence the music and the effects.</summary>
    public static bool IsBgmAndEffectMuteChosen => Prefs.GetInt(MuteBgmAndEffectKey, 0) == 1;

    /// <summary>The settings page's switch: silences (or restores) the music and the effects and remembers the choice.</summary>
    public void ChooseMuteBgmAndEffect(bool mute)
    {
        Prefs.SetInt(MuteBgmAndEffectKey, mute ? 1 : 0);
        SetMuteBgmAndEffectSound(mute);
    }

    public void SetAudioVolume(float volume)
    {
        audioVolume = volume;
        EventCenter.Fire(EventDefine.AudioVolume_Changed);
        Prefs.SetFloat(AudioVolumeKey, audioVolume);
        foreach (var source in new[] { audioSource_one_shot, audioSource_one_shot_voice, audioSource_traceable_template, audioSource_bgm })
        {
            if (source != null)
                source.Volume = audioVolume;
        }
    }

    /// <summary>Mutes the effect source, the traceable template and the music (not the voices; clones playing keep their state).</summary>
    public void SetMuteBgmAndEffectSound(bool mute)
    {
        foreach (var source in new[] { audioSource_one_shot, audioSource_traceable_template, audioSource_bgm })
        {
            if (source != null)
                source.Mute = mute;
        }
    }

    public void PlaySound(AudioClip? audioClip, bool isEffect = true)
    {
        if (audioClip == null)
            return;
        (isEffect ? audioSource_one_shot : audioSource_one_shot_voice)?.PlayOneShot(audioClip);
    }

    /// <summary>Plays the clip, then waits its length in game time.</summary>
    public IEnumerator CorPlaySound(AudioClip? audioClip, bool isEffect = true)
    {
        if (audioClip == null)
            yield break;
        PlaySound(audioClip, isEffect);
        yield return new WaitSeconds(audioClip.Length);
    }

    /// <summary>Stops effects and voices and ends every routine on the player (the repeat schedules with them).</summary>
    public void StopSound()
    {
        audioSource_one_shot?.Stop();
        audioSource_one_shot_voice?.Stop();
        StopAllRoutines();
    }

    /// <summary>A traceable sound that starts now, looping when asked; none for no clip.</summary>
    public SoundData? PlayTraceableSound(AudioClip? audioClip, bool loop)
    {
        if (audioClip == null)
            return null;
        var data = NewTraceable(audioClip);
        if (data == null)
            return null;
        data.audioSource.Loop = loop;
        data.audioSource.Clip = audioClip;
        data.audioSource.Play();
        return data;
    }

    /// <summary>
    /// A traceable sound that first plays after <paramref name="delay"/> seconds and then repeats from
    /// <paramref name="restartTime"/> (kept inside the clip), each repeat after <paramref name="interval"/>
    /// seconds of silence; a schedule never restarts more than once a frame. None for no clip.
    /// </summary>
    public SoundData? PlayTraceableSound(AudioClip? audioClip, float delay, float interval, float restartTime)
    {
        if (audioClip == null)
            return null;
        var data = NewTraceable(audioClip);
        if (data == null)
            return null;
        data.audioSource.Loop = false;
        data.audioSource.Clip = audioClip;
        data.audioSource.PlayDelayed(delay);
        data.corLoop = StartRoutine(CorRepeat(data, delay, interval, restartTime));
        return data;
    }

    public void StopTraceableSound(SoundData? soundData)
    {
        if (soundData == null || soundData.audioSource.IsDestroyed)
            return;
        if (soundData.corLoop != null)
        {
            soundData.audioClip = null;
            StopRoutine(soundData.corLoop);
        }
        soundData.audioSource.Stop();
        SceneObject.Destroy(soundData.audioSource.SceneObject);
        soundDataList.Remove(soundData);
    }

    /// <summary>Stops everything; every traceable sound is stopped and the list ends empty.</summary>
    public void StopAll()
    {
        StopSound();
        foreach (var data in soundDataList.ToArray())
            StopTraceableSound(data);
        soundDataList.Clear();
    }

    public AudioClip? GetBgm() => audioSource_bgm?.Clip;

    public void PlayBgm(AudioClip? audioClip)
    {
        Log.Info("Play BGM: " + audioClip?.Name);
        if (audioSource_bgm == null || audioClip == audioSource_bgm.Clip)
            return;
        audioSource_bgm.Clip = audioClip;
        if (audioClip != null)
            audioSource_bgm.Play();
    }

    public void StopBgm()
    {
        Log.Info("Stop BGM: " + BgmName);
        if (audioSource_bgm == null)
            return;
        audioSource_bgm.Stop();
        audioSource_bgm.Clip = null;
    }

    public void PauseBgm()
    {
        Log.Info("Pause BGM: " + BgmName);
        audioSource_bgm?.Pause();
    }

    public void ResumeBgm()
    {
        if (audioSource_bgm?.Clip == null)
            return;
        Log.Info("Resume BGM " + BgmName);
        audioSource_bgm.Play();
    }

    /// <summary>From the master volume to 0 over the duration, after the delay (game time); the music keeps playing at 0.</summary>
    public void FadeOutBgm(float duration, float delay)
    {
        Log.Info("FadeOutBgm BGM: " + BgmName);
        if (audioSource_bgm == null)
            return;
        audioSource_bgm.Volume = audioVolume;
        audioSource_bgm.FadeVolume(0, duration).WithDelay(delay);
    }

    /// <summary>From 0 to the master volume over the duration, after the delay; a duration of 0 sets it at once.</summary>
    public void FadeInBgm(float duration, float delay)
    {
        Log.Info("FadeInBgm BGM: " + BgmName);
        if (audioSource_bgm == null)
            return;
        if (duration == 0)
        {
            audioSource_bgm.Volume = audioVolume;
            return;
        }
        audioSource_bgm.Volume = 0;
        audioSource_bgm.FadeVolume(audioVolume, duration).WithDelay(delay);
    }

    private string BgmName => audioSource_bgm?.Clip?.Name ?? "";

    private SoundData? NewTraceable(AudioClip clip)
    {
        var template = audioSource_traceable_template;
        if (template == null)
        {
            Log.Error("sound player has no traceable template");
            return null;
        }
        var clone = SceneCloner.Clone(template.SceneObject, template.SceneObject.Parent);
        var source = clone.GetComponent<AudioSource>()!;
        var data = new SoundData(source, clip);
        soundDataList.Add(data);
        return data;
    }

    private static IEnumerator CorRepeat(SoundData data, float delay, float interval, float restartTime)
    {
        var length = data.audioClip!.Length;
        var restart = length > 0 && !float.IsNaN(restartTime) ? Math.Clamp(restartTime, 0, MathF.BitDecrement(length)) : 0;
        yield return WaitAtLeastAFrame(delay + length);
        while (data.audioClip != null && !data.audioSource.IsDestroyed)
        {
            // The first play may still be sounding its last samples this frame; stop it so the seek is where the new play starts.
            data.audioSource.Stop();
            data.audioSource.Time = restart;
            data.audioSource.Play();
            yield return WaitAtLeastAFrame(interval + length - restart);
        }
    }

    private static WaitSeconds? WaitAtLeastAFrame(float seconds) => seconds > 0 ? new WaitSeconds(seconds) : null;
}
