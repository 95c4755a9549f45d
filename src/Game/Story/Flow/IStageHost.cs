using System.Collections;

namespace MistyHarbour.Story.Flow;

/// <summary>
/// What the story flow needs of the screen it runs on. The page stack implements it; the flow reaches it through
/// <see cref="GameSession"/> and the main controller, so it never names the pages themselves. Implementations keep
/// their own state in order however a routine ends: a routine stopped part-way (its run broken, its object
/// switched off) uncovers the screen, takes back its click handlers and ends the page's awaited work.
/// </summary>
public interface IStageHost
{
    /// <summary>
    /// Replaces the whole stack by the page: ends the shown pages, covers the screen, loads and initialises the
    /// page with the flow state, uncovers the screen and shows it. Ends when the page has finished or as soon as
    /// <see cref="FlowCtrl.IsBreak"/> is true.
    /// </summary>
    IEnumerator CorShowPage(StagePage page, FlowCtrl flowCtrl);

    /// <summary>
    /// Shows the title page as <see cref="CorShowPage"/> does and, once it has finished, reports the player's
    /// choice (<see cref="TitleChoice.None"/> when it ended without one).
    /// </summary>
    IEnumerator CorShowTitle(FlowCtrl flowCtrl, Action<TitleChoice> chosen);

    /// <summary>The story the story page plays; the main controller gives it when it starts, none before.</summary>
    IStoryContent? StoryContent { get; set; }

    /// <summary>Makes the transition cover fully opaque at once.</summary>
    void TransitionInNow();

    /// <summary>Hides the save button.</summary>
    void ResetView();

    /// <summary>Shows or hides the full-screen blocker that swallows every click.</summary>
    void ToggleClickBlocker(bool show);

    /// <summary>The sorting order for a layer above the stack: pages on the stack × 10 + 10.</summary>
    int GetNextSorting();

    /// <summary>Queues a message with one confirm button; the callback runs when the player presses it.</summary>
    void ShowConfirm(string message, Action? onConfirm, string? confirmText);

    /// <summary>As <see cref="ShowConfirm"/>, with the message and the button given by their text keys: a change of language reaches them on screen.</summary>
    void ShowConfirmByKeys(string messageKey, Action? onConfirm, string confirmKey);
}
