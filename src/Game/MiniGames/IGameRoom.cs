namespace MistyHarbour.MiniGames;

/// <summary>
/// The room a mini-game or a scripted scene plays in, seen from the game: it takes map events, closes the game's
/// window, hides the player's figure, sends the room's monsters off and says whether the walk stands covered.
/// </summary>
public interface IGameRoom
{
    /// <summary>The map event that plays one story line over the room: this prefix and the line's text.</summary>
    const string CustomAvgPrefix = "CustomAvg_";

    /// <summary>The player's figure in the room; none before the room has one.</summary>
    IGameFigure? PlayerFigure { get; }

    /// <summary>True while a page over the room or the page stack holds the walk.</summary>
    bool IsCovered { get; }

    /// <summary>True while the walk plays the story over the room.</summary>
    bool IsShowingStory { get; }

    /// <summary>
    /// True while the player cannot act in the room: a line of the story is up, a page covers the walk or the room
    /// stands frozen. A timed danger of the room counts only while this is false.
    /// </summary>
    bool HoldsThePlayer { get; }

    /// <summary>Queues map events (";"-separated) on the room's walk.</summary>
    void AddMapEvent(string mapEvent);

    /// <summary>Closes the room's window of that name.</summary>
    void HideWindow(string windowName);

    /// <summary>Puts the player's figure into its hiding place or brings it out.</summary>
    void TogglePlayerHideState(bool isHideIn);

    /// <summary>Sends every monster of the room away.</summary>
    void RemoveAllMonster();

    /// <summary>Lets the walk's queue go on after an animation it was held for.</summary>
    void EndAnimationHold();
}
