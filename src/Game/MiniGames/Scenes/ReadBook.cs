using System.Collections;
using Loom;
using Loom.Audio;
using Loom.Media.Figures;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.MiniGames.Scenes;

/// <summary>
/// A diary leafed through with next and previous: each accepted click turns the book's page (backwards for
/// previous) and fades in the page's text. Clicks during a page turn are ignored. The page shown stays for the
/// life of the room; pressing next on the last page marks the play finished. The player closes the window.
/// </summary>
public sealed class ReadBook : GameContent
{
    /// <summary>The book's figure; its page-turn animation plays on track 0.</summary>
    public UIFigure? book;

    /// <summary>The page-turn animation of the book.</summary>
    public string bookPlay = "";

    public Button? nextBtn;
    public Button? prevBtn;
    public List<CanvasGroup?> pageList = new();
    public float showTextTime = 0.3f;
    public AudioClip? sound;

    private int curPage;
    private Routine? routine;

    /// <summary>Real time of the last accepted click; none accepted yet at first.</summary>
    private float lastClickTime = float.NegativeInfinity;

    public override string GameName => GameNames.ReadBook;

    /// <summary>The page shown.</summary>
    public int CurrentPage => curPage;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        if (nextBtn != null)
        {
            nextBtn.OnClick.SetOnlyListener(NextPage);
        }
        if (prevBtn != null)
        {
            prevBtn.OnClick.SetOnlyListener(PrevPage);
        }
        HidePages();
        if (Page(curPage) is { } shown)
        {
            shown.SceneObject.SetActive(true);
            shown.Alpha = 1f;
        }
    }

    public void NextPage()
    {
        if (!AcceptClick())
            return;
        var isLast = curPage >= pageList.Count - 1;
        _isGameFinish = isLast;
        if (isLast)
            return;
        curPage++;
        ShowPage(true);
    }

    public void PrevPage()
    {
        if (!AcceptClick() || curPage <= 0)
            return;
        curPage--;
        ShowPage(false);
    }

    public IEnumerator CorShowPage(bool isNext)
    {
        if (sound != null)
            SoundPlayer.instance?.PlaySound(sound);
        HidePages();
        var duration = TurnDuration;
        if (book != null)
        {
            book.Figure.TimeScale = isNext ? 1f : -1f;
            book.Figure.SetAnimation(0, bookPlay, false);
        }
        yield return TimedWaits.WaitForSeconds(duration);
        if (Page(curPage) is { } page)
        {
            page.SceneObject.SetActive(true);
            page.FadeTo(1f, showTextTime);
        }
    }

    /// <summary>How long one page turn takes: the book animation's length, none without one.</summary>
    private float TurnDuration => book != null && book.Figure.TryGetDuration(bookPlay, out var seconds) ? seconds : 0f;

    private bool AcceptClick()
    {
        var now = Time.UnscaledTime;
        if (now - lastClickTime < TurnDuration)
            return false;
        lastClickTime = now;
        return true;
    }

    private void ShowPage(bool isNext)
    {
        routine?.Stop();
        routine = StartRoutine(CorShowPage(isNext));
    }

    private void HidePages()
    {
        foreach (var page in pageList)
        {
            if (page == null)
                continue;
            page.KillTweens();
            page.Alpha = 0f;
            page.SceneObject.SetActive(false);
        }
    }

    private CanvasGroup? Page(int index) => index >= 0 && index < pageList.Count ? pageList[index] : null;
}
