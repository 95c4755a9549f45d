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
/// success brings about (the lamp lit), faded in and held a while before the page ends. Its leave button ends the
/// page with the game unsolved, whether the game is up or put aside, so a mouse player can always leave. A page
/// with a step back lets the player leave the game without ending the page: Escape puts the game aside as it stands
/// and shows the room around it, whose button brings the game back to be played on; with the game aside, Escape is
/// the menu's. Without a step back, Escape presses the leave button.
/// </summary>
public sealed class GamePageContent : PageContent, IEscapeClosable
{
    public GameContent? gameContent;

    /// <summary>Shown when the game reports success, faded in through its group when it has one; none: the page ends at once.</summary>
    public SceneObject? successMoment;

    /// <summary>Seconds the success moment stands before the page ends.</summary>
    public float successMomentSeconds = 2.5f;

    /// <summary>Seconds the success moment takes to fade in.</summary>
    public const float SuccessFadeSeconds = 0.6f;

    /// <summary>What stands in the game's place while the player has left it (a line and <see cref="backToGameBtn"/>); none: the game cannot be left.</summary>
    public SceneObject? stepBack;

    /// <summary>The step back's way to the game again.</summary>
    public Button? backToGameBtn;

    /// <summary>Ends the page with the game unsolved; none: only solving the game ends it.</summary>
    public Button? closeBtn;

    private bool playing;

    /// <summary>Whether the player has put the game aside and sees the step back.</summary>
    public bool IsSteppedBack => stepBack is { ActiveSelf: true };

    public bool IsOpenForEscape =>
        playing && (stepBack != null ? !IsSteppedBack : closeBtn != null) && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Escape on the game: it is put aside as it stands, and the step back shows with its way back focused.</summary>
    public bool CloseByEscape()
    {
        if (stepBack == null)
            return LeaveButton.Press(closeBtn);
        if (gameContent == null)
            return false;
        gameContent.SceneObject.SetActive(false);
        stepBack.SetActive(true);
        EscapeClosers.Closed(this);
        return true;
    }

    /// <summary>The step back's button: the game comes back as it was left.</summary>
    private void BackToGame()
    {
        if (!playing || gameContent == null || stepBack == null)
            return;
        stepBack.SetActive(false);
        gameContent.SceneObject.SetActive(true);
        EscapeClosers.Opened(this);
    }

    /// <summary>The game lays itself out while the page is made, before it is shown.</summary>
    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        stepBack?.SetActive(false);
        backToGameBtn?.OnClick.SetOnlyListener(BackToGame);
        LeaveButton.Prepare(closeBtn);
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
        var left = new DataHolder<bool>();
        if (closeBtn != null)
            ClickWaits.ListenToBtnClick(closeBtn, left, true);
        string? result = null;
        gameContent.StartGame(flowCtrl, r =>
        {
            result = r;
            finished = true;
        });
        playing = true;
        if (stepBack != null || closeBtn != null)
            EscapeClosers.Opened(this);
        try
        {
            while (!finished && !left.data)
                yield return null;
        }
        finally
        {
            playing = false;
            EscapeClosers.Closed(this);
        }
        if (!finished || successMoment == null || result != null)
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
