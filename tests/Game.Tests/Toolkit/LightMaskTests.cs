/*
 * Checks the mask that darkens the screen around a square hole, by measuring its four edge panels
 * after a refresh. Mask builds the object tree and wires it into the component, Init or
 * RefreshRect lays it out, and Panels reads the result back. The expected numbers come from a 1920
 * by 1080 container: a panel reaches from its screen edge to the near edge of the hole.
 */
using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Toolkit;
using Xunit;

namespace MistyHarbour.Tests.Toolkit;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LightMaskTests : IDisposable
{
    private readonly ToolkitScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A full-screen mask as content lays it out: panels at the edges, the hole at the centre.</summary>
    private LightMask Mask()
    {
        var o = SceneObject.CreateUI("LightMask", scene.Canvas);
        o.RectTransform!.StretchToParent();
        // Anchors and pivot lie on the same screen edge, so a panel given a thickness grows from
        // that edge inwards. Size starts at zero, and the layout has to supply the thickness.
        RectTransform Panel(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
        {
            var rt = SceneObject.CreateUI(name, o).RectTransform!;
            rt.AnchorMin = anchorMin;
            rt.AnchorMax = anchorMax;
            rt.Pivot = pivot;
            rt.SizeDelta = Vector2.Zero;
            rt.SceneObject.AddComponent<Image>();
            return rt;
        }
        var mask = o.AddComponent<LightMask>();
        // The component gets its references after it has been added, so the tests call Init once
        // they are all in place.
        mask.container = o.RectTransform;
        mask.top = Panel("Top", new(0, 1), new(1, 1), new(0.5f, 1));
        mask.bottom = Panel("Bottom", new(0, 0), new(1, 0), new(0.5f, 0));
        mask.left = Panel("Left", new(0, 0), new(0, 1), new(0, 0.5f));
        mask.right = Panel("Right", new(1, 0), new(1, 1), new(1, 0.5f));
        mask.center = Panel("Center", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f));
        return mask;
    }

    /// <summary>
    /// Takes the dimension in which each panel closes in on the hole: height for top and bottom,
    /// width for left and right.
    /// </summary>
    private static (float Top, float Bottom, float Left, float Right) Panels(LightMask mask) =>
        (mask.top!.Rect.Height, mask.bottom!.Rect.Height, mask.left!.Rect.Width, mask.right!.Rect.Width);

    [Fact]
    public void Without_a_target_the_hole_is_centred_and_the_panels_fill_the_rest()
    {
        var mask = Mask();

        mask.Init(null, null);

        Assert.Equal(new Vector2(1920, 1080), mask.container!.Rect.Size);
        Assert.Equal(Vector2.Zero, mask.center!.AnchoredPosition);
        Assert.Equal(new Vector2(600, 600), mask.center.Rect.Size);
        // The hole is 600 square, which leaves (1080 - 600) / 2 = 240 above and below and (1920 -
        // 600) / 2 = 660 on either side.
        Assert.Equal((240f, 240f, 660f, 660f), Panels(mask));
    }

    [Fact]
    public void The_hole_follows_its_target_on_every_refresh_and_the_panels_close_round_it()
    {
        var mask = Mask();
        var target = ToolkitScene.Rect("Lantern", scene.Canvas, new Vector2(960 + 300, 540 + 100), new Vector2(10, 10)).RectTransform!;
        // The position is set again after the pivot, so the given point is the target's centre:
        // 300 right of and 100 above the middle of the canvas.
        target.Pivot = new Vector2(0.5f, 0.5f);
        target.AnchoredPosition = new Vector2(960 + 300, 540 + 100);

        mask.Init(UICamera.Find(), target);
        Assert.Equal(new Vector2(300, 100), mask.center!.AnchoredPosition);
        // The hole's top edge is at 100 + 300 = 400 above the middle, leaving 540 - 400 = 140. In
        // the same way the bottom gets 540 + 100 - 300 = 340, the left 960 + 300 - 300 = 960 and
        // the right 360.
        Assert.Equal((140f, 340f, 960f, 360f), Panels(mask));

        target.AnchoredPosition = new Vector2(960 - 500, 540 - 200);
        mask.centerSize = 400;
        // Neither the moved target nor the new size takes effect in the asserted layout until this
        // call.
        mask.RefreshRect();
        Assert.Equal(new Vector2(-500, -200), mask.center.AnchoredPosition);
        Assert.Equal((540f, 140f, 260f, 1260f), Panels(mask));
        var (top, bottom, left, right) = Panels(mask);
        // Panels and hole must add up to the full screen, without gap or overlap.
        Assert.Equal(1080f, top + bottom + mask.center.Rect.Height);
        Assert.Equal(1920f, left + right + mask.center.Rect.Width);
    }

    [Fact]
    public void A_hole_the_content_places_itself_stays_where_it_is()
    {
        var mask = Mask();
        // With this off, Init leaves the position and the 200 by 200 size of the hole alone, even
        // though a target is passed.
        mask.refreshCenterBySize = false;
        mask.center!.AnchoredPosition = new Vector2(100, 0);
        mask.center.SizeDelta = new Vector2(200, 200);

        mask.Init(null, scene.Canvas.RectTransform);

        Assert.Equal(new Vector2(100, 0), mask.center.AnchoredPosition);
        // Only the panels are laid out, round the hole as placed: 540 - 100 = 440 above and below,
        // 960 + 100 - 100 = 960 left and 760 right.
        Assert.Equal((440f, 440f, 960f, 760f), Panels(mask));
    }
}
