/*
 * Checks how a RoundRectFitter changes an Image's PixelsPerUnitMultiplier when the button's rect
 * changes size. The constructor builds one 200 x 100 button under the inherited canvas, and each
 * test adds its own fitter, records a starting state, then sets SizeDelta and reads the multiplier
 * back. Recording has to come before the resize, because the recorded size is what later sizes are
 * compared with.
 */
using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Rendering;
using Loom.UI;
using Vesk.UI;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.UI;

[Collection(WorldCollection.Name)]
public sealed class RoundRectFitterTests : CanvasWorld
{
    private readonly SceneObject button;
    private readonly Image image;

    public RoundRectFitterTests()
    {
        button = SceneObject.CreateUI("Button", canvas);
        var rt = button.RectTransform!;
        // Equal anchors make SizeDelta the rect's real size, and the zero pivot puts its left edge
        // at x = 0, which the mesh test filters on.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200, 100);
        image = button.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        image.Sprite = new Sprite(new Texture2D(40, 40), new Rect(0, 0, 40, 40), Vector2.Zero, new Vector4(10, 10, 10, 10));
    }

    /// <summary>
    /// The multiplier is recorded size over current size, so smaller rects get smaller corners.
    /// From 200 x 100 to 100 x 25 the ratios are 2 and 4; a match of 0.5 gives their plain average,
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 100, 25, 2f)]
    [InlineData(1f, 100, 25, 4f)]
    [InlineData(0.5f, 100, 25, 3f)]
    [InlineData(0f, 400, 100, 0.5f)]
    public void Multiplier_follows_the_size_relative_to_the_recording(float match, float width, float height, float expected)
    {
        var fitter = button.AddComponent<RoundRectFitter>();
        fitter.matchWidthOrHeight = match;
        fitter.RecordCurrent();
        Assert.Equal(1f, image.PixelsPerUnitMultiplier);

        button.RectTransform!.SizeDelta = new Vector2(width, height);

        Assert.Equal(expected, image.PixelsPerUnitMultiplier, 4);
    }

    [Fact]
    public void A_collapsed_rect_leaves_the_multiplier_alone()
    {
        var fitter = button.AddComponent<RoundRectFitter>();
        fitter.RecordCurrent();
        button.RectTransform!.SizeDelta = new Vector2(100, 100);
        Assert.Equal(2f, image.PixelsPerUnitMultiplier);

        // A width of 0 has no usable ratio, so the earlier 200 / 100 = 2 must stay.
        button.RectTransform.SizeDelta = new Vector2(0, 100);

        Assert.Equal(2f, image.PixelsPerUnitMultiplier);
    }

    [Fact]
    public void Height_scaled_corners_span_the_rect_height_and_the_mesh_follows()
    {
        var fitter = button.AddComponent<RoundRectFitter>();
        fitter.SetAsHorizontalScaled();
        button.RectTransform!.SizeDelta = new Vector2(300, 20);

        // 2 is the sprite's 40-pixel height over the rect's 20, not the old height ratio 100 / 20
        // = 5. The 10-pixel border is then drawn 10 / 2 = 5 units wide.
        Assert.Equal(2f, image.PixelsPerUnitMultiplier, 4);
        var quads = UIDrawPass.Record().Calls.OfType<QuadCall>().Where(c => c.Source == image).Select(c => c.Quad).ToList();
        var leftColumn = quads.Where(q => q.BottomLeft.X == 0).ToList();
        Assert.All(leftColumn, q => Assert.Equal(5f, q.BottomRight.X, 3));
    }

    [Fact]
    public void A_delayed_refresh_runs_on_the_next_frame_and_only_while_enabled()
    {
        var fitter = button.AddComponent<RoundRectFitter>();
        fitter.RecordCurrent();
        fitter.Enabled = false;
        button.RectTransform!.SizeDelta = new Vector2(100, 50);
        Assert.Equal(1f, image.PixelsPerUnitMultiplier);

        fitter.Enabled = true;
        Assert.Equal(2f, image.PixelsPerUnitMultiplier);
        // The size ratio is still 2, so the new base of 3 shows up as 3 x 2 = 6, but only once the
        // flagged refresh runs in the next frame.
        fitter.recordPixelsPerUnitMultiplier = 3f;
        fitter.m_DelayedSetDirty = true;
        host.Step();

        Assert.False(fitter.m_DelayedSetDirty);
        Assert.Equal(6f, image.PixelsPerUnitMultiplier);
    }
}
