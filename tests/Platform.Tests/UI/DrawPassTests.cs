/*
 * Checks what the UI draw pass records: which graphics are drawn, in what order, and with what
 * clip, colour, alpha, corners and rotation. Tests build canvases, step one frame for layout, then
 * read either the recorded calls or the driver's visible texts. Recording works from the scene as
 * it stands at that moment, so many tests change a property and check again without another step.
 * The largest test covers skipping: a page fully hidden by an opaque full-screen graphic must
 * yield no calls, while any doubt about the cover keeps that page drawn.
 */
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
    /// <summary>
    /// Makes a 300 by 50 label that doubles its text as its object name.
    /// </summary>
    private static Label Text(SceneObject parent, string text, Vector2 position)
    {
        var l = Label(text, parent, text);
        var rt = l.RectTransform;
        // Anchors and pivot all at zero make the position the offset of the label's bottom-left
        // corner from its parent's.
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
        // No frame runs after this change; the next reading has to use the new order at once.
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
        // The clip area is 200 wide, so an offset of 400 puts this label wholly outside it.
        Text(clipped, "masked away", new Vector2(400, 0));
        Text(clipped, "inside", new Vector2(0, 0));
        // x 2500 is beyond the 1920 wide screen.
        Text(canvas.SceneObject, "off screen", new Vector2(2500, 100));
        Text(canvas.SceneObject, "", new Vector2(100, 300));
        var inactive = Text(canvas.SceneObject, "inactive", new Vector2(100, 400));
        inactive.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(["in group", "inside"], driver.VisibleTexts());

        // At alpha 0 the group's text counts as not shown at all, while the half alpha set next
        // brings it back.
        group.Alpha = 0;
        Assert.Equal(["inside"], driver.VisibleTexts());
        group.Alpha = 0.5f;
        var run = UIDrawPass.Record().Calls.OfType<TextCall>().First().Text;
        Assert.Equal(0.5f, run.Color.A, 3);
        // The last text call is "inside", which carries its mask's rectangle as the clip.
        Assert.Equal(new Rect(0, 500, 200, 200), UIDrawPass.Record().Calls.OfType<TextCall>().Last().Text.Clip);
    }

    /// <summary>How the page on top lays its full-screen ground, and whether the page beneath still shows through it.</summary>
    public static TheoryData<string, bool> Grounds() => new()
    {
        { "plain colour", false },
        { "opaque picture", false },
        { "opaque picture, sliced", false },
        { "raw opaque picture", false },
        { "larger than the screen", false },
        { "half transparent colour", true },
        { "picture with a clear pixel", true },
        { "under a half faded group", true },
        { "smaller than the screen", true },
        { "turned", true },
        { "kept to its picture's shape", true },
        { "under a mask", true },
        { "with an effect", true },
        { "an image type of its own", true },
    };

    /// <summary>
    /// Puts a page on a higher canvas over a title page and varies only the ground between them.
    /// The ground and the line above it must be drawn in every case; the picture and title below
    /// appear only when the ground may let them through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_page_under_an_opaque_full_screen_ground_costs_no_draw_work(string ground, bool beneathShows)
    {
        var below = Canvas("Title", 0);
        var picture = Panel("Picture", below.SceneObject, Vector2.Zero, new Vector2(1920, 1080));
        var title = Text(below.SceneObject, "title", new Vector2(100, 100));
        var page = Canvas("Story", 10);
        var holder = Rect("Page", page.SceneObject, Vector2.Zero, new Vector2(1920, 1080));
        // 1000 of 1080 leaves a strip of 80 uncovered at the top, while the larger ground runs
        // from -20 to 1940 across and from -20 to 1100 up, past every edge.
        var groundAt = ground switch
        {
            "smaller than the screen" => (Vector2.Zero, new Vector2(1920, 1000)),
            "larger than the screen" => (new Vector2(-20, -20), new Vector2(1960, 1120)),
            _ => (Vector2.Zero, new Vector2(1920, 1080)),
        };
        var opaque = new Texture2D(4, 4, "night");
        // Every pixel has alpha 1, so this picture can hide what lies beneath wherever it is
        // stretched over the screen.
        opaque.Fill(new Color(0.1f, 0.1f, 0.2f, 1f));
        opaque.Apply();
        Graphic cover;
        if (ground == "raw opaque picture")
        {
            cover = Rect("Ground", holder, groundAt.Item1, groundAt.Item2).AddComponent<RawImage>();
            ((RawImage)cover).Texture = opaque;
        }
        else if (ground == "an image type of its own")
        {
            cover = Rect("Ground", holder, groundAt.Item1, groundAt.Item2).AddComponent<RingImage>();
        }
        else
        {
            var image = Panel("Ground", holder, groundAt.Item1, groundAt.Item2);
            image.Color = new Color(0, 0, 0, ground == "half transparent colour" ? 0.5f : 1f);
            switch (ground)
            {
                case "opaque picture":
                    image.Sprite = Sprite.FromTexture(opaque);
                    break;
                case "opaque picture, sliced":
                    // A border of one pixel on each side leaves a middle to stretch, so the slices
                    // together still cover the whole rectangle.
                    image.Sprite = Sprite.FromTexture(opaque, new Vector4(1, 1, 1, 1));
                    image.Type = ImageType.Sliced;
                    break;
                case "picture with a clear pixel":
                    var holed = new Texture2D(4, 4, "holed");
                    holed.Fill(Color.White);
                    // One clear pixel out of sixteen is enough for the picture to stop counting as
                    // opaque.
                    holed.SetPixel(2, 2, Color.Clear);
                    holed.Apply();
                    image.Sprite = Sprite.FromTexture(holed);
                    break;
                case "kept to its picture's shape":
                    image.Sprite = Sprite.FromTexture(opaque);
                    // The picture is square, so keeping its shape inside 1920 by 1080 gives at
                    // most 1080 by 1080 and leaves the sides open.
                    image.PreserveAspect = true;
                    break;
                case "with an effect":
                    // A material can change what is drawn, so the image no longer hides the page
                    // even though its colour is fully opaque.
                    image.Material = new Material("glow");
                    break;
            }
            cover = image;
        }
        // The fade and the mask sit on the parent, not on the ground, so the ground's ancestors
        // have to be considered too.
        if (ground == "under a half faded group")
            holder.AddComponent<CanvasGroup>().Alpha = 0.5f;
        if (ground == "under a mask")
            holder.AddComponent<Mask>();
        // Even three degrees swings corners of a screen-sized rectangle away from the screen's
        // corners.
        if (ground == "turned")
            cover.RectTransform.LocalRotationZ = 3f;
        Text(page.SceneObject, "line", new Vector2(100, 600));
        host.Step();

        // Compares the source of each call, so the test shows that hidden graphics are left out of
        // the recording and not merely painted over.
        var drawn = UIDrawPass.Record().Calls.Select(c => c.Source).ToList();
        Assert.Contains(cover, drawn);
        Assert.Contains(drawn, source => source is Label { Text: "line" });
        Assert.Equal(beneathShows, drawn.Contains(picture));
        Assert.Equal(beneathShows, drawn.Contains(title));
        Assert.Equal(beneathShows ? ["title", "line"] : ["line"], driver.VisibleTexts());
    }

    /// <summary>An image type that draws a mesh of its own (here the rect's frame only).</summary>
    private sealed class RingImage : Image
    {
        /// <summary>
        /// Fills only a strip 10 high along the bottom edge, so the size of the rectangle says
        /// nothing about what this image covers.
        /// </summary>
        protected internal override void OnPopulateMesh(MeshBuilder mesh)
        {
            var r = RectTransform.Rect;
            mesh.AddQuad(r.Min, new Vector2(r.XMax, r.YMin + 10), Vector2.Zero, Vector2.One, Color);
        }
    }

    [Fact]
    public void A_picture_painted_clear_after_it_was_opaque_lets_the_page_beneath_show_again()
    {
        var below = Canvas("Title", 0);
        Text(below.SceneObject, "title", new Vector2(100, 100));
        var page = Canvas("Story", 10);
        var texture = new Texture2D(2, 2, "ground");
        texture.Fill(Color.White);
        texture.Apply();
        Panel("Ground", page.SceneObject, Vector2.Zero, new Vector2(1920, 1080)).Sprite = Sprite.FromTexture(texture);
        host.Step();
        Assert.Empty(driver.VisibleTexts());

        // Only one of four pixels changes and no frame is stepped, so the pass must not rely on
        // what it found out about the texture earlier.
        texture.SetPixel(0, 0, Color.Clear);
        texture.Apply();
        Assert.Equal(["title"], driver.VisibleTexts());
    }

    [Fact]
    public void Quads_carry_world_corners_uvs_colour_and_rotation()
    {
        var canvas = Canvas("Game");
        var texture = new Texture2D(64, 32, "sheet");
        var image = Panel("Icon", canvas.SceneObject, new Vector2(100, 200), new Vector2(64, 32));
        // The sprite takes the left 32 of 64 pixels and the full height of 32, hence UVs from 0 to
        // 0.5 across and 0 to 1 up.
        image.Sprite = new Sprite(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        image.Color = new Color(1, 0, 0, 1);
        host.Step();
        var quad = UIDrawPass.Record().Calls.OfType<QuadCall>().Single().Quad;
        Assert.Same(texture, quad.Texture);
        Assert.Equal(new Rect(0, 0, 0.5f, 1), quad.UvRect);
        Assert.Equal(new Vector2(100, 200), quad.BottomLeft);
        // Corners are the position plus the size: 100 + 64 and 200 + 32.
        Assert.Equal(new Vector2(164, 232), quad.TopRight);
        Assert.Equal(new Color(1, 0, 0, 1), quad.Color);
        Assert.Equal(0, quad.RotationDegrees, 3);

        var raw = Rect("Raw", canvas.SceneObject, new Vector2(300, 300), new Vector2(50, 50)).AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = new Rect(0.25f, 0, 0.5f, 0.5f);
        // The native size is the texture's size times the UV extent: 64 × 0.5 = 32 by 32 × 0.5 =
        // 16, replacing the 50 by 50 given above.
        raw.SetNativeSize();
        var rawQuad = UIDrawPass.Record().Calls.OfType<QuadCall>().Single(q => q.Source == raw).Quad;
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 0.5f), rawQuad.UvRect);
        Assert.Equal(new Vector2(32, 16), rawQuad.Size);
        // Hidden again because Single below fails if more than one quad is recorded.
        raw.SceneObject.SetActive(false);

        image.RectTransform.LocalRotationZ = 90;
        quad = UIDrawPass.Record().Calls.OfType<QuadCall>().Single().Quad;
        Assert.Equal(90, quad.RotationDegrees, 3);
        // Rotation travels as its own value, so a quarter turn does not swap the quad's width and
        // height.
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
        // The panel's own alpha is multiplied by both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, UIDrawPass.Record().Calls.OfType<QuadCall>().Single().Quad.Color.A, 4);
        innerGroup.IgnoreParentGroups = true;
        // With the outer group left out, only the inner one still applies: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, UIDrawPass.Record().Calls.OfType<QuadCall>().Single().Quad.Color.A, 4);
    }
}
