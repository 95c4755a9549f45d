/*
 * Checks CustomPainter at the level of pixels: which ones a brush stamp marks, how a stroke is
 * split into points and how screen positions turn into pixels. Painter builds a fresh picture and
 * painter for a test, which then paints through DoPaint or with a simulated pointer. Results are
 * read from paintRecord, indexed by column and row, and from targetTex, the picture painted on.
 * Rows count from the bottom in both, but the raw bytes run from the top.
 */
using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.Tests.Support;
using Vesk.UI;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Drawing;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class CustomPainterTests : CanvasWorld
{
    private static readonly Color Ink = new(0f, 0f, 1f, 1f);

    /// <summary>A painter over an opaque grey picture of the size (left part transparent when asked), set up.</summary>
    private CustomPainter Painter(int width, int height, CustomBrush brush, int transparentColumns = 0)
    {
        var picture = new Texture2D(width, height);
        picture.Fill(new Color(0.5f, 0.5f, 0.5f, 1f));
        for (var x = 0; x < transparentColumns; x++)
        {
            for (var y = 0; y < height; y++)
                picture.SetPixel(x, y, Color.Clear);
        }
        var element = SceneObject.CreateUI("Picture", canvas);
        // One pixel covers 10 x 10 on the canvas, which the pointer tests use to work out where to
        // press.
        element.RectTransform!.SizeDelta = new Vector2(width * 10, height * 10);
        var image = element.AddComponent<RawImage>();
        image.Texture = picture;
        var painter = element.AddComponent<CustomPainter>();
        painter.target = image;
        painter.brush = brush;
        // Called by hand and last, after target and brush are set, so that targetTex and
        // paintRecord are ready when the painter is returned.
        painter.Setup();
        return painter;
    }

    private static CustomBrush Brush(BrushShape shape, BrushMode mode, int width, int height) =>
        new() { brushShape = shape, brushMode = mode, color = Ink, brushSize = new BrushSize(width, height) };

    private static int Marked(CustomPainter painter) => painter.paintRecord.Cast<bool>().Count(c => c);

    /// <summary>
    /// Counts the expected pixels on its own, without the painter, so that the two can be compared.
    /// The comparison is strict, so a pixel exactly at the radius is outside, and the loops cover
    /// just the picture, which clips the circle at its edges.
    /// </summary>
    private static int Within(int cx, int cy, int width, int height, float radius)
    {
        var count = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) < radius * radius)
                    count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Each name must match a case in the switch below, as an unknown one throws.
    /// </summary>
    public static TheoryData<string> Examples => new() { "half transparent", "round 9", "corner", "rect corner", "alpha 254", "gap 100", "gap 3" };

    [Theory]
    [MemberData(nameof(Examples))]
    public void The_painters_examples_hold(string example)
    {
        switch (example)
        {
            case "half transparent":
                // Two of the four columns are transparent from the start and count as painted, so
                // 4 of 8 pixels give 0.5 before any stroke.
                Assert.Equal(0.5f, Painter(4, 2, Brush(BrushShape.Rect, BrushMode.PureColor, 1, 1), transparentColumns: 2).CheckPaintRecord());
                break;
            case "round 9":
            {
                var painter = Painter(20, 20, Brush(BrushShape.Round, BrushMode.PureColor, 9, 9));
                painter.DoPaint(new PixelPos(10, 10));
                // A size of 9 gives a radius of 4. Column 13 is 3 away from the centre and marked,
                // while column 14 is exactly 4 away and not.
                Assert.Equal(Within(10, 10, 20, 20, 4f), Marked(painter));
                Assert.True(painter.paintRecord[13, 10]);
                Assert.False(painter.paintRecord[14, 10]);
                Assert.Equal(Ink, painter.targetTex!.GetPixel(10, 13));
                break;
            }
            case "corner":
            {
                var painter = Painter(20, 20, Brush(BrushShape.Round, BrushMode.PureColor, 9, 9));
                painter.DoPaint(new PixelPos(0, 0));
                Assert.Equal(Within(0, 0, 20, 20, 4f), Marked(painter));
                break;
            }
            case "rect corner":
            {
                // The clipped block takes the colour; nothing past the edges is touched.
                var painter = Painter(6, 4, Brush(BrushShape.Rect, BrushMode.Clear, 4, 4));
                painter.DoPaint(new PixelPos(5, 0));
                // A block of 4 around (5, 0) spans columns 3 to 6 and rows -2 to 1. Columns 3 to 5
                // and rows 0 to 1 lie on the picture, which leaves 3 x 2 pixels.
                Assert.Equal(3 * 2, Marked(painter));
                Assert.Equal(Ink, painter.targetTex!.GetPixel(5, 1));
                Assert.Equal(Ink, painter.targetTex.GetPixel(3, 0));
                Assert.NotEqual(Ink, painter.targetTex.GetPixel(2, 0));
                Assert.NotEqual(Ink, painter.targetTex.GetPixel(5, 2));
                break;
            }
            case "alpha 254":
            {
                // The left pixel is fully opaque and the right one a single step below. Just the
                // full one is recorded as painted. The brush has size 0 x 0, so the area comes
                // from this picture.
                var stamp = new Texture2D(2, 1);
                stamp.SetPixel(0, 0, Color.FromBytes(255, 0, 0, 255));
                stamp.SetPixel(1, 0, Color.FromBytes(255, 0, 0, 254));
                var brush = Brush(BrushShape.Custom, BrushMode.Texture, 0, 0);
                brush.brushTexture = stamp;
                var painter = Painter(4, 4, brush);
                painter.DoPaint(new PixelPos(1, 1));
                Assert.True(painter.paintRecord[0, 1]);
                Assert.False(painter.paintRecord[1, 1]);
                Assert.Equal(1, Marked(painter));
                break;
            }
            case "gap 100":
            {
                var painter = Painter(4, 4, Brush(BrushShape.Rect, BrushMode.PureColor, 1, 1));
                var points = painter.GetPixelsBetweenPoints(new PixelPos(0, 0), new PixelPos(100, 0));
                // Over a distance of 100 the points lie 5 apart, from 0 to 95, which makes 20. The
                // end point is left out.
                Assert.Equal(Enumerable.Range(0, 20).Select(i => new PixelPos(i * 5, 0)), points);
                break;
            }
            case "gap 3":
            {
                var painter = Painter(4, 4, Brush(BrushShape.Rect, BrushMode.PureColor, 1, 1));
                // Over a short distance no pixel is skipped, and the end is left out here too. Two
                // equal points therefore give an empty list.
                Assert.Equal([new PixelPos(0, 0), new PixelPos(1, 1), new PixelPos(2, 2)],
                    painter.GetPixelsBetweenPoints(new PixelPos(0, 0), new PixelPos(3, 3)));
                Assert.Empty(painter.GetPixelsBetweenPoints(new PixelPos(2, 2), new PixelPos(2, 2)));
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(example));
        }
    }

    [Theory]
    [InlineData(BrushShape.Round, 3, 1)] // only the mask's centre cell lies on the 2 x 2 picture
    [InlineData(BrushShape.Rect, 9, 81)] // a rect stamp paints its colour whatever the mode
    public void Texture_mode_reads_only_the_brush_pictures_own_pixels(BrushShape shape, int size, int marked)
    {
        var stamp = new Texture2D(2, 2);
        stamp.Fill(Color.Red);
        var brush = Brush(shape, BrushMode.Texture, size, size);
        brush.brushTexture = stamp;
        var painter = Painter(20, 20, brush);

        painter.DoPaint(new PixelPos(10, 10));

        Assert.Equal(marked, Marked(painter));
    }

    [Fact]
    public void Texture_mode_without_a_brush_picture_logs_once_and_paints_nothing()
    {
        using var log = new LogCapture("texture mode without a brush picture");
        var painter = Painter(8, 8, Brush(BrushShape.Round, BrushMode.Texture, 3, 3));
        // The clone keeps the bytes as they are now, so later painting on the same array could not
        // slip into the value compared.
        var before = (byte[])painter.targetTex!.Pixels.Clone();

        painter.DoPaint(new PixelPos(4, 4));
        painter.DoPaint(new PixelPos(5, 5));

        // Two paints and one error: the message is not repeated for every stamp, which would flood
        // the log during a stroke.
        Assert.Single(log.Errors);
        Assert.Equal(0, Marked(painter));
        Assert.Equal(before, painter.targetTex.Pixels);
    }

    [Fact]
    public void A_press_near_the_bottom_left_paints_the_bottom_row_of_an_asymmetric_picture()
    {
        // Width and height differ on purpose. On a square picture, swapped axes could go
        // unnoticed.
        var painter = Painter(4, 2, Brush(BrushShape.Rect, BrushMode.PureColor, 1, 1));
        var rect = painter.target!.RectTransform!;
        var driver = new Loom.Headless.TestDriver(host);
        host.Step();

        // The picture is 40 x 20 on screen, centred: local (-15, -5) is pixel column 0, row 0 from the bottom.
        driver.PressAt(UICamera.LocalToScreenPoint(rect, new Vector2(-15, -5)));
        driver.ReleasePointer();

        // Half the size is added and the sum divided by 10: -15 + 20 = 5 gives column 0 and -5 +
        // 10 = 5 gives row 0. The far corner gives 39.9 and 19.9, so column 3 and row 1.
        Assert.Equal(new PixelPos(0, 0), CustomPainter.LocalPointToPixelPos(rect, new Vector2(-15, -5), painter.targetTex!));
        Assert.Equal(new PixelPos(3, 1), CustomPainter.LocalPointToPixelPos(rect, new Vector2(19.9f, 9.9f), painter.targetTex!));
        painter.DoPaint(new PixelPos(0, 0));
        // Memory keeps rows from the top: the bottom row starts after one row of four pixels.
        Assert.Equal(255, painter.targetTex!.Pixels[4 * 4 + 2]);
        // A pixel takes four bytes with blue third. Index 18 is thus the blue of the first pixel
        // in the bottom row, and index 2 the blue of the one above it, where 0.5 is stored as 128.
        Assert.Equal(128, painter.targetTex.Pixels[2]); // the grey it was
        Assert.True(painter.paintRecord[0, 0]);
        Assert.False(painter.paintRecord[0, 1]);
    }

    [Fact]
    public void Strokes_paint_on_press_and_move_apply_once_per_event_and_stop_on_release()
    {
        var painter = Painter(10, 10, Brush(BrushShape.Rect, BrushMode.PureColor, 1, 1));
        painter.selfMotivated = true;
        var stops = 0;
        painter.onStopDrawCallback = _ => stops++;
        var rect = painter.target!.RectTransform!;
        var driver = new Loom.Headless.TestDriver(host);
        host.Step();
        // The picture is 100 wide and centred, so the centre of pixel 0 lies at -45 and the others
        // follow 10 apart.
        Vector2 Screen(int px, int py) => UICamera.LocalToScreenPoint(rect, new Vector2(px * 10 - 45, py * 10 - 45));
        var version = painter.targetTex!.Version;

        driver.PressAt(Screen(0, 0));
        var afterPress = painter.targetTex.Version;
        // The move covers columns 0 to 4, since a stroke stops one short of its end. That is why
        // five pixels are marked and not six.
        driver.MoveAlong([Screen(5, 0)]);
        driver.ReleasePointer();
        // Comes after the release, so it must paint nothing, and (5, 5) stays unmarked.
        driver.MoveAlong([Screen(5, 5)]);

        Assert.Equal(version + 1, afterPress);
        // Version rises by one for the whole move, although it painted several points: the picture
        // is applied once per event, not once per point.
        Assert.Equal(afterPress + 1, painter.targetTex.Version);
        Assert.Equal(Enumerable.Range(0, 5).Select(x => true), Enumerable.Range(0, 5).Select(x => painter.paintRecord[x, 0]));
        Assert.False(painter.paintRecord[5, 5]);
        Assert.Equal(5, Marked(painter));
        Assert.Equal(1, stops);
    }
}
