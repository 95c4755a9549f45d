using System.Collections;
using System.Globalization;
using Loom;
using Loom.Media.Video;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.MiniGames.Scenes;

/// <summary>
/// A look under the bed: a clip plays up to the moment of the question, the story asks it, and the answer
/// either plays the clip on and ends the run's story in the ending event, or lets the thing vanish and opens the
/// way out. The host's callback is called directly when it is over.
/// </summary>
public sealed class CheckBedGame : GameContent
{
    /// <summary>The line after the escape; a localisation key.</summary>
    public const string DefaultFinishWord = "刚才的“东西”消失了，前面有光亮，可能会是出口，要赶快从这个奇怪的空间逃出去";

    public IGameRoom? walkMap;
    public VideoPlayer? videoPlayer;
    public Button? btn1;
    public Button? btn2;
    public CanvasGroup? btnGroup;

    /// <summary>The clip's time at which the question is asked, s.</summary>
    public float pauseTime = 1f;

    [TextKey]
    public string finishWord = DefaultFinishWord;

    /// <summary>The story node that asks the question.</summary>
    public string askNode = "C2S1R1BedAsk";

    /// <summary>The answer the story leaves: true to look on (the ending), false to escape.</summary>
    public string askResultKey = "C2S1R1BedAskResult";

    /// <summary>Set on the escape branch: the way out is open.</summary>
    public string canEscapeKey = "WMC2S1R1CanEscape";

    /// <summary>The ending event appended to the story's events on the first branch.</summary>
    public string endingEvent = "完成结局-终于幻境";

    private Routine? routine;

    public override string GameName => GameNames.CheckBedGame;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        // Through the base's wrapper: the play is recorded as finished before the host hears of it, once.
        routine = StartRoutine(CorGame(_onFinish));
    }

    public IEnumerator CorGame(Action<string?>? onFinish)
    {
        if (btnGroup != null)
            btnGroup.Alpha = 0f;
        var clip = new ClipWatch(videoPlayer);
        try
        {
            videoPlayer?.Prepare();
            while (videoPlayer != null && !videoPlayer.IsPrepared && !clip.Failed)
                yield return null;
            if (videoPlayer != null && !clip.Failed)
            {
                videoPlayer.Play();
                while (videoPlayer.Time < pauseTime && !clip.Failed && !clip.Ended)
                    yield return null;
                videoPlayer.Pause();
                videoPlayer.Time = pauseTime;
            }
            if (clip.Failed || clip.Ended)
                MGLogger.LogError(string.Format(CultureInfo.InvariantCulture,
                    "CheckBedGame {0}: 视频{1}，没有播到{2}秒，直接提问", Name, clip.Failed ? "出错(" + clip.Error + ")" : "已结束", pauseTime));

            yield return GameStory.CorPlaySegment(_flowCtrl, askNode);

            if (_playerData != null && _playerData.GetBool(askResultKey))
            {
                if (videoPlayer != null && !clip.Failed && !clip.Ended)
                {
                    videoPlayer.Play();
                    while (videoPlayer.IsPlaying && !clip.Failed && !clip.Ended)
                        yield return null;
                }
                walkMap?.AddMapEvent("AppendString_AvgEvent_" + endingEvent);
            }
            else
            {
                walkMap?.AddMapEvent(IGameRoom.CustomAvgPrefix + finishWord);
                _playerData?.SetBool(canEscapeKey, true);
                parent?.HideSelf();
            }
        }
        finally
        {
            clip.Dispose();
        }
        onFinish?.Invoke(null);
    }

    /// <summary>Whether the clip reported an error or its end while the scene waited on it.</summary>
    private sealed class ClipWatch : IDisposable
    {
        private readonly VideoPlayer? player;

        public ClipWatch(VideoPlayer? player)
        {
            this.player = player;
            if (player == null)
                return;
            player.ErrorReceived += OnError;
            player.LoopPointReached += OnEnd;
        }

        public bool Failed { get; private set; }

        public bool Ended { get; private set; }

        public string Error { get; private set; } = "";

        public void Dispose()
        {
            if (player == null)
                return;
            player.ErrorReceived -= OnError;
            player.LoopPointReached -= OnEnd;
        }

        private void OnError(VideoPlayer source, string message)
        {
            Failed = true;
            Error = message;
        }

        private void OnEnd(VideoPlayer source) => Ended = true;
    }
}
