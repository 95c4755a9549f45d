using System.Collections;
using Loom;
using Loom.Media.Video;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Loading;

/// <summary>
/// The video variant of the loading page (a loading template may carry it instead of <see cref="LoadingView"/>):
/// plays its clip at the global time scale and finishes when the clip has run out or the player skips it. The
/// video follows the master volume.
/// </summary>
public sealed class LoadingViewVideo : PageView
{
    public VideoPlayer? videoPlayer;
    public Button? skipBtn;

    private bool failed;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (videoPlayer == null)
            yield break;
        videoPlayer.ErrorReceived += OnVideoError;
        videoPlayer.Prepare();
        EventCenter.Subscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
        AudioVolumeChanged();
        while (!videoPlayer.IsPrepared && videoPlayer.Clip != null && !failed)
            yield return null;
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var skip = new DataHolder<bool>();
        if (skipBtn != null)
            ClickWaits.ListenToBtnClick(skipBtn, skip, true);
        if (!failed)
            videoPlayer?.Play();
        var remaining = failed ? 0f : (float)(videoPlayer?.Length ?? 0);
        while (remaining > 0f && !skip.data && !failed)
        {
            if (videoPlayer != null)
                videoPlayer.PlaybackSpeed = Time.TimeScale;
            remaining -= TimedWaits.WaitStep;
            yield return null;
        }
        onFinish?.Invoke();
    }

    public void AudioVolumeChanged()
    {
        if (videoPlayer != null && SoundPlayer.instance != null)
            videoPlayer.SetDirectAudioVolume(0, SoundPlayer.instance.audioVolume);
    }

    protected override void OnDestroy()
    {
        EventCenter.Unsubscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
        if (videoPlayer != null)
            videoPlayer.ErrorReceived -= OnVideoError;
    }

    /// <summary>A clip that cannot be prepared or played ends the page instead of holding it.</summary>
    private void OnVideoError(VideoPlayer player, string message)
    {
        if (failed)
            return;
        failed = true;
        MGLogger.LogError("LoadingViewVideo 视频无法播放，结束：" + message);
    }
}
