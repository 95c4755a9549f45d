using System.Collections;
using Loom;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.MiniGames;

/// <summary>
/// Base of every mini-game. A host starts one play with <see cref="StartGame"/>; the game finishes by calling
/// <see cref="_onFinish"/> (directly or through <see cref="CorFinish"/>), which records the outcome, reports the
/// end to analytics and then calls the host back, once per finish.
/// </summary>
/// <remarks>
/// <para>
/// The host calls the hooks in this order: it sets <see cref="parent"/> (the window only), then
/// <see cref="StartGame"/>, which resets the play's outcome and reports its start; the derived game then runs its
/// own routine. A window shown again starts a new play the same way.
/// </para>
/// <para>
/// A play ends in one of two ways. The game finishes it: <see cref="_onFinish"/> with a result (directly, or with
/// none after the finish clip through <see cref="CorFinish"/>) records the outcome, sends "c3_GameEnd" once and
/// calls the host back, which applies its finish commands. Or the player closes the window first: the window
/// sends "c3_GameEnd" with the outcome as it stands (unfinished) through <see cref="TrackGameEnd"/>, unless the
/// finish was already reported, and the host is not called back.
/// </para>
/// </remarks>
public class GameContent : Component
{
    /// <summary>The result of a hold-breath game whose breath ran out; it counts as a finished play.</summary>
    public const string ResultChocked = "Chocked";

    /// <summary>The result of a hold-breath game whose player was spotted; it counts as an unfinished play.</summary>
    public const string ResultFounded = "Founded";

    public const string FinishedStatus = "完成";
    public const string UnfinishedStatus = "未完成";

    /// <summary>The analytics name of a game that does not name itself; authored, never written by code.</summary>
    public string gameName = "";

    /// <summary>The window hosting the game; set by the window before each start, none under every other host.</summary>
    public IGameContentHost? parent;

    /// <summary>The finish wrapper of the current start, around the host's callback.</summary>
    protected Action<string?>? _onFinish;

    /// <summary>The flow of the current start; none for a development start.</summary>
    protected FlowCtrl? _flowCtrl;

    /// <summary>The flow's player data, or none without a flow.</summary>
    protected PlayerData? _playerData;

    /// <summary>The outcome of the current play as analytics sees it.</summary>
    protected internal bool _isGameFinish;

    /// <summary>Set once the finish of the current play has been reported.</summary>
    protected internal bool _isTrackedEvent;

    /// <summary>Shown while the finish plays, so a solved board says so before it goes; optional.</summary>
    public SceneObject? solvedMark;

    /// <summary>Seconds a player needs to take in the solved words before a story page moves on from them.</summary>
    public const float SolvedReadingSeconds = 2f;

    /// <summary>Raised the moment the play comes right, as its solved words show.</summary>
    public event Action? Solved;

    /// <summary>When the solved words came up (unscaled seconds); below 0 while the play has not come right.</summary>
    private float solvedAt = -1f;

    private KeyboardCursor? keyCursor;

    /// <summary>The keyboard's cursor over the game's pieces, made on the game's object when first asked for.</summary>
    protected KeyboardCursor KeyCursor =>
        keyCursor ??= SceneObject.GetComponent<KeyboardCursor>() ?? SceneObject.AddComponent<KeyboardCursor>();

    /// <summary>The cursor, when the game has pieces for the keyboard.</summary>
    public KeyboardCursor? Keys => keyCursor;

    private Routine? offerKeys;

    /// <summary>Seconds a refused piece wobbles.</summary>
    public const float RefuseTime = 0.45f;

    private readonly HashSet<Transform> wobbling = new();

    /// <summary>
    /// A try the board cannot take (a block with no free cell beside it, a button off the order): the piece
    /// wobbles on the spot and comes back to its own turn, so the try is seen to be refused.
    /// </summary>
    protected void Refuse(Component? piece)
    {
        if (piece == null || piece.IsDestroyed || !wobbling.Add(piece.Transform))
            return;
        StartRoutine(CorWobble(piece.Transform));
    }

    private IEnumerator CorWobble(Transform piece)
    {
        var turn = piece.LocalRotationZ;
        try
        {
            for (var t = 0f; t < RefuseTime && !piece.IsDestroyed; t += Time.DeltaTime)
            {
                piece.LocalRotationZ = turn + 7f * MathF.Sin(t / RefuseTime * MathF.PI * 4f);
                yield return null;
            }
        }
        finally
        {
            if (!piece.IsDestroyed)
                piece.LocalRotationZ = turn;
            wobbling.Remove(piece);
        }
    }

    /// <summary>
    /// The pieces a game moves by the pointer's drag or tap through <see cref="Toolkit.DragDrop.TouchItem"/>
    /// become pieces of the keyboard's cursor as soon as the game listens to them (a game may bind them late,
    /// after its intro): Enter or Space carry or tap them, the arrows carry a lifted one. A game that gives a
    /// piece keys of its own first keeps them.
    /// </summary>
    private IEnumerator CorOfferTouchPiecesToKeys()
    {
        while (!_isTrackedEvent)
        {
            yield return null;
            foreach (var touch in SceneObject.GetComponentsInChildren<Toolkit.DragDrop.TouchItem>())
            {
                if (touch.IsDestroyed || touch.SceneObject.GetComponent<KeyboardPiece>() != null)
                    continue;
                if (touch.onBeginDrag != null || touch.onDrag != null)
                    KeyCursor.AddDraggable(touch.SceneObject);
                else if (touch.onPointerDown != null || touch.onPointerUp != null)
                    KeyCursor.AddTappable(touch.SceneObject);
            }
            yield return TimedWaits.WaitForSeconds(0.5f);
        }
    }

    /// <summary>The game's name as analytics reports it ("type").</summary>
    public virtual string GameName => gameName;

    /// <summary>
    /// Lays the game out before its page is shown, so it is whole from the first frame the player sees; a game
    /// that builds its board when it starts does it here. Called at most once before <see cref="StartGame"/>.
    /// </summary>
    public virtual void Prepare()
    {
    }

    /// <summary>
    /// Starts one play. Derived games call this first, then start their own routine. The host's callback
    /// (which may be none) gets the result after the outcome is recorded and the end is reported.
    /// </summary>
    public virtual void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        _onFinish = result => Finish(result, onFinish);
        _flowCtrl = flowCtrl;
        _playerData = flowCtrl?.playerData;
        _isGameFinish = false;
        _isTrackedEvent = false;
        solvedAt = -1f;
        // A line-advance key must not press the page's lone close button while the puzzle is being played.
        KeyboardFocus.Current.ClaimSubmit(this);
        // The board asks the player: its buttons, like its pieces, take no line key before the ring moves.
        foreach (var button in SceneObject.GetComponentsInChildren<Button>(true))
            button.AsksPlayer = true;
        keyCursor?.Offer();
        StopRoutine(offerKeys);
        offerKeys = StartRoutine(CorOfferTouchPiecesToKeys());
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c3_GameStart, AddPlayProperties);
        TrackingDataSystem.StartTimeEvent(TrackingDataEventDefine.c3_GameEnd);
    }

    /// <summary>Whether a result counts as a finished play: none, empty and "Chocked" do, "Founded" does not, any other text leaves the outcome as it was.</summary>
    public static bool? IsFinishedResult(string? result)
    {
        if (string.IsNullOrEmpty(result) || string.Equals(result, ResultChocked, StringComparison.Ordinal))
            return true;
        if (string.Equals(result, ResultFounded, StringComparison.Ordinal))
            return false;
        return null;
    }

    /// <summary>Sends "c3_GameEnd" with the play's outcome as it stands now.</summary>
    public void TrackGameEnd() =>
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c3_GameEnd, properties =>
        {
            AddPlayProperties(properties);
            properties["finishStatus"] = _isGameFinish ? FinishedStatus : UnfinishedStatus;
        });

    /// <summary>
    /// Waits the seconds with the window's close held, so a result shown during the pause cannot be closed away
    /// before it is handed on; the close is let go however the wait ends.
    /// </summary>
    protected IEnumerator CorHoldClose(float seconds)
    {
        var host = parent;
        if (host != null)
            host.IsPlayFinish = true;
        try
        {
            yield return TimedWaits.WaitForSeconds(seconds);
        }
        finally
        {
            if (host != null)
                host.IsPlayFinish = false;
        }
    }

    /// <summary>
    /// Writes a game's clue: its first text until the player has <paramref name="found"/> what it points to, its
    /// second from then on. A game without a clue label, or a text missing for the case, leaves the label as it is.
    /// </summary>
    protected static void ShowClue(Label? clueText, string[] clueKeys, bool found)
    {
        var index = found ? 1 : 0;
        if (clueText != null && index < clueKeys.Length)
            clueText.Localize(clueKeys[index]);
    }

    /// <summary>The moment a game comes right: its sound plays and <see cref="solvedMark"/> says so.</summary>
    protected void ShowSolved(AudioClip? clip)
    {
        SoundPlayer.instance?.PlaySound(clip);
        solvedMark?.SetActive(true);
        solvedAt = Time.UnscaledTime;
        Solved?.Invoke();
    }

    /// <summary>
    /// Waits until the solved words have stood <see cref="SolvedReadingSeconds"/> since the solve, so the page that
    /// ends after the game does not fade them out unread; ends at once when the play never came right.
    /// </summary>
    public IEnumerator CorLetSolvedWordsBeRead()
    {
        if (solvedAt < 0f)
            yield break;
        while (Time.UnscaledTime - solvedAt < SolvedReadingSeconds && !StoryStop.s_isStop && !IsDestroyed)
            yield return null;
    }

    /// <summary>
    /// The common finish: holds the window's close, plays the clip (its length is the wait, else 1 s; a
    /// non-negative <paramref name="overrideWaitTime"/> replaces either), finishes the play, and lets the close go
    /// only after the host has handled the finish.
    /// </summary>
    public IEnumerator CorFinish(AudioClip? finishClip, float overrideWaitTime)
    {
        var host = parent;
        if (host != null)
            host.IsPlayFinish = true;
        try
        {
            var wait = finishClip?.Length ?? 1f;
            if (overrideWaitTime >= 0f)
                wait = overrideWaitTime;
            ShowSolved(finishClip);
            yield return TimedWaits.WaitForSeconds(wait);
            _onFinish?.Invoke(null);
        }
        finally
        {
            // Also when the routine ends early with its window, so a reopened window can close again.
            if (host != null)
                host.IsPlayFinish = false;
        }
    }

    private void Finish(string? result, Action<string?>? onFinish)
    {
        KeyboardFocus.Current.ReleaseSubmit(this);
        keyCursor?.Withdraw();
        if (IsFinishedResult(result) is { } finished)
            _isGameFinish = finished;
        TrackGameEnd();
        _isTrackedEvent = true;
        onFinish?.Invoke(result);
    }

    private void AddPlayProperties(Dictionary<string, object?> properties)
    {
        properties["currentPage"] = StageCtrl.CurrentTrackingName;
        properties["type"] = GameName;
    }
}
