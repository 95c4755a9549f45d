namespace MistyHarbour.Story.Flow;

/// <summary>How a map scene is played.</summary>
public enum SceneType
{
    /// <summary>The home.</summary>
    HomeScene = 0,

    /// <summary>Played once; leaving it clears the items marked for it and the room's start keys.</summary>
    OneTimeMap = 1,

    /// <summary>Can be entered again.</summary>
    LoopMap = 2,
}
