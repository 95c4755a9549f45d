namespace MistyHarbour.Story.Model;

/// <summary>Which part of a story node is played.</summary>
public enum StoryNodeType
{
    Dialogue = 1,
    Option = 2,
    Jump = 3,
}

/// <summary>How a dialogue line's text appears.</summary>
public enum DialogueTextDisplayType
{
    GrowFromMiddle = 0,
    FadeIn = 1,
    Immediately = 2,
}

/// <summary>The transition used when a picture replaces the previous one.</summary>
public enum BackgroundCtrl
{
    FadeIn = 1,
    LeftIn = 2,
    RightIn = 3,
    UpIn = 4,
    DownIn = 5,
    Immediately = 6,
}
