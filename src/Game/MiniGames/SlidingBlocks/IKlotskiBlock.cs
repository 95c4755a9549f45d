namespace MistyHarbour.MiniGames.SlidingBlocks;

/// <summary>What the board's rules need to know of a block.</summary>
public interface IKlotskiBlock
{
    /// <summary>The block's name on its board: unique, without "_" or ";".</summary>
    string BlockName { get; }

    GridCell Cell { get; }

    /// <summary>A filler: it never blocks a move and does not move itself.</summary>
    bool IsBlank { get; }

    /// <summary>The cell index x + y × width the block belongs on when solved; −1 is not judged.</summary>
    int CorrectIndex { get; }
}
