using Loom;

namespace MistyHarbour.MiniGames.Pieces;

/// <summary>The place of one jigsaw piece: a piece dropped closer than <see cref="deltaDistance"/> snaps in and stays.</summary>
public sealed class JigsawSlot : Component
{
    public float deltaDistance = 60f;

    /// <summary>The slot holds its piece; never cleared.</summary>
    public bool IsFilled;
}
