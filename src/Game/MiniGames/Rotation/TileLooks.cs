using Loom;
using Loom.Graphics;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>
/// Which turns of a picture tile look the same as the right one. A tile that is symmetric (a plain patch of sky,
/// a ring round its own centre) is right to the eye in more than one turn, and a player who has made the picture
/// whole must not be told otherwise. The tile is sampled on a square grid whose points every quarter turn and
/// flip maps onto each other, and a turn counts as looking the same when no sample moves by more than a trace.
/// </summary>
public static class TileLooks
{
    /// <summary>Samples along each side of a tile.</summary>
    public const int Samples = 24;

    /// <summary>The largest difference of one channel (0 to 1) of one sample that still looks the same.</summary>
    public const float MaxSampleDifference = 0.12f;

    /// <summary>The largest mean difference of the channels over the tile that still looks the same.</summary>
    public const float MaxMeanDifference = 0.02f;

    /// <summary>Only the right turn: bit 0.</summary>
    public const int OnlyRight = 1;

    /// <summary>
    /// The turns (bit n set for turn n) of the tile that shows <paramref name="uv"/> of the texture that look the
    /// same as turn 0; turn 0 always does. Turning mode counts quarter turns, mirror mode its two flip bits.
    /// </summary>
    public static int LookAlikeTurns(Texture2D? texture, Rect uv, bool mirror)
    {
        if (texture == null || texture.Width == 0 || texture.Height == 0)
            return OnlyRight;
        var samples = Sample(texture, uv);
        var turns = OnlyRight;
        for (var dir = 1; dir < 4; dir++)
        {
            if (LooksTheSame(samples, dir, mirror))
                turns |= 1 << dir;
        }
        return turns;
    }

    /// <summary>True when the tile turned by <paramref name="dir"/> looks right.</summary>
    public static bool LooksRight(int dir, int lookAlikeTurns) => dir is >= 0 and < 4 && (lookAlikeTurns & (1 << dir)) != 0;

    /// <summary>
    /// Where the sample at (i, j) of a tile turned or flipped by <paramref name="dir"/> comes from, as its place in
    /// the samples row by row: the turn takes the grid a quarter at a time counter-clockwise, a flip mirrors across
    /// (bit 0) or up and down (bit 1). A plain number, not a pair: the runtime's pairs of numbers are code the
    /// release build leaves to the frame that first makes one (the lens's first tile).
    /// </summary>
    private static int SourceIndex(int i, int j, int dir, bool mirror)
    {
        const int last = Samples - 1;
        if (mirror)
            return ((dir & TileTurn.MirrorAcross) != 0 ? last - i : i) * Samples + ((dir & TileTurn.MirrorUpDown) != 0 ? last - j : j);
        return (dir & 3) switch
        {
            1 => j * Samples + (last - i),
            2 => (last - i) * Samples + (last - j),
            3 => (last - j) * Samples + i,
            _ => i * Samples + j,
        };
    }

    /// <summary>
    /// The samples, row by row (sample (i, j) at i * <see cref="Samples"/> + j): one dimension, as an array of two
    /// is read and written through stubs the runtime makes in the frame that first uses them (the lens's first tile).
    /// One grid per thread, filled afresh for each tile, so laying out a board allocates none.
    /// </summary>
    [ThreadStatic]
    private static Color[]? grid;

    private static Color[] Sample(Texture2D texture, Rect uv)
    {
        var samples = grid ??= new Color[Samples * Samples];
        for (var i = 0; i < Samples; i++)
        {
            for (var j = 0; j < Samples; j++)
            {
                var u = uv.X + (i + 0.5f) / Samples * uv.Width;
                var v = uv.Y + (j + 0.5f) / Samples * uv.Height;
                samples[i * Samples + j] = texture.GetPixelBilinear(u, v);
            }
        }
        return samples;
    }

    private static bool LooksTheSame(Color[] samples, int dir, bool mirror)
    {
        var total = 0f;
        for (var i = 0; i < Samples; i++)
        {
            for (var j = 0; j < Samples; j++)
            {
                var a = samples[i * Samples + j];
                var b = samples[SourceIndex(i, j, dir, mirror)];
                // Each channel weighed by what shows of it.
                var r = Math.Abs(a.R * a.A - b.R * b.A);
                var g = Math.Abs(a.G * a.A - b.G * b.A);
                var bl = Math.Abs(a.B * a.A - b.B * b.A);
                var alpha = Math.Abs(a.A - b.A);
                if (Math.Max(Math.Max(r, g), Math.Max(bl, alpha)) > MaxSampleDifference)
                    return false;
                total += r + g + bl + alpha;
            }
        }
        return total / (Samples * Samples * 4) <= MaxMeanDifference;
    }
}
