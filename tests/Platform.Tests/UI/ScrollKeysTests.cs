/*
 * Checks how keys are shared between a scroll view that accepts them and the keyboard focus.
 * ReadingView builds a view with 1000 units of travel, and the tests press keys through the driver
 * and read the content's anchored position, which is 0 at the top and grows while scrolling down.
 * ScrollKeys.Current and KeyboardFocus.Current are global state that changes as the host steps, so
 * scene changes are followed by steps before keys are pressed or the target is read.
 */
using System.Numerics;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class ScrollKeysTests : UIWorld
{
    private readonly Canvas canvas;

    public ScrollKeysTests()
    {
        canvas = Canvas("Game");
    }

    /// <summary>A view 400 high over content 1400 high, shown from its top, that the keys scroll.</summary>
    private (ScrollRect Scroll, RectTransform Content) ReadingView()
    {
        var view = Rect("View", canvas.SceneObject, new Vector2(100, 100), new Vector2(400, 400));
        view.AddComponent<Image>();
        view.AddComponent<Mask>();
        var content = SceneObject.CreateUI("Content", view).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // Anchors and pivot at the top make the anchored y equal the distance scrolled, from 0 to
        // 1400 - 400 = 1000. The assertions rely on this.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1400);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // Clamped movement keeps the content from passing its ends, so the tests can expect
        // exactly 0 and 1000 after extra key presses.
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.ScrollsByKeys = true;
        return (scroll, content);
    }

    [Fact]
    public void The_arrows_page_keys_home_and_end_scroll_the_view_within_its_bounds()
    {
        var (scroll, content) = ReadingView();
        var close = Button("Close", canvas.SceneObject, new Vector2(1500, 900), new Vector2(120, 80), "x");
        // The one button is outside the view and marked as leaving the screen, so the arrows have
        // a possible focus target that they must pass over in favour of scrolling.
        close.LeavesScreen = true;
        host.Step(3);

        driver.PressKey(Key.Down);
        Assert.Equal(ScrollKeys.LineStep, content.AnchoredPosition.Y, 1);
        // The arrow was spent on scrolling: it must not also have given the button focus.
        Assert.Null(KeyboardFocus.Current.Focused);
        driver.PressKey(Key.PageDown);
        Assert.Equal(ScrollKeys.LineStep + 400 * ScrollKeys.PageShare, content.AnchoredPosition.Y, 1);
        // Up takes back exactly the line step added by Down, leaving the page step alone.
        driver.PressKey(Key.Up);
        Assert.Equal(400 * ScrollKeys.PageShare, content.AnchoredPosition.Y, 1);
        driver.PressKey(Key.End);
        Assert.Equal(1000f, content.AnchoredPosition.Y, 1);
        driver.PressKey(Key.PageDown);
        Assert.Equal(1000f, content.AnchoredPosition.Y, 1);
        driver.PressKey(Key.PageUp);
        Assert.Equal(1000f - 400 * ScrollKeys.PageShare, content.AnchoredPosition.Y, 1);
        driver.PressKey(Key.Home);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        driver.PressKey(Key.PageUp);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Focused on the way out, the arrows still scroll; Tab still moves the focus.
        driver.PressKey(Key.Tab);
        Assert.Same(close, KeyboardFocus.Current.Focused);
        driver.PressKey(Key.Down);
        Assert.Equal(ScrollKeys.LineStep, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_covered_view_takes_no_keys_and_the_arrows_stay_with_a_control_focused_inside_it()
    {
        var (scroll, content) = ReadingView();
        var upper = Button("Upper", content.SceneObject, Vector2.Zero, new Vector2(200, 60), "upper");
        // Both buttons hang from the content's top, 100 and 250 below it, so they are in view at
        // the start and lower is the next control downwards.
        upper.RectTransform.AnchorMin = upper.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        upper.RectTransform.AnchoredPosition = new Vector2(-100, -100);
        var lower = Button("Lower", content.SceneObject, Vector2.Zero, new Vector2(200, 60), "lower");
        lower.RectTransform.AnchorMin = lower.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        lower.RectTransform.AnchoredPosition = new Vector2(-100, -250);
        host.Step(3);
        Assert.Same(scroll, ScrollKeys.Current.Target);

        KeyboardFocus.Current.SetFocus(upper);
        driver.PressKey(Key.Down);
        // With a control inside the view focused, Down moves the focus and the content stays at 0.
        // Page Down still scrolls, since only the arrows are given up.
        Assert.Same(lower, KeyboardFocus.Current.Focused);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        driver.PressKey(Key.PageDown);
        Assert.Equal(400 * ScrollKeys.PageShare, content.AnchoredPosition.Y, 1);

        var popup = Canvas("Popup", 10);
        // The panel fills the whole reference size, so it covers the view. After the steps there
        // is no target, and the keys must leave the position as it was.
        Panel("Mask", popup.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        host.Step(2);
        Assert.Null(ScrollKeys.Current.Target);
        driver.PressKey(Key.PageDown);
        driver.PressKey(Key.End);
        Assert.Equal(400 * ScrollKeys.PageShare, content.AnchoredPosition.Y, 1);

        SceneObject.Destroy(popup.SceneObject);
        // The cover is removed in the same go, so the missing target afterwards can only come from
        // the switched-off flag.
        scroll.ScrollsByKeys = false;
        host.Step(2);
        Assert.Null(ScrollKeys.Current.Target);
    }
}
