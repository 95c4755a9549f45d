namespace MistyHarbour.MiniGames;

/// <summary>A monster of the room as a game sees it: the game starts and stops its walk.</summary>
public interface IRoomMonster
{
    bool IsWalking { get; set; }
}
