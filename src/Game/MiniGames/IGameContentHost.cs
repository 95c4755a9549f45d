namespace MistyHarbour.MiniGames;

/// <summary>
/// The window a mini-game plays in, seen from the game: while <see cref="IsPlayFinish"/> holds, the window
/// refuses to close, so a game can finish its closing sequence before the player leaves.
/// </summary>
public interface IGameContentHost
{
    bool IsPlayFinish { get; set; }

    /// <summary>Closes the window, as its close button does once the game lets it.</summary>
    void HideSelf();
}
