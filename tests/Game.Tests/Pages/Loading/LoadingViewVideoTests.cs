/*
 * Runs the video loading page on a bare canvas, without the page stack, to check how it ends and
 * which volume its clip plays at. The constructor puts the player and the page on one scene object
 * and links them by hand. A test then starts CorInitView before CorShow, and the callback given to
 * CorShow reports the end of the page. The event centre and the log switch are static, so the
 * constructor sets them and Reset puts them back for the next test.
 */
using Loom;
using Loom.Media.Video;
using MistyHarbour.Pages.Loading;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Story;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.Loading;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LoadingViewVideoTests : CanvasWorld
{
    private readonly LoadingViewVideo page;
    private readonly VideoPlayer video;
    private readonly SoundPlayer sound;

    public LoadingViewVideoTests()
    {
        EventCenter.Clear();
        sound = SoundPlayer.Create();
        var root = SceneObject.CreateUI("LoadingView", canvas);
        video = root.AddComponent<VideoPlayer>();
        page = root.AddComponent<LoadingViewVideo>();
        page.videoPlayer = video;
        // The broken clip test looks for its error among the log entries, so the log has to be on
        // before the page runs.
        MGLogger.logger.logEnabled = true;
        host.Step();
    }

    protected override void Reset()
    {
        EventCenter.Clear();
        MGLogger.logger.logEnabled = false;
    }

    [Fact]
    public void A_clip_of_no_length_finishes_the_page_at_once()
    {
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        var finished = false;
        runner.StartRoutine(page.CorInitView(new FlowCtrl()));
        var show = runner.StartRoutine(page.CorShow(() => finished = true));
        // No host step comes between starting CorShow and this check, so the page has to end
        // inside the StartRoutine call itself.
        Assert.True(show.IsDone);
        Assert.True(finished);
    }

    [Fact]
    public void A_clip_that_cannot_be_prepared_is_logged_and_the_page_finishes()
    {
        video.Clip = MistyHarbour.Tests.Pages.Drama.Films.Broken();
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        var finished = false;
        // Chains the two routines so that CorShow starts only after CorInitView has ended, however
        // many steps that takes.
        IEnumerator<object?> Steps()
        {
            yield return page.CorInitView(new FlowCtrl());
            yield return page.CorShow(() => finished = true);
        }
        var run = runner.StartRoutine(Steps());
        // Preparation runs on a worker in real time, which host steps do not advance. Waiting for
        // it first makes the following second of steps enough for the page to notice the failure.
        AwaitDecoding(video);
        host.StepSeconds(1);

        Assert.True(run.IsDone);
        Assert.True(finished);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("LoadingViewVideo 视频无法播放", StringComparison.Ordinal));
    }

    /// <summary>Lets the worker's decoding finish, so stepping does not race it.</summary>
    private static void AwaitDecoding(VideoPlayer player) =>
        Assert.True(player.PreparationWork!.Wait(TimeSpan.FromSeconds(20)), "preparing took too long");

    [Fact]
    public void The_video_follows_the_master_volume_until_the_page_goes()
    {
        sound.SetAudioVolume(0.4f);
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        runner.StartRoutine(page.CorInitView(new FlowCtrl()));
        Assert.Equal(0.4f, video.GetDirectAudioVolume(0));

        // No step follows the change, so the page has to pass the new volume on at once and not at
        // its next update.
        sound.SetAudioVolume(0.7f);
        Assert.Equal(0.7f, video.GetDirectAudioVolume(0));

        // Destroying the page has to end its listening: the later 0.1 must not arrive, and the
        // player keeps the 0.7 it had last.
        SceneObject.DestroyImmediate(page.SceneObject);
        sound.SetAudioVolume(0.1f);
        Assert.Equal(0.7f, video.GetDirectAudioVolume(0));
    }
}
