using Loom;
using Loom.Audio;
using Loom.Media.Sequencer;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.MiniGames.MapGames;

/// <summary>
/// A room designer's sequence shown in a window: while its condition holds, buttons play it and its items can
/// be collected; otherwise it shows its end. Playing it through the authored number of times applies one result
/// to the player state, once; collecting any item ends the game. With a locked line, its buttons answer while the
/// condition does not hold: the line says what must come first.
/// </summary>
public sealed class GeneralMapGameContent : GameContent
{
    /// <summary>Two times closer than this are the same moment of the sequence.</summary>
    private const double SameTime = 1e-4;

    public string judgeStr = "";
    public string resultStr = "";
    public int totalStep;
    public SequencePlayer? playableDirector;
    public bool isAutoPlay;
    public List<Button> playBtns = new();
    public List<Item> collectItems = new();
    public int currentStep;
    public bool keepWait = true;
    public double pauseTime;

    /// <summary>Played as the sequence's last play applies its result, while <see cref="GameContent.solvedMark"/> says so.</summary>
    public AudioClip? finishClip;

    /// <summary>Spoken when a button is pressed while the condition does not hold; blank leaves the buttons off then.</summary>
    [MV.Avg.TextKey]
    public string lockedLine = "";

    private readonly List<(Button Button, Action Listener)> boundButtons = new();
    private SequencePlayer? watched;
    private bool resultApplied;
    private CancellationTokenSource? play;

    /// <summary>The start task of the latest start.</summary>
    public Task? StartTask { get; private set; }

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        // A new play ends the wait of the one before (a window closed and opened again), so each play finishes once.
        play?.Cancel();
        play?.Dispose();
        play = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        StartTask = RunStart(play.Token);
    }

    /// <summary>Whether the condition holds for the current player state: blank holds, a failed evaluation does not.</summary>
    public bool Judge() => string.IsNullOrWhiteSpace(judgeStr) || (_playerData?.Eval(judgeStr) ?? false);

    /// <summary>Listens to the sequence's stop from the first time the game is on, as long as the game exists.</summary>
    private void WatchSequence()
    {
        if (watched != null || playableDirector == null)
            return;
        watched = playableDirector;
        watched.Stopped += OnSequenceStopped;
    }

    protected override void OnEnable()
    {
        WatchSequence();
        if (playableDirector != null && pauseTime > 0)
        {
            if (Math.Abs(pauseTime - playableDirector.Duration) <= SameTime)
                ShowEnd(playableDirector);
            else
            {
                playableDirector.Time = pauseTime;
                playableDirector.InitialTime = pauseTime;
                playableDirector.Play();
                playableDirector.InitialTime = 0;
            }
        }
        EventCenter.Subscribe(EventDefine.ItemCollected, OnItemCollected);
    }

    protected override void OnDisable()
    {
        if (playableDirector is { State: SequencePlayState.Playing } player)
            pauseTime = player.Time;
        EventCenter.Unsubscribe(EventDefine.ItemCollected, OnItemCollected);
    }

    protected override void OnDestroy()
    {
        if (watched != null)
            watched.Stopped -= OnSequenceStopped;
        foreach (var (button, listener) in boundButtons)
            button.OnClick.RemoveListener(listener);
        boundButtons.Clear();
        play?.Dispose();
        play = null;
    }

    private async Task RunStart(CancellationToken cancellation)
    {
        WatchSequence();
        keepWait = true;
        BindButtons();
        if (isAutoPlay)
            PlaySequence();
        var holds = Judge();
        if (playableDirector != null)
        {
            if (holds)
                Rewind(playableDirector);
            else
                ShowEnd(playableDirector);
        }
        foreach (var item in collectItems)
            item.SceneObject.SetActive(holds);
        foreach (var button in playBtns)
            button.Interactable = holds || !string.IsNullOrWhiteSpace(lockedLine);
        try
        {
            await LoopTasks.WaitUntil(() => !keepWait, cancellation);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return;
        }
        _onFinish?.Invoke(null);
    }

    private void BindButtons()
    {
        if (boundButtons.Count > 0)
            return;
        foreach (var button in playBtns)
        {
            var pressed = button;
            void Listener()
            {
                if (!Judge())
                {
                    StartRoutine(MistyHarbour.Story.Segments.GameStory.CorPlayLine(lockedLine));
                    return;
                }
                pressed.Interactable = false;
                PlaySequence();
            }
            button.OnClick.AddListener(Listener);
            boundButtons.Add((button, Listener));
        }
    }

    private void PlaySequence()
    {
        if (playableDirector == null)
            return;
        currentStep++;
        if (playableDirector.State == SequencePlayState.Playing)
            playableDirector.Pause();
        playableDirector.Time = 0;
        playableDirector.Play();
    }

    private static void Rewind(SequencePlayer player)
    {
        if (player.State == SequencePlayState.Playing)
            player.Pause();
        player.Time = 0;
        player.Evaluate();
    }

    private static void ShowEnd(SequencePlayer player)
    {
        if (player.State == SequencePlayState.Playing)
            player.Pause();
        player.Time = player.Duration;
        player.Evaluate();
    }

    private void OnSequenceStopped(SequencePlayer player)
    {
        // A sequence torn down with its room stops too; only a play that ran out (or was stopped) counts.
        if (player.IsDestroyed || IsDestroyed || currentStep != totalStep)
            return;
        pauseTime = player.Duration;
        if (resultApplied || string.IsNullOrWhiteSpace(resultStr))
            return;
        resultApplied = true;
        _playerData?.ApplyResult(resultStr);
        ShowSolved(finishClip);
    }

    private void OnItemCollected() => keepWait = false;
}
