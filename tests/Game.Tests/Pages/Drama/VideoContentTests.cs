/*
 * Plays a single film through VideoContent and checks that its routine ends both when the film
 * runs out and when it cannot be played. Content builds the player, and Play runs CorInitView and
 * then CorShow as one routine. Films are decoded on a worker, so tests wait for that work in real
 * time before they count frames.
 */
using Loom;
using Loom.Media.Video;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Story;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Drama;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class VideoContentTests : CanvasWorld
{
    private readonly RoutineHost runner;

    public VideoContentTests()
    {
        runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        // The unplayable clips are recognised by their error line, so logging must be on.
        MistyHarbour.Core.MGLogger.logger.logEnabled = true;
    }

    protected override void Reset() => MistyHarbour.Core.MGLogger.logger.logEnabled = false;

    private VideoContent Content(VideoClip? clip)
    {
        var root = SceneObject.CreateUI("Film", canvas);
        var content = root.AddComponent<VideoContent>();
        content.videoPlayer = root.AddComponent<VideoPlayer>();
        content.videoPlayer.Clip = clip;
        host.Step();
        return content;
    }

    private Routine Play(VideoContent content)
    {
        // Each yield waits for the inner routine to finish, so showing begins only after the view
        // has been initialised.
        IEnumerator<object?> Steps()
        {
            yield return content.CorInitView(new FlowCtrl());
            yield return content.CorShow();
        }
        return runner.StartRoutine(Steps());
    }

    /// <summary>Lets the worker's decoding of the first frame finish, so stepping does not race it.</summary>
    private static void AwaitDecoding(VideoPlayer player) =>
        Assert.True(player.PreparationWork!.Wait(TimeSpan.FromSeconds(20)), "preparing took too long");

    public static TheoryData<string> Unplayable => new() { "none", "broken" };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_missing_or_undecodable_clip_is_logged_and_the_content_ends(string which)
    {
        var content = Content(which == "none" ? null : Films.Broken());
        var run = Play(content);
        // Without a clip there is no preparing work to wait for; the broken film has some, which
        // ends without a picture.
        if (content.videoPlayer!.PreparationWork != null)
            AwaitDecoding(content.videoPlayer);
        host.StepUntil(() => run.IsDone, "the content to end");
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("视频无法播放", StringComparison.Ordinal));
    }

    [Fact]
    public void The_content_ends_when_the_film_stops_at_its_end_and_the_player_keeps_its_end_time()
    {
        var content = Content(Films.Bell());
        var run = Play(content);
        var player = content.videoPlayer!;
        AwaitDecoding(player);
        host.StepUntil(() => player.IsPlaying, "the film to play");
        var frames = host.StepUntil(() => run.IsDone, "the film to end");

        // Counting begins once the film is seen playing, so it may be a few frames short of the
        // length at 60 frames a second.
        Assert.InRange(frames, (int)(player.Length * 60) - 7, (int)(player.Length * 60) + 2);
        Assert.False(player.IsPlaying);
        Assert.Equal(player.Length, player.Time);
        Assert.True(content.isPlayEnd);
    }

    [Fact]
    public void Under_the_fast_forward_the_film_plays_at_the_global_time_scale()
    {
        var content = Content(Films.Bell());
        MistyHarbour.Story.Segments.GameManager.SpeedUpModel = true;
        try
        {
            // Called directly, so the speed can be checked without playing the film.
            content.HandleTimeScale();
            Assert.Equal(content.speedUpTimeScale, content.videoPlayer!.PlaybackSpeed);
        }
        finally
        {
            // The flag and the time scale are both static; left as they are, they would speed up
            // the tests that follow.
            MistyHarbour.Story.Segments.GameManager.SpeedUpModel = false;
            Time.TimeScale = 1f;
        }
    }
}
