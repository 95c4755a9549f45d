/*
 * Checks a 512 by 256 stroke canvas by calling its drawing and mode methods and then reading raw
 * texture bytes and stamp positions. xUnit builds a new instance for each test, so a test starts
 * with its own host, canvas and white base picture. Drawing and mode changes act on the main,
 * target and canvas layers at once, while the shown texture is composed only when the host steps,
 * so tests that read it step first. Fades likewise need stepped time. Console echo is static
 * state, switched off in the constructor and back on in Dispose.
 */
using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Headless;
using Vesk.Stroke;
using Xunit;

namespace MistyHarbour.Tests.Framework.Stroke;

/// <summary>The stroke canvas's layers, read pixel by pixel on the CPU.</summary>
[Collection(WorldCollection.Name)]
public sealed class StrokeCanvasTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host exists by the time the
    /// scene object and canvas are created.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly StrokeCanvas canvas;
    private static readonly float[] SourceArray = new[] { 25f, 50f, 75f, 100f };

    public StrokeCanvasTests()
    {
        Log.EchoToConsole = false;
        canvas = StrokeCanvas.Create(SceneObject.CreateUI("Board"));
        // Most expected numbers below follow from this size: the board's origin is its centre,
        // which falls on layer pixel (256, 128).
        canvas.Init(Solid(64, Color.White), 512, 256);
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// Leaving out height gives a square, so tests that need a full layer pass 512 with a height of
    /// 256.
    /// </summary>
    internal static Texture2D Solid(int size, Color colour, int? height = null)
    {
        var t = new Texture2D(size, height ?? size);
        t.Fill(colour);
        return t;
    }

    /// <summary>
    /// Pixels holds four bytes per pixel, row after row, with alpha as the fourth. For x = 300 in
    /// row 96 of a 512-wide layer the index is (96 * 512 + 300) * 4 + 3.
    /// </summary>
    private static byte Alpha(Texture2D t, int x, int rowFromTop) => t.Pixels[(rowFromTop * t.Width + x) * 4 + 3];

    /// <summary>The columns (left, right) of the canvas layer that hold paint.</summary>
    private (int Left, int Right) PaintedColumns()
    {
        var layer = canvas.canvasTexture!;
        // These start values survive if no pixel has alpha, so an empty layer gives (int.MaxValue,
        // -1), which a test below relies on.
        int left = int.MaxValue, right = -1;
        for (var y = 0; y < layer.Height; y++)
        {
            for (var x = 0; x < layer.Width; x++)
            {
                if (Alpha(layer, x, y) == 0)
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        }
        return (left, right);
    }

    /// <summary>
    /// The mapping is 256 + x - size / 2 across and 128 - y - size / 2 down, because board y points
    /// up and rows count from the top. For (100, 50) at size 64 that is 256 + 100 - 32 = 324 and
    /// 128 - 50 - 32 = 46. Size 0 gives the point itself, so the board's top left corner lands on
    /// (0, 0).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 64, 224, 96)]
    [InlineData(100, 50, 64, 324, 46)]
    [InlineData(-256, 128, 0, 0, 0)]
    [InlineData(10, -20, 128, 202, 84)]
    public void Board_points_map_to_the_top_left_of_a_square_in_layer_pixels(float x, float y, float size, float px, float py) =>
        Assert.Equal(new Vector2(px, py), canvas.Local2PixelPos(new Vector2(x, y), size));

    [Fact]
    public void A_100_unit_line_at_size_64_stamps_at_25_50_75_and_100_and_not_on_its_start()
    {
        canvas.DrawLine(Vector2.Zero, new Vector2(100, 0), 64, Color.White);

        var expected = SourceArray.Select(x => canvas.Local2PixelPos(new Vector2(x, 0), 64));
        Assert.Equal(expected, canvas.stampPositions);
        // The first stamp is centred on 25 and the last on 100, each reaching 32 pixels either
        // way, so paint runs from column 249 to 387. The -1 is there because the right edge is
        // inclusive.
        Assert.Equal((256 + 25 - 32, 256 + 100 + 32 - 1), PaintedColumns());
        // A 64-pixel stamp centred on row 128 fills rows 96 to 159. The rows just outside must
        // stay fully transparent, which pins the edge to the exact pixel.
        Assert.Equal(255, Alpha(canvas.canvasTexture!, 300, 96));
        Assert.Equal(0, Alpha(canvas.canvasTexture!, 300, 95));
        Assert.Equal(255, Alpha(canvas.canvasTexture!, 300, 159));
        Assert.Equal(0, Alpha(canvas.canvasTexture!, 300, 160));
    }

    [Fact]
    public void A_zero_length_line_stamps_once_on_its_point()
    {
        // A line of no length has no direction or distance to step along, yet a tap must still
        // leave a mark: one stamp covering columns 234 to 297.
        canvas.DrawLine(new Vector2(10, 10), new Vector2(10, 10), 64, Color.White);

        Assert.Equal([canvas.Local2PixelPos(new Vector2(10, 10), 64)], canvas.stampPositions);
        Assert.Equal((256 + 10 - 32, 256 + 10 + 32 - 1), PaintedColumns());
    }

    [Fact]
    public void The_three_point_polyline_stamps_three_times_per_segment_in_white()
    {
        var points = new List<Vector2> { new(0, 0), new(0, 128), new(128, 128) };

        canvas.DrawPoints(points, 128);

        // Each segment is 128 long and is stamped at a third, two thirds and its end. The corner
        // (0, 128) appears once, as the end of the first segment, because a segment does not stamp
        // its own start.
        var third = 128f / 3;
        var expected = new[]
        {
            new Vector2(0, third), new Vector2(0, 2 * third), new Vector2(0, 128),
            new Vector2(third, 128), new Vector2(2 * third, 128), new Vector2(128, 128),
        }.Select(p => canvas.Local2PixelPos(p, 128)).ToArray();
        Assert.Equal(expected.Length, canvas.stampPositions.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // Thirds of 128 are not exact in floating point, so positions are compared to three
            // decimals instead of as whole vectors.
            Assert.Equal(expected[i].X, canvas.stampPositions[i].X, 3);
            Assert.Equal(expected[i].Y, canvas.stampPositions[i].Y, 3);
        }
        Assert.Equal(Color.White, canvas.brushMaterial.GetColor(StrokeCanvas.BRUSH_COLOR));
    }

    /// <summary>
    /// A single point is not treated as a tap here, unlike DrawLine with equal ends, which does
    /// stamp.
    /// </summary>
    [Fact]
    public void Fewer_than_two_points_stamp_nothing()
    {
        canvas.DrawPoints([new Vector2(5, 5)], 128);

        Assert.Empty(canvas.stampPositions);
        Assert.Equal((int.MaxValue, -1), PaintedColumns());
    }

    [Fact]
    public void Blend_mode_with_neither_extra_leaves_main_and_target_equal_to_the_base_and_the_canvas_empty()
    {
        var baseMap = Picture(512, 256, 3);
        // Paint is put down first so that the empty canvas asserted below proves SetBlendMode
        // clears it. The base is random noise, so equal bytes mean a true whole copy.
        canvas.DrawLine(Vector2.Zero, new Vector2(50, 0), 64, Color.White);

        canvas.SetBlendMode(baseMap, null, null);

        Assert.Equal(baseMap.Pixels, canvas.mainTexture!.Pixels);
        Assert.Equal(baseMap.Pixels, canvas.targetTexture!.Pixels);
        Assert.All(canvas.canvasTexture!.Pixels, b => Assert.Equal(0, b));
        Assert.Same(canvas.blendMaterial, canvas.currentLook);
    }

    [Fact]
    public void Blend_mode_lays_the_second_picture_over_the_main_layer_and_the_target_over_the_target()
    {
        var baseMap = Solid(512, new Color(0, 0, 1, 1), 256);
        var main2 = Solid(512, new Color(1, 0, 0, 0.5f), 256);
        var target = Solid(512, new Color(0, 1, 0, 1), 256);

        canvas.SetBlendMode(baseMap, main2, target);

        // Half-transparent red over opaque blue puts 128 in red and leaves 255 - 128 = 127 in
        // blue, with alpha still full. The target layer ends as pure green because the picture
        // laid over it is opaque.
        Assert.Equal(Color.FromBytes(128, 0, 127, 255).ToBytes(), canvas.mainTexture!.GetPixel(10, 10).ToBytes());
        Assert.Equal(Color.FromBytes(0, 255, 0, 255).ToBytes(), canvas.targetTexture!.GetPixel(10, 10).ToBytes());
    }

    [Fact]
    public void The_blend_look_shows_the_target_where_the_canvas_was_drawn_and_everywhere_once_faded()
    {
        canvas.SetBlendMode(Solid(512, Color.Black, 256), null, Solid(512, Color.White, 256));
        // The tap covers columns 224 to 287 and rows 96 to 159, so pixel (256, 128) lies inside
        // the drawn area and (10, 10) outside it.
        canvas.DrawLine(Vector2.Zero, Vector2.Zero, 64, Color.White);
        host.Step();

        // The reference is taken once and read again after the fade, so the test also needs the
        // canvas to recompose into this same texture and not swap in a new one.
        var shown = canvas.shownTexture!;
        Assert.Same(shown, canvas.rawImageComponent.Texture);
        Assert.Equal(Color.White.ToBytes(), shown.GetPixel(256, 128).ToBytes());
        Assert.Equal(Color.Black.ToBytes(), shown.GetPixel(10, 10).ToBytes());

        var done = false;
        canvas.BlendModeFadeout(() => done = true);
        // The stepped time must outlast the fade, since the callback, the final blend value of 1
        // and the fully shown target are all checked right after it.
        host.StepSeconds(0.35);

        Assert.True(done);
        Assert.Equal(1f, canvas.blendMaterial.GetFloat(StrokeCanvas.BLEND_TO_TARGET));
        Assert.Equal(Color.White.ToBytes(), shown.GetPixel(10, 10).ToBytes());
    }

    [Fact]
    public void The_paint_look_shows_the_colouring_in_its_colours_over_a_base_grey_until_the_colourful_fade()
    {
        var blue = new Color(0.2f, 0.4f, 1f, 1);
        canvas.SetPaintMode(Solid(512, blue, 256));
        canvas.DrawLine(Vector2.Zero, Vector2.Zero, 64, new Color(1, 0, 0, 1));
        host.Step();

        var shown = canvas.shownTexture!;
        Assert.Equal(Color.Red.ToBytes(), shown.GetPixel(256, 128).ToBytes());
        var grey = shown.GetPixel(10, 10);
        // Comparing red with green and red with blue in one tuple shows that the undrawn base has
        // lost its colour. Its level is the luminance of the blue, matched to two decimals because
        // channels are stored as bytes.
        Assert.Equal((grey.R, grey.R), (grey.G, grey.B));
        Assert.Equal(Loom.Rendering.Effects.ColorMath.Luminance(blue), grey.R, 2);

        canvas.PaintColorful();
        host.StepSeconds(0.35);

        // The painted red must come through the fade unchanged; only the base around it goes from
        // grey back to its own colour.
        Assert.Equal(Color.Red.ToBytes(), shown.GetPixel(256, 128).ToBytes());
        Assert.Equal(blue.ToBytes(), shown.GetPixel(10, 10).ToBytes());
    }

    [Fact]
    public void The_shown_texture_is_composed_once_per_change_and_not_while_nothing_changes()
    {
        canvas.SetBlendMode(Solid(512, Color.Black, 256), null, null);
        host.Step();
        var version = canvas.shownTexture!.Version;

        host.Step(3);
        Assert.Equal(version, canvas.shownTexture.Version);

        // Two changes before a single step must raise the version by one, not two: drawing marks
        // the shown texture as out of date and the step composes it once.
        canvas.DrawLine(Vector2.Zero, Vector2.One, 64, Color.White);
        canvas.DrawLine(Vector2.Zero, Vector2.UnitY, 64, Color.White);
        host.Step();
        Assert.Equal(version + 1, canvas.shownTexture.Version);
    }

    [Fact]
    public void Committing_and_restoring_the_drawn_layer_copy_it_whole()
    {
        canvas.SetPaintMode(Solid(512, Color.White, 256));
        canvas.DrawLine(Vector2.Zero, new Vector2(30, 0), 64, Color.Red);
        canvas.BlitCanvas2Target();
        Assert.Equal(canvas.canvasTexture!.Pixels, canvas.targetTexture!.Pixels);

        // The green line makes the canvas differ from the committed target, so the equality after
        // BlitTarget2Canvas can only come from the copy back.
        canvas.DrawLine(new Vector2(-100, 0), new Vector2(-60, 0), 64, Color.Green);
        canvas.BlitTarget2Canvas();
        Assert.Equal(canvas.targetTexture.Pixels, canvas.canvasTexture.Pixels);
    }

    [Fact]
    public void Init_replaces_the_layers_at_the_new_size()
    {
        var before = canvas.mainTexture;
        // This is the second Init on the same canvas, after the constructor's, and it passes a
        // null picture. It must build new layers, resize the rect and reset the blend value.
        canvas.Init(null, 64, 32);

        Assert.NotSame(before, canvas.mainTexture);
        Assert.Equal((64, 32), (canvas.mainTexture!.Width, canvas.mainTexture.Height));
        Assert.Equal(new Vector2(64, 32), canvas.RectTransform.SizeDelta);
        // The second argument is -1 so that it cannot be mistaken for the expected 0.
        Assert.Equal(0f, canvas.blendMaterial.GetFloat(StrokeCanvas.BLEND_TO_TARGET, -1));
        Assert.False(canvas.rawImageComponent.RaycastTarget);
    }

    /// <summary>A picture whose every pixel differs from its neighbours.</summary>
    internal static Texture2D Picture(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        // A fixed seed gives the same bytes on every run. The loop then overwrites each fourth
        // byte, starting at 3, to make the picture opaque, so that blending does not alter the
        // colours under test.
        var random = new Random(seed);
        random.NextBytes(t.Pixels);
        for (var i = 3; i < t.Pixels.Length; i += 4)
            t.Pixels[i] = 255;
        return t;
    }
}
