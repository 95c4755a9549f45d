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

    /// <summary>Hands a game the two figures and the way the patrol walks the owner.</summary>
    public static void Bind(BreathGame? game, Player? hero, Player? owner, Action<RectTransform?, float> walkOwner)
    {
        if (game == null)
            return;
        game.player = hero;
        game.bcmy = owner;
        game.SetBcmyMoveTarget = walkOwner;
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

    /// <summary>Shows the panel, hides the hero at the game's place, plays the game, keeps its result and takes the panel away.</summary>
    public IEnumerator CorPlay(BreathGame? game, CanvasGroup? panel, RectTransform? hidePos, Player? hero, FlowCtrl? flowCtrl)
    {
        ShowPanel(panel, true);
        result = WaitResult;
        if (hero != null && hidePos != null)
            hero.Visual.CopyTransform(hidePos);
        if (game == null)
        {
            MGLogger.LogError("SneakIn: 缺少闭气游戏");
            result = "";
            ShowPanel(panel, false);
            yield break;
        }
        game.StartGame(flowCtrl, finished => result = finished ?? "");
        while (result == WaitResult)
            yield return null;
        ShowPanel(panel, false);
    }
}
