using System.Collections;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Core;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// A content page that plays the mini-game on its template and ends when the game reports or the optional close
/// button is clicked; a close leaves the game running until the container page removes the content.
/// </summary>
public sealed class GameContentScene : PageContent
{
    public GameContent? gameContent;
    public Button? closeBtn;

    public override IEnumerator CorShow()
    {
        if (gameContent == null)
        {
            MGLogger.LogError(nameof(GameContentScene) + " 没有设置 gameContent，内容直接结束");
            yield break;
        }
        var closed = new DataHolder<bool>();
        if (closeBtn != null)
            MiniGameUtil.ListenToBtnClick(closeBtn, closed, true);
        var finished = false;
        gameContent.StartGame(flowCtrl, _ => finished = true);
        while (!finished && !closed.data)
            yield return null;
    }
}
