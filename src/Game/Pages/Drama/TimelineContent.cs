/*
 * Runs an authored sequence as page content. CorShow starts the director, then GetVideoPlayer
 * counts the early clips that have a player, and OnVideoPrepareCompleted raises the prepared count
 * until IsPrepared finds both counts equal and calls Play. The director's Stopped event sets
 * isFinish, which lets CorShow return. Release drops the subscriptions, both at the stop and on
 * destruction.
 */
using System.Collections;
using Loom;
using Loom.Audio;
using Loom.Media.Sequencer;
using Loom.Media.Video;
using MV.Avg;
using MistyHarbour.Core;

namespace MistyHarbour.Pages.Drama;

/// <summary>
/// A content that plays the track sequence authored on it and ends when the sequence stops. The sequence starts
/// at once and is played again when the videos it needs from its first moment are ready. Its audio follows the
/// master volume while it plays.
/// </summary>
public sealed class TimelineContent : PageContent
{
    public SequencePlayer? playableDirector;
    public List<AudioSource> audioSources = new();
    public int videoCount;
    /// <summary>
    /// Reaches videoCount once no counted player is still preparing; a clip without a player enters
    /// neither count.
    /// </summary>
    public int videoPreparedCount;
    /// <summary>
    /// Set by Play alone, so it stays false while the first start runs and videos are still
    /// preparing.
    /// </summary>
    public bool isPlaying;
    public bool isFinish;

    private readonly List<VideoPlayer> watched = new();
    private bool listensToVolume;

    public override IEnumerator CorShow()
    {
        if (playableDirector == null || playableDirector.Asset == null)
        {
            MGLogger.LogError("TimelineContent " + Name + " 没有时间轴，结束");
            yield break;
        }
        // Subscribed before the first start, because the wait below ends only through isFinish,
        // which OnDramaStop sets.
        playableDirector.Stopped += OnDramaStop;
        playableDirector.Play();
        GetAudioSources(SceneObject);
        GetVideoPlayer();
        EventCenter.Subscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
        listensToVolume = true;
        while (!isFinish)
            yield return null;
    }

    public void GetAudioSources(SceneObject go)
    {
        audioSources.Clear();
        audioSources.AddRange(go.GetComponentsInChildren<AudioSource>());
        AudioVolumeChanged();
    }

    public void AudioVolumeChanged()
    {
        var volume = SoundPlayer.instance?.audioVolume ?? 1f;
        foreach (var source in audioSources)
        {
            // The list is gathered once per call of GetAudioSources, so a source may have been
            // destroyed since.
            if (!source.IsDestroyed)
                source.Volume = volume;
        }
    }

    /// <summary>
    /// Three early clips, one without a player and one already prepared, give videoCount 2 and
    /// videoPreparedCount 1; the Prepared event of the third brings 2 of 2 and starts the sequence
    /// again.
    /// </summary>
    public void GetVideoPlayer()
    {
        videoCount = 0;
        videoPreparedCount = 0;
        if (playableDirector != null)
        {
            foreach (var clip in EarlyVideos.Find(playableDirector, late =>
                         MGLogger.LogError("DramaError:有视频不是一启动就开始加载：DramaID = " + Name + " 的 " + late.DisplayName)))
            {
                var player = EarlyVideos.PlayerNamed(clip.DisplayName);
                if (player == null)
                {
                    MGLogger.LogError("DramaError:视频找不到播放器：DramaID = " + Name + " 的 " + clip.DisplayName);
                    continue;
                }
                videoCount++;
                if (player.IsPrepared)
                {
                    videoPreparedCount++;
                    continue;
                }
                watched.Add(player);
                player.Prepared += OnVideoPrepareCompleted;
            }
            playableDirector.Evaluate();
        }
        IsPrepared();
    }

    /// <summary>
    /// With no early videos 0 equals 0, so the second start follows at once.
    /// </summary>
    public void IsPrepared()
    {
        if (videoCount == videoPreparedCount)
            Play();
    }

    public void OnVideoPrepareCompleted(VideoPlayer player)
    {
        player.Prepared -= OnVideoPrepareCompleted;
        watched.Remove(player);
        videoPreparedCount++;
        IsPrepared();
    }

    public void Play()
    {
        // Once the sequence has stopped, a late call must not start it again.
        if (playableDirector == null || isFinish)
            return;
        isPlaying = true;
        playableDirector.Play();
    }

    public void OnDramaStop(SequencePlayer director)
    {
        isFinish = true;
        Release();
    }

    protected override void OnDestroy() => Release();

    /// <summary>
    /// May run twice, at the stop and on destruction; the emptied list and the lowered flag leave
    /// the second run nothing to undo.
    /// </summary>
    private void Release()
    {
        if (playableDirector != null)
            playableDirector.Stopped -= OnDramaStop;
        foreach (var player in watched)
            player.Prepared -= OnVideoPrepareCompleted;
        watched.Clear();
        if (listensToVolume)
            EventCenter.Unsubscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
        listensToVolume = false;
        audioSources.Clear();
        isPlaying = false;
    }
}
