/*
 * Checks how AspectRatioFitter sizes a child rect from a width-to-height ratio, in modes that
 * follow the parent or one side of the child. The constructor runs before each test case and
 * builds a canvas, an 800 by 600 parent and a 300 by 100 child. Tests change the fitter or the
 * rects and then step the host before reading sizes.
 */
using System.Numerics;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class AspectRatioFitterTests : UIWorld
{
    private readonly SceneObject parent;
    private readonly SceneObject child;
    private readonly AspectRatioFitter fitter;

    public AspectRatioFitterTests()
    {
        var canvas = Canvas("Game");
        parent = Rect("Frame", canvas.SceneObject, new Vector2(100, 100), new Vector2(800, 600));
        child = Rect("Picture", parent, new Vector2(10, 20), new Vector2(300, 100));
        fitter = child.AddComponent<AspectRatioFitter>();
    }

    /// <summary>
    /// At ratio 2, fitting gives 800 by 800 / 2 = 400, while enveloping takes the full height and
    /// gives 600 * 2 = 1200 wide. The other modes keep one side of the child: width 300 gives
    /// height 150, and height 100 gives width 200.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.None, 2f, 300f, 100f)]
    [InlineData(AspectMode.FitInParent, 2f, 800f, 400f)] // wider than the parent: bars above and below
    [InlineData(AspectMode.FitInParent, 0.5f, 300f, 600f)] // narrower: bars at the sides
    [InlineData(AspectMode.EnvelopeParent, 2f, 1200f, 600f)]
    [InlineData(AspectMode.EnvelopeParent, 0.5f, 800f, 1600f)]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 300f, 150f)]
    [InlineData(AspectMode.WidthControlsHeight, 0.5f, 300f, 600f)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 200f, 100f)]
    [InlineData(AspectMode.HeightControlsWidth, 0.5f, 50f, 100f)]
    public void EachModeSizesTheRect(AspectMode mode, float ratio, float width, float height)
    {
        fitter.AspectRatio = ratio;
        fitter.Mode = mode;
        host.Step();

        var rect = child.RectTransform!.WorldRect;
        Assert.Equal(width, rect.Width, 2);
        Assert.Equal(height, rect.Height, 2);
        // Modes that follow the parent also centre the child in it; the others leave its corner at
        // 100 + 10, 100 + 20.
        if (mode is AspectMode.FitInParent or AspectMode.EnvelopeParent)
        {
            Assert.Equal(parent.RectTransform!.WorldRect.Center.X, rect.Center.X, 2);
            Assert.Equal(parent.RectTransform!.WorldRect.Center.Y, rect.Center.Y, 2);
        }
        else
        {
            Assert.Equal(new Vector2(110, 120), rect.Min); // the pivot corner stays where it was
        }
    }

    [Fact]
    public void The_ratio_is_kept_when_the_size_it_follows_changes()
    {
        fitter.AspectRatio = 4f / 3f;
        fitter.Mode = AspectMode.FitInParent;
        host.Step();
        Assert.Equal(new Vector2(800, 600), child.RectTransform!.Size);

        // Narrowing the parent to 400 makes width the limit, so the height becomes 400 / (4/3) =
        // 300.
        parent.RectTransform!.SizeDelta = new Vector2(400, 600);
        host.Step();
        Assert.Equal(400f, child.RectTransform.Size.X, 2);
        Assert.Equal(300f, child.RectTransform.Size.Y, 2);

        fitter.Mode = AspectMode.WidthControlsHeight;
        host.Step();
        child.RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, 200);
        host.Step();
        Assert.Equal(150f, child.RectTransform.Size.Y, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_ratio_that_is_not_a_positive_number_is_refused(float ratio)
    {
        // A valid ratio goes in first, so the test can see that a refused one leaves it in force:
        // 300 / 2 = 150. NaN needs care because it compares false with any number, so a plain
        // "zero or less" test lets it through.
        fitter.AspectRatio = 2;
        fitter.Mode = AspectMode.WidthControlsHeight;
        fitter.AspectRatio = ratio;
        host.Step();
        Assert.Equal(2f, fitter.AspectRatio);
        Assert.Equal(150f, child.RectTransform!.Size.Y, 2);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("aspect ratio"));
    }
}
