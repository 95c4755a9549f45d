/*
 * Drives a TimelineContent through CorShow and checks that it lasts as long as its sequence and
 * that its audio follows the master volume only for that time. A separate RoutineHost runs the
 * routine while the host steps frames. EventCenter is static, so it is cleared before and after
 * each test to keep handlers from leaking between them.
 */
using Loom;
using Loom.Audio;
using Loom.Media.Sequencer;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Core;
using MistyHarbour.Tests.Story;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.Drama;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TimelineContentTests : CanvasWorld
{
    private readonly RoutineHost runner;

    public TimelineContentTests()
    {
        EventCenter.Clear();
        runner = new SceneObject("Runner").AddComponent<RoutineHost>();
    }

    protected override void Reset() => EventCenter.Clear();

    [Fact]
    public void The_sequence_plays_to_its_stop_with_its_audio_on_the_master_volume_and_then_lets_go()
    {
        var sound = SoundPlayer.Create();
        var root = SceneObject.CreateUI("Timeline", canvas);
        var content = root.AddComponent<TimelineContent>();
        content.playableDirector = root.AddComponent<SequencePlayer>();
        // Keeps the step below from starting the sequence, so that CorShow is what starts it.
        content.playableDirector.PlayOnStart = false;
        content.playableDirector.Asset = SequenceAsset.Parse("short", """{ "duration": 1, "tracks": [] }""");
        var bells = new SceneObject("Bells", root).AddComponent<AudioSource>();
        host.Step();
        sound.SetAudioVolume(0.4f);

        var run = runner.StartRoutine(content.CorShow());
        // No frame has been stepped: the routine runs up to its first wait as soon as it is
        // started.
        Assert.True(content.isPlaying);
        Assert.Equal(0.4f, bells.Volume);
        sound.SetAudioVolume(0.6f);
        Assert.Equal(0.6f, bells.Volume);

        var frames = host.StepUntil(() => run.IsDone, "the sequence to stop");
        // A 1 s sequence takes about 60 frames.
        Assert.InRange(frames, 59, 62);
        Assert.True(content.isFinish);
        Assert.False(content.isPlaying);
        sound.SetAudioVolume(0.2f);
        // The last change to 0.2 no longer reaches the source, which stays at 0.6.
        Assert.Equal(0.6f, bells.Volume);
    }

    [Fact]
    public void A_content_without_a_sequence_is_logged_and_ends()
    {
        MGLogger.logger.logEnabled = true;
        try
        {
            var content = SceneObject.CreateUI("Timeline", canvas).AddComponent<TimelineContent>();
            var run = runner.StartRoutine(content.CorShow());
            // Done without a single step, so the missing sequence costs no wait.
            Assert.True(run.IsDone);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("没有时间轴", StringComparison.Ordinal));
        }
        finally
        {
            MGLogger.logger.logEnabled = false;
        }
    }
}
