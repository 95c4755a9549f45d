using Loom.Graphics;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.Rotation;

/// <summary>One tile of the turned picture: where it stands, how it is turned and what it shows.</summary>
public sealed class WireConnectData : RendererData
{
    public int ix;
    public int iy;
    public int row;
    public int col;

    /// <summary>Quarter turns (turning mode) or mirror bits (mirror mode); 0 is right.</summary>
    public int dir;

    /// <summary>The turns that look right (bit n for turn n, bit 0 always set), found from the picture at set-up.</summary>
    public int lookAlikeTurns = TileLooks.OnlyRight;

    /// <summary>True when the tile looks right as it is turned now.</summary>
    public bool LooksRight => TileLooks.LooksRight(dir, lookAlikeTurns);

    public Texture2D? texture;
    public bool autoCutTexture;
    public Action? onRotate;
    public bool useMirror;
}
