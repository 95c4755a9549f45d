using Loom.Graphics;
using Loom.Rendering.Effects;
using Loom.Rendering.Targets;

namespace Loom.Rendering;

/// <summary>
/// Paints textures straight into a plain CPU <see cref="Texture2D"/>, in its pixels (origin at the top left, y
/// down), with a tint and a blend state: the same rasteriser the CPU render backend draws with, so a picture
/// painted here matches one drawn into a render target headless. For canvases that must be read every frame
/// (painting, tracing) without a GPU read-back. The caller applies the texture once its painting is done.
/// </summary>
public static class CpuPainter
{
    /// <summary>
    /// Draws the whole of <paramref name="source"/> (plain white when null) into the rectangle of
    /// <paramref name="destination"/> whose top-left corner is at x, y.
    /// </summary>
    public static void DrawTexture(Texture2D destination, Texture2D? source, Rect pixels, Color tint, BlendMode blend)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var q = Quad.Rectangle(pixels, source, tint);
        QuadRasteriser.Fill(destination, new PreparedQuad(q.P0, q.P1, q.P2, q.P3, q.Uv, source ?? PreparedTextures.White, tint, blend));
    }

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/>, stretched to its size.</summary>
    public static void DrawWhole(Texture2D destination, Texture2D? source, BlendMode blend) =>
        DrawTexture(destination, source, new Rect(0, 0, destination.Width, destination.Height), Color.White, blend);

    /// <summary>Every pixel transparent black.</summary>
    public static void Clear(Texture2D destination) => destination.Fill(Color.Clear);
}
