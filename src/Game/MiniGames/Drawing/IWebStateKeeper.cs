namespace MistyHarbour.MiniGames.Drawing;

/// <summary>Keeps the mended web's state for the room it hangs in: stores it and shows it.</summary>
public interface IWebStateKeeper
{
    /// <summary>The player-data key the web state is stored under; the drawing game reads its start level from it.</summary>
    string WebStateKey { get; }

    void SetWebState(int webState);
}
