/*
 * Tests the immediate-mode GUI, where a painter callback redraws its controls every frame and
 * learns of input from their return values. The Paint helper registers such a callback and steps
 * one frame, after which the driver finds controls by caption and clicks, types or scrolls. GUI
 * rectangles measure y down from the top of the 1080 high screen, while the pointer uses y up from
 * the bottom, so some points are converted by hand. State such as scroll offset, text and
 * selection lives in the test's locals and is passed back in on each frame.
 */
using System.Numerics;
using Loom.UI;
using Xunit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class DebugGuiTests : UIWorld
{
    private sealed class Painter : Component, IDebugGuiPainter
    {
        public Action? Paint;

        /// <summary>
        /// Registration happens on Awake, possibly before Paint has been assigned, which is why
        /// OnGUI tolerates a null action.
        /// </summary>
        protected override void Awake() => DebugGui.AddPainter(this);

        public void OnGUI() => Paint?.Invoke();
    }

    private Painter Paint(Action paint)
    {
        var painter = new SceneObject("Painter").AddComponent<Painter>();
        painter.Paint = paint;
        // Controls exist only once they have been drawn, so a frame must run before the driver can
        // look any up.
        host.Step();
        return painter;
    }

    [Fact]
    public void A_button_fires_once_on_release_and_not_for_a_press_that_began_elsewhere()
    {
        var clicks = 0;
        Paint(() =>
        {
            if (DebugGui.Button(new Rect(100, 100, 200, 60), "Open"))
                clicks++;
        });

        driver.ClickGui("Open");
        Assert.Equal(1, clicks);

        // The press begins well away from the button and only the release lands on it, so it must
        // not count as a click.
        driver.MoveTo(new Vector2(600, 600));
        Input.SetPointerButton(PointerButton.Left, true);
        host.Step();
        driver.MoveTo(DebugGui.Find("Open").PointerPoint);
        driver.ReleasePointer();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_repeat_button_is_true_while_held_and_false_after_release()
    {
        var held = false;
        // The result is stored on every pass, so held reflects the latest frame.
        Paint(() => held = DebugGui.RepeatButton(new Rect(10, 10, 120, 50), "Hold"));

        driver.PressGui("Hold");
        Assert.True(held);
        host.Step(3);
        Assert.True(held);
        driver.ReleasePointer();
        Assert.False(held);
    }

    [Fact]
    public void Window_content_sits_in_window_coordinates_and_each_text_is_its_own_entry()
    {
        Paint(() => DebugGui.Window(0, new Rect(200, 100, 800, 600), _ =>
        {
            DebugGui.Label(new Rect(10, 50, 300, 40), "Version");
            DebugGui.Button(new Rect(10, 100, 300, 40), "Reload");
        }, "Tools"));

        // The window's origin is added to the control's: 200 + 10 and 100 + 100 give (210, 200),
        // with the size unchanged.
        Assert.Equal(new Rect(210, 200, 300, 40), DebugGui.Find("Reload", "button").ScreenRect);
        Assert.Equal(["Tools", "Version", "Reload"], driver.VisibleTexts());
    }

    [Fact]
    public void A_scroll_view_clips_its_content_and_the_wheel_moves_it_within_bounds()
    {
        var scroll = Vector2.Zero;
        Paint(() =>
        {
            // The returned offset is fed back on the next frame. Content 300 high in a view 100
            // high allows at most 200 of scrolling, and rows of 50 fit two at a time.
            scroll = DebugGui.BeginScrollView(new Rect(0, 0, 400, 100), scroll, new Rect(0, 0, 380, 300));
            for (var i = 0; i < 6; i++)
                DebugGui.Button(new Rect(0, i * 50, 380, 50), "Row " + i);
            DebugGui.EndScrollView();
        });
        Assert.Equal(["Row 0", "Row 1"], driver.GuiCaptions("button"));

        // 1080 - 50 is 50 below the screen's top, inside the view. One wheel step moves 40; ten
        // more would reach 440 but stop at 200, where rows 4 and 5 fill the view.
        driver.Scroll(new Vector2(200, 1080 - 50), -1f);
        Assert.Equal(40f, scroll.Y);
        for (var i = 0; i < 10; i++)
            driver.Scroll(new Vector2(200, 1080 - 50), -1f);
        Assert.Equal(200f, scroll.Y);
        Assert.Equal(["Row 4", "Row 5"], driver.GuiCaptions("button"));
    }

    [Fact]
    public void A_control_over_a_canvas_button_takes_the_click()
    {
        var canvas = UITestKit.Canvas("Game");
        // The canvas button fills the whole screen, so any click the GUI does not take lands on
        // it.
        var below = UITestKit.Button("Below", canvas.SceneObject, new Vector2(0, 0), new Vector2(1920, 1080), "Below");
        var gameClicks = 0;
        below.OnClick.AddListener(() => gameClicks++);
        var guiClicks = 0;
        Paint(() =>
        {
            if (DebugGui.Button(new Rect(0, 0, 200, 100), "Top"))
                guiClicks++;
        });

        driver.ClickGui("Top");
        Assert.Equal((1, 0), (guiClicks, gameClicks));
        // This point lies outside the 200 by 100 GUI button, so the canvas button gets the click.
        driver.ClickAt(new Vector2(1000, 500));
        Assert.Equal((1, 1), (guiClicks, gameClicks));
    }

    [Fact]
    public void A_focused_text_field_takes_typing_and_backspace_and_holds_the_keys_back_from_the_game()
    {
        var text = "1";
        var gameSawBackspace = false;
        // The edited text must be stored and passed in again, or each frame would start from the
        // old value.
        var painter = Paint(() => text = DebugGui.TextField(new Rect(0, 0, 300, 50), text));
        painter.SceneObject.AddComponent<KeyWatcher>().Seen = () => gameSawBackspace = true;

        driver.ClickGui("1", "textField");
        driver.TypeText("23");
        Assert.Equal("123", text);
        driver.PressKey(Key.Backspace);
        Assert.Equal("12", text);
        Assert.False(gameSawBackspace);

        // Enter ends the editing, so the next Backspace leaves the text at "12" and reaches the
        // game.
        driver.PressKey(Key.Enter);
        driver.PressKey(Key.Backspace);
        Assert.Equal("12", text);
        Assert.True(gameSawBackspace);
    }

    private sealed class KeyWatcher : Component
    {
        public Action? Seen;

        /// <summary>
        /// Stands in for game code: it sees Backspace through the ordinary key query, and only when
        /// the focused field has not held it back.
        /// </summary>
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Backspace))
                Seen?.Invoke();
        }
    }

    [Theory]
    [InlineData("Log", 0)]
    [InlineData("Saves", 2)]
    public void A_selection_grid_returns_the_clicked_cell(string caption, int expected)
    {
        // Starts on "Control", so both rows must really change the selection.
        var selected = 1;
        Paint(() => selected = DebugGui.SelectionGrid(new Rect(0, 0, 200, 300), selected, ["Log", "Control", "Saves"], 1));

        driver.ClickGui(caption);
        Assert.Equal(expected, selected);
    }

    [Fact]
    public void A_painter_that_swaps_the_style_set_leaves_the_previous_one_to_the_next()
    {
        var original = DebugGui.Skin;
        DebugGuiSkin? seenBySecond = null;
        Paint(() => DebugGui.Skin = new DebugGuiSkin());
        Paint(() => seenBySecond = DebugGui.Skin);

        // The first painter was already drawn alone; this frame runs both in order of
        // registration. The second must see the original set, which shows that the swap is undone
        // between painters.
        host.Step();
        Assert.Same(original, seenBySecond);
        Assert.Same(original, DebugGui.Skin);
    }

    [Fact]
    public void A_destroyed_painter_draws_nothing()
    {
        var painter = Paint(() => DebugGui.Label(new Rect(0, 0, 100, 40), "Gone soon"));
        Assert.Equal(["Gone soon"], driver.VisibleTexts());

        SceneObject.Destroy(painter.SceneObject);
        // After the frames have run, both the texts and the list of controls must be empty, so
        // nothing stays clickable from the last drawing.
        host.Step(2);
        Assert.Empty(driver.VisibleTexts());
        Assert.Empty(DebugGui.Controls);
    }
}
