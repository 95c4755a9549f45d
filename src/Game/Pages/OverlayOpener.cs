using System.Collections;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// Opens overlays on the page stack: reads ahead what an overlay builds, stacks overlays in the order they were
/// asked for, builds and runs each above the pages beneath and takes it off again however it ends.
/// </summary>
public sealed class OverlayOpener(UIManager pages, List<PageViewData> stack)
{
    /// <summary>The overlays asked for and not built yet, in the order they were asked for.</summary>
    private readonly List<PageViewData> overlaysOpening = new();

    /// <summary>
    /// Waits until the overlays asked for before this one are built (or gave up), for at most
    /// <see cref="ReadAheadWaits.ReadAheadPatience"/> of unscaled time, after which it goes on regardless.
    /// </summary>
    private IEnumerator CorAwaitEarlierOverlays(PageViewData page)
    {
        var until = Time.UnscaledTime + ReadAheadWaits.ReadAheadPatience;
        while (overlaysOpening.Count > 0 && overlaysOpening[0] != page && Time.UnscaledTime < until)
            yield return null;
    }

    /// <summary>
    /// Loads the page as an overlay on top of the stack, runs it to its end and removes it again. An entry that is
    /// already on the stack, or a template that cannot be loaded, is logged and the overlay ends at once. However
    /// the routine ends (run out, stopped with its opener) it takes off its own entry, wherever that is now.
    /// </summary>
    public IEnumerator CorOpen(PageViewData page, FlowCtrl flowCtrl, object?[]? args)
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
            yield return ReadAheadWaits.CorReadAhead(ahead);
            // Overlays stack in the order they were asked for, however long each one read ahead: the menu asked
            // for just after the "saved" notice goes above it.
            yield return CorAwaitEarlierOverlays(page);
            if (pages.prepareContainer is not { } prepare || !page.LoadView(prepare))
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
        stack.Add(page);
        try
        {
            pages.LinkSaveBtnToPageViewData(page);
            page.RefreshSorting(stack.Count - 1);
            view.args = args ?? [];
            var init = new DataHolder<bool>();
            yield return PageRoutineGuard.CorGuarded(pages, view, view.CorInitView(flowCtrl), "页面初始化出错：" + page.templatePath, init);
            ahead.Dispose();
            if (UIManager.AliveOrNull(page.pageView) != view || !init.data)
                yield break;
            if (pages.pageViewContainer is { } container)
                view.SceneObject.SetParent(container, keepWorld: false);
            view.SceneObject.SetAsLastSibling();
            EscapeClosers.Opened(view);
            yield return PageRoutineGuard.CorGuarded(pages, view, view.CorShow(null), "页面运行出错：" + page.templatePath, null);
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
        if (UIManager.AliveOrNull(view) != null)
            view.OnExit();
        // The entry may have been unloaded (and even loaded again) by a main-page change meanwhile.
        if (page.pageView == view || page.pageView == null)
        {
            var at = stack.LastIndexOf(page);
            if (at >= 0)
                stack.RemoveAt(at);
            page.UnloadView();
        }
        pages.LinkSaveBtnToPageViewData(pages.GetTopPageViewData());
    }
}
