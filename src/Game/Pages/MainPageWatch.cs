using System.Collections;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// The watch over the running main page: it ends the page's show when the flow breaks, holds the page while a
/// message or the settings or save page is over it, and opens the save page for the save button and the in-game
/// menu for Escape and the menu button.
/// </summary>
public sealed class MainPageWatch(UIManager pages)
{
    /// <summary>The watch over a running main page, once per frame, until it finishes or the flow breaks.</summary>
    public IEnumerator CorWatch(PageViewData entry, PageView page, FlowCtrl flowCtrl, DataHolder<bool> finished, WatchClicks clicks)
    {
        var saveClick = clicks.Save;
        var menuClick = clicks.Menu;
        // A message over the page (the back-to-title question the menu leaves behind, a refusal) holds it as the
        // menu does: a room's dangers wait until it is answered.
        var heldByPopup = false;
        while (true)
        {
            if (finished.data)
            {
                page.OnSavableChanged = null;
                yield break;
            }
            if (flowCtrl.IsBreak)
            {
                pages.StopMainShow();
                yield break;
            }
            if (PopupShowing != heldByPopup)
            {
                heldByPopup = !heldByPopup;
                page.TogglePause(heldByPopup);
            }
            var top = pages.GetTopPageViewData();
            if (top == PageViewData.SetView || top == PageViewData.SaveSlotView || heldByPopup)
            {
                yield return null;
                continue;
            }
            if (saveClick.data && page.IsSavable)
            {
                page.TogglePause(true);
                flowCtrl.isSaveMode = true;
                var written = new DataHolder<bool>();
                yield return pages.CorAppendPageView(PageViewData.SaveSlotView, flowCtrl, [written]);
                heldByPopup = PopupShowing;
                page.TogglePause(heldByPopup);
                // The save page closes at once; a short notice beside the run says the save was written.
                if (written.data)
                    pages.StartRoutine(pages.CorShowNotice(flowCtrl, UIManager.SavedNoticeKey));
                TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c2_SceneClick, properties =>
                {
                    properties["currentPage"] = StageCtrl.CurrentTrackingName;
                    properties["clickPoint"] = "save";
                });
                saveClick.data = false;
                yield return null;
                continue;
            }
            if (EscapeOpensMenu(entry) || TakeMenuClick(entry, menuClick))
            {
                page.TogglePause(true);
                yield return pages.CorAppendPageView(PageViewData.GameSysOptionView, flowCtrl, []);
                if (flowCtrl.IsBreak)
                {
                    pages.StopMainShow();
                    yield break;
                }
                heldByPopup = PopupShowing;
                page.TogglePause(heldByPopup);
                saveClick.data = false;
                menuClick.data = false;
                yield return null;
                continue;
            }
            saveClick.data = false;
            menuClick.data = false;
            yield return null;
        }
    }

    private bool PopupShowing => pages.popupView is { isShowingPopup: true };

    /// <summary>
    /// Escape opens the in-game menu unless the title or the ending collection is the main page, or the top page
    /// answers Escape itself; the key is consumed, so nothing else answers the same press. Anything open above the
    /// main page took the press already (it closed), so the menu opens only over the bare main page, and not even
    /// there when the main page is left through a close button of its own (<see cref="PageView.EscapeClosesMainPage"/>):
    /// Escape presses it.
    /// </summary>
    private bool EscapeOpensMenu(PageViewData main)
    {
        if (main == PageViewData.StartPage || main == PageViewData.EndingCollectionView)
            return false;
        if (UIManager.AliveOrNull(pages.GetTopPageViewData()?.pageView) is { AnswersEscape: true })
            return false;
        if (!Input.GetKeyDown(Key.Escape))
            return false;
        Input.ConsumeKey(Key.Escape);
        // A main page with a way out of its own (the board's or a forum post's close) is closed, as overlays are.
        var alone = pages.PageStack.Count == 1 ? UIManager.AliveOrNull(main.pageView) : null;
        return alone is not { EscapeClosesMainPage: true } || !alone.CloseByEscape();
    }

    /// <summary>The menu button's click, taken once; like Escape it opens nothing over the title or the ending collection.</summary>
    private static bool TakeMenuClick(PageViewData main, DataHolder<bool> menuClick)
    {
        if (!menuClick.data)
            return false;
        menuClick.data = false;
        return main != PageViewData.StartPage && main != PageViewData.EndingCollectionView;
    }

    /// <summary>The page stack's own buttons a watch reads: the save button's and the menu button's clicks.</summary>
    public readonly record struct WatchClicks(DataHolder<bool> Save, DataHolder<bool> Menu);
}
