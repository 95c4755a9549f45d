namespace MistyHarbour.MiniGames.Drawing;

/// <summary>Keeps the mended web's state for the room it hangs in: stores it and shows it.</summary>
public interface IWebStateKeeper
{
    void SetWebState(int webState);
}
