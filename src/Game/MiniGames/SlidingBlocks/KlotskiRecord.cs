using Loom;

namespace MistyHarbour.MiniGames.SlidingBlocks;

/// <summary>A record keeper some boards carry in their scenes; the board keeps its own layout record, so both operations do nothing.</summary>
public sealed class KlotskiRecord : Component
{
    public void RecordMap()
    {
    }

    public void ReadMap()
    {
    }
}
