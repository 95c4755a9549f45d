namespace MistyHarbour.MiniGames.Timing;

/// <summary>The room a drum is struck in: it says which ghost is up and takes each hit or miss.</summary>
public interface IDrumRoom
{
    /// <summary>The ghost being driven out, from 1.</summary>
    int CurMonsterIndex { get; }

    void DrumResult(bool isSuccess);
}
