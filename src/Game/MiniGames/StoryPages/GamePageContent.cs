using System.Collections;
using MistyHarbour.Core;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// A content page that plays the mini-game on its template and ends once the game reports, whatever its result;
/// the game is laid out before the page shows.
/// </summary>
public sealed class GamePageContent : PageContent
{
    public GameContent? gameContent;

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
        gameContent.StartGame(flowCtrl, _ => finished = true);
        while (!finished)
            yield return null;
    }
}
