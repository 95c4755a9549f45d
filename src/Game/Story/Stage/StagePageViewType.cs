namespace MistyHarbour.Story.Stage;

/// <summary>Which page a stage scene shows.</summary>
public enum StagePageViewType
{
    DramaView = 0,
    ChatView = 1,
    WalkGame = 2,
    AvgScene = 3,
    ContainerView = 4,
    WebSiteScene = 5,
    Empty = 6,
    ClueCollectionView = 7,
}
