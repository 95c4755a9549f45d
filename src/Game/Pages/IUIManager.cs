using System.Collections;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.Pages;

/// <summary>
/// The page stack: the story flow's <see cref="IStageHost"/>, with the page registry's own entries. The story's
/// pages are shown through their registry entries, and its confirmations through the popup.
/// </summary>
public interface IUIManager : IStageHost
{
    /// <summary>
    /// Replaces the whole stack by one page: ends the shown pages, covers the screen, loads and initialises the
    /// new page with the flow state, uncovers the screen and shows it. Ends when the page has finished or as soon
    /// as <see cref="FlowCtrl.IsBreak"/> is true.
    /// </summary>
    IEnumerator CorChangePageViewAndShow(PageViewData page, FlowCtrl flowCtrl);

    IPopupView popupView { get; }

    IEnumerator IStageHost.CorShowPage(StagePage page, FlowCtrl flowCtrl) => CorChangePageViewAndShow(PageViewData.Of(page), flowCtrl);

    IEnumerator IStageHost.CorShowTitle(FlowCtrl flowCtrl, Action<TitleChoice> chosen) => StartPage.CorShowTitle(this, flowCtrl, chosen);

    void IStageHost.ShowConfirm(string message, Action? onConfirm, string? confirmText) => popupView.ShowConfirm(message, onConfirm, confirmText);

    void IStageHost.ShowConfirmByKeys(string messageKey, Action? onConfirm, string confirmKey) => popupView.ShowConfirmByKeys(messageKey, onConfirm, confirmKey);
}

/// <summary>The modal message box.</summary>
public interface IPopupView
{
    /// <summary>Queues a message with one confirm button; the callback runs when the player presses it.</summary>
    void ShowConfirm(string message, Action? onConfirm, string? confirmText = null, int iconIndex = -1);

    /// <summary>As <see cref="ShowConfirm"/>, with the message and the button given by their text keys: a change of language reaches them on screen.</summary>
    void ShowConfirmByKeys(string messageKey, Action? onConfirm, string confirmKey, int iconIndex = -1);
}
