namespace MistyHarbour.Pages;

/// <summary>One entry of the fixed page registry: the page the page stack loads under that name.</summary>
public sealed class PageViewData
{
    public static readonly PageViewData EmptyView = new("EmptyView");
    public static readonly PageViewData StartPage = new("StartPage");
    public static readonly PageViewData EndingCollectionView = new("EndingCollectionView");
    public static readonly PageViewData HomeScene = new("HomeScene");
    public static readonly PageViewData WalkGame = new("WalkGame");
    public static readonly PageViewData ChatView = new("ChatView");
    public static readonly PageViewData WorkScene = new("WorkScene");
    public static readonly PageViewData AvgScene = new("AvgScene");
    public static readonly PageViewData WebSiteScene = new("WebSiteScene");
    public static readonly PageViewData DramaView = new("DramaView");
    public static readonly PageViewData LoadingView = new("LoadingView");
    public static readonly PageViewData TimePassView = new("TimePassView");
    public static readonly PageViewData ContainerView = new("ContainerView");
    public static readonly PageViewData ClueCollectionView = new("ClueCollectionView");

    private PageViewData(string pageName) => PageName = pageName;

    public string PageName { get; }

    public override string ToString() => PageName;
}
