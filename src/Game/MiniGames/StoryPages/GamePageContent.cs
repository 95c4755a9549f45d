using System.Collections;
using MistyHarbour.Pages;
using MistyHarbour.Story.Core;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>A content page that plays the mini-game on its template and ends once the game reports, whatever its result.</summary>
public sealed class GamePageContent : PageContent
{
    public GameContent? gameContent;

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
