/*
 * Draws sprites and a canvas through a camera into a small pooled target, steps the host once per
 * frame and compares single pixels. BuildRig makes the sprite scene from the Rig template and a
 * catalogue that holds the Quarters picture. The four differently coloured texels show which way a
 * picture was flipped and which sprite lies on top. The canvas test also reads UIDrawPass to see
 * which objects are left for the screen.
 */
using System.Numerics;
using Loom.Content;
using Loom.Graphics;
using Loom.Rendering.Targets;
using Loom.Tests.UI;
using Loom.UI;
using Xunit;

namespace Loom.Tests.Rendering.Targets;

[Collection(WorldCollection.Name)]
public sealed class CameraDrawTests : UIWorld
{
    /// <summary>Four pixels: red and green along the bottom, blue and white along the top.</summary>
    private static Sprite Quarters()
    {
        // Point filtering enlarges each texel to a block of one flat colour; blended edges would
        // break the exact comparisons below.
        var texture = new Texture2D(2, 2, "quarters") { PointFilter = true };
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 0, Color.Green);
        texture.SetPixel(0, 1, Color.Blue);
        texture.SetPixel(1, 1, Color.White);
        texture.Apply();
        return Sprite.FromTexture(texture);
    }

    private static readonly Color Tint = Color.FromBytes(0xFF, 0x80, 0x80);

    private static void AssertPixel(Color expected, Texture2D texture, int x, int yFromBottom)
    {
        var actual = texture.GetPixel(x, yFromBottom);
        // Colours are compared as bytes, so float differences too small to change a stored channel
        // do not fail the test.
        Assert.True(expected.ToBytes() == actual.ToBytes(), $"pixel {x},{yFromBottom}: expected {expected.ToHtml()} got {actual.ToHtml()}");
    }

    private const string Rig = """
        {
          "$template": 1,
          "name": "Rig",
          "children": [
            { "name": "Camera", "components": [ { "$type": "Camera", "OrthographicSize": 5, "BackgroundColor": "black" } ] },
            { "name": "Moth", "transform": { "localPosition": [0, 2, 0] },
              "components": [ { "$type": "SpriteRenderer", "Sprite": { "$asset": "Pictures/quarters.png" }, "PixelsPerUnit": 1, "SortingOrder": 2, "FlipX": true } ] },
            { "name": "Lamp",
              "components": [ { "$type": "SpriteRenderer", "Sprite": { "$asset": "Pictures/quarters.png" }, "PixelsPerUnit": 0.5, "Color": "#FF8080" } ] }
          ]
        }
        """;

    private static (Camera Camera, SceneObject Rig) BuildRig()
    {
        var catalogue = new AssetCatalogue();
        // The picture has to be in the catalogue before Instantiate, because the template names it
        // by this path.
        catalogue.Add("Pictures/quarters.png", Quarters());
        var rig = Template.Parse(Rig, "Prefabs/Rig.prefab").Instantiate(null, catalogue);
        var camera = rig.Find("Camera")!.GetComponent<Camera>()!;
        // An orthographic size of 5 shows 10 units of height; on 20 pixels that is 2 pixels a
        // unit, with the world origin at the middle of the target.
        camera.TargetTexture = RenderTargetPool.GetTemporary(20, 20);
        return (camera, rig);
    }

    [Fact]
    public void Sprite_from_a_template_shows_in_the_cameras_target()
    {
        var (camera, _) = BuildRig();

        host.Step();

        var pixels = camera.TargetTexture!.ReadPixels();
        // Two pixels a unit: the lamp (4x4 units, tinted) covers x 6..13 and y 6..13 from the bottom.
        AssertPixel(Color.Red, pixels, 7, 7);
        // The tint has full red and about half green and blue, so the lamp's red quarter stays
        // plain red while green and blue darken.
        AssertPixel(Color.Green * Tint, pixels, 12, 7);
        AssertPixel(Color.Blue * Tint, pixels, 7, 10);
        AssertPixel(Color.Black, pixels, 5, 7);
        AssertPixel(Color.Black, pixels, 14, 7);
        // The moth (2x2 units, flipped, drawn over the lamp) covers x 8..11 and y 12..15.
        AssertPixel(Color.Green, pixels, 8, 12);
        // FlipX swaps the columns: the picture's bottom row is red then green, and the target
        // shows green then red.
        AssertPixel(Color.Red, pixels, 11, 12);
        AssertPixel(Color.White, pixels, 8, 15);
        AssertPixel(Color.Blue, pixels, 11, 15);
        // The moth's centre is 2 units up, at y 14, and it reaches 2 pixels either way, so row 16
        // is the first above it.
        AssertPixel(Color.Black, pixels, 8, 16);
    }

    [Fact]
    public void Lower_sorting_order_draws_under_and_flip_y_turns_the_picture_over()
    {
        var (camera, rig) = BuildRig();
        var moth = rig.Find("Moth")!.GetComponent<SpriteRenderer>()!;

        // The lamp sets no order in the template. With -1 the moth goes beneath it, and the two
        // overlap in rows 12 and 13.
        moth.SortingOrder = -1;
        host.Step();
        var pixels = camera.TargetTexture!.ReadPixels();
        AssertPixel(Color.Blue * Tint, pixels, 8, 12);
        // Row 15 is above the lamp, so the moth still shows there, with its white texel moved to
        // the left by FlipX.
        AssertPixel(Color.White, pixels, 8, 15);

        moth.SortingOrder = 5;
        moth.FlipX = false;
        // FlipY swaps the rows, so the blue and white top row now lies at the bottom, and red
        // shows at the top left.
        moth.FlipY = true;
        host.Step();
        pixels = camera.TargetTexture.ReadPixels();
        AssertPixel(Color.Blue, pixels, 8, 12);
        AssertPixel(Color.White, pixels, 11, 12);
        AssertPixel(Color.Red, pixels, 8, 15);

        // A renderer without a sprite draws nothing: the lamp shows through at row 12 and the
        // background at row 15.
        moth.Sprite = null;
        host.Step();
        pixels = camera.TargetTexture.ReadPixels();
        AssertPixel(Color.Blue * Tint, pixels, 8, 12);
        AssertPixel(Color.Black, pixels, 8, 15);
    }

    [Fact]
    public void Canvas_under_a_camera_draws_into_its_target_and_leaves_the_screen()
    {
        var rig = new SceneObject("rig");
        var camera = new SceneObject("ui_camera", rig).AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.TargetTexture = RenderTargetPool.GetTemporary(48, 27);
        var canvas = SceneObject.CreateUI("Canvas", camera.SceneObject);
        canvas.AddComponent<Canvas>();
        UITestKit.Panel("left", canvas, Vector2.Zero, new Vector2(960, 1080)).Color = Color.Red;
        var label = UITestKit.Label("title", canvas, "IIII", 400);
        label.Color = Color.White;
        // Three quarters of the 1920 logical pixels is x 1440, target pixel 36. The width of 900
        // is 22.5 target pixels, less than the 24 of the right half, which keeps the text clear of
        // the red panel.
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = new Vector2(0.75f, 0.5f);
        label.RectTransform.SizeDelta = new Vector2(900, 600);
        var screen = UITestKit.Canvas("screen");
        UITestKit.Panel("on_screen", screen.SceneObject, Vector2.Zero, new Vector2(100, 100));

        host.Step();

        var pixels = camera.TargetTexture.ReadPixels();
        // 40 logical pixels a target pixel: the left panel fills x 0..23.
        AssertPixel(Color.Red, pixels, 0, 0);
        AssertPixel(Color.Red, pixels, 23, 26);
        AssertPixel(Color.Black, pixels, 24, 0);
        var lit = 0;
        for (var x = 24; x < 48; x++)
        {
            for (var y = 0; y < 27; y++)
            {
                if (pixels.GetPixel(x, y).R > 0.5f)
                    lit++;
            }
        }
        // The exact glyph shapes are not fixed here, so the count gets a range: 4 lit pixels rule
        // out a missing label, and 324, half of the area, rules out a filled block.
        Assert.InRange(lit, 4, 24 * 27 / 2);

        var onScreen = UIDrawPass.Record().Calls.Select(c => c.Source.SceneObject.Name).ToList();
        // The canvas under the camera must add no calls to the screen's pass while the camera has
        // a target.
        Assert.Equal(["on_screen"], onScreen);

        // Without a target the canvas is the screen's again.
        camera.TargetTexture = null;
        // One object can give several draw calls, so repeated names are folded before the order is
        // compared.
        onScreen = UIDrawPass.Record().Calls.Select(c => c.Source.SceneObject.Name).Distinct().ToList();
        Assert.Equal(["left", "title", "on_screen"], onScreen);
    }
}
