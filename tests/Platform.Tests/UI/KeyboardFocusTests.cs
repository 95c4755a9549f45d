using System.Numerics;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class KeyboardFocusTests : UIWorld
{
    private readonly Canvas canvas;
    private readonly List<string> clicks = new();

    public KeyboardFocusTests()
    {
        canvas = Canvas("Game");
    }

    /// <summary>A button whose clicks are written down by name.</summary>
    private Button Listed(string name, float x, float y, SceneObject? parent = null)
    {
        var b = Button(name, parent ?? canvas.SceneObject, new Vector2(x, y), new Vector2(200, 80), name);
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    private static IKeyboardFocusable? Focused => KeyboardFocus.Current.Focused;

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_enter_or_space_presses_the_focused_one()
    {
        var lower = Listed("Lower", 100, 200);
        var topRight = Listed("TopRight", 600, 800);
        var topLeft = Listed("TopLeft", 100, 805);
        host.Step();
        Assert.Null(Focused);

        driver.PressKey(Key.Tab);
        Assert.Same(topLeft, Focused);
        driver.PressKey(Key.Tab);
        Assert.Same(topRight, Focused);
        driver.PressKey(Key.Tab);
        Assert.Same(lower, Focused);
        driver.PressKey(Key.Tab);
        Assert.Same(topLeft, Focused);

        Input.SetKey(Key.LeftShift, true);
        driver.PressKey(Key.Tab);
        Input.SetKey(Key.LeftShift, false);
        Assert.Same(lower, Focused);

        driver.PressKey(Key.Enter);
        driver.PressKey(Key.Space);
        Assert.Equal(["Lower", "Lower"], clicks);
        Assert.True(lower.HasKeyboardFocus);
        Assert.Equal(SelectionState.Highlighted, lower.CurrentState);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_in_their_direction()
    {
        var centre = Listed("Centre", 800, 500);
        var up = Listed("Up", 820, 800);
        var right = Listed("Right", 1300, 480);
        var farRight = Listed("FarRight", 1700, 500);
        var down = Listed("Down", 800, 100);
        host.Step();

        driver.PressKey(Key.Tab);
        KeyboardFocus.Current.SetFocus(centre);
        driver.PressKey(Key.Right);
        Assert.Same(right, Focused);
        driver.PressKey(Key.Right);
        Assert.Same(farRight, Focused);
        driver.PressKey(Key.Right); // nothing further: the focus stays
        Assert.Same(farRight, Focused);
        KeyboardFocus.Current.SetFocus(centre);
        driver.PressKey(Key.Up);
        Assert.Same(up, Focused);
        driver.PressKey(Key.Down);
        Assert.Same(centre, Focused);
        driver.PressKey(Key.Down);
        Assert.Same(down, Focused);
    }

    [Fact]
    public void A_covered_button_cannot_be_reached_and_loses_the_focus_when_covered()
    {
        var page = Listed("Page", 100, 100);
        host.Step();
        driver.PressKey(Key.Tab);
        Assert.Same(page, Focused);

        var popupCanvas = Canvas("Popup", 10);
        Panel("Mask", popupCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        var ok = Listed("Ok", 860, 500, popupCanvas.SceneObject);
        host.Step();
        Assert.Null(Focused);
        Assert.Equal([ok], KeyboardFocus.Current.Reachable());

        driver.PressKey(Key.Down);
        Assert.Same(ok, Focused);
        driver.PressKey(Key.Space);
        Assert.Equal(["Ok"], clicks);

        SceneObject.Destroy(popupCanvas.SceneObject);
        host.Step();
        driver.PressKey(Key.Tab);
        Assert.Same(page, Focused);
    }

    [Fact]
    public void Disabled_and_unfocusable_controls_are_skipped()
    {
        var a = Listed("A", 100, 500);
        var off = Listed("Off", 400, 500);
        var hidden = Listed("Hidden", 700, 500);
        var b = Listed("B", 1000, 500);
        off.Interactable = false;
        hidden.KeyboardFocusable = false;
        host.Step();

        Assert.Equal([a, b], KeyboardFocus.Current.Reachable());
        driver.PressKey(Key.Tab);
        driver.PressKey(Key.Right);
        Assert.Same(b, Focused);
    }

    [Fact]
    public void The_focused_control_is_drawn_framed_above_everything()
    {
        var a = Listed("A", 300, 300);
        host.Step();
        Assert.Null(World.Find(KeyboardFocusFrame.ObjectName));

        driver.PressKey(Key.Tab);
        var frame = World.Find(KeyboardFocusFrame.ObjectName + "/Frame")!;
        Assert.True(frame.ActiveInHierarchy);
        var box = frame.RectTransform!.WorldRect;
        var target = a.RectTransform.WorldRect;
        Assert.True(box.XMin < target.XMin && box.YMin < target.YMin && box.XMax > target.XMax && box.YMax > target.YMax);
        // The frame's bars are drawn after the button, over it.
        var drawn = UIOrder.Graphics().Select(g => g.SceneObject.Path).ToList();
        Assert.True(drawn.IndexOf(KeyboardFocusFrame.ObjectName + "/Frame/Top") > drawn.IndexOf("Game/A"));
        // and the pointer goes through it.
        driver.Click(a);
        Assert.Equal(["A"], clicks);

        // A pointer press takes the focus away, and the frame with it.
        Assert.Null(Focused);
        Assert.False(frame.ActiveInHierarchy);
    }

    [Fact]
    public void A_focused_slider_takes_the_arrows_along_it_and_passes_the_others_on()
    {
        var o = Rect("Volume", canvas.SceneObject, new Vector2(100, 500), new Vector2(400, 40));
        o.AddComponent<Image>();
        var slider = o.AddComponent<Slider>();
        slider.Value = 0.5f;
        var below = Listed("Below", 100, 200);
        host.Step();

        driver.PressKey(Key.Tab);
        Assert.Same(slider, Focused);
        driver.PressKey(Key.Right);
        Assert.Equal(0.6f, slider.Value, 3);
        driver.PressKey(Key.Left);
        driver.PressKey(Key.Left);
        Assert.Equal(0.4f, slider.Value, 3);
        driver.PressKey(Key.Down);
        Assert.Same(below, Focused);
    }

    [Fact]
    public void A_holder_keeps_the_keys_and_the_focus_away_until_it_lets_go()
    {
        var a = Listed("A", 100, 500);
        host.Step();
        var owner = new object();
        KeyboardFocus.Current.Hold(owner);
        try
        {
            driver.PressKey(Key.Tab);
            Assert.Null(Focused);
            Input.SetKey(Key.Tab, true);
            host.Step();
            Assert.True(Input.GetKeyDown(Key.Tab)); // still there for the holder
            Input.SetKey(Key.Tab, false);
            host.Step();
        }
        finally
        {
            KeyboardFocus.Current.Release(owner);
        }
        driver.PressKey(Key.Tab);
        Assert.Same(a, Focused);
    }

    [Fact]
    public void Enter_or_space_with_nothing_focused_presses_the_only_control_on_screen()
    {
        Listed("Only", 100, 500);
        host.Step();
        driver.PressKey(Key.Enter);
        driver.PressKey(Key.Space);
        Assert.Equal(["Only", "Only"], clicks);
        Assert.Null(Focused);

        // An owner that answers the keys itself keeps them while nothing is focused.
        var owner = new object();
        KeyboardFocus.Current.ClaimSubmit(owner);
        driver.PressKey(Key.Enter);
        Assert.Equal(2, clicks.Count);
        driver.PressKey(Key.Tab);
        driver.PressKey(Key.Enter);
        Assert.Equal(3, clicks.Count);
        KeyboardFocus.Current.ReleaseSubmit(owner);
    }

    /// <summary>A page part that answers the keys itself while it is on screen.</summary>
    private sealed class KeyOwner : Component
    {
    }

    [Fact]
    public void A_component_s_claim_on_the_keys_holds_only_while_it_is_active_and_alive()
    {
        Listed("Close", 100, 500);
        var owner = SceneObject.CreateUI("Puzzle", canvas.SceneObject).AddComponent<KeyOwner>();
        host.Step();
        KeyboardFocus.Current.ClaimSubmit(owner);
        driver.PressKey(Key.Space);
        Assert.Empty(clicks);

        owner.SceneObject.SetActive(false);
        driver.PressKey(Key.Space);
        Assert.Equal(["Close"], clicks);

        owner.SceneObject.SetActive(true);
        driver.PressKey(Key.Enter);
        Assert.Single(clicks);

        SceneObject.DestroyImmediate(owner.SceneObject);
        driver.PressKey(Key.Enter);
        Assert.Equal(["Close", "Close"], clicks);
    }

    [Fact]
    public void Enter_with_nothing_focused_among_several_is_left_to_the_page()
    {
        Listed("A", 100, 500);
        Listed("B", 600, 500);
        host.Step();
        Input.SetKey(Key.Enter, true);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        Input.SetKey(Key.Enter, false);
        host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_toggle_flips_on_enter()
    {
        var o = Rect("Check", canvas.SceneObject, new Vector2(100, 100), new Vector2(80, 80));
        o.AddComponent<Image>();
        var toggle = o.AddComponent<Toggle>();
        host.Step();
        driver.PressKey(Key.Tab);
        driver.PressKey(Key.Enter);
        Assert.True(toggle.IsOn);
        driver.PressKey(Key.Space);
        Assert.False(toggle.IsOn);
    }
}
