using System.Collections;
using Loom;
using Loom.Media.Video;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Pages.Drama;

/// <summary>
/// A content that plays one video with optional captions and ends when the video has stopped at its end. The
/// video shows its first frame during the page's fade and plays at the global time scale. A missing clip, or one
/// that fails to prepare, is logged and the content ends instead of waiting.
/// </summary>
public sealed class VideoContent : PageContent
{
    /// <summary>The video counts as ended when it stops this close to the clip's end.</summary>
    public const double EndSlack = 0.1;

    public VideoPlayer? videoPlayer;
    public Caption? caption;
    public bool isPlayEnd;

    private bool failed;
    private bool listensToVolume;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (videoPlayer == null || videoPlayer.Clip == null)
        {
            Fail("没有视频");
            yield break;
        }
        videoPlayer.ErrorReceived += OnVideoError;
        videoPlayer.Prepare();
        while (!videoPlayer.IsPrepared && !failed)
            yield return null;
        if (failed)
            yield break;
        EventCenter.Subscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
        listensToVolume = true;
        AudioVolumeChanged();
        videoPlayer.Play();
        videoPlayer.Pause();
        caption?.OnVideoTimeUpdate(-1);
    }

    public override IEnumerator CorShow()
    {
        if (failed || videoPlayer == null)
            yield break;
        videoPlayer.Play();
        isPlayEnd = false;
        while (!isPlayEnd && !failed)
            yield return null;
        caption?.OnVideoFinish();
    }

    public override void HandleTimeScale()
    {
        base.HandleTimeScale();
        if (videoPlayer != null)
            videoPlayer.PlaybackSpeed = Time.TimeScale;
    }

    public void AudioVolumeChanged()
    {
        if (videoPlayer != null && SoundPlayer.instance != null)
            videoPlayer.SetDirectAudioVolume(0, SoundPlayer.instance.audioVolume);
    }

    protected override void Update()
    {
        if (videoPlayer == null || !videoPlayer.IsPrepared)
            return;
        if (videoPlayer.IsPlaying)
            caption?.OnVideoTimeUpdate(videoPlayer.Time);
        else if (videoPlayer.Length - videoPlayer.Time < EndSlack)
            isPlayEnd = true;
    }

    protected override void OnDestroy()
    {
        if (listensToVolume)
            EventCenter.Unsubscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
        listensToVolume = false;
        if (videoPlayer != null)
            videoPlayer.ErrorReceived -= OnVideoError;
    }

    private void OnVideoError(VideoPlayer player, string message) => Fail(message);

    private void Fail(string reason)
    {
        if (failed)
            return;
        failed = true;
        MGLogger.LogError("VideoContent " + Name + " 视频无法播放，结束：" + reason);
    }
}
