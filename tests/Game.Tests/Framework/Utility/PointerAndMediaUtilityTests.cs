/*
 * Checks pointer and coordinate conversion into a RectTransform, and small text and audio helpers
 * of ForgeUtility. The constructor places one box on the inherited canvas, and the expected local
 * points are measured from its lower left corner. Pointer state is static and fed through Input,
 * with a frame step after each new position; Reset restores the pointer that one test takes away.
 */
using System.Numerics;
using Loom;
using Loom.Rendering.Targets;
using Loom.UI;
using Vesk.Utility;
using Xunit;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Framework.Utility;

[Collection(WorldCollection.Name)]
public sealed class PointerAndMediaUtilityTests : CanvasWorld
{
    private readonly RectTransform box;

    public PointerAndMediaUtilityTests()
    {
        var o = SceneObject.CreateUI("Box", canvas);
        box = o.RectTransform!;
        // With anchors and pivot at zero, the box covers x 200 to 300 and y 300 to 350, and its
        // local origin is its lower left corner.
        box.AnchorMin = box.AnchorMax = box.Pivot = Vector2.Zero;
        box.SizeDelta = new Vector2(100, 50);
        box.AnchoredPosition = new Vector2(200, 300);
    }

    protected override void Reset() => Input.PointerPresent = true;

    /// <summary>
    /// 199 is one unit left of the box and 351 one unit above it.
    /// </summary>
    [Theory]
    [InlineData(250, 320, true)]
    [InlineData(199, 320, false)]
    [InlineData(250, 351, false)]
    public void Pointer_inside_the_rect(float x, float y, bool inside)
    {
        Input.SetPointer(new Vector2(x, y));
        host.Step();
        Assert.Equal(inside, ForgeUtility.CheckMousePosInRectTransform(box, null));
    }

    [Fact]
    public void Pointer_in_local_space_or_minus_one_without_a_pointer()
    {
        var calls = new List<(bool, Vector2)>();
        Input.SetPointer(new Vector2(210, 305));
        host.Step();
        ForgeUtility.TransfomMousePosInRectTransform(box, null, (ok, p) => calls.Add((ok, p)));

        Input.PointerPresent = false;
        ForgeUtility.TransfomMousePosInRectTransform(box, null, (ok, p) => calls.Add((ok, p)));
        Assert.False(ForgeUtility.CheckMousePosInRectTransform(box, null));

        // The callback runs in both cases, so callers must look at the flag. With a pointer, (210,
        // 305) less the corner (200, 300) gives (10, 5); without one, the point is (-1, -1).
        Assert.Equal([(true, new Vector2(10, 5)), (false, new Vector2(-1, -1))], calls);
    }

    [Fact]
    public void World_points_seen_through_a_camera_land_in_the_rect_plane()
    {
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        // Half the screen height as orthographic size makes one world unit equal one pixel, and
        // centring the camera lines world positions up with screen positions.
        camera.OrthographicSize = Application.ScreenSize.Height / 2f;
        camera.Transform.Position = new Vector3(Application.ScreenSize.Width / 2f, Application.ScreenSize.Height / 2f, 0);

        var onScreen = camera.ScreenToWorldPoint(new Vector2(230, 310));
        Assert.Equal(new Vector3(30, 10, 0), ForgeUtility.TransfromWorldPosToRTLocal(onScreen, box, camera));
        // Without a camera the position is read directly in screen units, so the same spot gives
        // the same local point.
        Assert.Equal(new Vector3(30, 10, 0), ForgeUtility.TransfromWorldPosToRTLocal(new Vector3(230, 310, 0), box, null));
    }

    [Fact]
    public void Written_line_breaks_become_real_ones()
    {
        var label = SceneObject.CreateUI("Note").AddComponent<Label>();
        // The input holds a backslash followed by the letter n, as text data would, and the helper
        // turns the pair into a line feed.
        ForgeUtility.SetGlyphicText(label, "雾港\\n灯影");
        Assert.Equal("雾港\n灯影", label.Text);
    }

    [Fact]
    public void Audio_clip_takes_the_floats_the_buffer_holds()
    {
        float[] wave = [0.5f, -0.25f, 1f, 0f];
        // Three stray bytes make the length 19, which is no multiple of 4. The four whole floats
        // are read and the remainder is ignored.
        var bytes = new byte[wave.Length * 4 + 3];
        Buffer.BlockCopy(wave, 0, bytes, 0, wave.Length * 4);

        var clip = ForgeUtility.CreateAudioClipFromBuffer(4, 1, 22050, bytes);

        Assert.Equal(("mp3_fly", 1, 22050, 4L), (clip.Name, clip.Channels, clip.Frequency, clip.LengthFrames));
        var back = new float[4];
        Assert.True(clip.GetData(back, 0));
        Assert.Equal(wave, back);
        // Five samples need 20 bytes, so 19 are refused with an exception and no shortened clip is
        // returned.
        Assert.Throws<ArgumentException>(() => ForgeUtility.CreateAudioClipFromBuffer(5, 1, 22050, new byte[19]));
    }
}
