/*
 * Checks the arrays that CustomBrush.RefreshData builds for its three brush shapes. The tests set
 * shape, size, colour or texture first and then call RefreshData, because the arrays they read are
 * filled from those settings. Mask turns the flat bool array into text, so that a failure shows
 * the drawn shape.
 */
using Loom;
using Loom.Graphics;
using Vesk.UI;
using Xunit;

namespace MistyHarbour.Tests.Framework.UI;

public sealed class CustomBrushTests
{
    private static string Mask(CustomBrush brush)
    {
        var rows = new List<string>();
        // The mask is row-major: cell (j, i) sits at i * width + j, and row 0 is printed first.
        for (var i = 0; i < brush.brushSize.y; i++)
            rows.Add(string.Concat(Enumerable.Range(0, brush.brushSize.x).Select(j => brush.shapeMaskArr[i * brush.brushSize.x + j] ? '#' : '.')));
        return string.Join("|", rows);
    }

    /// <summary>
    /// The patterns fit a centre at (width / 2, height / 2) in whole numbers and a distance
    /// strictly below width / 2. For 5 x 5 that is centre (2, 2) and radius 2, so column 0 stays
    /// empty; for 1 x 1 the radius is 0 and nothing is set.
    /// </summary>
    [Theory]
    [InlineData(5, 5, ".....|.###.|.###.|.###.|.....")]
    [InlineData(4, 6, "....|....|.###|.###|.###|....")]
    [InlineData(1, 1, ".")]
    [InlineData(6, 2, ".#####|.#####")]
    public void Round_mask_is_a_circle_of_half_the_width(int width, int height, string expected)
    {
        var brush = new CustomBrush { brushShape = BrushShape.Round, brushSize = new BrushSize(width, height) };
        brush.RefreshData();

        Assert.Equal(width * height, brush.shapeMaskArr.Length);
        Assert.Equal(expected, Mask(brush));
    }

    [Fact]
    public void Rect_brush_is_width_times_height_copies_of_the_colour_and_leaves_the_mask()
    {
        var ink = new Color(0.2f, 0.1f, 0.6f, 0.5f);
        var brush = new CustomBrush { brushShape = BrushShape.Round, brushSize = new BrushSize(3, 3) };
        brush.RefreshData();
        // This 3 x 3 mask must survive the Rect refresh below as the same array, although the size
        // becomes 3 x 2.
        var mask = brush.shapeMaskArr;

        brush.brushShape = BrushShape.Rect;
        brush.color = ink;
        brush.brushSize = new BrushSize(3, 2);
        brush.RefreshData();

        Assert.Equal(6, brush.colorArr.Length);
        Assert.All(brush.colorArr, c => Assert.Equal(ink, c));
        Assert.Same(mask, brush.shapeMaskArr);
    }

    [Fact]
    public void Custom_brush_takes_its_size_and_pixels_from_the_texture_bottom_row_first()
    {
        var picture = new Texture2D(2, 3);
        picture.SetPixel(0, 0, Color.Red);
        picture.SetPixel(1, 2, Color.Blue);
        // The 9 x 9 size is a decoy that the refresh must replace with the texture's 2 x 3.
        var brush = new CustomBrush { brushShape = BrushShape.Custom, brushTexture = picture, brushSize = new BrushSize(9, 9) };
        brush.RefreshData();

        Assert.Same(picture, brush.brushTexture);
        Assert.Equal((2, 3), (brush.brushSize.x, brush.brushSize.y));
        Assert.Equal(6, brush.brushNativeArr.Length);
        Assert.Equal(new Pixel32(255, 0, 0, 255), brush.brushNativeArr[0]);
        // Pixel (1, 2) lands at index 2 * 2 + 1 = 5, the last of six.
        Assert.Equal(new Pixel32(0, 0, 255, 255), brush.brushNativeArr[2 * 2 + 1]);
        Assert.Equal(new Pixel32(0, 0, 0, 0), brush.brushNativeArr[1]);
        Assert.Equal(1f, brush.brushAlphaCutOff);
    }
}
