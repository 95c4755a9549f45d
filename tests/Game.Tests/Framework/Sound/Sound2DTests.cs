/*
 * Tests background tracks and sound effects on a silent audio back end, with time moved on by
 * stepping the host. A background track has a key, a source and fades, and a replaced track keeps
 * its own source until it has faded out. An effect gets a rising id mapped to a source from a
 * pool; once it ends, a sweep during a frame drops the id while the source stays for reuse. The
 * constructor binds clips of known length, 0.2 s for "short" and 5 s for "long", on which the
 * timings rest.
 */
using Loom;
using Loom.Audio;
using Loom.Headless;
using Vesk.Sound;
using Xunit;

namespace MistyHarbour.Tests.Framework.Sound;

/// <summary>The 2D sound on the silent audio back end: tracks and their fades, the effect pool and its ids.</summary>
[Collection(WorldCollection.Name)]
public sealed class Sound2DTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly Sound2D sound;
    private readonly CustomSound2DAudioClipLoader loader;

    public Sound2DTests()
    {
        Log.EchoToConsole = false;
        var owner = new SceneObject("Game");
        sound = owner.AddComponent<Sound2D>();
        loader = new CustomSound2DAudioClipLoader(null, sound);
        sound.audioClipLoaderProxy = loader;
        loader.Binding("short", SoundClips.Clip("short", 0.2));
        loader.Binding("long", SoundClips.Clip("long", 5));
        loader.Binding("bgm_a", SoundClips.Clip("bgm_a", 3));
        loader.Binding("bgm_b", SoundClips.Clip("bgm_b", 3));
        // One frame lets the component start, which is when it adds the listener that the first
        // test looks for.
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    [Fact]
    public void The_sound_object_gets_its_listener_once_started() =>
        Assert.NotNull(sound.SceneObject.GetComponent<AudioListener>());

    [Fact]
    public void A_track_fades_in_to_the_channel_volume_in_real_time_and_its_own_key_again_changes_nothing()
    {
        sound.backgroundVolume = 0.8f;
        // Stops scaled time, so the fade can move on only if it runs on real time.
        Time.TimeScale = 0;
        sound.PlayBackground("bgm_a", 0.1f, 1f, 0);
        var source = sound.backgroundSourceNow!;

        host.StepSeconds(0.5);
        Assert.InRange(source.Volume, 0.2f, 0.7f);
        // If this call restarted the fade, the volume 0.55 s later would be only about halfway.
        // Reaching 0.8 after 1.05 s in total shows that the first fade ran on.
        sound.PlayBackground("bgm_a", 1, 1, 0);
        host.StepSeconds(0.55);

        Assert.Same(source, sound.backgroundSourceNow);
        // The fade ends at the channel volume of 0.8, although 0.1 was passed as the second
        // argument.
        Assert.Equal(0.8f, source.Volume, 3);
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Single(sound.SceneObject.GetComponents<AudioSource>());
    }

    /// <summary>
    /// The fade has to follow the channel volume as it is now, not as it was at the start. Halfway
    /// the source is near 0.5, and after the change to 0.2 it must drop at once and end at 0.2.
    /// </summary>
    [Fact]
    public void A_channel_volume_changed_during_the_fade_in_is_the_level_the_fade_reaches()
    {
        sound.backgroundVolume = 1f;
        sound.PlayBackground("bgm_a", 1, 1f, 0);
        var source = sound.backgroundSourceNow!;
        host.StepSeconds(0.5);
        var halfway = source.Volume;
        Assert.InRange(halfway, 0.2f, 0.8f);

        sound.backgroundVolume = 0.2f;
        Assert.True(source.Volume < halfway); // at once, not only once the fade is over
        host.StepSeconds(0.6);

        Assert.Equal(0.2f, source.Volume, 3);
        // With the fade over, a change must still reach the source directly.
        sound.backgroundVolume = 0.6f;
        Assert.Equal(0.6f, source.Volume, 3);
    }

    /// <summary>
    /// Fades of 0.005 s and 0.01 s are shorter than a frame, so the old track is gone after one
    /// step; a fade of 1 s takes 60.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 1)]
    [InlineData(0.01f, 1)]
    [InlineData(1.0f, 60)]
    public void The_old_track_fades_out_over_the_given_time_beside_the_new_one(float fadeout, int framesToGone)
    {
        sound.PlayBackground("bgm_a", 1, 0, 0);
        host.Step();
        var old = sound.backgroundSourceNow!;

        sound.PlayBackground("bgm_b", 1, 1, fadeout);
        var next = sound.backgroundSourceNow!;
        Assert.Equal("bgm_b", sound.backgroundKey);
        // Stops one frame short of the end. For a count of 1 this steps nothing, and the checks on
        // both tracks playing together are skipped.
        host.Step(framesToGone - 1);
        if (framesToGone > 1)
        {
            Assert.False(old.IsDestroyed);
            Assert.True(old.IsPlaying && next.IsPlaying);
            // With one of 60 frames left, about 1/60 of the level remains, well below 0.1.
            Assert.InRange(old.Volume, 0f, 0.1f);
        }
        host.Step();

        Assert.True(old.IsDestroyed);
        Assert.True(next.IsPlaying);
        Assert.Same(next, Assert.Single(sound.SceneObject.GetComponents<AudioSource>()));
    }

    [Fact]
    public void Stopping_the_track_forgets_its_key_so_it_can_start_again()
    {
        sound.PlayBackground("bgm_a", 1, 0, 0);
        sound.StopBackground();
        host.Step();
        // The key must be cleared, because playing the key that is already current changes nothing
        // and the track could not be started again.
        Assert.Equal("", sound.backgroundKey);
        Assert.Null(sound.backgroundSourceNow);

        sound.PlayBackground("bgm_a", 1, 0, 0);
        Assert.NotNull(sound.backgroundSourceNow);
    }

    /// <summary>
    /// Values outside the range are clamped, and NaN is stored as 0; it needs its own case because
    /// comparisons with NaN are false and an ordinary clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    public void Channel_volumes_are_kept_within_0_and_1_and_reach_every_pooled_source(float set, float stored)
    {
        // Two effects at once put two sources in the pool, so the check on all of them covers more
        // than one.
        sound.PlayEffect("long");
        sound.PlayEffect("long");
        sound.PlayBackground("bgm_a", 1, 0, 0);

        sound.soundEffectVolume = set;
        sound.backgroundVolume = set;

        Assert.Equal(stored, sound.soundEffectVolume);
        Assert.Equal(stored, sound.backgroundVolume);
        Assert.All(sound.effectPool, s => Assert.Equal(stored, s.Volume));
        Assert.Equal(stored, sound.backgroundSourceNow!.Volume);
    }

    [Fact]
    public void Effects_of_one_frame_get_consecutive_ids_and_two_sources_and_an_idle_source_is_reused()
    {
        var first = sound.PlayEffect("short");
        var second = sound.PlayEffect("short");
        Assert.Equal((1, 2), (first, second));
        Assert.NotSame(sound.QueryEffect(first), sound.QueryEffect(second));
        Assert.True(sound.IsEffectPlaying(first));

        // The clips last 0.2 s, so after 0.3 s both have ended and their ids have been swept.
        host.StepSeconds(0.3);
        Assert.Equal(0, sound.mappedEffectCount);
        Assert.False(sound.IsEffectPlaying(first));
        Assert.Equal(0, sound.GetEffectTime(first));

        var third = sound.PlayEffect("short");
        // Ids go on rising and are not handed out again, while the first idle source is reused and
        // the pool stays at two.
        Assert.Equal(3, third);
        Assert.Same(sound.effectPool[0], sound.QueryEffect(third));
        Assert.Equal(2, sound.effectPool.Count);
    }

    [Fact]
    public void A_delayed_effect_is_neither_taken_by_the_next_play_nor_swept_before_it_starts()
    {
        var delayed = sound.PlayEffect("short", 0.5f);
        var source = sound.QueryEffect(delayed)!;
        // A source waiting out its delay counts as playing, which keeps it from being picked as
        // idle or swept.
        Assert.True(source.IsPlaying);

        var next = sound.PlayEffect("short");
        Assert.NotSame(source, sound.QueryEffect(next));
        host.StepSeconds(0.3);

        Assert.Same(source, sound.QueryEffect(delayed));
        Assert.Equal("short", source.Clip!.Name);
        // Stopped after 0.3 s, before the 0.5 s delay is over. The next 0.5 s pass the planned
        // start, and no voice may appear.
        sound.StopEffect(delayed);
        host.StepSeconds(0.5);
        Assert.Null(sound.QueryEffect(delayed));
        Assert.DoesNotContain(AudioSystem.Voices, v => v.Source == source);
    }

    [Fact]
    public void A_source_reused_in_the_frame_its_effect_ended_no_longer_answers_to_the_old_id()
    {
        var first = sound.PlayEffect("short");
        var source = sound.QueryEffect(first)!;
        // Stops in the very frame in which the clip ends, when the old id may still be mapped to
        // the source.
        host.StepUntil(() => !source.IsPlaying, "the first effect to end", 30);

        var second = sound.PlayEffect("long");
        Assert.Same(source, sound.QueryEffect(second));
        Assert.Null(sound.QueryEffect(first));
        // If the old id still led to the reused source, this call would silence the second effect.
        sound.StopEffect(first);

        Assert.True(sound.IsEffectPlaying(second));
    }

    [Fact]
    public void Stopping_one_or_all_effects_forgets_their_ids_and_leaves_the_pool()
    {
        var a = sound.PlayEffect("long", true, 0, 1);
        var b = sound.PlayEffect("long");
        sound.StopEffect(a);
        // This id was not given out, and stopping it must do nothing.
        sound.StopEffect(99);
        Assert.False(sound.IsEffectPlaying(a));
        Assert.True(sound.IsEffectPlaying(b));

        sound.StopAllEffect();
        Assert.Equal(0, sound.mappedEffectCount);
        // Stopping ends the sounds and drops the ids but keeps both sources for later effects.
        Assert.Equal(2, sound.effectPool.Count);
        Assert.All(sound.effectPool, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void A_looping_effect_plays_on_until_stopped()
    {
        var id = sound.PlayEffect("short", true, 0, 1);
        // One second is five lengths of the 0.2 s clip, so only looping can keep it playing.
        host.StepSeconds(1);
        Assert.True(sound.IsEffectPlaying(id));
        sound.StopEffect(id);
        Assert.False(sound.IsEffectPlaying(id));
    }

    [Fact]
    public void A_key_without_a_clip_maps_an_id_that_plays_nothing_and_is_swept()
    {
        // A missing clip still yields an id with a source, so the caller needs no special case;
        // the next frame's sweep removes it.
        var id = sound.PlayEffect("missing");
        Assert.NotNull(sound.QueryEffect(id));
        host.Step();
        Assert.Null(sound.QueryEffect(id));
    }
}
