using System.Numerics;
using Loom.Graphics;
using Loom.Rendering;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class DrawPassTests : UIWorld
{
    private static Label Text(SceneObject parent, string text, Vector2 position)
    {
        var l = Label(text, parent, text);
        var rt = l.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(300, 50);
        rt.AnchoredPosition = position;
        return l;
    }

    [Fact]
    public void Texts_are_read_in_drawing_order_by_sorting_then_hierarchy()
    {
        var top = Canvas("Top", 5);
        var bottom = Canvas("Bottom", 0);
        Text(top.SceneObject, "over", new Vector2(100, 100));
        Text(bottom.SceneObject, "first", new Vector2(100, 100));
        Text(bottom.SceneObject, "second", new Vector2(100, 100));
        host.Step();
        Assert.Equal(["first", "second", "over"], driver.VisibleTexts());
        top.SortingOrder = -1;
        Assert.Equal(["over", "first", "second"], driver.VisibleTexts());
    }

    [Fact]
    public void Hidden_texts_are_not_on_screen()
    {
        var canvas = Canvas("Game");
        var faded = Rect("Faded", canvas.SceneObject, Vector2.Zero, new Vector2(1920, 1080));
        var group = faded.AddComponent<CanvasGroup>();
        Text(faded, "in group", new Vector2(100, 100));
        var clipped = Rect("Clip", canvas.SceneObject, new Vector2(0, 500), new Vector2(200, 200));
        clipped.AddComponent<Mask>();
        Text(clipped, "masked away", new Vector2(400, 0));
        Text(clipped, "inside", new Vector2(0, 0));
        Text(canvas.SceneObject, "off screen", new Vector2(2500, 100));
        Text(canvas.SceneObject, "", new Vector2(100, 300));
        var inactive = Text(canvas.SceneObject, "inactive", new Vector2(100, 400));
        inactive.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(["in group", "inside"], driver.VisibleTexts());

        group.Alpha = 0;
        Assert.Equal(["inside"], driver.VisibleTexts());
        group.Alpha = 0.5f;
        var run = UIDrawPass.Record().Calls.OfType<TextCall>().First().Text;
        Assert.Equal(0.5f, run.Color.A, 3);
        Assert.Equal(new Rect(0, 500, 200, 200), UIDrawPass.Record().Calls.OfType<TextCall>().Last().Text.Clip);
    }

    [Fact]
    public void Quads_carry_world_corners_uvs_colour_and_rotation()
    {
        var canvas = Canvas("Game");
        var texture = new Texture2D(64, 32, "sheet");
        var image = Panel("Icon", canvas.SceneObject, new Vector2(100, 200), new Vector2(64, 32));
        image.Sprite = new Sprite(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        image.Color = new Color(1, 0, 0, 1);
        host.Step();
        var quad = UIDrawPass.Record().Calls.OfType<QuadCall>().Single().Quad;
        Assert.Same(texture, quad.Texture);
        Assert.Equal(new Rect(0, 0, 0.5f, 1), quad.UvRect);
        Assert.Equal(new Vector2(100, 200), quad.BottomLeft);
        Assert.Equal(new Vector2(164, 232), quad.TopRight);
        Assert.Equal(new Color(1, 0, 0, 1), quad.Color);
        Assert.Equal(0, quad.RotationDegrees, 3);

        var raw = Rect("Raw", canvas.SceneObject, new Vector2(300, 300), new Vector2(50, 50)).AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = new Rect(0.25f, 0, 0.5f, 0.5f);
        raw.SetNativeSize();
        var rawQuad = UIDrawPass.Record().Calls.OfType<QuadCall>().Single(q => q.Source == raw).Quad;
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 0.5f), rawQuad.UvRect);
        Assert.Equal(new Vector2(32, 16), rawQuad.Size);
        raw.SceneObject.SetActive(false);

        image.RectTransform.LocalRotationZ = 90;
        quad = UIDrawPass.Record().Calls.OfType<QuadCall>().Single().Quad;
        Assert.Equal(90, quad.RotationDegrees, 3);
        Assert.Equal(new Vector2(64, 32), quad.Size);
    }

    [Fact]
    public void Nested_groups_multiply_alpha_unless_one_ignores_its_parents()
    {
        var canvas = Canvas("Game");
        var outer = Rect("Outer", canvas.SceneObject, Vector2.Zero, new Vector2(1920, 1080));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Rect("Inner", outer, Vector2.Zero, new Vector2(1920, 1080));
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var panel = Panel("Panel", inner, new Vector2(10, 10), new Vector2(10, 10));
        panel.Color = new Color(1, 1, 1, 0.8f);
        host.Step();
        Assert.Equal(0.2f, UIDrawPass.Record().Calls.OfType<QuadCall>().Single().Quad.Color.A, 4);
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, UIDrawPass.Record().Calls.OfType<QuadCall>().Single().Quad.Color.A, 4);
    }
}
