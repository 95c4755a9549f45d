using System.Collections;
using Loom;
using Loom.Content;
using MV.Avg;
using Loom.UI;
using MistyHarbour.Pages.Popups;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages;

/// <summary>
/// The page stack: one main page at the bottom and overlays above it. A main-page change replaces the whole
/// stack behind an opaque fade and watches the page for the save button and Escape until it finishes; overlays
/// are loaded on top, run to their end and removed again. Each frame the pages' own steps run bottom to top, so
/// the topmost page that sets the global time scale has the last word. The cover, the overlays, the watch, the
/// save button group and the notices are classes of their own that the stack holds.
/// </summary>
public sealed class UIManager : Component, IUIManager
{
    public const float FadeInTime = 0.5f;
    public const float FadeOutTime = 0.5f;

    /// <summary>The notice after the save button's page wrote a save.</summary>
    [MV.Avg.TextKey]
    public const string SavedNoticeKey = "存档-已保存";

    /// <summary>The screen-covering fade: opaque while a transition hides the stack.</summary>
    public Image? transitionView;

    /// <summary>While active, nothing below it takes pointer input.</summary>
    public SceneObject? clickBlocker;

    /// <summary>Where an overlay is cloned and initialised before it is shown.</summary>
    public SceneObject? prepareContainer;

    /// <summary>The parent of every page on screen.</summary>
    public SceneObject? pageViewContainer;

    public Button? saveBtn;

    /// <summary>Shown in the save button's place while saving is refused; a click on it says why (the keys reach the menu's own refusal, so Tab and Space pass it by).</summary>
    public SceneObject? unsavableFlag;

    /// <summary>Opens the in-game menu as Escape does, for a player with only the mouse; shown with the save button's group.</summary>
    public Button? menuBtn;

    public PopupView? popupView;

    private readonly List<PageViewData> curPageViewDataList = new();
    private readonly TransitionCover cover;
    private readonly OverlayOpener overlays;
    private readonly SaveButtonGroup saveButtons;
    private readonly PageNotices notices;

    /// <summary>The main page's running show routine, while one runs.</summary>
    private Routine? mainShow;

    public UIManager()
    {
        cover = new TransitionCover(this);
        overlays = new OverlayOpener(this, curPageViewDataList);
        saveButtons = new SaveButtonGroup(this);
        notices = new PageNotices(this);
    }

    IPopupView IUIManager.popupView => popupView ?? throw new InvalidOperationException("the page stack has no popup");

    /// <summary>The stack, main page first.</summary>
    public IReadOnlyList<PageViewData> PageStack => curPageViewDataList;

    /// <summary>The story the story page plays; the main controller gives it when it starts.</summary>
    [NotSerialized]
    public IStoryContent? StoryContent { get; set; }

    protected override void Start()
    {
        base.Start();
        // The faded mark takes the click the save button would: it says why saving waits, not nothing.
        unsavableFlag?.GetComponent<Button>()?.OnClick.AddListener(SayWhySavingWaits);
    }

    private void SayWhySavingWaits() =>
        popupView?.ShowConfirmByKeys(SysOption.GameSysOptionView.CannotSaveKey, null, SysOption.GameSysOptionView.OkKey);

    protected override void Update()
    {
        // Escape closes whatever is open on top first (a page that answers Escape itself keeps the press); the
        // watch opens the menu only with nothing open.
        if (EscapeClosers.Top is not PageView { AnswersEscape: true })
            EscapeClosers.HandleEscape();
        // A page pushed or popped by a step takes effect next frame.
        foreach (var entry in curPageViewDataList.ToArray())
        {
            var page = entry.pageView;
            if (page != null && !page.IsDestroyed && page.IsActiveAndEnabled)
                page.FrameStep();
        }
    }

    protected override void OnDestroy()
    {
        StopMainShow();
        foreach (var entry in curPageViewDataList.ToArray())
            entry.UnloadView();
        curPageViewDataList.Clear();
    }

    public PageViewData? GetMainPageViewData() => curPageViewDataList.Count > 0 ? curPageViewDataList[0] : null;

    public PageViewData? GetTopPageViewData() => curPageViewDataList.Count > 0 ? curPageViewDataList[^1] : null;

    public int GetNextSorting() => curPageViewDataList.Count * 10 + 10;

    /// <summary>
    /// Whether a run is on screen: the flow has a store and the main page is neither the title nor the ending
    /// collection. An answer that arrives late (a popup confirmed after the run ended by itself) checks this first.
    /// </summary>
    public bool IsRunActive(FlowCtrl flowCtrl) =>
        flowCtrl.playerData != null && GetMainPageViewData() is { } main
        && main != PageViewData.StartPage && main != PageViewData.EndingCollectionView;

    // ---------------------------------------------------------------- main page

    public IEnumerator CorChangePageViewAndShow(PageViewData page, FlowCtrl flowCtrl)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(flowCtrl);
        foreach (var entry in curPageViewDataList.ToArray())
            AliveOrNull(entry.pageView)?.OnExit();
        // What the coming story shows and what the coming page builds are decoded on workers while this page
        // fades out; the cover stays up until they are.
        StoryContent?.PrefetchComingStory();
        var ahead = BundleReadAhead.Of(page.ComingTemplates(flowCtrl));
        var reading = StartRoutine(ahead.Run());
        var done = false;
        var finished = new DataHolder<bool>();
        var saveClick = new DataHolder<bool>();
        var menuClick = new DataHolder<bool>();
        try
        {
            yield return cover.CorIn(true);
            yield return ReadAheadWaits.CorAwaitReadAhead(ahead);
            UnloadAll();
            if (pageViewContainer == null || !page.LoadView(pageViewContainer))
            {
                // A page that cannot be shown counts as finished at once, so the flow goes on.
                yield return cover.CorOut(true);
                done = true;
                yield break;
            }
            curPageViewDataList.Add(page);
            page.RefreshSorting(0);
            var view = page.pageView!;
            view.args = null;
            var init = new DataHolder<bool>();
            yield return PageRoutineGuard.CorGuarded(this, view, view.CorInitView(flowCtrl), "页面初始化出错：" + page.templatePath, init);
            if (AliveOrNull(page.pageView) != view)
            {
                MGLogger.LogError("页面在初始化时被卸载：" + page.templatePath);
                yield return cover.CorOut(true);
                done = true;
                yield break;
            }
            if (!init.data)
            {
                // A page whose set-up failed counts as finished at once, so the flow goes on.
                yield return cover.CorOut(true);
                done = true;
                yield break;
            }
            // Built: what was kept open for the build may close again.
            ahead.Dispose();
            PageBgm.Switch(view, page);
            LinkSaveBtnToPageViewData(page);
            yield return cover.CorOut(true);

            mainShow = StartRoutine(view.CorShow(() => finished.data = true));
            if (!finished.data)
                PageRoutineGuard.CountFailedShowAsShown(mainShow, page, finished);
            if (saveBtn != null)
                ClickWaits.ListenToBtnClick(saveBtn, saveClick, false);
            if (menuBtn != null)
            {
                // The pointer's way to the menu: keys have Escape, so Tab passes over it and the line keys never
                // land on it, whatever window is open over the page.
                menuBtn.LeavesScreen = true;
                menuBtn.KeyboardFocusable = false;
                ClickWaits.ListenToBtnClick(menuBtn, menuClick, false);
            }
            yield return new MainPageWatch(this).CorWatch(page, view, flowCtrl, finished, new MainPageWatch.WatchClicks(saveClick, menuClick));
            done = true;
        }
        finally
        {
            reading.Stop();
            ahead.Dispose();
            saveBtn?.OnClick.RemoveAllListeners();
            menuBtn?.OnClick.RemoveAllListeners();
            if (!finished.data)
                StopMainShow();
            if (!done)
            {
                // Stopped part-way: give the screen and the pointer back.
                cover.Clear();
            }
        }
    }

    /// <summary>
    /// Whether a page may answer this frame's Escape: it is the top page and the press is not taken yet. A true
    /// answer consumes the press.
    /// </summary>
    public bool TakeEscapeFor(PageView page) =>
        GetTopPageViewData()?.pageView == page && Input.TakeKeyDown(Key.Escape);

    internal void StopMainShow()
    {
        var show = mainShow;
        mainShow = null;
        show?.Stop();
    }

    private void UnloadAll()
    {
        StopMainShow();
        foreach (var entry in curPageViewDataList.ToArray())
            entry.UnloadView();
        curPageViewDataList.Clear();
    }

    internal static PageView? AliveOrNull(PageView? page) => page != null && !page.IsDestroyed ? page : null;

    // ---------------------------------------------------------------- overlays, cover, save button, notices

    /// <summary>
    /// Loads the page as an overlay on top of the stack, runs it to its end and removes it again (see
    /// <see cref="OverlayOpener"/>).
    /// </summary>
    public IEnumerator CorAppendPageView(PageViewData page, FlowCtrl flowCtrl, object?[]? args) => overlays.CorOpen(page, flowCtrl, args);

    /// <summary>Waits under the cover until a read-ahead started with the fade is done, for a bounded time.</summary>
    public IEnumerator CorAwaitReadAhead(TemplateReadAhead ahead) => ReadAheadWaits.CorAwaitReadAhead(ahead);

    public IEnumerator CorTransitionIn(bool blockClick) => cover.CorIn(blockClick);

    public IEnumerator CorTransitionOut(bool disableBlocker) => cover.CorOut(disableBlocker);

    public void TransitionInNow() => cover.InNow();

    public void ToggleClickBlocker(bool show) => cover.ToggleClickBlocker(show);

    /// <summary>The screen after a run: no save button and no message left over from the run.</summary>
    public void ResetView()
    {
        ToggleSaveBtnVisible(false, false);
        popupView?.ClearTasks();
    }

    public void ToggleSaveBtnVisible(bool showBtnGroup, bool isSavable) => saveButtons.Show(showBtnGroup, isSavable);

    /// <summary>Where the save and menu buttons stand on the screen, together, shown or not (<see cref="SaveButtonGroup.Area"/>).</summary>
    public Rect? SaveBtnGroupArea() => saveButtons.Area();

    /// <summary>Recomputes the save button over the whole stack: every live page must show the group and allow saving.</summary>
    public void OnPageViewSavableChange(PageView? changed) => saveButtons.Recompute();

    /// <summary>Links one page to the save button: its own values first, then the whole stack's.</summary>
    public void LinkSaveBtnToPageViewData(PageViewData? entry) => saveButtons.Link(entry);

    /// <summary>Whether a notice must stay out of sight: the in-game menu, a page it leads to, or a message is open.</summary>
    public bool HoldsNotices => notices.Held;

    /// <summary>Shows a localised text as a notice without a type, and ends when it has gone.</summary>
    public IEnumerator CorShowNotice(FlowCtrl flowCtrl, string languageKeyText) => notices.CorShowNotice(flowCtrl, languageKeyText);

    /// <summary>Shows that a map scene was unlocked, with the map icon; a scene without a record shows none.</summary>
    public IEnumerator CorShowMapUnlockNotice(FlowCtrl flowCtrl, string sceneId) => notices.CorShowMapUnlockNotice(flowCtrl, sceneId);

    /// <summary>Shows that a contact was added, with the chat icon.</summary>
    public IEnumerator CorShowAddContactNotice(FlowCtrl flowCtrl, string roleNameKey) => notices.CorShowAddContactNotice(flowCtrl, roleNameKey);
}
