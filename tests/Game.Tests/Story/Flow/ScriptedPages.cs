using System.Collections;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Tests.Story.Flow;

/// <summary>
/// A page stack without screens: each shown page runs a scripted body (by default it finishes after one frame).
/// It covers the screen while a page loads, hands each page a cancellation token and, however the show ends,
/// cancels the token, uncovers the screen and forgets the page, so tests can see nothing is left behind.
/// </summary>
internal sealed class ScriptedPages : IUIManager, IPopupView
{
    public delegate IEnumerator PageBody(FlowCtrl flow, CancellationToken token);

    private readonly Dictionary<string, PageBody> bodies = new(StringComparer.Ordinal);
    private readonly List<CancellationTokenSource> tokens = new();

    /// <summary>The pages shown, in order.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>Called as each page starts, before its body (tests read the save files here).</summary>
    public Action<PageViewData, FlowCtrl>? OnShow { get; set; }

    public bool IsCovered { get; private set; }

    public bool IsBlockerShown { get; private set; }

    public bool IsSaveButtonHidden { get; private set; }

    public string? OpenPage { get; private set; }

    public List<string> Popups { get; } = new();

    /// <summary>Page tokens not yet cancelled (a page still holding awaited work).</summary>
    public int LiveTokens => tokens.Count(t => !t.IsCancellationRequested);

    public IPopupView popupView => this;

    public ScriptedPages On(PageViewData page, PageBody body)
    {
        bodies[page.PageName] = body;
        return this;
    }

    public IEnumerator CorChangePageViewAndShow(PageViewData page, FlowCtrl flowCtrl)
    {
        Shown.Add(page.PageName);
        var source = new CancellationTokenSource();
        tokens.Add(source);
        IEnumerator? body = null;
        IsCovered = true;
        OpenPage = page.PageName;
        try
        {
            // The transition covers the screen for a frame while the page loads.
            yield return null;
            IsCovered = false;
            OnShow?.Invoke(page, flowCtrl);
            body = bodies.TryGetValue(page.PageName, out var scripted) ? scripted(flowCtrl, source.Token) : FinishNextFrame();
            while (!flowCtrl.IsBreak && body.MoveNext())
                yield return body.Current;
        }
        finally
        {
            (body as IDisposable)?.Dispose();
            source.Cancel();
            IsCovered = false;
            OpenPage = null;
        }
    }

    public IStoryContent? StoryContent { get; set; }

    /// <summary>The choice the scripted title ends with; a title body sets it.</summary>
    public TitleChoice TitleChoice { get; set; }

    public IEnumerator CorShowTitle(FlowCtrl flowCtrl, Action<TitleChoice> chosen)
    {
        TitleChoice = TitleChoice.None;
        yield return CorChangePageViewAndShow(PageViewData.StartPage, flowCtrl);
        chosen(TitleChoice);
    }

    public void TransitionInNow() => IsCovered = true;

    public void ResetView() => IsSaveButtonHidden = true;

    public void ToggleClickBlocker(bool show) => IsBlockerShown = show;

    public int GetNextSorting() => (OpenPage == null ? 0 : 1) * 10 + 10;

    public void ShowConfirm(string message, Action? onConfirm, string? confirmText = null, int iconIndex = -1)
    {
        Popups.Add(message);
        onConfirm?.Invoke();
    }

    public void ShowConfirmByKeys(string messageKey, Action? onConfirm, string confirmKey, int iconIndex = -1) =>
        ShowConfirm(LocalizationMgr.GetTextOrEmpty(messageKey), onConfirm, LocalizationMgr.GetTextOrEmpty(confirmKey), iconIndex);

    private static IEnumerator FinishNextFrame()
    {
        yield return null;
    }
}
