using System.Collections;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// A content page that plays the mini-game on its template and ends once the game reports, whatever its result;
/// the game is laid out before the page shows. A game that reports success may have its moment first: what the
/// success brings about (the lamp lit), faded in and held a while before the page ends.
/// </summary>
public sealed class GamePageContent : PageContent
{
    public GameContent? gameContent;

    /// <summary>Shown when the game reports success, faded in through its group when it has one; none: the page ends at once.</summary>
    public SceneObject? successMoment;

    /// <summary>Seconds the success moment stands before the page ends.</summary>
    public float successMomentSeconds = 2.5f;

    /// <summary>Seconds the success moment takes to fade in.</summary>
    public const float SuccessFadeSeconds = 0.6f;

    /// <summary>The game lays itself out while the page is made, before it is shown.</summary>
    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        gameContent?.Prepare();
    }

    public override IEnumerator CorShow()
    {
        if (gameContent == null)
        {
            MGLogger.LogError(nameof(GamePageContent) + " 没有设置 gameContent，内容直接结束");
            yield break;
        }
        var finished = false;
        string? result = null;
        gameContent.StartGame(flowCtrl, r =>
        {
            result = r;
            finished = true;
        });
        while (!finished)
            yield return null;
        if (successMoment == null || result != null)
            yield break;
        successMoment.SetActive(true);
        if (successMoment.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.FadeTo(1f, SuccessFadeSeconds);
        }
        yield return TimedWaits.WaitForSeconds(Math.Max(0f, successMomentSeconds));
    }
}
