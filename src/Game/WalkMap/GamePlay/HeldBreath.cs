using System.Collections;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.MiniGames.Breath;
using MistyHarbour.Story.Flow;
using Loom.Tweening;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The stealth patrol's hold-breath step: the game's panel fades in, the hero hides at the game's place, and the
/// game is played to its result, which says whether the hero choked or was found. The panel (bars, their names,
/// the lungs, the hold button and the blood) goes as soon as the game ends, whatever the result, so nothing of it
/// stays behind the lines that follow.
/// </summary>
internal sealed class HeldBreath
{
    private const string WaitResult = "WaitResult";

    private string result = WaitResult;

    /// <summary>The last game ended with the hero choking or found out.</summary>
    public bool Failed => result is BreathGame.GameResultChocked or BreathGame.GameResultFound;

    /// <summary>The last game ended with the hero choking.</summary>
    public bool Choked => result == BreathGame.GameResultChocked;

    /// <summary>The game played now, from its start to its result.</summary>
    public BreathGame? Playing { get; private set; }

    /// <summary>
    /// Hands a game the two figures and the way the patrol walks the owner; its time counts only while the player
    /// can act in <paramref name="room"/>, and it gives a breathing player at least the room's budget of a reaction.
    /// </summary>
    public static void Bind(BreathGame? game, Player? hero, Player? owner, Action<RectTransform?, float> walkOwner, WalkMap? room)
    {
        if (game == null)
            return;
        game.player = hero;
        game.bcmy = owner;
        game.SetBcmyMoveTarget = walkOwner;
        game.PlayerCanAct = () => DangerClock.PlayerCanAct(room);
        game.leastSecondsToFind = DangerClock.Budget(0f);
    }

    /// <summary>Fades the game's panel in, or takes it away at once (it then takes no clicks either).</summary>
    public static void ShowPanel(CanvasGroup? panel, bool shown)
    {
        if (panel == null)
            return;
        panel.KillTweens();
        panel.BlocksRaycasts = shown;
        panel.Interactable = shown;
        if (shown)
            panel.FadeTo(1f, 0.5f);
        else
            panel.Alpha = 0f;
    }

    /// <summary>
    /// Fades the panel in and hides the hero at the game's place, ahead of the lines that tell the player to hold
    /// the breath, so the bars are known and the view has settled on the hero when the game's time starts.
    /// </summary>
    public static void Ready(CanvasGroup? panel, RectTransform? hidePos, Player? hero)
    {
        ShowPanel(panel, true);
        if (hero != null && hidePos != null)
            hero.Visual.CopyTransform(hidePos);
    }

    /// <summary>
    /// Plays the game readied by <see cref="Ready"/>, keeps its result and takes the panel
    /// away; <paramref name="room"/> records when the game's time, named <paramref name="danger"/>, starts counting.
    /// </summary>
    public IEnumerator CorPlay(BreathGame? game, CanvasGroup? panel, FlowCtrl? flowCtrl, WalkMap? room, string danger)
    {
        result = WaitResult;
        if (game == null)
        {
            MGLogger.LogError("SneakIn: 缺少闭气游戏");
            result = "";
            ShowPanel(panel, false);
            yield break;
        }
        Playing = game;
        game.StartGame(flowCtrl, finished => result = finished ?? "");
        while (result == WaitResult && !game.Counting)
            yield return null;
        if (result == WaitResult)
            room?.RecordDangerStart(new DangerStart(danger, Loom.Time.FrameCount, game.SecondsToFind, 0f));
        while (result == WaitResult)
            yield return null;
        Playing = null;
        ShowPanel(panel, false);
    }
}
