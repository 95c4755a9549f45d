using Loom;
using Loom.Content;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// One entry of the fixed page registry: the template the page stack loads under that name, and the live page
/// while it is loaded. The entry itself owns the template's assets. Each entry holds at most one live page.
/// </summary>
public sealed class PageViewData : IAssetUser
{
    public const string FolderPath = "PageView";
    public const string TemplateExtension = ".prefab";

    /// <summary>The entries of the pages the story flow shows, made from its one table of them.</summary>
    private static readonly Dictionary<string, PageViewData> StoryPages =
        StagePage.All.ToDictionary(page => page.PageName, page => new PageViewData(page.PageName), StringComparer.Ordinal);

    public static readonly PageViewData EmptyView = Of(StagePage.EmptyView);
    public static readonly PageViewData WalkGame = Of(StagePage.WalkGame);
    public static readonly PageViewData HomeScene = Of(StagePage.HomeScene);
    public static readonly PageViewData ChatView = Of(StagePage.ChatView);
    public static readonly PageViewData StartPage = Of(StagePage.StartPage);
    public static readonly PageViewData WorkScene = Of(StagePage.WorkScene);
    public static readonly PageViewData AvgScene = Of(StagePage.AvgScene);
    public static readonly PageViewData WebSiteScene = Of(StagePage.WebSiteScene);
    public static readonly PageViewData DramaView = Of(StagePage.DramaView);
    public static readonly PageViewData LoadingView = Of(StagePage.LoadingView);
    public static readonly PageViewData TimePassView = Of(StagePage.TimePassView);
    public static readonly PageViewData ContainerView = Of(StagePage.ContainerView);
    public static readonly PageViewData EndingCollectionView = Of(StagePage.EndingCollectionView);
    public static readonly PageViewData ClueCollectionView = Of(StagePage.ClueCollectionView);

    // The pages the flow does not show itself: opened by other pages (the phone, the bag, the menus).
    public static readonly PageViewData SetView = new("SetView", selfCtrlSorting: true);
    public static readonly PageViewData MapView = new("MapView");
    public static readonly PageViewData PhoneView = new("PhoneView");
    public static readonly PageViewData BagView = new("BagView");
    public static readonly PageViewData NoteView = new("NoteView");
    public static readonly PageViewData CommonRewardView = new("CommonRewardView");
    // A notice sorts itself over the story screen, which stands above the pages: a save on a story page is told too.
    public static readonly PageViewData NoticeView = new("NoticeView", selfCtrlSorting: true);
    public static readonly PageViewData SaveSlotView = new("SaveSlotView", selfCtrlSorting: true);
    public static readonly PageViewData TutorialView = new("TutorialView");
    public static readonly PageViewData GameSysOptionView = new("GameSysOptionView");

    /// <summary>Every entry: the story flow's pages in the order of its table, then the others.</summary>
    public static readonly IReadOnlyList<PageViewData> All =
    [
        .. StagePage.All.Select(page => StoryPages[page.PageName]),
        SetView, MapView, PhoneView, BagView, NoteView, CommonRewardView, NoticeView, SaveSlotView, TutorialView, GameSysOptionView,
    ];

    public readonly string templatePath;

    /// <summary>The registry entry of a page the story flow shows.</summary>
    public static PageViewData Of(StagePage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        return StoryPages.TryGetValue(page.PageName, out var entry) ? entry : throw new InvalidOperationException("no page is registered as " + page.PageName);
    }

    /// <summary>The page sets its own sorting order; the stack leaves it alone.</summary>
    public readonly bool selfCtrlSorting;

    private PageViewData(string pageName, bool selfCtrlSorting = false)
    {
        PageName = pageName;
        templatePath = FolderPath + "/" + pageName + TemplateExtension;
        this.selfCtrlSorting = selfCtrlSorting;
    }

    public string PageName { get; }

    /// <summary>
    /// What the page builds as it opens beside its template (a container's content, a walk's room), told from the
    /// flow before the page exists; the pages that have such content set it at start-up.
    /// </summary>
    public Func<FlowCtrl, IEnumerable<string>>? ComingContent { get; set; }

    /// <summary>The templates the page builds as it opens: its own and its coming content's.</summary>
    public IReadOnlyList<string> ComingTemplates(FlowCtrl flow) => [templatePath, .. ComingContent?.Invoke(flow) ?? []];

    /// <summary>The live page, or none while the entry is not loaded.</summary>
    public PageView? pageView { get; private set; }

    public bool IsLoaded => pageView != null;

    /// <summary>
    /// Loads the template for this entry, clones it under the parent and takes its page. A template that cannot
    /// be loaded, or carries no page, is logged naming the address and leaves the entry unloaded: false.
    /// </summary>
    public bool LoadView(SceneObject parent)
    {
        var template = LoadManager.Load<Template>(templatePath, this);
        if (template == null)
        {
            MGLogger.LogError("页面模板加载失败：" + templatePath);
            LoadManager.Unload(this);
            return false;
        }
        var clone = template.Instantiate(parent);
        var page = clone.GetComponent<PageView>();
        if (page == null)
        {
            MGLogger.LogError("页面模板上没有页面组件：" + templatePath);
            SceneObject.DestroyImmediate(clone);
            LoadManager.Unload(this);
            return false;
        }
        pageView = page;
        page.pageViewData = this;
        return true;
    }

    /// <summary>Destroys the live page and gives back everything the entry holds; an unloaded entry only gives back.</summary>
    public void UnloadView()
    {
        var page = pageView;
        pageView = null;
        if (page != null)
        {
            page.pageViewData = null;
            if (!page.IsDestroyed)
                SceneObject.DestroyImmediate(page.SceneObject);
        }
        AssetUtil.Unload(this);
    }

    /// <summary>Makes the page follow its parent's sorting with the delta layer × 10 + 10, unless it sorts itself.</summary>
    public void RefreshSorting(int layer)
    {
        if (selfCtrlSorting || pageView == null)
            return;
        pageView.sortingGroupNode.RefreshByParent(layer * 10 + 10);
    }

    public override string ToString() => PageName;
}
