/*
 * Drives the interactive controls (toggle, button, slider, input field, dropdown and scroll view)
 * with simulated pointer and keyboard input and checks their values, events and layout. Every test
 * places its controls on one canvas made in the constructor, steps a frame so the layout is ready,
 * and then acts through the driver. Positions are pixels from the parent's bottom-left corner with
 * y pointing up, so expected values follow from the rectangles given at creation. Keyboard focus
 * decides who receives typed text and keys, so the field tests click the field before typing into
 * it.
 */
using System.Numerics;
using Loom.Headless;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class ControlsTests : UIWorld
{
    private readonly Canvas canvas;

    public ControlsTests()
    {
        // xUnit creates a new instance of the class for each test, so every test starts with an
        // empty canvas of its own.
        canvas = Canvas("Game");
    }

    /// <summary>
    /// Builds an 80 by 80 toggle whose own image catches the pointer, with a 40 by 40 check mark
    /// inside that shows the state through its alpha.
    /// </summary>
    private Toggle MakeToggle(string name, float x, ToggleGroup? group)
    {
        var o = Rect(name, canvas.SceneObject, new Vector2(x, 100), new Vector2(80, 80));
        o.AddComponent<Image>();
        var check = Panel("Check", o, Vector2.Zero, new Vector2(40, 40));
        // The mark lies over the middle of the toggle, so it is taken out of hit testing and
        // clicks reach the toggle's own image.
        check.RaycastTarget = false;
        var t = o.AddComponent<Toggle>();
        t.Graphic = check;
        t.Group = group;
        return t;
    }

    [Fact]
    public void Toggle_group_keeps_exactly_one_on()
    {
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = MakeToggle("A", 100, group);
        var b = MakeToggle("B", 300, group);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a" + v));
        b.OnValueChanged.AddListener(v => changes.Add("b" + v));
        host.Step();

        driver.Click(a);
        Assert.True(a.IsOn);
        Assert.Equal(1f, a.Graphic!.Alpha);
        driver.Click(b);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.Equal(0f, a.Graphic!.Alpha);
        driver.Click(b); // the last one on stays on
        Assert.True(b.IsOn);
        // Switching from a to b reports a's loss before b's gain, and the refused click on b adds
        // no entry.
        Assert.Equal(["aTrue", "aFalse", "bTrue"], changes);
        // With this on, a click may turn off the last toggle, which the group refused just above.
        group.AllowSwitchOff = true;
        driver.Click(b);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// Each row gives the mode, the count after the press and the count after the release. In the
    /// first the release makes the click; in the second the press already did, and the release must
    /// not add another.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 1, 1)]
    public void A_button_acts_on_the_release_or_as_the_pointer_goes_down(bool onDown, int atPress, int atRelease)
    {
        var button = Button("Drum", canvas.SceneObject, new Vector2(400, 300), new Vector2(200, 200));
        button.PressOnPointerDown = onDown;
        var presses = 0;
        button.OnClick.AddListener(() => presses++);
        host.Step();

        driver.Press(button.SceneObject);
        Assert.Equal(atPress, presses);
        // Holding must not repeat the press in either mode.
        driver.HoldStill(10);
        Assert.Equal(atPress, presses);
        driver.ReleasePointer();
        Assert.Equal(atRelease, presses);
        // A right button press does not strike it.
        driver.PressPointer(PointerButton.Right);
        driver.ReleasePointer(PointerButton.Right);
        Assert.Equal(atRelease, presses);
        // The keys press it once either way.
        KeyboardFocus.Current.SetFocus(button);
        // Enter goes to the focused button and adds exactly one press whatever the pointer mode,
        // hence the count after release plus one.
        driver.PressKey(Key.Enter);
        Assert.Equal(atRelease + 1, presses);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_moves_its_fill()
    {
        var o = Rect("Volume", canvas.SceneObject, new Vector2(100, 100), new Vector2(400, 40));
        o.AddComponent<Image>();
        var fill = SceneObject.CreateUI("Fill", o).RectTransform!;
        // The fill starts stretched over the slider, and the slider then shows its value by moving
        // the fill's upper anchor.
        fill.StretchToParent();
        var slider = o.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        host.Step();

        // The slider spans x 100 to 500, so x 200 is (200 - 100) / 400 = 0.25 of the way: value
        // 2.5 on a range of 0 to 10, and a fill anchor of 0.25.
        driver.ClickAt(new Vector2(200, 120));
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(new Vector2(0.25f, 1), fill.AnchorMax);
        // The drag ends at x 700, past the right edge at 500, so the value stops at the maximum of
        // 10.
        driver.Drag(new Vector2(200, 120), new Vector2(700, 120));
        Assert.Equal(10f, slider.Value);
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        // Assigning Value in code notifies as well, so the 10 where the drag ended is now the
        // entry before the last.
        Assert.Equal(10f, seen[^2]);
    }

    [Fact]
    public void Input_field_takes_typed_text_of_any_script_while_focused()
    {
        var o = Rect("Name", canvas.SceneObject, new Vector2(100, 100), new Vector2(400, 60));
        o.AddComponent<Image>();
        var text = Label("Text", o, "");
        text.RectTransform.StretchToParent();
        // The text covers the whole field, so it must not catch the click meant for the field
        // beneath it.
        text.RaycastTarget = false;
        var field = o.AddComponent<InputField>();
        field.TextComponent = text;
        // The limit counts characters of any script. Six are typed, Backspace leaves five, and of
        // "123456" only "123" still fits.
        field.CharacterLimit = 8;
        string? submitted = null;
        field.OnSubmit.AddListener(s => submitted = s);
        host.Step();

        // Nothing has focus yet, so this text must not reach the field.
        driver.TypeText("ignored");
        Assert.Equal("", field.Text);
        driver.Click(field);
        Assert.True(field.IsFocused);
        driver.TypeText("灯笼");
        driver.TypeText("かな");
        driver.TypeText("ab");
        Assert.Equal("灯笼かなab", field.Text);
        Assert.Equal("灯笼かなab", text.Text);
        var caret = field.Caret!.RectTransform.WorldRect;
        // Index 5 is the "b", the last of six characters; the caret's left edge has to meet that
        // character's right edge in screen space.
        var lastChar = text.RectTransform.LocalToScreenPoint(text.GetCharacterRect(5).Max);
        Assert.Equal(lastChar.X, caret.XMin, 2);
        driver.PressKey(Key.Backspace);
        Assert.Equal("灯笼かなa", field.Text);
        driver.TypeText("123456");
        Assert.Equal("灯笼かなa123", field.Text);
        // In this field Enter both submits the text and gives up the focus.
        driver.PressKey(Key.Enter);
        Assert.Equal("灯笼かなa123", submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Caret_stands_where_the_next_character_goes()
    {
        var o = Rect("Notes", canvas.SceneObject, new Vector2(100, 100), new Vector2(400, 200));
        o.AddComponent<Image>();
        var text = Label("Text", o, "");
        text.RectTransform.StretchToParent();
        text.RaycastTarget = false;
        var notes = o.AddComponent<InputField>();
        notes.TextComponent = text;
        notes.LineType = InputLineType.MultiLine;
        // No blinking, so the caret checks below do not depend on the moment within a blink at
        // which they run.
        notes.CaretBlinkRate = 0;
        host.Step();
        // Taken from the font so that the expected caret positions hold for whatever line height
        // it reports.
        var lineHeight = text.Font!.GetLineMetrics(text.FontSize).LineHeight;
        Rect Caret() => notes.Caret!.RectTransform.WorldRect;

        driver.Click(notes);
        // The box covers y 100 to 300, so the first line hangs from its top: the caret runs from
        // 300 - lineHeight up to 300, at the left edge x 100.
        Assert.Equal(new Rect(100, 300 - lineHeight, notes.CaretWidth, lineHeight), Caret());
        driver.TypeText("ab");
        Assert.Equal(text.RectTransform.LocalToScreenPoint(text.GetCharacterRect(1).Max).X, Caret().XMin, 2);
        Assert.Equal(300, Caret().YMax, 2);
        driver.TypeText("\n"); // a new line: the caret starts the second line
        Assert.Equal(100, Caret().XMin, 2);
        Assert.Equal(300 - lineHeight, Caret().YMax, 2);

        text.Alignment = TextAnchor.MiddleCenter;
        notes.Text = "";
        driver.TypeText("");
        // The box's centre is (100 + 200, 100 + 100) = (300, 200). A centred line puts the caret
        // at x 300, with its top half a line height above 200.
        Assert.Equal(300, Caret().XMin, 2);
        Assert.Equal(200 + lineHeight / 2, Caret().YMax, 2);
    }

    [Fact]
    public void Dropdown_opens_above_everything_and_choosing_sets_the_value()
    {
        var o = Rect("Language", canvas.SceneObject, new Vector2(100, 600), new Vector2(300, 60));
        o.AddComponent<Image>();
        var caption = Label("Caption", o, "");
        caption.RectTransform.StretchToParent();
        caption.RaycastTarget = false;
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["Lantern", "Mill", "Bridge"]);
        // This canvas sorts above the dropdown's and its panel fills y 0 to 500, so the part of
        // the list that reaches below 500 would be covered unless the list is drawn, and hit,
        // above both.
        var over = Canvas("Over", 100);
        Panel("Cover", over.SceneObject, new Vector2(0, 0), new Vector2(1920, 500));
        // -1 is no option's index, so a missing notification cannot pass for a choice.
        var chosen = -1;
        dropdown.OnValueChanged.AddListener(v => chosen = v);
        host.Step();
        Assert.Equal("Lantern", caption.Text);

        driver.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        Assert.Contains("Bridge", driver.VisibleTexts());
        driver.Click(driver.FindByText("Bridge"));
        Assert.False(dropdown.IsExpanded);
        // Options count from zero in the order they were added, which makes "Bridge" number 2.
        Assert.Equal(2, chosen);
        Assert.Equal("Bridge", caption.Text);

        driver.Click(dropdown);
        driver.ClickAt(new Vector2(1800, 1000)); // outside: closes without a change
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
    }

    /// <summary>
    /// Makes a 400 high masked view over 1400 high content, which leaves 1000 of travel. The
    /// content hangs from the view's top edge, so its anchored y is 0 at the top and 1000 at the
    /// bottom, while the normalised position runs the other way, from 1 to 0.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) MakeScrollView()
    {
        var view = Rect("View", canvas.SceneObject, new Vector2(100, 100), new Vector2(400, 400));
        view.AddComponent<Image>();
        view.AddComponent<Mask>();
        var content = SceneObject.CreateUI("Content", view).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1400);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    [Fact]
    public void Scroll_view_drags_with_inertia_and_stays_in_bounds()
    {
        var (scroll, content) = MakeScrollView();
        host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The pointer moves up by 200 and the content goes with it; the check leaves 10 for
        // movement spent before the drag takes hold.
        driver.Drag(new Vector2(300, 200), new Vector2(300, 400), steps: 4);
        var afterDrag = content.AnchoredPosition.Y;
        Assert.True(afterDrag >= 190, "content follows the pointer: " + afterDrag);
        host.Step(5);
        Assert.True(content.AnchoredPosition.Y > afterDrag, "inertia keeps it moving");
        // Long enough for the inertia to die out, after which the content must rest within its 0
        // to 1000 of travel.
        host.StepSeconds(6);
        Assert.Equal(0f, scroll.Velocity.Y, 3);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 1000f);

        // Dragging past the top springs back.
        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        // Pulling down from the top takes the content past its limit, so y goes negative for as
        // long as the pull lasts.
        driver.Drag(new Vector2(300, 400), new Vector2(300, 200), steps: 4);
        Assert.True(content.AnchoredPosition.Y < 0);
        host.StepSeconds(2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Wheel_and_normalised_position_move_the_content()
    {
        var (scroll, content) = MakeScrollView();
        // Clamped movement cannot overshoot, so the large scroll below can be checked against
        // exactly 0 with no time for a spring back.
        scroll.MovementType = ScrollMovement.Clamped;
        host.Step();
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1000f, content.AnchoredPosition.Y, 2);
        driver.Scroll(new Vector2(300, 300), 2); // away from the user: towards the top
        // Each wheel step moves the content by ScrollSensitivity, and moving towards the top
        // lowers y from 1000.
        Assert.Equal(1000f - 2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        driver.Scroll(new Vector2(300, 300), 100);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_button_inside_a_scroll_view_is_clicked_but_dragging_scrolls_instead()
    {
        var (_, content) = MakeScrollView();
        // Content is 1400 high, so y 1300 makes this its topmost 100 pixels, the part in view at
        // the start.
        var button = Button("Item", content.SceneObject, new Vector2(0, 1300), new Vector2(400, 100), "Item");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();
        driver.Click(button);
        Assert.Equal(1, clicks);
        // The press starts on the button, but once the pointer travels the scroll view takes over:
        // the content moves and no click is counted.
        driver.Drag(button.SceneObject, TestDriver.CenterOf(button.SceneObject) + new Vector2(0, 100));
        Assert.Equal(1, clicks);
        Assert.True(content.AnchoredPosition.Y > 50);
    }

    /// <summary>A page that closes on an Escape nobody has taken yet.</summary>
    private sealed class EscapeClosesPage : Component
    {
        public int Closed;

        protected override void Update()
        {
            // TakeKeyDown answers true only for a press nobody has claimed, so the page reacts to
            // Escape only when the focused field has left it alone.
            if (Input.TakeKeyDown(Key.Escape))
                Closed++;
        }
    }

    [Fact]
    public void Escape_in_a_focused_field_leaves_the_field_without_closing_the_page()
    {
        var page = canvas.SceneObject.AddComponent<EscapeClosesPage>();
        var o = Rect("Name", canvas.SceneObject, new Vector2(100, 100), new Vector2(400, 60));
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        host.Step();
        driver.Click(field);
        Assert.True(field.IsFocused);

        // The first Escape is used up by the field to drop its focus; with no focus left, the
        // second reaches the page.
        driver.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(0, page.Closed);
        driver.PressKey(Key.Escape);
        Assert.Equal(1, page.Closed);
    }
}
