using System.Numerics;
using Loom;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>
/// A picture tile's turn. Turning mode: quarter turns 0 to 3. Mirror mode: bit 0 mirrors left-right, bit 1
/// top-bottom. 0 is right in both.
/// </summary>
public static class TileTurn
{
    public const int MirrorAcross = 1;
    public const int MirrorUpDown = 2;

    /// <summary>The next quarter turn after a tap.</summary>
    public static int Turned(int dir) => (dir + 1) % 4;

    /// <summary>
    /// The flip a tap at a local point asks for: left-right while |x| ÷ (w ÷ 6) ≥ |y| ÷ (h × 0.25) (the centre
    /// and the side bands), otherwise top-bottom (near the top and bottom edges).
    /// </summary>
    public static int Mirrored(int dir, Vector2 local, Vector2 size)
    {
        var across = Math.Abs(local.X) / (size.X / 6f);
        var upDown = Math.Abs(local.Y) / (size.Y * 0.25f);
        return across >= upDown || float.IsNaN(upDown) ? dir ^ MirrorAcross : dir ^ MirrorUpDown;
    }

    /// <summary>The mirror mode's ways round in a cycle: none, sideways, both, upside down.</summary>
    public static int NextMirror(int dir) => (dir & 3) switch
    {
        0 => MirrorAcross,
        MirrorAcross => MirrorAcross | MirrorUpDown,
        MirrorAcross | MirrorUpDown => MirrorUpDown,
        _ => 0,
    };

    /// <summary>The image's scale in mirror mode.</summary>
    public static Vector3 MirrorScale(int dir) =>
        new((dir & MirrorAcross) != 0 ? -1 : 1, (dir & MirrorUpDown) != 0 ? -1 : 1, 1);

    /// <summary>The image's rotation in turning mode, in degrees.</summary>
    public static float Degrees(int dir) => dir * 90f;

    /// <summary>
    /// The part of the picture a tile shows, in texture coordinates from the lower left: row 0 is the bottom
    /// strip. The whole texture when the picture is not cut.
    /// </summary>
    public static Rect UvRect(int column, int row, int columns, int rows, bool cut) =>
        cut && columns > 0 && rows > 0
            ? new Rect(column / (float)columns, row / (float)rows, 1f / columns, 1f / rows)
            : new Rect(0, 0, 1, 1);
}
