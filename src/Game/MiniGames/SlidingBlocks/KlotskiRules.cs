using System.Globalization;
using System.Text;

namespace MistyHarbour.MiniGames.SlidingBlocks;

/// <summary>The rules of a sliding-block board: which moves are legal, when it is solved, and its layout record.</summary>
public static class KlotskiRules
{
    /// <summary>The order a clicked block tries its neighbours in: right, down, up, left.</summary>
    public static readonly IReadOnlyList<GridCell> ClickDirections = [new(1, 0), new(0, 1), new(0, -1), new(-1, 0)];

    /// <summary>
    /// Whether the block may step in the direction: the target stays on the board and no other block that is
    /// not blank stands there. Blank blocks never block.
    /// </summary>
    public static bool CanMove(IEnumerable<IKlotskiBlock> blocks, IKlotskiBlock block, GridCell direction, int width, int height)
    {
        var target = block.Cell + direction;
        if (!target.IsInside(width, height))
            return false;
        foreach (var other in blocks)
        {
            if (!ReferenceEquals(other, block) && !other.IsBlank && other.Cell == target)
                return false;
        }
        return true;
    }

    /// <summary>The first legal direction of a click, or none (nothing moves for a blank block).</summary>
    public static GridCell? ClickMove(IReadOnlyList<IKlotskiBlock> blocks, IKlotskiBlock block, int width, int height)
    {
        if (block.IsBlank)
            return null;
        foreach (var direction in ClickDirections)
        {
            if (CanMove(blocks, block, direction, width, height))
                return direction;
        }
        return null;
    }

    /// <summary>
    /// The step a drag asks for, from the pointer's offset to the block in the board's space (y up): along the
    /// longer axis once it passes half a cell; a drag exactly diagonal is judged vertically. Up the screen is one
    /// row up (y − 1).
    /// </summary>
    public static GridCell? DragStep(float dx, float dy, float cellWidth, float cellHeight)
    {
        if (Math.Abs(dx) > Math.Abs(dy))
            return Math.Abs(dx) > cellWidth * 0.5f ? new GridCell(dx > 0 ? 1 : -1, 0) : null;
        return Math.Abs(dy) > cellHeight * 0.5f ? new GridCell(0, dy > 0 ? -1 : 1) : null;
    }

    /// <summary>Whether every judged block stands on its cell.</summary>
    public static bool IsSolved(IEnumerable<IKlotskiBlock> blocks, int width) =>
        blocks.All(b => b.CorrectIndex == -1 || b.CorrectIndex == b.Cell.X + b.Cell.Y * width);

    /// <summary>
    /// The layout record: "name_column_row" per block joined by ";", ordered by row, then column; blocks on one
    /// cell keep their list order. Blank blocks are written too.
    /// </summary>
    public static string Record(IEnumerable<IKlotskiBlock> blocks)
    {
        var text = new StringBuilder();
        foreach (var block in blocks.OrderBy(b => b.Cell.Y).ThenBy(b => b.Cell.X))
        {
            if (text.Length > 0)
                text.Append(';');
            text.Append(CultureInfo.InvariantCulture, $"{block.BlockName}_{block.Cell.X}_{block.Cell.Y}");
        }
        return text.ToString();
    }

    /// <summary>
    /// The placements a layout record holds, in its order. Records come from save files, which players can
    /// edit: an entry that is not "name_column_row" with whole decimal numbers on the board is reported through
    /// <paramref name="onBadEntry"/> and skipped; the others still apply. A blank record holds nothing.
    /// </summary>
    public static List<(string Name, GridCell Cell)> ReadRecord(string? record, int width, int height, Action<string> onBadEntry)
    {
        var placements = new List<(string, GridCell)>();
        if (string.IsNullOrWhiteSpace(record))
            return placements;
        foreach (var entry in record.Split(';'))
        {
            var parts = entry.Split('_');
            if (parts.Length == 3 && TryCoordinate(parts[1], out var x) && TryCoordinate(parts[2], out var y)
                && new GridCell(x, y).IsInside(width, height))
                placements.Add((parts[0], new GridCell(x, y)));
            else
                onBadEntry(entry);
        }
        return placements;
    }

    private static bool TryCoordinate(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
