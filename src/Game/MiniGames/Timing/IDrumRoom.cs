namespace MistyHarbour.MiniGames.Timing;

/// <summary>The room a drum is struck in: it says which ghost is up and takes each hit or miss.</summary>
public interface IDrumRoom
{
    /// <summary>The ghost being driven out, from 1.</summary>
    int CurMonsterIndex { get; }

    /// <summary>The drum's hits the room's ghosts have taken so far.</summary>
    int HitsLanded { get; }

    /// <summary>The hits it takes to drive every ghost out.</summary>
    int HitsNeeded { get; }

    void DrumResult(bool isSuccess);
}
