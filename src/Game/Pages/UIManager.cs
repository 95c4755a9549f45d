using System.Collections;
using Loom;
using Loom.Content;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Pages.Popups;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// The page stack: one main page at the bottom and overlays above it. A main-page change replaces the whole
/// stack behind an opaque fade and watches the page for the save button and Escape until it finishes; overlays
/// are loaded on top, run to their end and removed again. Each frame the pages' own steps run bottom to top, so
/// the topmost page that sets the global time scale has the last word.
/// </summary>
public sealed partial class UIManager : Component, IUIManager
{
    public const float FadeInTime = 0.5f;
    public const float FadeOutTime = 0.5f;

    /// <summary>The screen-covering fade: opaque while a transition hides the stack.</summary>
    public Image? transitionView;

    /// <summary>While active, nothing below it takes pointer input.</summary>
    public SceneObject? clickBlocker;

    /// <summary>Where an overlay is cloned and initialised before it is shown.</summary>
    public SceneObject? prepareContainer;

    /// <summary>The parent of every page on screen.</summary>
    public SceneObject? pageViewContainer;

    public Button? saveBtn;

    /// <summary>Shown in the save button's place while saving is refused.</summary>
    public SceneObject? unsavableFlag;

    /// <summary>Opens the in-game menu as Escape does, for a player with only the mouse; shown with the save button's group.</summary>
    public Button? menuBtn;

    public PopupView? popupView;

    private readonly List<PageViewData> curPageViewDataList = new();
    private Tween? transitionFade;

    /// <summary>The main page's running show routine, while one runs.</summary>
    private Routine? mainShow;

    IPopupView IUIManager.popupView => popupView ?? throw new InvalidOperationException("the page stack has no popup");

    /// <summary>The stack, main page first.</summary>
    public IReadOnlyList<PageViewData> PageStack => curPageViewDataList;

    /// <summary>The story the story page plays; the main controller gives it when it starts.</summary>
    [NotSerialized]
    public IStoryContent? StoryContent { get; set; }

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
        MistyHarbour.Story.Segments.GameManager.inst?.PrefetchComingStory();
        var ahead = BundleReadAhead.Of(page.ComingTemplates(flowCtrl));
        var reading = StartRoutine(ahead.Run());
        var done = false;
        var finished = new DataHolder<bool>();
        var saveClick = new DataHolder<bool>();
        var menuClick = new DataHolder<bool>();
        try
        {
            yield return CorTransitionIn(true);
            yield return CorAwaitReadAhead(ahead);
            UnloadAll();
            if (pageViewContainer == null || !page.LoadView(pageViewContainer))
            {
                // A page that cannot be shown counts as finished at once, so the flow goes on.
                yield return CorTransitionOut(true);
                done = true;
                yield break;
            }
            curPageViewDataList.Add(page);
            page.RefreshSorting(0);
            var view = page.pageView!;
            view.args = null;
            var init = new DataHolder<bool>();
            yield return CorGuarded(view, view.CorInitView(flowCtrl), "页面初始化出错：" + page.templatePath, init);
            if (AliveOrNull(page.pageView) != view)
            {
                MGLogger.LogError("页面在初始化时被卸载：" + page.templatePath);
                yield return CorTransitionOut(true);
                done = true;
                yield break;
            }
            if (!init.data)
            {
                // A page whose set-up failed counts as finished at once, so the flow goes on.
                yield return CorTransitionOut(true);
                done = true;
                yield break;
            }
            // Built: what was kept open for the build may close again.
            ahead.Dispose();
            SwitchBgm(view, page);
            LinkSaveBtnToPageViewData(page);
            yield return CorTransitionOut(true);

            mainShow = StartRoutine(view.CorShow(() => finished.data = true));
            if (!finished.data)
                CountFailedShowAsShown(mainShow, page, finished);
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
            yield return CorWatch(page, view, flowCtrl, finished, new WatchClicks(saveClick, menuClick));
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
                StopFade();
                if (transitionView != null)
                    transitionView.Alpha = 0f;
                ToggleClickBlocker(false);
            }
        }
    }

    /// <summary>The watch over a running main page, once per frame, until it finishes or the flow breaks.</summary>
    private IEnumerator CorWatch(PageViewData entry, PageView page, FlowCtrl flowCtrl, DataHolder<bool> finished, WatchClicks clicks)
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
                StopMainShow();
                yield break;
            }
            if (PopupShowing != heldByPopup)
            {
                heldByPopup = !heldByPopup;
                page.TogglePause(heldByPopup);
            }
            var top = GetTopPageViewData();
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
                yield return CorAppendPageView(PageViewData.SaveSlotView, flowCtrl, [written]);
                heldByPopup = PopupShowing;
                page.TogglePause(heldByPopup);
                // The save page closes at once; a short notice beside the run says the save was written.
                if (written.data)
                    StartRoutine(CorShowNotice(flowCtrl, SavedNoticeKey));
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
                yield return CorAppendPageView(PageViewData.GameSysOptionView, flowCtrl, []);
                if (flowCtrl.IsBreak)
                {
                    StopMainShow();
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

    private bool PopupShowing => popupView is { isShowingPopup: true };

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
        if (AliveOrNull(GetTopPageViewData()?.pageView) is { AnswersEscape: true })
            return false;
        if (!Input.GetKeyDown(Key.Escape))
            return false;
        Input.ConsumeKey(Key.Escape);
        // A main page with a way out of its own (the board's or a forum post's close) is closed, as overlays are.
        var alone = curPageViewDataList.Count == 1 ? AliveOrNull(main.pageView) : null;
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
    private readonly record struct WatchClicks(DataHolder<bool> Save, DataHolder<bool> Menu);

    /// <summary>
    /// Whether a page may answer this frame's Escape: it is the top page and the press is not taken yet. A true
    /// answer consumes the press.
    /// </summary>
    public bool TakeEscapeFor(PageView page) =>
        GetTopPageViewData()?.pageView == page && Input.TakeKeyDown(Key.Escape);

    private static void SwitchBgm(PageView view, PageViewData entry)
    {
        var sound = SoundPlayer.instance;
        if (sound == null)
            return;
        var clip = view.Bgm;
        if (clip == sound.GetBgm())
            return;
        var scale = Time.TimeScale;
        sound.FadeOutBgm(scale * 0.25f, 0f);
        if (clip != null)
        {
            sound.PlayBgm(clip);
            sound.FadeInBgm(scale * 0.25f, scale * 0.25f);
        }
        else
        {
            MGLogger.Log("没有bgm " + entry.templatePath + " ");
            sound.StopBgm();
        }
    }

    /// <summary>
    /// A main page whose show routine fails never calls its finish; it counts as shown then, so the change ends
    /// and the flow goes on.
    /// </summary>
    private static void CountFailedShowAsShown(Routine show, PageViewData entry, DataHolder<bool> finished)
    {
        void Ended(Routine r)
        {
            if (r.Error == null || finished.data)
                return;
            MGLogger.LogError("页面运行出错，按已完成处理：" + entry.templatePath + " " + r.Error.Message);
            finished.data = true;
        }
        if (show.IsDone)
            Ended(show);
        else
            show.Ended += Ended;
    }

    /// <summary>
    /// Runs a page's routine as a routine of its own on the stack and waits for it, so an error in it is logged
    /// and ends only that routine, never the opener's. It ends when the page is destroyed (a main-page change
    /// unloads every overlay) and when its waiter is stopped. <paramref name="ranThrough"/> (when given) tells
    /// whether it ran to its end without an error.
    /// </summary>
    private IEnumerator CorGuarded(PageView view, IEnumerator steps, string errorLine, DataHolder<bool>? ranThrough)
    {
        var routine = StartRoutine(steps);
        using var endsWithPage = view.DestroyCancellationToken.Register(routine.Stop);
        try
        {
            if (!routine.IsDone)
                yield return routine;
            if (routine.Error != null)
                MGLogger.LogError(errorLine + " " + routine.Error.Message);
            if (ranThrough != null)
                ranThrough.data = routine.Error == null && !routine.WasStopped;
        }
        finally
        {
            routine.Stop();
        }
    }

    private void StopMainShow()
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

    // ---------------------------------------------------------------- overlays

    /// <summary>
    /// Loads the page as an overlay on top of the stack, runs it to its end and removes it again. An entry that is
    /// already on the stack, or a template that cannot be loaded, is logged and the overlay ends at once. However
    /// the routine ends (run out, stopped with its opener) it takes off its own entry, wherever that is now.
    /// </summary>
    public IEnumerator CorAppendPageView(PageViewData page, FlowCtrl flowCtrl, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (page.IsLoaded || overlaysOpening.Contains(page))
        {
            MGLogger.LogError("页面已经打开，不再重复打开：" + page.PageName);
            yield break;
        }
        // What the overlay builds is decoded on workers while the page beneath, which waits for the overlay, is
        // still on screen; what is decoded already makes this end in the same frame.
        var ahead = BundleReadAhead.Of(page.ComingTemplates(flowCtrl));
        overlaysOpening.Add(page);
        try
        {
            yield return CorReadAhead(ahead);
            // Overlays stack in the order they were asked for, however long each one read ahead: the menu asked
            // for just after the "saved" notice goes above it.
            yield return CorAwaitEarlierOverlays(page);
            if (prepareContainer == null || !page.LoadView(prepareContainer))
                yield break;
        }
        finally
        {
            overlaysOpening.Remove(page);
            // Kept open through the build, when it ends the overlay or fails.
            if (!page.IsLoaded)
                ahead.Dispose();
        }
        var view = page.pageView!;
        curPageViewDataList.Add(page);
        try
        {
            LinkSaveBtnToPageViewData(page);
            page.RefreshSorting(curPageViewDataList.Count - 1);
            view.args = args ?? [];
            var init = new DataHolder<bool>();
            yield return CorGuarded(view, view.CorInitView(flowCtrl), "页面初始化出错：" + page.templatePath, init);
            ahead.Dispose();
            if (AliveOrNull(page.pageView) != view || !init.data)
                yield break;
            if (pageViewContainer != null)
                view.SceneObject.SetParent(pageViewContainer, keepWorld: false);
            view.SceneObject.SetAsLastSibling();
            EscapeClosers.Opened(view);
            yield return CorGuarded(view, view.CorShow(null), "页面运行出错：" + page.templatePath, null);
        }
        finally
        {
            ahead.Dispose();
            RemoveOverlay(page, view);
        }
    }

    private void RemoveOverlay(PageViewData page, PageView view)
    {
        EscapeClosers.Closed(view);
        if (AliveOrNull(view) != null)
            view.OnExit();
        // The entry may have been unloaded (and even loaded again) by a main-page change meanwhile.
        if (page.pageView == view || page.pageView == null)
        {
            var at = curPageViewDataList.LastIndexOf(page);
            if (at >= 0)
                curPageViewDataList.RemoveAt(at);
            page.UnloadView();
        }
        LinkSaveBtnToPageViewData(GetTopPageViewData());
    }

    // ---------------------------------------------------------------- reading ahead

    /// <summary>How long a change keeps its cover up for what it reads ahead, at most (a slow disk's bound).</summary>
    public const float ReadAheadPatience = 3f;

    /// <summary>
    /// Waits under the cover until a read-ahead that was started with the fade is done, and the coming story's
    /// animated portraits with it, for at most <see cref="ReadAheadPatience"/> of unscaled time; what is still being
    /// decoded then is waited for by its load.
    /// </summary>
    public IEnumerator CorAwaitReadAhead(TemplateReadAhead ahead)
    {
        ArgumentNullException.ThrowIfNull(ahead);
        var until = Time.UnscaledTime + ReadAheadPatience;
        while (!(ahead.IsDone && StoryFiguresAhead.IsDone) && Time.UnscaledTime < until)
            yield return null;
    }

    /// <summary>The overlays asked for and not built yet, in the order they were asked for.</summary>
    private readonly List<PageViewData> overlaysOpening = new();

    /// <summary>
    /// Waits until the overlays asked for before this one are built (or gave up), for at most
    /// <see cref="ReadAheadPatience"/> of unscaled time, after which it goes on regardless.
    /// </summary>
    private IEnumerator CorAwaitEarlierOverlays(PageViewData page)
    {
        var until = Time.UnscaledTime + ReadAheadPatience;
        while (overlaysOpening.Count > 0 && overlaysOpening[0] != page && Time.UnscaledTime < until)
            yield return null;
    }

    /// <summary>Steps a read-ahead once a frame until it is done, for at most <see cref="ReadAheadPatience"/> of unscaled time.</summary>
    private static IEnumerator CorReadAhead(TemplateReadAhead ahead)
    {
        var until = Time.UnscaledTime + ReadAheadPatience;
        ahead.Step();
        while (!ahead.IsDone && Time.UnscaledTime < until)
        {
            yield return null;
            ahead.Step();
        }
    }

    // ---------------------------------------------------------------- transitions and blocker

    public IEnumerator CorTransitionIn(bool blockClick)
    {
        if (blockClick)
            ToggleClickBlocker(true);
        yield return CorFade(1f, FadeInTime);
    }

    public IEnumerator CorTransitionOut(bool disableBlocker)
    {
        yield return CorFade(0f, FadeOutTime);
        if (disableBlocker)
            ToggleClickBlocker(false);
    }

    /// <summary>
    /// Fades the cover over the time on the unscaled clock, and waits the time on the game-time clock (so under
    /// fast-forward the wait ends before the fade). Unscaled, the fade keeps its length when the scale changes
    /// under it, as it does when a hurried chat page hands over to the next page.
    /// </summary>
    private IEnumerator CorFade(float alpha, float time)
    {
        StopFade();
        if (transitionView != null)
            transitionFade = transitionView.FadeTo(alpha, time).Unscaled();
        var remaining = time;
        while (remaining > 0f)
        {
            remaining -= TimedWaits.WaitStep;
            yield return null;
        }
    }

    public void TransitionInNow()
    {
        StopFade();
        if (transitionView != null)
            transitionView.Alpha = 1f;
    }

    private void StopFade()
    {
        transitionFade?.Kill();
        transitionFade = null;
    }

    public void ToggleClickBlocker(bool show) => clickBlocker?.SetActive(show);

    private static PageView? AliveOrNull(PageView? page) => page != null && !page.IsDestroyed ? page : null;
}
