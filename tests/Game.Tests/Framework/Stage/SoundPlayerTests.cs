/*
 * Exercises the static SoundPlayer facade, which finds its sound object through the current stage.
 * Most tests start a stage, bind a generated clip to a key and then play, query and stop by that
 * key while the host steps game time; one test leaves the stage out to check the silent fallback.
 */
using Loom;
using Vesk.Sound;
using MistyHarbour.Tests.Framework.Sound;
using Xunit;

namespace MistyHarbour.Tests.Framework.Stage;

/// <summary>The framework's sound facade over a started stage.</summary>
[Collection(WorldCollection.Name)]
public sealed class SoundPlayerTests : IDisposable
{
    private readonly StageWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts the facade's complaint in the log, so a test can tell one report from several.
    /// </summary>
    private static int NoSoundLines() => Log.Entries.Count(e => e.Message.Contains(SoundPlayer.NO_SOUND_MESSAGE, StringComparison.Ordinal));

    [Fact]
    public void Calls_without_a_stage_do_nothing_and_say_so_once()
    {
        // Five facade calls follow with no stage, including a volume setter and two queries, yet
        // the message is logged once. The queries answer false.
        SoundPlayer.PlayEffect("fx");
        SoundPlayer.PlayBackground("bgm", 1, 1);
        SoundPlayer.soundEffectVolume = 0.5f;

        Assert.False(SoundPlayer.PlayEffectByInterval("fx", 0.5f));
        Assert.False(SoundPlayer.IsEffectPlaying("fx"));
        Assert.Equal(1, NoSoundLines());
    }

    [Fact]
    public void An_interval_limited_key_plays_once_within_its_interval_of_game_time()
    {
        var stage = world.StartStage();
        SoundPlayer.Binding("fx", SoundClips.Clip("fx", 2));

        Assert.True(SoundPlayer.PlayEffectByInterval("fx", 0.5f));
        var first = SoundPlayer.QueryEffect("fx");
        world.Host.StepSeconds(0.3);
        // 0.3 seconds is inside the 0.5-second interval, so the call is refused and the key keeps
        // its first effect.
        Assert.False(SoundPlayer.PlayEffectByInterval("fx", 0.5f));
        Assert.Same(first, SoundPlayer.QueryEffect("fx"));
        Assert.Equal(1, stage.sound2D!.mappedEffectCount);

        // This makes 0.55 seconds since the first play but only 0.25 since the refusal. The call
        // succeeds, so a refused call does not restart the interval.
        world.Host.StepSeconds(0.25);
        Assert.True(SoundPlayer.PlayEffectByInterval("fx", 0.5f));
        Assert.Equal(2, stage.sound2D.mappedEffectCount);
        // Empty and null keys are refused even with an interval of zero.
        Assert.False(SoundPlayer.PlayEffectByInterval("", 0));
        Assert.False(SoundPlayer.PlayEffectByInterval(null, 0));
    }

    [Fact]
    public void Keys_remember_their_last_effect_an_earlier_one_plays_on_and_stopping_forgets_the_key()
    {
        var stage = world.StartStage();
        SoundPlayer.Binding("loop", SoundClips.Clip("loop", 0.5));

        // Two loops run under one key, and the key refers only to the later one. StopEffect
        // therefore leaves the earlier loop playing, and only StopAllEffect reaches it.
        SoundPlayer.PlayEffect("loop", true, 0, 1);
        var earlier = SoundPlayer.QueryEffect("loop")!;
        SoundPlayer.PlayEffect("loop", true, 0, 1);
        var later = SoundPlayer.QueryEffect("loop")!;
        Assert.NotSame(earlier, later);

        SoundPlayer.StopEffect("loop");
        world.Host.Step();

        Assert.True(earlier.IsPlaying);
        Assert.False(later.IsPlaying);
        Assert.Null(SoundPlayer.QueryEffect("loop"));
        Assert.Equal(0, SoundPlayer.GetEffectTime("loop"));
        SoundPlayer.StopAllEffect();
        Assert.Equal(0, stage.sound2D!.mappedEffectCount);
    }

    [Fact]
    public void A_clip_handed_in_plays_under_the_temporary_binding()
    {
        world.StartStage();
        var clip = SoundClips.Clip("direct", 1);

        SoundPlayer.PlayEffect(clip);

        Assert.Same(clip, SoundPlayer.QueryEffect(SoundPlayer.TEMP_BINDING_KEY)!.Clip);
        Assert.True(SoundPlayer.IsEffectPlaying(SoundPlayer.TEMP_BINDING_KEY));
    }

    [Fact]
    public void The_background_call_cross_fades_and_the_stop_is_at_once()
    {
        var stage = world.StartStage();
        SoundPlayer.Binding("a", SoundClips.Clip("a", 3));
        SoundPlayer.backgroundVolume = 0.5f;

        SoundPlayer.PlayBackground("a", 0.5f, 0);
        // 0.6 seconds outlast the 0.5 passed to PlayBackground, so the source has settled at the
        // background volume of 0.5.
        world.Host.StepSeconds(0.6);
        var source = stage.sound2D!.backgroundSourceNow!;
        Assert.Equal(0.5f, source.Volume, 3);

        SoundPlayer.StopBackground();
        // A single frame is enough for the source to be gone, so the stop involves no fade.
        world.Host.Step();
        Assert.True(source.IsDestroyed);
    }
}
