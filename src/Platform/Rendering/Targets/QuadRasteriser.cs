using System.Numerics;
using Loom.Graphics;
using Loom.Rendering.Effects;

namespace Loom.Rendering.Targets;

/// <summary>
/// Fills one quad into a CPU texture: two triangles (P0 P1 P2 and P0 P2 P3) filled at pixel centres with
/// interpolated texture coordinates, the sample tinted and blended by the quad's blend state. The CPU render
/// backend and <see cref="CpuPainter"/> both draw through it, so they make the same pixels. The caller applies
/// the texture.
/// </summary>
internal static class QuadRasteriser
{
    public static void Fill(Texture2D canvas, in PreparedQuad q)
    {
        if (IsTexelAligned(q))
        {
            FillTexelAligned(canvas, q);
            return;
        }
        var uv0 = new Vector2(q.Uv.XMin, q.Uv.YMin);
        var uv1 = new Vector2(q.Uv.XMin, q.Uv.YMax);
        var uv2 = new Vector2(q.Uv.XMax, q.Uv.YMax);
        var uv3 = new Vector2(q.Uv.XMax, q.Uv.YMin);
        FillTriangle(canvas, q, q.P0, q.P1, q.P2, uv0, uv1, uv2, ownsDiagonal: true);
        FillTriangle(canvas, q, q.P0, q.P2, q.P3, uv0, uv2, uv3, ownsDiagonal: false);
    }

    /// <summary>
    /// An upright rectangle on whole pixels, as large as its texture and showing all of it: every pixel centre
    /// falls on a texel centre, where the sampling of the triangles gives that texel, so it is read directly.
    /// </summary>
    private static bool IsTexelAligned(in PreparedQuad q)
    {
        var left = q.P1.X;
        var top = q.P1.Y;
        var right = q.P2.X;
        var bottom = q.P0.Y;
        return q.P0.X == left && q.P3.X == right && q.P2.Y == top && q.P3.Y == bottom
            && q.Uv == Quad.FullUv
            && right - left == q.Texture.Width && bottom - top == q.Texture.Height
            && left == MathF.Floor(left) && top == MathF.Floor(top);
    }

    private static void FillTexelAligned(Texture2D canvas, in PreparedQuad q)
    {
        var left = (int)q.P1.X;
        var top = (int)q.P1.Y;
        var source = q.Texture;
        var from = source.Pixels;
        var pixels = canvas.Pixels;
        var minX = Math.Max(0, left);
        var maxX = Math.Min(canvas.Width, left + source.Width);
        var minY = Math.Max(0, top);
        var maxY = Math.Min(canvas.Height, top + source.Height);
        for (var y = minY; y < maxY; y++)
        {
            for (var x = minX; x < maxX; x++)
            {
                var t = ((y - top) * source.Width + (x - left)) * 4;
                var texel = Color.FromBytes(from[t], from[t + 1], from[t + 2], from[t + 3]);
                var src = new Color(texel.R * q.Tint.R, texel.G * q.Tint.G, texel.B * q.Tint.B, texel.A * q.Tint.A);
                Blend(pixels, (y * canvas.Width + x) * 4, src, q.Blend);
            }
        }
    }

    private static void FillTriangle(Texture2D canvas, in PreparedQuad q, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, bool ownsDiagonal)
    {
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-8f)
            return;
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(canvas.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(canvas.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var pixels = canvas.Pixels;
        var source = q.Texture;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var w0 = Edge(b, c, p) / area;
                var w1 = Edge(c, a, p) / area;
                var w2 = Edge(a, b, p) / area;
                // A pixel centre exactly on the shared diagonal (P0 to P2) belongs to the first triangle only.
                if (w0 < 0 || w1 < 0 || w2 < 0 || (!ownsDiagonal && w2 == 0))
                    continue;
                var uv = ua * w0 + ub * w1 + uc * w2;
                var texel = Sample(source, uv);
                var src = new Color(texel.R * q.Tint.R, texel.G * q.Tint.G, texel.B * q.Tint.B, texel.A * q.Tint.A);
                var i = (y * canvas.Width + x) * 4;
                Blend(pixels, i, src, q.Blend);
            }
        }
    }

    private static Color Sample(Texture2D texture, Vector2 uv)
    {
        if (texture.Width == 1 && texture.Height == 1)
            return texture.GetPixel(0, 0);
        if (texture.PointFilter)
        {
            var x = Math.Clamp((int)MathF.Floor(uv.X * texture.Width), 0, texture.Width - 1);
            var y = Math.Clamp((int)MathF.Floor(uv.Y * texture.Height), 0, texture.Height - 1);
            return texture.GetPixel(x, y);
        }
        return texture.GetPixelBilinear(uv.X, uv.Y);
    }

    private static void Blend(byte[] pixels, int i, Color src, BlendMode mode)
    {
        var dst = Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        var a = Math.Clamp(src.A, 0, 1);
        Color result = mode switch
        {
            BlendMode.Replace => src,
            BlendMode.Additive => new Color(dst.R + src.R * a, dst.G + src.G * a, dst.B + src.B * a, MathF.Min(1, dst.A + a)),
            BlendMode.Premultiplied => new Color(src.R + dst.R * (1 - a), src.G + dst.G * (1 - a), src.B + dst.B * (1 - a), a + dst.A * (1 - a)),
            _ => new Color(src.R * a + dst.R * (1 - a), src.G * a + dst.G * (1 - a), src.B * a + dst.B * (1 - a), a + dst.A * (1 - a)),
        };
        var (r, g, b, al) = result.ToBytes();
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = al;
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
