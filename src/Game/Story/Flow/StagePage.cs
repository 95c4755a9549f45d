namespace MistyHarbour.Story.Flow;

/// <summary>
/// A page the story flow asks its host to show, known by the name the page stack registers it under. The flow
/// names only the pages it shows itself: the title, the ending collection, the home and day cycle and the page
/// of each scene type. This is the one table of those pages: the page registry makes its entries from
/// <see cref="All"/>, and a scene type shows the page of its own name (<see cref="OfSceneType"/>).
/// </summary>
public sealed class StagePage
{
    public static readonly StagePage EmptyView = new("EmptyView");
    public static readonly StagePage StartPage = new("StartPage");
    public static readonly StagePage EndingCollectionView = new("EndingCollectionView");
    public static readonly StagePage HomeScene = new("HomeScene");
    public static readonly StagePage LoadingView = new("LoadingView");
    public static readonly StagePage WalkGame = new("WalkGame");
    public static readonly StagePage WorkScene = new("WorkScene");
    public static readonly StagePage TimePassView = new("TimePassView");
    public static readonly StagePage DramaView = new("DramaView");
    public static readonly StagePage ChatView = new("ChatView");
    public static readonly StagePage AvgScene = new("AvgScene");
    public static readonly StagePage ContainerView = new("ContainerView");
    public static readonly StagePage WebSiteScene = new("WebSiteScene");
    public static readonly StagePage ClueCollectionView = new("ClueCollectionView");

    /// <summary>Every page the story flow shows.</summary>
    public static readonly IReadOnlyList<StagePage> All =
    [
        EmptyView, StartPage, EndingCollectionView, HomeScene, LoadingView, WalkGame, WorkScene, TimePassView,
        DramaView, ChatView, AvgScene, ContainerView, WebSiteScene, ClueCollectionView,
    ];

    private StagePage(string pageName) => PageName = pageName;

    /// <summary>
    /// The page a scene type shows: the page named like the type; none for <see cref="Stage.StagePageViewType.Empty"/>,
    /// and none (logged) for a type no page is named after.
    /// </summary>
    public static StagePage? OfSceneType(Stage.StagePageViewType type)
    {
        if (type == Stage.StagePageViewType.Empty)
            return null;
        var name = type.ToString();
        var page = All.FirstOrDefault(p => p.PageName == name);
        if (page == null)
            Loom.Log.Error("unhandled stageScene.pageViewType = " + name);
        return page;
    }

    /// <summary>The name the page stack knows the page by.</summary>
    public string PageName { get; }

    public override string ToString() => PageName;
}
