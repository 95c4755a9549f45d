using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.StoryPages;

/// <summary>
/// A content page that plays the mini-game on its template and ends when the game reports or the optional close
/// button is clicked; a close leaves the game running until the container page removes the content. A solved game's
/// words stand long enough to be read before the page ends and the story moves on; a solved game applies
/// <see cref="solvedResult"/> (result commands, "KEY = 1"), so the story can tell a solved game from a left one, and
/// shows <see cref="solvedView"/> from the moment it comes right (the room behind as the solve leaves it). Escape
/// presses the close button; the keyboard's focus never goes to it, so Enter or Space cannot leave the game.
/// </summary>
public sealed class GameContentScene : PageContent, IEscapeClosable
{
    public GameContent? gameContent;
    public Button? closeBtn;
    public string solvedResult = "";

    /// <summary>Shown the moment the game comes right, such as the room's wall clock going again; optional.</summary>
    public SceneObject? solvedView;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        LeaveButton.Prepare(closeBtn);
    }

    private bool playing;

    public bool IsOpenForEscape => playing && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool CloseByEscape() => LeaveButton.Press(closeBtn);

    private void ShowSolvedView() => solvedView?.SetActive(true);

    public override IEnumerator CorShow()
    {
        if (gameContent == null)
        {
            MGLogger.LogError(nameof(GameContentScene) + " 没有设置 gameContent，内容直接结束");
            yield break;
        }
        var closed = new DataHolder<bool>();
        if (closeBtn != null)
        {
            ClickWaits.ListenToBtnClick(closeBtn, closed, true);
            playing = true;
            EscapeClosers.Opened(this);
        }
        var finished = false;
        gameContent.Solved += ShowSolvedView;
        gameContent.StartGame(flowCtrl, _ => finished = true);
        try
        {
            while (!finished && !closed.data)
                yield return null;
        }
        finally
        {
            gameContent.Solved -= ShowSolvedView;
            playing = false;
            EscapeClosers.Closed(this);
        }
        if (!finished)
            yield break;
        if (!string.IsNullOrWhiteSpace(solvedResult))
            flowCtrl?.playerData?.ApplyResult(solvedResult);
        yield return gameContent.CorLetSolvedWordsBeRead();
    }
}
