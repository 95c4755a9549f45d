namespace MistyHarbour.MiniGames.DropSlots;

/// <summary>Where the worm comes out next, given which holes are blocked by stones.</summary>
public static class WormPath
{
    /// <summary>The result when every hole in the worm's range is blocked: it stays hidden for a cycle.</summary>
    public const int NoHole = -1;

    /// <summary>
    /// The next hole after <paramref name="current"/>: with fewer than two stones placed the worm keeps to holes
    /// 0 to 2 (from hole 3 or 4 it starts again at 0), with two or more it uses holes 0 to 4, skipping blocked
    /// holes. The search tries each hole of the range once; <see cref="NoHole"/> when none is free.
    /// </summary>
    public static int Next(int current, int stonesPlaced, Func<int, bool> isBlocked)
    {
        var range = stonesPlaced < 2 ? 3 : 5;
        var hole = (current == 3 || current == 4) && stonesPlaced < 2 ? 0 : current + 1;
        for (var tried = 0; tried < range; tried++)
        {
            hole = ((hole % range) + range) % range;
            if (!isBlocked(hole))
                return hole;
            hole++;
        }
        return NoHole;
    }
}
