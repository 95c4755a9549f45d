using System.Numerics;
using Loom.Graphics;
using Loom.Rendering.Effects;
using Loom.Text;

namespace Loom.Rendering.Targets;

/// <summary>
/// Draws the UI draw pass into a render target: the logical screen (origin bottom left, y up) is stretched over
/// the target's pixels (origin top left, y down) and every draw becomes textured quads, so the CPU rasteriser
/// and the desktop's render targets draw the same thing. Text is drawn glyph by glyph from rasterised glyph
/// pictures. Clip rectangles cut upright quads exactly; a rotated quad is drawn whole. Loose triangles (radial
/// fills) are drawn one by one with their average colour over the part of the texture they cover.
/// </summary>
internal sealed class TargetUIRenderer(RenderTarget target) : IUIRenderer
{
    private readonly List<Quad> quads = new();
    private Vector2 scale = Vector2.One;

    public void Begin(Vector2 logicalSize)
    {
        quads.Clear();
        scale = new Vector2(target.Width / MathF.Max(logicalSize.X, 1), target.Height / MathF.Max(logicalSize.Y, 1));
    }

    public void DrawQuad(in QuadDraw quad)
    {
        var bl = quad.BottomLeft;
        var tl = quad.TopLeft;
        var tr = quad.TopRight;
        var br = quad.BottomRight;
        var uv = quad.UvRect;
        if (quad.Clip is { } clip && !ClipUpright(ref bl, ref tl, ref tr, ref br, ref uv, clip))
            return;
        Add(bl, tl, tr, br, uv, quad.Texture, quad.Color, quad.Material);
    }

    public void DrawTriangles(in TriangleDraw triangles)
    {
        var v = triangles.Vertices;
        var idx = triangles.Indices;
        for (var i = 0; i + 2 < idx.Count; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            var min = Vector2.Min(a.Uv, Vector2.Min(b.Uv, c.Uv));
            var max = Vector2.Max(a.Uv, Vector2.Max(b.Uv, c.Uv));
            var colour = (a.Color + b.Color + c.Color) * (1f / 3);
            // A triangle is a quad whose last corner repeats its third.
            Add(a.Position, b.Position, c.Position, c.Position, Rect.FromMinMax(min, max), triangles.Texture, colour, triangles.Material);
        }
    }

    public void DrawText(in TextDraw text)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Size <= 0 || text.Color.A <= 0)
            return;
        var radians = text.RotationDegrees * MathF.PI / 180f;
        // Apart, not paired: the paired form is sized to the machine's vectors and compiled where first used.
        var sin = MathF.Sin(radians);
        var cos = MathF.Cos(radians);
        var origin = text.Origin;
        var textScale = text.Scale;
        Vector2 Place(float x, float y)
        {
            var p = new Vector2(x * textScale.X, y * textScale.Y);
            return origin + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }

        var pen = 0f;
        var previous = new GlyphMetrics(false, 0, -1, -1);
        foreach (var rune in text.Text.EnumerateRunes())
        {
            var glyph = text.Font.GetGlyph(rune.Value, text.Size);
            if (!glyph.Found)
                continue;
            pen += text.Font.GetKerning(previous, glyph, text.Size);
            previous = glyph;
            if (GlyphPictures.Get(text.Font, glyph, text.Size) is { } picture)
            {
                // The glyph box hangs from the baseline, Ascent below the run's top-left corner (y up here).
                var left = pen + picture.OffsetX;
                var top = -text.Ascent - picture.OffsetY;
                var passes = text.Bold ? 2 : 1;
                for (var bold = 0; bold < passes; bold++)
                {
                    var x = left + bold;
                    Add(Place(x, top - picture.Height), Place(x, top), Place(x + picture.Width, top),
                        Place(x + picture.Width, top - picture.Height), Quad.FullUv, picture.Texture, text.Color, text.Material, text.Clip);
                }
            }
            pen += glyph.Advance;
        }
    }

    public void End()
    {
        if (quads.Count > 0)
            target.Draw(quads);
        quads.Clear();
    }

    private void Add(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect uv, Texture2D? texture, Color colour, Material? material, Rect? clip)
    {
        if (clip is { } c && !ClipUpright(ref bl, ref tl, ref tr, ref br, ref uv, c))
            return;
        Add(bl, tl, tr, br, uv, texture, colour, material);
    }

    private void Add(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect uv, Texture2D? texture, Color colour, Material? material)
    {
        var effect = material == null ? null : MaterialEffects.Resolve(material);
        quads.Add(new Quad(ToPixel(bl), ToPixel(tl), ToPixel(tr), ToPixel(br), uv, texture, colour, effect));
    }

    private Vector2 ToPixel(Vector2 logical) => new(logical.X * scale.X, target.Height - logical.Y * scale.Y);

    /// <summary>Cuts an upright quad to a clip rectangle, moving its texture coordinates with it; false when nothing is left.</summary>
    private static bool ClipUpright(ref Vector2 bl, ref Vector2 tl, ref Vector2 tr, ref Vector2 br, ref Rect uv, Rect clip)
    {
        var upright = bl.X == tl.X && br.X == tr.X && bl.Y == br.Y && tl.Y == tr.Y && tr.X > bl.X && tl.Y > bl.Y;
        if (!upright)
            return true;
        var xMin = MathF.Max(bl.X, clip.XMin);
        var xMax = MathF.Min(tr.X, clip.XMax);
        var yMin = MathF.Max(bl.Y, clip.YMin);
        var yMax = MathF.Min(tr.Y, clip.YMax);
        if (xMax <= xMin || yMax <= yMin)
            return false;
        float width = tr.X - bl.X, height = tl.Y - bl.Y;
        uv = Rect.FromMinMax(
            new Vector2(uv.XMin + (xMin - bl.X) / width * uv.Width, uv.YMin + (yMin - bl.Y) / height * uv.Height),
            new Vector2(uv.XMin + (xMax - bl.X) / width * uv.Width, uv.YMin + (yMax - bl.Y) / height * uv.Height));
        bl = new Vector2(xMin, yMin);
        tl = new Vector2(xMin, yMax);
        tr = new Vector2(xMax, yMax);
        br = new Vector2(xMax, yMin);
        return true;
    }
}

/// <summary>Glyph pictures (white, with the glyph's coverage as alpha) by font, glyph and size, made once.</summary>
internal static class GlyphPictures
{
    private const int MaxKept = 4096;
    private static readonly Dictionary<(FontAsset Font, int Source, int Glyph, float Size), Picture?> Kept = new();

    static GlyphPictures() => EngineState.Register(typeof(GlyphPictures), Kept.Clear);

    public sealed record Picture(int OffsetX, int OffsetY, int Width, int Height, Texture2D Texture);

    public static Picture? Get(FontAsset font, GlyphMetrics glyph, float size)
    {
        var key = (font, glyph.SourceIndex, glyph.GlyphId, size);
        if (Kept.TryGetValue(key, out var known))
            return known;
        if (Kept.Count >= MaxKept)
            Kept.Clear();
        Picture? picture = null;
        if (font.RasterizeGlyph(glyph, size) is { } bitmap)
        {
            var texture = new Texture2D(bitmap.Width, bitmap.Height, "glyph " + glyph.GlyphId);
            for (var row = 0; row < bitmap.Height; row++)
            {
                for (var x = 0; x < bitmap.Width; x++)
                    texture.SetPixel(x, bitmap.Height - 1 - row, new Color(1, 1, 1, bitmap.Coverage[row * bitmap.Width + x] / 255f));
            }
            texture.Apply();
            picture = new Picture(bitmap.OffsetX, bitmap.OffsetY, bitmap.Width, bitmap.Height, texture);
        }
        Kept[key] = picture;
        return picture;
    }
}
