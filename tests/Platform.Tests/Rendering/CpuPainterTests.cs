/*
 * Tests CpuPainter, which paints straight into a texture's pixels, by holding it to the output of
 * the CPU render backend or to exact copies. Each comparison starts both sides from identical
 * backdrops, so a differing byte comes from the painting. The cases cover scaled, clipped,
 * fractional and whole-pixel placement, since a texture drawn at its own size on whole pixels
 * takes a different path from the triangles.
 */
using Loom.Graphics;
using Loom.Rendering;
using Loom.Rendering.Effects;
using Loom.Rendering.Targets;
using Xunit;

namespace Loom.Tests.Rendering;

[Collection(WorldCollection.Name)]
public sealed class CpuPainterTests : IDisposable
{
    /// <summary>
    /// The current backend is static, so it is set before each test and replaced with a fresh one
    /// afterwards, leaving no state for other tests in the collection.
    /// </summary>
    public CpuPainterTests() => RenderBackend.Current = new CpuRenderBackend();

    public void Dispose() => RenderBackend.Current = new CpuRenderBackend();

    /// <summary>A soft round stamp, its colour premultiplied or straight.</summary>
    private static Texture2D Stamp(int size, bool premultiplied)
    {
        var t = new Texture2D(size, size, "stamp");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measures from the pixel's centre and scales to -1..1 across the stamp. At size
                // 8, x = 0 gives (0.5 - 4) / 4 = -0.875. Alpha is 1 minus the squared distance, so
                // the corners go negative and are clamped to 0.
                var dx = (x + 0.5f - size / 2f) / (size / 2f);
                var dy = (y + 0.5f - size / 2f) / (size / 2f);
                var a = Math.Clamp(1 - (dx * dx + dy * dy), 0, 1);
                var c = premultiplied ? new Color(0.9f * a, 0.5f * a, 0.2f * a, a) : new Color(0.9f, 0.5f, 0.2f, a);
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    private static Texture2D Backdrop(int w, int h)
    {
        var t = new Texture2D(w, h, "backdrop");
        for (var y = 0; y < h; y++)
        {
            // The gradients make neighbouring pixels differ, so a shift by one pixel shows up.
            // Alpha drops to 0.4 on every third diagonal, so blending is also tested over a
            // destination that is not opaque.
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x / (float)w, y / (float)h, 0.5f, (x + y) % 3 == 0 ? 0.4f : 1f));
        }
        return t;
    }

    /// <summary>
    /// The 8 by 8 stamp is stretched in each case. The third hangs over the left and bottom edges,
    /// and the last starts between pixels.
    /// </summary>
    [Theory]
    [InlineData(BlendMode.Premultiplied, 3, 2, 9, 9)]
    [InlineData(BlendMode.Replace, 0, 0, 16, 12)]
    [InlineData(BlendMode.Alpha, -4, 5, 10, 10)]
    [InlineData(BlendMode.Alpha, 2.5f, 1.25f, 7, 5)]
    public void Painting_a_texture_matches_the_cpu_render_backend_pixel_for_pixel(BlendMode blend, float x, float y, float w, float h)
    {
        // The stamp's colours must be stored in the form the blend mode expects, here and in the
        // whole-pixel test.
        var stamp = Stamp(8, blend == BlendMode.Premultiplied);
        var tint = new Color(1f, 0.8f, 0.6f, 0.9f);
        var painted = Backdrop(16, 12);
        var target = new RenderTarget(16, 12, "reference");
        target.Texture.Pixels.AsSpan().Clear();
        Backdrop(16, 12).Pixels.CopyTo(target.Texture.Pixels, 0);

        CpuPainter.DrawTexture(painted, stamp, new Rect(x, y, w, h), tint, blend);
        target.Draw([Quad.Rectangle(new Rect(x, y, w, h), stamp, tint, blend: blend)]);

        Assert.Equal(target.ReadPixels().Pixels, painted.Pixels);
        // Guards against a false match in which neither side painted anything.
        Assert.NotEqual(Backdrop(16, 12).Pixels, painted.Pixels);
    }

    [Fact]
    public void Rectangles_are_in_pixels_from_the_top_left_with_y_down_and_no_texture_paints_the_tint()
    {
        var canvas = new Texture2D(4, 4);

        CpuPainter.DrawTexture(canvas, null, new Rect(1, 0, 2, 1), Color.Red, BlendMode.Replace);

        var rowFromTop = 0;
        for (var x = 0; x < 4; x++)
        {
            // Pixels holds four bytes per pixel with the top row first.
            var i = (rowFromTop * 4 + x) * 4;
            var expected = x is 1 or 2 ? Color.Red : Color.Clear;
            Assert.Equal(expected.ToBytes(), Color.FromBytes(canvas.Pixels[i], canvas.Pixels[i + 1], canvas.Pixels[i + 2], canvas.Pixels[i + 3]).ToBytes());
        }
        // GetPixel counts y from the bottom, so the painted top row of this canvas is y = 3 there.
        Assert.Equal(Color.Red.ToBytes(), canvas.GetPixel(1, 3).ToBytes());
        Assert.Equal(Color.Clear.ToBytes(), canvas.GetPixel(1, 0).ToBytes());
    }

    /// <summary>
    /// One placement lies fully inside, one is cut at the top left, and one runs past the right and
    /// bottom edges (10 + 8 &gt; 16, 6 + 8 &gt; 12).
    /// </summary>
    [Theory]
    [InlineData(BlendMode.Premultiplied, 3, 2)]
    [InlineData(BlendMode.Alpha, -4, -3)]
    [InlineData(BlendMode.Replace, 10, 6)]
    public void A_texture_on_whole_pixels_at_its_own_size_paints_as_the_triangles_sample_it(BlendMode blend, int x, int y)
    {
        var stamp = Stamp(8, blend == BlendMode.Premultiplied);
        var tint = new Color(0.7f, 1f, 0.5f, 0.8f);
        var direct = Backdrop(16, 12);
        var sampled = Backdrop(16, 12);

        CpuPainter.DrawTexture(direct, stamp, new Rect(x, y, 8, 8), tint, blend);
        // A hair off the pixel grid takes the triangles' path; its samples still land on the same texels.
        CpuPainter.DrawTexture(sampled, stamp, new Rect(x + 0.0001f, y, 8, 8), tint, blend);

        Assert.Equal(sampled.Pixels, direct.Pixels);
    }

    [Fact]
    public void A_whole_copy_over_a_texture_of_the_same_size_reproduces_it_exactly()
    {
        var source = Backdrop(9, 7);
        var copy = new Texture2D(9, 7);

        // Replace takes the source's alpha as it is, so the backdrop's 0.4 pixels must come
        // through unblended.
        CpuPainter.DrawWhole(copy, source, BlendMode.Replace);

        Assert.Equal(source.Pixels, copy.Pixels);
        CpuPainter.Clear(copy);
        Assert.All(copy.Pixels, b => Assert.Equal(0, b));
    }
}
