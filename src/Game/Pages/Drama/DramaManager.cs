using System.Globalization;
using Loom;
using Loom.Audio;
using Loom.Content;
using Loom.Media.Sequencer;
using Loom.Media.Video;
using MV.Avg;
using MistyHarbour.Core;

namespace MistyHarbour.Pages.Drama;

/// <summary>
/// Loads and plays one numbered cutscene at a time for the drama page: the template "DramaRes/{id}/Drama" is
/// cloned under the page, held on frame 0 until the videos the sequence needs from its first moment have
/// prepared, then played. Its audio follows the master volume while it is loaded. The cutscene is torn down when
/// its sequence stops, or by the page when the page goes first (a break of the flow).
/// </summary>
public static class DramaManager
{
    public const string AssetUserName = "DramaUser";
    public const string FolderPath = "DramaRes";

    /// <summary>
    /// Seconds the drama page waits for early videos that are not preparing (any more) before it starts without
    /// them; time spent while one is still decoding does not count.
    /// </summary>
    public const float PrepareTimeout = 5f;

    /// <summary>
    /// Seconds the drama page holds the cutscene, under its cover, while an early video is still decoding: far
    /// beyond what a busy machine takes, so only a decoding that hangs reaches it, and the page goes on without it.
    /// </summary>
    public const float DecodeTimeout = 60f;

    public static bool isPlaying;
    public static SceneObject? dramaGo;
    public static SequencePlayer? playableDirector;
    public static readonly AssetUser assetUser = new(AssetUserName);
    public static readonly List<AudioSource> audioSources = new();
    public static int curDramaId;
    public static int videoCount;
    public static int videoPreparedCount;

    private static readonly List<VideoPlayer> Watched = new();
    private static bool listensToVolume;

    static DramaManager() => EngineState.Register(typeof(DramaManager), TearDown);

    /// <summary>True while a cutscene is cloned and not yet torn down.</summary>
    public static bool IsLoaded => dramaGo != null;

    /// <summary>Whether an early video the cutscene waits for is still decoding its first frame.</summary>
    public static bool IsVideoPreparing => Watched.Exists(player => !player.IsDestroyed && player.IsPreparing);

    public static string DramaAddress(int dramaId) =>
        FolderPath + "/" + dramaId.ToString(CultureInfo.InvariantCulture) + "/Drama" + PageViewData.TemplateExtension;

    /// <summary>
    /// Clones and prepares the cutscene under the parent. A cutscene that is missing, or carries no sequence
    /// player, is logged and nothing is loaded: false, and the drama page then ends at once.
    /// </summary>
    public static bool LoadDrama(int dramaId, SceneObject parent)
    {
        TearDown();
        curDramaId = dramaId;
        var address = DramaAddress(dramaId);
        var template = LoadManager.Load<Template>(address, assetUser);
        if (template == null)
        {
            MGLogger.LogError("DramaError:过场模板加载失败：" + address);
            LoadManager.Unload(assetUser);
            return false;
        }
        var clone = template.Instantiate(parent);
        var director = clone.GetComponent<SequencePlayer>();
        if (director == null || director.Asset == null)
        {
            MGLogger.LogError("DramaError:过场模板上没有时间轴：" + address);
            SceneObject.DestroyImmediate(clone);
            LoadManager.Unload(assetUser);
            return false;
        }
        dramaGo = clone;
        playableDirector = director;
        director.PlayOnStart = false;
        director.VideoResolver = ResolveVideo;
        director.Stopped += OnDramaStop;
        director.InitialTime = 0;
        director.Time = 0;
        director.Evaluate();

        isPlaying = false;
        GetAudioSources(clone);
        EventCenter.Subscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
        listensToVolume = true;

        director.Pause();
        GetVideoPlayer();
        return true;
    }

    /// <summary>Collects the active audio sources under the object and gives them the master volume.</summary>
    public static void GetAudioSources(SceneObject go)
    {
        audioSources.Clear();
        audioSources.AddRange(go.GetComponentsInChildren<AudioSource>());
        AudioVolumeChanged();
    }

    /// <summary>Counts and watches the videos the sequence needs from its very start, then starts when they are ready.</summary>
    public static void GetVideoPlayer()
    {
        videoCount = 0;
        videoPreparedCount = 0;
        if (playableDirector != null)
        {
            foreach (var clip in EarlyVideos.Find(playableDirector, late => MGLogger.LogError(string.Format(CultureInfo.InvariantCulture,
                         "DramaError:有视频不是一启动就开始加载：DramaID = {0} 的 {1}", curDramaId, late.DisplayName))))
            {
                var player = EarlyVideos.PlayerNamed(clip.DisplayName);
                if (player == null)
                {
                    MGLogger.LogError(string.Format(CultureInfo.InvariantCulture,
                        "DramaError:视频找不到播放器：DramaID = {0} 的 {1}", curDramaId, clip.DisplayName));
                    continue;
                }
                videoCount++;
                if (player.IsPrepared)
                {
                    videoPreparedCount++;
                    continue;
                }
                Watched.Add(player);
                player.Prepared += OnVideoPrepareCompleted;
            }
            playableDirector.Evaluate();
        }
        IsPrepared();
    }

    public static void AudioVolumeChanged()
    {
        var volume = SoundPlayer.instance?.audioVolume ?? 1f;
        foreach (var source in audioSources)
        {
            if (!source.IsDestroyed)
                source.Volume = volume;
        }
    }

    public static void IsPrepared()
    {
        if (videoCount == videoPreparedCount)
            Play();
    }

    public static void OnVideoPrepareCompleted(VideoPlayer player)
    {
        player.Prepared -= OnVideoPrepareCompleted;
        Watched.Remove(player);
        videoPreparedCount++;
        IsPrepared();
    }

    public static void Play()
    {
        if (playableDirector == null || playableDirector.IsDestroyed)
            return;
        isPlaying = true;
        playableDirector.Play();
    }

    /// <summary>Starts although some early videos never reported ready (the page waited long enough).</summary>
    public static void PlayUnprepared() => PlayWithoutWaiting("DramaError:视频准备超时，直接播放：DramaID = {0}（{1}/{2}）");

    /// <summary>Starts although an early video is still decoding after <see cref="DecodeTimeout"/> seconds.</summary>
    public static void PlayUndecoded() => PlayWithoutWaiting("DramaError:视频解码超时，不等视频直接播放：DramaID = {0}（{1}/{2}）");

    private static void PlayWithoutWaiting(string error)
    {
        if (isPlaying || !IsLoaded)
            return;
        MGLogger.LogError(string.Format(CultureInfo.InvariantCulture, error, curDramaId, videoPreparedCount, videoCount));
        UnwatchVideos();
        Play();
    }

    public static void OnDramaStop(SequencePlayer director) => TearDown();

    /// <summary>
    /// Back to idle: no handlers left on the sequence, the videos or the volume, the clone destroyed, the sources
    /// dropped and the user's assets given back. Safe to call at any time, also twice.
    /// </summary>
    public static void TearDown()
    {
        if (playableDirector != null)
        {
            playableDirector.Stopped -= OnDramaStop;
            playableDirector = null;
        }
        UnwatchVideos();
        if (listensToVolume)
        {
            EventCenter.Unsubscribe(EventDefine.AudioVolume_Changed, AudioVolumeChanged);
            listensToVolume = false;
        }
        var go = dramaGo;
        dramaGo = null;
        if (SceneObject.IsAlive(go))
            SceneObject.Destroy(go);
        audioSources.Clear();
        isPlaying = false;
        videoCount = 0;
        videoPreparedCount = 0;
        LoadManager.Unload(assetUser);
    }

    private static void UnwatchVideos()
    {
        foreach (var player in Watched)
            player.Prepared -= OnVideoPrepareCompleted;
        Watched.Clear();
    }

    private static VideoClip? ResolveVideo(string clip) => LoadManager.Load<VideoClip>(EarlyVideos.VideoAddress(clip), assetUser);
}
