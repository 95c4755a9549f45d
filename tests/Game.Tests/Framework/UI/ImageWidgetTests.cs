/*
 * Tests two image widgets on a real canvas: a filled bar that can keep its sprite's border caps,
 * and an image whose pointer area is a polygon collider. Widget places a component in canvas
 * coordinates; the fill tests then record a UI draw pass and compare the quads that came from that
 * component, while the polygon test asks Raycast directly.
 */
using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Physics2D;
using Loom.Rendering;
using Loom.UI;
using Vesk.UI;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.UI;

[Collection(WorldCollection.Name)]
public sealed class ImageWidgetTests : CanvasWorld
{
    private T Widget<T>(Vector2 position, Vector2 size) where T : Component, new()
    {
        var o = SceneObject.CreateUI(typeof(T).Name, canvas);
        var rt = o.RectTransform!;
        // With anchors and pivot at zero, the position is the widget's lower left corner measured
        // from the canvas's, so expected quad edges can be read straight off position and size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The border of 25 on the left and right of a 100 wide texture puts the cap edges at U 0.25
    /// and 0.75.
    /// </summary>
    private static Sprite BarSprite() => new(new Texture2D(100, 20, "bar"), new Rect(0, 0, 100, 20), new Vector2(0.5f, 0.5f), new Vector4(25, 0, 25, 0));

    /// <summary>
    /// The draw pass covers the whole canvas, so quads are filtered by the component that issued
    /// them.
    /// </summary>
    private static List<QuadDraw> QuadsOf(Component source) =>
        UIDrawPass.Record().Calls.OfType<QuadCall>().Where(c => c.Source == source).Select(c => c.Quad).ToList();

    [Fact]
    public void Sliced_fill_keeps_the_left_cap_whole_and_stretches_the_centre()
    {
        var bar = Widget<FilledAndSlicedImage>(new Vector2(100, 100), new Vector2(200, 20));
        bar.Sprite = BarSprite();
        bar.Type = ImageType.Filled;
        bar.FillMethod = Loom.UI.FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        bar.mSlicedClipMode = true;

        var quads = QuadsOf(bar);

        Assert.True(bar.UsesSlicedFill);
        // Half of 200 leaves 100 units. The left cap takes 25 of them undistorted, and the
        // remaining 75 show the entire centre, U 0.25 to 0.75, squeezed rather than cropped. The
        // right cap is not drawn.
        Assert.Equal([(100f, 125f, 0f, 0.25f), (125f, 200f, 0.25f, 0.75f)],
            quads.Select(q => (q.BottomLeft.X, q.BottomRight.X, q.UvRect.XMin, q.UvRect.XMax)));
    }

    [Fact]
    public void Without_the_sliced_clip_mode_or_a_border_it_draws_as_a_plain_filled_image()
    {
        var bar = Widget<FilledAndSlicedImage>(new Vector2(100, 100), new Vector2(200, 20));
        var plain = Widget<Image>(new Vector2(100, 300), new Vector2(200, 20));
        foreach (var image in new Image[] { bar, plain })
        {
            image.Sprite = BarSprite();
            image.Type = ImageType.Filled;
            image.FillMethod = Loom.UI.FillMethod.Horizontal;
            image.FillAmount = 0.5f;
        }

        static (float, float, float, float) Shape(QuadDraw q) => (q.BottomLeft.X, q.BottomRight.X, q.UvRect.XMin, q.UvRect.XMax);
        Assert.Equal(QuadsOf(plain).Select(Shape), QuadsOf(bar).Select(Shape));

        // The clip mode is now on, so the two refusals below come from the radial fill method and
        // then from the sprite having no border.
        bar.mSlicedClipMode = true;
        bar.FillMethod = Loom.UI.FillMethod.Radial360;
        Assert.False(bar.UsesSlicedFill);
        bar.FillMethod = Loom.UI.FillMethod.Vertical;
        bar.Sprite = new Sprite(new Texture2D(100, 20), new Rect(0, 0, 100, 20), Vector2.Zero);
        Assert.False(bar.UsesSlicedFill);
    }

    [Fact]
    public void Polygon_image_takes_the_pointer_only_inside_its_collider()
    {
        var shape = Widget<PolygonImage>(new Vector2(0, 0), new Vector2(100, 100));
        var triangle = shape.SceneObject.AddComponent<PolygonCollider2D>();
        // The slanted side runs along x + y = 100, so (90, 90) is inside the rect but outside the
        // triangle, while (150, 10) misses the rect as well.
        triangle.Points = [new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, 100)];

        Assert.True(shape.Raycast(new Vector2(10, 10)));
        Assert.False(shape.Raycast(new Vector2(90, 90)));
        Assert.False(shape.Raycast(new Vector2(150, 10)));

        Component.Destroy(triangle);
        host.Step();
        // Without a collider the image refuses a point it accepted before; it does not fall back
        // to its rect.
        Assert.False(shape.Raycast(new Vector2(10, 10)));
    }
}
