/*
 * Drives AudioSource through a headless host and checks playback state, position and the voices
 * that reach the backend. A test sets up a source, calls its playback methods, then advances the
 * host; 60 steps make one second, so the expected times follow from step counts. AudioSystem,
 * AudioListener and Time are static, so results are read from them as well as from the source, and
 * the host has to exist before a source is used.
 */
using Loom.Audio;
using Loom.Content;
using Loom.Headless;
using Loom.Tweening;
using Xunit;

namespace Loom.Tests.Audio;

[Collection(WorldCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own host and Dispose ends
    /// it.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The cast holds only while the headless host's backend is the installed one.
    /// </summary>
    private static HeadlessAudioBackend Headless => (HeadlessAudioBackend)AudioSystem.Backend;

    /// <summary>A silent clip of a given length at 1 kHz.</summary>
    private static AudioClip Clip(string name, double seconds) => AudioClip.Create(name, (long)Math.Round(seconds * 1000), 1, 1000);

    private static AudioSource Source(string name = "speaker") => new SceneObject(name).AddComponent<AudioSource>();

    [Fact]
    public void Plays_on_real_time_and_stops_at_the_end()
    {
        var source = Source();
        source.Clip = Clip("music", 1);
        source.Play();
        // With game time frozen, 30 steps must still move the clip by 0.5 s, so playback follows
        // unscaled time.
        Time.TimeScale = 0;
        host.Step(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);
        // The second 30 steps reach the 1 s length: the source stops, rewinds to 0 and gives up
        // its voice.
        host.Step(30);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
        Assert.Empty(AudioSystem.Voices);
    }

    [Fact]
    public void Delayed_start_counts_as_playing_and_starts_on_time()
    {
        var source = Source();
        source.Clip = Clip("ring", 0.5);
        source.PlayDelayed(1);
        // One step short of the 1 s delay: the source reports playing, but the backend has been
        // told nothing yet.
        host.Step(59);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);
        Assert.Empty(Headless.Starts);
        host.Step();
        Assert.Single(Headless.Starts);
        Assert.Equal(60, Headless.Starts[0].Frame);
        host.Step(30);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_end_on_their_own()
    {
        var source = Source();
        source.Volume = 0.5f;
        var click = Clip("click", 0.25);
        source.PlayOneShot(click);
        // A 0.25 s click lasts 15 steps, so the second click starts 6 steps into the first and
        // both sound together.
        host.Step(6);
        source.PlayOneShot(click, 0.5f);
        host.Step();
        Assert.Equal(2, source.Voices.Count);
        // Each one-shot's volume is the source's times its own: 0.5 × 1 and 0.5 × 0.5.
        Assert.Equal([0.5f, 0.25f], Headless.LastFrame.Select(v => v.Volume));
        Assert.True(source.IsPlaying);
        // The first click has now had 16 steps and is gone; the second has had 10 and ends within
        // the next 6.
        host.Step(9);
        Assert.Single(source.Voices);
        host.Step(6);
        Assert.Empty(source.Voices);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, Headless.Starts.Count(s => s.OneShot && s.Clip == "click"));
    }

    [Fact]
    public void Pause_resume_seek_loop_and_stop()
    {
        var source = Source();
        source.Clip = Clip("theme", 1);
        source.Loop = true;
        source.Play();
        host.Step(30);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        host.Step(30);
        Assert.Equal(0.5f, source.Time, 4);
        source.Play();
        Assert.True(source.IsPlaying);
        // Resumes at 0.5 s and adds 0.75 s; 1.25 s wraps to 0.25 s in the 1 s loop.
        host.Step(45);
        Assert.Equal(0.25f, source.Time, 4);
        // Seeking while playing: 0.9 s plus 12 steps (0.2 s) wraps to 0.1 s.
        source.Time = 0.9f;
        host.Step(12);
        Assert.Equal(0.1f, source.Time, 4);
        source.Stop();
        Assert.False(source.IsPlaying);
        // A position set while stopped is kept, and the next Play starts from it.
        source.Time = 0.75f;
        source.Play();
        Assert.Equal(0.75f, source.Time, 4);
    }

    [Fact]
    public void Pitch_speeds_playback_and_mute_silences()
    {
        var source = Source();
        source.Clip = Clip("voice", 2);
        source.Pitch = 2;
        source.Mute = true;
        source.Play();
        // Half a second at pitch 2 covers 1 s of the clip. Muting does not stop the voice: it
        // advances and stays in the backend's frame at volume 0.
        host.Step(30);
        Assert.Equal(1f, source.Time, 4);
        Assert.Equal(0, Headless.LastFrame.Single().Volume);
    }

    [Fact]
    public void Disabling_or_destroying_stops()
    {
        var source = Source();
        source.Clip = Clip("loop", 1);
        source.Loop = true;
        source.Play();
        host.Step();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Play on an inactive object does nothing, and the source stays silent until it is played
        // again after reactivation.
        source.Play();
        Assert.False(source.IsPlaying);
        source.SceneObject.SetActive(true);
        source.Play();
        SceneObject.Destroy(source.SceneObject);
        // The voice list is checked after a step, so the test does not require the voice to be
        // gone the moment Destroy returns.
        host.Step();
        Assert.Empty(AudioSystem.Voices);
    }

    [Fact]
    public void Templates_set_the_source_settings()
    {
        var copy = Template.Parse("""
            { "$template": 1, "name": "Speaker",
              "components": [ { "$type": "AudioSource", "volume": 0.25, "pitch": 1.5, "loop": true, "mute": true, "playOnStart": true } ] }
            """, "Prefabs/Speaker.prefab").Instantiate(null);
        var source = copy.GetComponent<AudioSource>()!;
        Assert.Equal(0.25f, source.Volume);
        Assert.Equal(1.5f, source.Pitch);
        Assert.True(source.Loop);
        Assert.True(source.Mute);
        Assert.True(source.PlayOnStart);
        // The template sets playOnStart but names no clip, so there is nothing to play.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_start_plays_when_enabled()
    {
        var obj = new SceneObject("ambience");
        // Deactivated before the component is added, so the clip and the flag are in place when
        // activation triggers the start.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip("wind", 3);
        source.PlayOnStart = true;
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Volume_fade_tween_reaches_the_source()
    {
        var source = Source();
        source.Clip = Clip("bgm", 5);
        source.Play();
        source.FadeVolume(0, 0.5f).WithEase(Ease.Linear);
        // 15 steps are 0.25 s, half of the linear fade from 1 to 0.
        host.Step(15);
        Assert.Equal(0.5f, source.Volume, 3);
        Assert.Equal(0.5f, Headless.LastFrame.Single().Volume, 3);
        host.Step(15);
        Assert.Equal(0, source.Volume);
        // A fade to zero only silences the source; it does not stop it.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Listener_volume_and_pause_apply_to_every_source()
    {
        var source = Source();
        source.Clip = Clip("bgm", 5);
        source.Play();
        AudioListener.Volume = 0.5f;
        AudioListener.Paused = true;
        // These 10 steps must not move the clip; only the 6 after unpausing count, giving 0.1 s.
        host.Step(10);
        Assert.Equal(0, source.Time);
        AudioListener.Paused = false;
        host.Step(6);
        Assert.Equal(0.1f, source.Time, 4);
        Assert.Equal(0.5f, Headless.LastFrame.Single().Volume);
    }
}
