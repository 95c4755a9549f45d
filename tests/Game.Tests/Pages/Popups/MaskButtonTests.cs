/*
 * Drives a MaskButton with a simulated pointer on a headless canvas and checks its hover wipe and
 * its press callback. The constructor nests content in mask in button, all 300 by 100, and steps
 * the host once before either test reads positions.
 */
using System.Numerics;
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Pages.Popups;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Popups;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MaskButtonTests : CanvasWorld
{
    private readonly MaskButton button;
    private readonly RectTransform mask;
    private readonly RectTransform content;

    public MaskButtonTests()
    {
        var root = SceneObject.CreateUI("Mask Button", canvas);
        root.RectTransform!.SizeDelta = new Vector2(300, 100);
        root.AddComponent<Image>();
        mask = SceneObject.CreateUI("Mask", root).RectTransform!;
        mask.SizeDelta = new Vector2(300, 100);
        content = SceneObject.CreateUI("Content", mask.SceneObject).RectTransform!;
        content.SizeDelta = new Vector2(300, 100);
        button = root.AddComponent<MaskButton>();
        button.mask = mask;
        button.maskContent = content;
        button.tweenTime = 0.2f;
        host.Step();
    }

    [Fact]
    public void The_mask_wipes_in_on_hover_against_its_content_and_back_out_when_the_pointer_leaves()
    {
        // At rest the mask sits one button width to the right and its content the same distance to
        // the left inside it; 300 - 300 = 0, so the content stays in place over the button while
        // the mask moves.
        Assert.Equal(new Vector2(300, 0), mask.AnchoredPosition);
        Assert.Equal(new Vector2(-300, 0), content.AnchoredPosition);
        var driver = new TestDriver(host);

        driver.MoveTo(TestDriver.CenterOf(button.SceneObject));
        // Longer than the 0.2 second tween, so the positions are read at their end values.
        host.StepSeconds(0.3);
        Assert.Equal(Vector2.Zero, mask.AnchoredPosition);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        driver.MoveTo(new Vector2(5, 5));
        host.StepSeconds(0.3);
        Assert.Equal(new Vector2(300, 0), mask.AnchoredPosition);
        Assert.Equal(new Vector2(-300, 0), content.AnchoredPosition);
    }

    [Fact]
    public void A_press_calls_back_with_the_button()
    {
        MaskButton? pressed = null;
        button.onClick = b => pressed = b;
        new TestDriver(host).Click(button.SceneObject);
        Assert.Same(button, pressed);
    }
}
