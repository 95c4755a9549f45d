namespace MistyHarbour.MiniGames.SlidingBlocks;

/// <summary>A cell of a block board: column from the left, row from the top, both from 0.</summary>
public record struct GridCell(int X, int Y)
{
    public static GridCell operator +(GridCell a, GridCell b) => new(a.X + b.X, a.Y + b.Y);

    public readonly bool IsInside(int width, int height) => X >= 0 && X < width && Y >= 0 && Y < height;

    public static GridCell Add(GridCell a, GridCell b) => a + b;
}
