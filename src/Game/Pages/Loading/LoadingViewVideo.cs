using System.Collections;
using Loom;
using Loom.Media.Video;
using Loom.UI;
using MistyHarbour.Story.Core;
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

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (videoPlayer == null)
            yield break;
        videoPlayer.Prepare();
        EventCenter.Subscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
        AudioVolumeChanged();
        while (!videoPlayer.IsPrepared && videoPlayer.Clip != null)
            yield return null;
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var skip = new DataHolder<bool>();
        if (skipBtn != null)
            MiniGameUtil.ListenToBtnClick(skipBtn, skip, true);
        videoPlayer?.Play();
        var remaining = (float)(videoPlayer?.Length ?? 0);
        while (remaining > 0f && !skip.data)
        {
            if (videoPlayer != null)
                videoPlayer.PlaybackSpeed = Time.TimeScale;
            remaining -= MiniGameUtil.WaitStep;
            yield return null;
        }
        onFinish?.Invoke();
    }

    public void AudioVolumeChanged()
    {
        if (videoPlayer != null && SoundPlayer.instance != null)
            videoPlayer.SetDirectAudioVolume(0, SoundPlayer.instance.audioVolume);
    }

    protected override void OnDestroy() => EventCenter.Unsubscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
}
