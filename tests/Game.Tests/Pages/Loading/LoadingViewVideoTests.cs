using Loom;
using Loom.Media.Video;
using MistyHarbour.Pages.Loading;
using MistyHarbour.Story.Core;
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
        host.Step();
    }

    protected override void Reset() => EventCenter.Clear();

    [Fact]
    public void A_clip_of_no_length_finishes_the_page_at_once()
    {
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        var finished = false;
        runner.StartRoutine(page.CorInitView(new FlowCtrl()));
        var show = runner.StartRoutine(page.CorShow(() => finished = true));
        Assert.True(show.IsDone);
        Assert.True(finished);
    }

    [Fact]
    public void The_video_follows_the_master_volume_until_the_page_goes()
    {
        sound.SetAudioVolume(0.4f);
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        runner.StartRoutine(page.CorInitView(new FlowCtrl()));
        Assert.Equal(0.4f, video.GetDirectAudioVolume(0));

        sound.SetAudioVolume(0.7f);
        Assert.Equal(0.7f, video.GetDirectAudioVolume(0));

        SceneObject.DestroyImmediate(page.SceneObject);
        sound.SetAudioVolume(0.1f);
        Assert.Equal(0.7f, video.GetDirectAudioVolume(0));
    }
}
