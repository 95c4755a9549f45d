/*
 * Exercises the sound player in a headless world, where a test moves game time by stepping the
 * host and then reads the audio sources, the stored volume or the log. xUnit builds a new instance
 * of the class for each test, so the world and the volume counter start fresh. StartPlayer comes
 * first in a test, because the player is used only after it has had a frame to start.
 */
using Loom;
using Loom.Audio;
using Loom.Headless;
using Loom.Storage;
using MV.Avg;
using MistyHarbour.Core;
using Xunit;

namespace MistyHarbour.Tests.Services;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which matters here because creating
/// a world clears the static event bus and the log.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SoundPlayerTests : IDisposable
{
    private readonly ServiceWorld world = new();
    private int volumeChanges;

    /// <summary>
    /// Subscribing has to wait for the constructor body: field initialisers run before it, and
    /// building the world clears the event bus, so the handler is added to a bus that is not
    /// cleared again until dispose.
    /// </summary>
    public SoundPlayerTests() => EventCenter.Subscribe(EventDefine.AudioVolume_Changed, () => volumeChanges++);

    public void Dispose() => world.Dispose();

    private HeadlessHost Host => world.Host;

    /// <summary>
    /// One channel at 1000 samples a second makes the sample count equal the length in
    /// milliseconds: 0.5 s gives 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (long)(seconds * 1000), 1, 1000);

    /// <summary>
    /// Creates the player and steps one frame before checking that it is the shared instance.
    /// Whatever the start announces or stores has therefore happened by the time this returns.
    /// </summary>
    private SoundPlayer StartPlayer()
    {
        var player = SoundPlayer.Create();
        Host.Step();
        Assert.Same(player, SoundPlayer.instance);
        return player;
    }

    private static bool Sounding(AudioSource source) => source.Voices.Any(v => v.IsSounding);

    [Fact]
    public void The_first_start_takes_full_volume_announces_it_once_and_stores_it()
    {
        var player = StartPlayer();
        Assert.Equal(1f, player.audioVolume);
        Assert.Equal(1, volumeChanges);
        // The default of -1 separates a stored volume of 1 from a missing key.
        Assert.Equal(1f, Prefs.GetFloat(SoundPlayer.AudioVolumeKey, -1));
    }

    [Fact]
    public void A_volume_change_reaches_the_four_sources_but_not_a_sound_already_playing()
    {
        var player = StartPlayer();
        var early = player.PlayTraceableSound(Clip("wind", 3), loop: true)!;

        player.SetAudioVolume(0.5f);

        Assert.All(new[] { player.audioSource_one_shot, player.audioSource_one_shot_voice, player.audioSource_traceable_template, player.audioSource_bgm },
            source => Assert.Equal(0.5f, source!.Volume));
        // The early sound has a source of its own that keeps the volume it was created with, while
        // a sound made after the change takes 0.5.
        Assert.Equal(1f, early.audioSource.Volume);
        Assert.Equal(0.5f, player.PlayTraceableSound(Clip("rain", 3), loop: true)!.audioSource.Volume);
        Assert.Equal(0.5f, Prefs.GetFloat(SoundPlayer.AudioVolumeKey));
    }

    [Fact]
    public void A_repeating_sound_follows_its_timeline()
    {
        var player = StartPlayer();
        var sound = player.PlayTraceableSound(Clip("monster", 4), delay: 1, interval: 2, restartTime: 1)!;
        // Worked timeline for a 4 s clip: it starts at 1 s, so at 3 s it is at position 2.
        // Position 2 at 6 s fits a restart at 5 s from position 1, which leaves 3 s to play and
        // silence from 8 s. After the interval of 2 s it restarts at 10 s, giving position 2 again
        // at 11 s.
        var samples = new (double At, bool Sounding, float Position)[]
        {
            (0.5, false, 0), (3, true, 2), (6, true, 2), (7.5, true, 3.5f), (9, false, 0), (11, true, 2),
        };
        var now = 0.0;
        foreach (var (at, sounding, position) in samples)
        {
            // Sample times count from the start of the sound, so only the difference to the
            // previous one is stepped.
            Host.StepSeconds(at - now);
            now = at;
            Assert.True(sounding == Sounding(sound.audioSource), "at " + at);
            if (sounding)
                Assert.InRange(sound.audioSource.Time, position - 0.1f, position + 0.1f);
        }
    }

    /// <summary>
    /// The clip lasts 1 s, so 4 and 9 lie past its end and NaN is no position at all. With an
    /// interval of 0 or -3 there is no wait either, the case in which a careless loop could restart
    /// endlessly within one frame.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f)]
    [InlineData(9f, -3f)]
    [InlineData(float.NaN, 0f)]
    public void A_restart_at_or_past_the_end_never_restarts_more_than_once_a_frame(float restartTime, float interval)
    {
        var player = StartPlayer();
        var backend = (HeadlessAudioBackend)AudioSystem.Backend;
        var sound = player.PlayTraceableSound(Clip("drip", 1), delay: 0, interval: interval, restartTime: restartTime)!;
        Host.StepSeconds(1.2);
        var before = backend.Starts.Count;

        Host.Step(30);

        // Thirty frames may add at most thirty starts, and none is also accepted. The position
        // must stay inside the clip whatever restart time was asked for.
        Assert.InRange(backend.Starts.Count - before, 0, 30);
        Assert.InRange(sound.audioSource.Time, 0f, 1f);
    }

    [Fact]
    public void Stopping_sounds_between_plays_ends_their_repeats_but_keeps_them_listed()
    {
        var player = StartPlayer();
        var sound = player.PlayTraceableSound(Clip("bell", 1), delay: 0, interval: 5, restartTime: 0)!;
        Host.StepSeconds(2);
        // At 2 s the one-second bell has ended and its repeat is pending, so the stop lands in the
        // silent gap. The entry stays in the list, unlike after StopAll.
        player.StopSound();
        Host.StepSeconds(8);
        Assert.False(Sounding(sound.audioSource));
        Assert.Contains(sound, player.SoundDataList);
    }

    [Fact]
    public void Stop_all_stops_and_destroys_every_traceable_sound_even_one_destroyed_elsewhere()
    {
        var player = StartPlayer();
        // Even indexes use the looping overload and odd ones the repeating overload, so both kinds
        // are in the list when StopAll runs.
        var sounds = Enumerable.Range(0, 5)
            .Select(i => i % 2 == 0 ? player.PlayTraceableSound(Clip("s" + i, 2), loop: true)! : player.PlayTraceableSound(Clip("s" + i, 2), 0, 1, 0)!)
            .ToList();
        // Index 3 is a repeating sound; the frame after its destruction lets StopAll meet a source
        // that is already gone.
        SceneObject.Destroy(sounds[3].audioSource.SceneObject);
        Host.Step();

        player.StopAll();
        Host.Step();

        Assert.Empty(player.SoundDataList);
        Assert.All(sounds, s => Assert.True(s.audioSource.IsDestroyed));
        // Sounds with a repeat routine must also drop their clip. Index 3 is left out because its
        // source was destroyed before StopAll.
        Assert.All(sounds.Where((s, i) => s.corLoop != null && i != 3), s => Assert.Null(s.audioClip));
    }

    [Fact]
    public void A_traceable_sound_without_a_clip_is_none_and_leaves_nothing_behind()
    {
        var player = StartPlayer();
        Assert.Null(player.PlayTraceableSound(null, loop: true));
        Assert.Null(player.PlayTraceableSound(null, 1, 2, 0));
        Host.StepSeconds(2);
        Assert.Empty(player.SoundDataList);
        player.StopTraceableSound(null);
        // Counting the siblings by the template's name would reveal a copy left behind under that
        // name.
        Assert.Single(player.audioSource_traceable_template!.SceneObject.Parent!.Children, c => c.Name == "TraceableTemplate");
    }

    [Fact]
    public void Muting_silences_music_effects_and_new_traceable_sounds_but_not_voices()
    {
        var player = StartPlayer();
        player.SetMuteBgmAndEffectSound(true);
        Assert.True(player.audioSource_bgm!.Mute && player.audioSource_one_shot!.Mute && player.audioSource_traceable_template!.Mute);
        Assert.False(player.audioSource_one_shot_voice!.Mute);
        // The new sound takes its mute from the template, so no call on the sound itself is
        // needed.
        Assert.True(player.PlayTraceableSound(Clip("hum", 2), loop: true)!.audioSource.Mute);
    }

    [Fact]
    public void A_sound_played_as_a_routine_ends_after_its_length_in_game_time()
    {
        var player = StartPlayer();
        // Passing isEffect as false sends the clip to the voice source, which is why that source
        // is checked next.
        var routine = player.StartRoutine(player.CorPlaySound(Clip("step", 0.5f), isEffect: false));
        Assert.True(Sounding(player.audioSource_one_shot_voice!));
        Host.StepSeconds(0.4);
        Assert.False(routine.IsDone);
        Host.StepSeconds(0.2);
        Assert.True(routine.IsDone);
        // Without a clip the routine ends inside StartRoutine, before any frame passes.
        Assert.True(player.StartRoutine(player.CorPlaySound(null)).IsDone);
    }

    [Fact]
    public void Playing_the_current_music_again_keeps_it_paused_and_a_stopped_one_starts_over()
    {
        var player = StartPlayer();
        var theme = Clip("theme", 10);
        player.PlayBgm(theme);
        Host.StepSeconds(2);
        player.PauseBgm();
        // The same clip is still current, so this call must not resume it. StopBgm below clears
        // the current clip, and only then does playing it start from the beginning.
        player.PlayBgm(theme);
        Host.StepSeconds(1);
        Assert.True(player.audioSource_bgm!.IsPaused);

        player.StopBgm();
        Assert.Null(player.GetBgm());
        player.PlayBgm(theme);
        Host.Step();
        Assert.True(Sounding(player.audioSource_bgm));
        // A position near 0 after one frame rules out a resume, which would continue from about 2
        // s.
        Assert.InRange(player.audioSource_bgm.Time, 0f, 0.05f);
        Assert.Contains("Play BGM: theme", ServiceWorld.Lines(LogLevel.Info));
        Assert.Contains("Pause BGM: theme", ServiceWorld.Lines(LogLevel.Info));
    }

    [Fact]
    public void Fades_set_or_tween_the_music_volume_and_an_earlier_fade_still_acts()
    {
        var player = StartPlayer();
        player.SetAudioVolume(0.8f);
        player.PlayBgm(Clip("a", 20));
        // A first argument of 0 sets the full 0.8 at once; with 1 the volume drops to 0 and climbs
        // back within about a second.
        player.FadeInBgm(0, 2);
        Assert.Equal(0.8f, player.audioSource_bgm!.Volume);

        player.FadeInBgm(1, 0);
        Assert.Equal(0f, player.audioSource_bgm.Volume);
        Host.StepSeconds(1.05);
        Assert.Equal(0.8f, player.audioSource_bgm.Volume, 3);

        player.FadeOutBgm(2, 0);
        player.PlayBgm(Clip("b", 20));
        player.FadeInBgm(2, 0);
        Assert.Equal(0f, player.audioSource_bgm.Volume);
        Host.StepSeconds(1);
        // The 2 s fade-out is still running beside the new 2 s fade-in, so the check only demands
        // that the target of 0.8 has not been reached after 1 s.
        Assert.InRange(player.audioSource_bgm.Volume, 0f, 0.79f);
    }
}
