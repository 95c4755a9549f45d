/*
 * Checks the arithmetic that turns a rect's anchors, pivot, size delta, anchored position,
 * rotation and scale into screen coordinates. Each test builds a canvas covering 1920x1080, places
 * rects under it, then compares WorldRect or converted points with numbers worked out by hand. Y
 * grows upwards, so a rect's X and Y name its bottom-left corner. Several tests change a property
 * and read WorldRect with no host step in between, so they also require the value to be current on
 * read.
 */
using System.Numerics;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class RectTransformTests : UIWorld
{
    [Fact]
    public void Root_canvas_covers_the_logical_screen()
    {
        var canvas = Canvas("Game");
        host.Step();
        Assert.Equal(new Rect(0, 0, 1920, 1080), canvas.RectTransform.WorldRect);
    }

    /// <summary>
    /// The pivot picks a point between the anchors, the anchored position shifts it, and the rect
    /// is laid around it. In the last row the x anchors span 480 to 1440, so the width is 960 + 0
    /// and pivot 0 gives x = 480 + 5 = 485. Both y anchors sit at 540, and pivot 1 hangs the 100
    /// high rect below that, so y = 440.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> expected screen rect (canvas is 1920x1080)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0, 860, 490, 200, 100)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200, 100, 10, 20, 10, 20, 200, 100)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200, 100, -10, -20, 1710, 960, 200, 100)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -20, 0, 0, 20, 10, 1880, 1060)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 50, 0, 0, 0, 0, 1920, 50)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 1f, 0, 100, 5, 0, 485, 440, 960, 100)]
    public void AnchorsPivotSizeDeltaAndPositionPlaceTheRect(float minX, float minY, float maxX, float maxY, float px, float py,
        float sw, float sh, float ax, float ay, float x, float y, float w, float h)
    {
        var canvas = Canvas("Game");
        var o = SceneObject.CreateUI("R", canvas.SceneObject);
        var rt = o.RectTransform!;
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(sw, sh);
        rt.AnchoredPosition = new Vector2(ax, ay);
        var r = rt.WorldRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    [Fact]
    public void Offsets_and_set_size_with_current_anchors_agree_with_size_delta()
    {
        var canvas = Canvas("Game");
        var rt = SceneObject.CreateUI("R", canvas.SceneObject).RectTransform!;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 1);
        rt.OffsetMin = new Vector2(10, 20);
        // OffsetMax is measured from the top-right anchor, so negative values pull inwards: the
        // right edge is 1920 - 30 = 1890 and the width 1890 - 10 = 1880.
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(10, 20, 1920 - 40, 1080 - 60), rt.WorldRect);
        // The anchors stay stretched, so a width of 500 has to be stored as a difference from the
        // 1920 between them: SizeDelta.X becomes -1420.
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 500);
        Assert.Equal(500, rt.Size.X, 3);
        Assert.Equal(500 - 1920, rt.SizeDelta.X, 3);
    }

    [Fact]
    public void Screen_points_convert_both_ways_through_rotation_and_scale()
    {
        var canvas = Canvas("Game");
        var rt = SceneObject.CreateUI("R", canvas.SceneObject).RectTransform!;
        rt.SizeDelta = new Vector2(200, 100);
        rt.LocalRotationZ = 90;
        rt.LocalScale = new Vector3(2, 2, 1);
        var corners = rt.GetWorldCorners();
        // Rotated a quarter turn counter-clockwise and doubled: 200 tall, 400 wide becomes 200 wide, 400 tall.
        Assert.Equal(new Rect(860, 340, 200, 400), rt.WorldRect);
        // Corner 0 is the local bottom-left (-100, -50). Doubled it is (-200, -100), and the
        // quarter turn maps (x, y) to (-y, x), giving (100, -200) from the centre at (960, 540).
        Assert.Equal(960 + 100, corners[0].X, 3);
        Assert.True(rt.ScreenPointToLocal(new Vector2(960, 540 + 100), out var local));
        Assert.Equal(50, local.X, 3);
        Assert.Equal(0, local.Y, 3);
        Assert.True(Vector2.Distance(new Vector2(960, 640), rt.LocalToScreenPoint(local)) < 0.01f);
        // Both points tell the turned rect from an unturned one. Without the rotation the rect
        // would span x 760 to 1160 and y 440 to 640, which would miss the first point and contain
        // the second.
        Assert.True(rt.ContainsScreenPoint(new Vector2(960, 700)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(1100, 540)));
    }

    /// <summary>
    /// Source depth is -3 and target depth is 7, so the expected depth shows which one survived: 7
    /// when depth is left out, -3 when it is copied.
    /// </summary>
    [Theory]
    [InlineData(false, 7f)]
    [InlineData(true, -3f)]
    public void A_rect_copies_another_s_layout_and_its_depth_only_when_asked(bool withDepth, float depth)
    {
        var canvas = Canvas("Game");
        var source = SceneObject.CreateUI("S", canvas.SceneObject).RectTransform!;
        source.AnchorMin = new Vector2(0.25f, 0f);
        source.AnchorMax = new Vector2(0.75f, 0.5f);
        source.Pivot = new Vector2(0f, 1f);
        source.SizeDelta = new Vector2(-40, 30);
        source.AnchoredPosition3D = new Vector3(12, -8, -3);
        var target = SceneObject.CreateUI("T", canvas.SceneObject).RectTransform!;
        target.AnchoredPosition3D = new Vector3(500, 400, 7);
        host.Step();
        var before = target.WorldRect;

        target.CopyLayoutFrom(source, withDepth);

        Assert.Equal(source.WorldRect, target.WorldRect);
        Assert.NotEqual(before, target.WorldRect);
        Assert.Equal(new Vector3(12, -8, depth), target.AnchoredPosition3D);
        Assert.Equal((source.AnchorMin, source.AnchorMax, source.Pivot, source.SizeDelta),
            (target.AnchorMin, target.AnchorMax, target.Pivot, target.SizeDelta));
    }

    [Fact]
    public void Children_follow_their_parents_rect()
    {
        var canvas = Canvas("Game");
        var parent = Rect("P", canvas.SceneObject, new Vector2(100, 100), new Vector2(400, 200));
        var child = SceneObject.CreateUI("C", parent);
        child.RectTransform!.StretchToParent();
        Assert.Equal(new Rect(100, 100, 400, 200), child.RectTransform.WorldRect);
        // No step follows the resize, so the stretched child must take its new size from the
        // parent when WorldRect is read.
        parent.RectTransform!.SizeDelta = new Vector2(800, 300);
        Assert.Equal(new Rect(100, 100, 800, 300), child.RectTransform.WorldRect);
    }
}
