/*
 * Checks how UICamera finds the camera of the UI and converts points between screen pixels and the
 * 1920 by 1080 UI space. Each test sets the pixel size through a render target on that camera or,
 * with no camera, through the screen size. The expected values follow from the ratio of the two
 * sizes.
 */
using System.Numerics;
using Loom.Rendering.Targets;
using Loom.UI;
using Xunit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class UICameraTests : UIWorld
{
    /// <summary>
    /// The lookup test expects null before this call and this camera after it, so the object names
    /// and their nesting matter.
    /// </summary>
    private static Camera MakeUICamera()
    {
        var game = new SceneObject("Game");
        return new SceneObject("Canvas Camera", game).AddComponent<Camera>();
    }

    [Fact]
    public void Finds_the_canvas_camera_of_the_game_root()
    {
        Assert.Null(UICamera.Find());
        var camera = MakeUICamera();
        Assert.Same(camera, UICamera.Find());
    }

    /// <summary>
    /// The factor is 1920 / width: a 960 pixel target doubles 480 to 960, and a 3840 pixel target
    /// halves 100 to 50.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 480, 270, 480, 270)]
    [InlineData(960, 540, 480, 270, 960, 540)]
    [InlineData(3840, 2160, 100, 50, 50, 25)]
    public void Screen_and_UI_points_convert_by_the_cameras_pixel_size(int width, int height, float sx, float sy, float ux, float uy)
    {
        var camera = MakeUICamera();
        camera.TargetTexture = new RenderTarget(width, height);

        Assert.Equal(new Vector2(ux, uy), UICamera.ScreenToUIPoint(new Vector2(sx, sy)));
        Assert.Equal(new Vector2(sx, sy), UICamera.UIToScreenPoint(new Vector2(ux, uy)));
    }

    [Fact]
    public void Without_a_UI_camera_the_screen_is_used()
    {
        // The size is static, so the finally block puts it back even when the assert fails and
        // later tests do not inherit it.
        Application.ScreenSize = (960, 540);
        try
        {
            Assert.Equal(new Vector2(200, 100), UICamera.ScreenToUIPoint(new Vector2(100, 50)));
        }
        finally
        {
            Application.ScreenSize = (1920, 1080);
        }
    }

    [Fact]
    public void Screen_points_land_in_a_rects_local_space()
    {
        var camera = MakeUICamera();
        camera.TargetTexture = new RenderTarget(960, 540);
        var canvas = UITestKit.Canvas("Canvas");
        var panel = UITestKit.Rect("panel", canvas.SceneObject, new Vector2(100, 100), new Vector2(200, 100));

        // (100, 75) on a 960 pixel target is (200, 150) in UI space; less the panel's corner at
        // (100, 100) that leaves (100, 50).
        Assert.True(UICamera.ScreenPointToLocal(panel.RectTransform!, new Vector2(100, 75), out var local));

        Assert.Equal(new Vector2(100, 50), local);
        Assert.Equal(new Vector2(100, 75), UICamera.LocalToScreenPoint(panel.RectTransform!, local));
    }
}
