namespace MistyHarbour.MiniGames.SlidingBlocks;

/// <summary>
/// The two-row shunting board: an upper row of five cells and a lower part of three cells that slides
/// sideways beneath it (its first cell under upper column <see cref="PartPosition"/>, 0 to 2). Blocks step
/// straight up or down between a lower cell and the upper cell above it. Solved when the lower part holds the
/// authored blocks in order, wherever it stands.
/// </summary>
public sealed class ShuntingBoard<T> where T : class
{
    public const int UpperCount = 5;
    public const int LowerCount = 3;
    public const int LastPartPosition = UpperCount - LowerCount;

    private readonly T?[] upper = new T?[UpperCount];
    private readonly T?[] lower = new T?[LowerCount];
    private readonly T?[] solved = new T?[LowerCount];

    public ShuntingBoard(IReadOnlyList<T?> lowerStart, IReadOnlyList<T?> solvedLower, int partPosition)
    {
        for (var i = 0; i < LowerCount; i++)
        {
            lower[i] = i < lowerStart.Count ? lowerStart[i] : null;
            solved[i] = i < solvedLower.Count ? solvedLower[i] : null;
        }
        PartPosition = Math.Clamp(partPosition, 0, LastPartPosition);
    }

    public int PartPosition { get; private set; }

    public IReadOnlyList<T?> Upper => upper;

    public IReadOnlyList<T?> Lower => lower;

    public bool IsSolved
    {
        get
        {
            for (var i = 0; i < LowerCount; i++)
            {
                if (!ReferenceEquals(lower[i], solved[i]))
                    return false;
            }
            return true;
        }
    }

    /// <summary>Where a block stands: its column (0 to 4) and whether in the upper row; false when on neither.</summary>
    public bool TryLocate(T block, out int column, out bool isUpper)
    {
        var up = Array.IndexOf(upper, block);
        if (up >= 0)
        {
            (column, isUpper) = (up, true);
            return true;
        }
        var down = Array.IndexOf(lower, block);
        (column, isUpper) = (down + PartPosition, false);
        return down >= 0;
    }

    /// <summary>The slide a drag of the lower part asks for (−1 left, 1 right), or none: past half a cell and not off either end.</summary>
    public int? PartSlide(float dx, float halfCell)
    {
        if (!(Math.Abs(dx) > halfCell))
            return null;
        if (dx < 0 && PartPosition > 0)
            return -1;
        if (dx > 0 && PartPosition < LastPartPosition)
            return 1;
        return null;
    }

    /// <summary>
    /// The step a vertical drag of a block asks for (−1 down, 1 up), or none: past half a cell, down only onto
    /// an empty lower cell beneath, up only into an empty upper cell.
    /// </summary>
    public int? BlockStep(T block, float dy, float halfCell)
    {
        if (!(Math.Abs(dy) > halfCell) || !TryLocate(block, out var column, out var isUpper))
            return null;
        if (isUpper && dy < 0)
        {
            var cell = column - PartPosition;
            return cell is >= 0 and < LowerCount && lower[cell] == null ? -1 : null;
        }
        if (!isUpper && dy > 0)
            return upper[column] == null ? 1 : null;
        return null;
    }

    /// <summary>Carries out a block step that <see cref="BlockStep"/> allowed.</summary>
    public void MoveBlock(T block, int stepY)
    {
        if (!TryLocate(block, out var column, out var isUpper))
            return;
        if (stepY < 0 && isUpper)
        {
            upper[column] = null;
            lower[column - PartPosition] = block;
        }
        else if (stepY > 0 && !isUpper)
        {
            lower[column - PartPosition] = null;
            upper[column] = block;
        }
    }

    /// <summary>Carries out a slide that <see cref="PartSlide"/> allowed.</summary>
    public void SlidePart(int stepX) => PartPosition = Math.Clamp(PartPosition + Math.Sign(stepX), 0, LastPartPosition);
}
