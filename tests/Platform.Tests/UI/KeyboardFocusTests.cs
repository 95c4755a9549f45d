/*
 * Tests which control holds the keyboard focus and which keys it answers, by driving a headless UI
 * and checking the result. A typical test places named buttons on a canvas, steps the host so that
 * focus can react, sends keys or pointer events through the driver, then checks the focused
 * control and the list of recorded clicks. The number of steps matters: the tests use one step
 * when nothing should be focused yet and three when a new screen should have picked its first
 * control. Several tests also wait out a settle time, because a control focused by the screen
 * itself ignores keys until then. Private components stand in for pages that claim keys, read
 * leftover keys or open popups from their update.
 */
using System.Numerics;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

/// <summary>
/// Tests in one xUnit collection run one after another. These need that, because they work on
/// static state: KeyboardFocus.Current, Input, World and Screen.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class KeyboardFocusTests : UIWorld
{
    private readonly Canvas canvas;
    /// <summary>
    /// Names in the order of the presses, repeats included, so a test can check both which button
    /// was pressed and how often. xUnit builds a new instance for each test, so the list starts
    /// empty.
    /// </summary>
    private readonly List<string> clicks = new();

    public KeyboardFocusTests()
    {
        canvas = Canvas("Game");
    }

    /// <summary>A button whose clicks are written down by name.</summary>
    private Button Listed(string name, float x, float y, SceneObject? parent = null)
    {
        // The position is the lower left corner and y counts upwards, so a larger y is higher on
        // the screen. The size is fixed at 200 by 80: a button at (100, 500) spans 100 to 300
        // across and 500 to 580 up. Without a parent the button goes on the Game canvas.
        var b = Button(name, parent ?? canvas.SceneObject, new Vector2(x, y), new Vector2(200, 80), name);
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Reads the live state on each use, so a check placed after a key press sees the focus as that
    /// press left it.
    /// </summary>
    private static IKeyboardFocusable? Focused => KeyboardFocus.Current.Focused;

    /// <summary>
    /// Reading order runs from the top down and then from left to right: TopLeft (y 805), TopRight
    /// (y 800), Lower (y 200). The buttons are created in another order, so creation order cannot
    /// explain the result.
    /// </summary>
    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_enter_or_space_presses_the_focused_one()
    {
        var lower = Listed("Lower", 100, 200);
        var topRight = Listed("TopRight", 600, 800);
        var topLeft = Listed("TopLeft", 100, 805);
        // One step only: the screen has not given a first focus yet, so the Tab below starts from
        // nothing and lands on the first button.
        host.Step();
        Assert.Null(Focused);

        driver.PressKey(Key.Tab);
        Assert.Same(topLeft, Focused);
        driver.PressKey(Key.Tab);
        Assert.Same(topRight, Focused);
        driver.PressKey(Key.Tab);
        Assert.Same(lower, Focused);
        // Tab on the last button wraps round to the first.
        driver.PressKey(Key.Tab);
        Assert.Same(topLeft, Focused);

        // Shift is set directly on Input so that it stays down throughout the Tab press. Going
        // backwards from the first button wraps to the last.
        Input.SetKey(Key.LeftShift, true);
        driver.PressKey(Key.Tab);
        Input.SetKey(Key.LeftShift, false);
        Assert.Same(lower, Focused);

        driver.PressKey(Key.Enter);
        driver.PressKey(Key.Space);
        // One entry for Enter and one for Space: a press acts once and leaves the focus where it
        // was.
        Assert.Equal(["Lower", "Lower"], clicks);
        Assert.True(lower.HasKeyboardFocus);
        Assert.Equal(SelectionState.Highlighted, lower.CurrentState);
    }

    /// <summary>
    /// The targets are slightly out of line on purpose. Right is 20 lower than Centre and FarRight
    /// is exactly level with it, yet the nearer one must win; Up stands 20 to the side and must
    /// still be found.
    /// </summary>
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
        // From Up at y 800 both Centre (y 500) and Down (y 100) lie below. The nearer one is
        // taken, so two presses are needed to reach Down.
        driver.PressKey(Key.Down);
        Assert.Same(centre, Focused);
        driver.PressKey(Key.Down);
        Assert.Same(down, Focused);
    }

    /// <summary>
    /// A row overrides the geometric search: Up and Left go back along the list, Down and Right go
    /// forward, and both ends stop without wrapping. The entry that is not interactable stays in
    /// the list but is stepped over.
    /// </summary>
    [Fact]
    public void A_row_keeps_the_arrows_among_its_controls_in_its_order_passing_over_what_cannot_be_reached()
    {
        var corner = Listed("Corner", 1700, 1000);
        var first = Listed("First", 800, 600);
        var off = Listed("Off", 800, 500);
        var third = Listed("Third", 800, 400);
        var outside = Listed("Outside", 1200, 600);
        off.Interactable = false;
        var owner = new object();
        // Rows are kept under an owner object, and the same object is needed to clear them below.
        KeyboardFocus.Current.Rows.Set(owner, [first, off, third]);
        host.Step();

        KeyboardFocus.Current.SetFocus(first);
        driver.PressKey(Key.Up); // the row's first: the focus stays, the corner above is not reached
        Assert.Same(first, Focused);
        driver.PressKey(Key.Right); // across is along the row too
        Assert.Same(third, Focused);
        driver.PressKey(Key.Down);
        Assert.Same(third, Focused);
        driver.PressKey(Key.Left);
        Assert.Same(first, Focused);

        // Outside the row the arrows go to the nearest control as ever; a cleared row keeps nothing.
        KeyboardFocus.Current.SetFocus(outside);
        // Outside is not in the row, so the geometric search applies: First is level with it at y
        // 600, while Third is 200 lower.
        driver.PressKey(Key.Left);
        Assert.Same(first, Focused);
        KeyboardFocus.Current.Rows.Clear(owner);
        // With the row gone, Up from First at y 600 finds Corner at y 1000, the only button higher
        // up. The same key was held back at the start of the test.
        driver.PressKey(Key.Up);
        Assert.Same(corner, Focused);
    }

    /// <summary>
    /// By position alone the order would be Top, Branch, Clue, Between, Last. The registered order
    /// puts Clue straight before Branch and keeps the pair between Top and Between; Off is left out
    /// because it is not interactable.
    /// </summary>
    [Fact]
    public void A_tab_order_keeps_its_controls_together_in_its_order_where_the_first_of_them_stands()
    {
        var top = Listed("Top", 800, 1000);
        var branch = Listed("Branch", 1400, 900);
        var clue = Listed("Clue", 300, 600);
        var between = Listed("Between", 800, 600);
        var off = Listed("Off", 1400, 500);
        var last = Listed("Last", 800, 200);
        off.Interactable = false;
        var owner = new object();
        KeyboardFocus.Current.TabOrder.Set(owner, [clue, off, branch]);
        host.Step();

        // Reachable gives the Tab sequence itself, so the whole order is checked at once before
        // single steps of it are tried with the key.
        Assert.Equal([top, clue, branch, between, last], KeyboardFocus.Current.Reachable());
        KeyboardFocus.Current.SetFocus(clue);
        driver.PressKey(Key.Tab);
        Assert.Same(branch, Focused);
        driver.PressKey(Key.Tab);
        Assert.Same(between, Focused);

        // Cleared, the order is the screen's again.
        KeyboardFocus.Current.TabOrder.Clear(owner);
        Assert.Equal([top, branch, clue, between, last], KeyboardFocus.Current.Reachable());
    }

    [Fact]
    public void A_covered_button_cannot_be_reached_and_loses_the_focus_when_covered()
    {
        var page = Listed("Page", 100, 100);
        host.Step();
        driver.PressKey(Key.Tab);
        Assert.Same(page, Focused);

        var popupCanvas = Canvas("Popup", 10);
        // The mask spans the full reference size on a canvas made with 10, so it lies over Page.
        // That cover is what makes Page unreachable; the button itself is unchanged.
        Panel("Mask", popupCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        var ok = Listed("Ok", 860, 500, popupCanvas.SceneObject);
        host.Step();
        Assert.Null(Focused);
        Assert.Equal([ok], KeyboardFocus.Current.Reachable());

        // With nothing focused, an arrow has no starting point and picks a reachable control
        // instead. Ok is the only one.
        driver.PressKey(Key.Down);
        Assert.Same(ok, Focused);
        driver.PressKey(Key.Space);
        Assert.Equal(["Ok"], clicks);

        // With the popup destroyed, Page can be reached again without any call that registers it
        // anew.
        SceneObject.Destroy(popupCanvas.SceneObject);
        host.Step();
        driver.PressKey(Key.Tab);
        Assert.Same(page, Focused);
    }

    /// <summary>
    /// Two separate switches are tested: Interactable turns a control off altogether, while
    /// KeyboardFocusable only takes it out of keyboard reach. Both must drop it from Tab and from
    /// the arrows.
    /// </summary>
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
        // Right from A at x 100 has to pass x 400 and x 700, the two controls that are out of
        // reach, to land on B at x 1000.
        driver.PressKey(Key.Right);
        Assert.Same(b, Focused);
    }

    [Fact]
    public void The_focused_control_is_drawn_framed_above_everything()
    {
        var a = Listed("A", 300, 300);
        host.Step();
        // The frame object does not exist until a control is focused, so looking it up before that
        // gives null.
        Assert.Null(World.Find(KeyboardFocusFrame.ObjectName));

        driver.PressKey(Key.Tab);
        var frame = World.Find(KeyboardFocusFrame.ObjectName + "/Frame")!;
        Assert.True(frame.ActiveInHierarchy);
        var box = frame.RectTransform!.WorldRect;
        var target = a.RectTransform.WorldRect;
        // The frame encloses the button with a margin on all four sides. This holds for a control
        // well inside the screen; near the edges the frame is kept within the screen instead,
        // which a later test covers.
        Assert.True(box.XMin < target.XMin && box.YMin < target.YMin && box.XMax > target.XMax && box.YMax > target.YMax);
        // The frame's bars are drawn after the button, over it.
        var drawn = UIOrder.Graphics().Select(g => g.SceneObject.Path).ToList();
        // The list is in drawing order, so a higher index means drawn later and therefore on top.
        Assert.True(drawn.IndexOf(KeyboardFocusFrame.ObjectName + "/Frame/Top") > drawn.IndexOf("Game/A"));
        // and the pointer goes through it.
        driver.Click(a);
        Assert.Equal(["A"], clicks);

        // A pointer press takes the focus away, and the frame with it.
        Assert.Null(Focused);
        Assert.False(frame.ActiveInHierarchy);
    }

    /// <summary>
    /// A slider uses the arrows along its own axis to change its value and lets the other arrows
    /// move the focus as usual.
    /// </summary>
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
        // One press moves the value by 0.1, so it goes from 0.5 to 0.6 and the two Left presses
        // bring it down to 0.4. The values are compared to three decimals because repeated float
        // steps are not exact.
        Assert.Equal(0.6f, slider.Value, 3);
        driver.PressKey(Key.Left);
        driver.PressKey(Key.Left);
        Assert.Equal(0.4f, slider.Value, 3);
        driver.PressKey(Key.Down);
        Assert.Same(below, Focused);
    }

    /// <summary>
    /// A hold is stronger than a claim on the submit keys: even Tab does nothing to the focus, and
    /// the key stays unconsumed for whoever holds the keyboard.
    /// </summary>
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
            // The key is set by hand, not with PressKey, so that the test can look at the input
            // between the press and the release.
            Input.SetKey(Key.Tab, true);
            host.Step();
            Assert.True(Input.GetKeyDown(Key.Tab)); // still there for the holder
            Input.SetKey(Key.Tab, false);
            host.Step();
        }
        finally
        {
            // Released in a finally block, so a failed check does not leave the hold in
            // KeyboardFocus.Current.
            KeyboardFocus.Current.Release(owner);
        }
        driver.PressKey(Key.Tab);
        Assert.Same(a, Focused);
    }

    /// <summary>
    /// With exactly one control on screen, Enter and Space press it without focusing it first. A
    /// submit claim blocks that shortcut, but it does not block a control that is focused.
    /// </summary>
    [Fact]
    public void Enter_or_space_with_nothing_focused_presses_the_only_control_on_screen()
    {
        Listed("Only", 100, 500);
        host.Step();
        // Nothing focused: a press on the screen beside the control takes the focus away.
        driver.ClickAt(new Vector2(1500, 900));
        driver.PressKey(Key.Enter);
        driver.PressKey(Key.Space);
        Assert.Equal(["Only", "Only"], clicks);
        Assert.Null(Focused);

        // An owner that answers the keys itself keeps them while nothing is focused.
        var owner = new object();
        KeyboardFocus.Current.ClaimSubmit(owner);
        // The count stays at 2 because the claim keeps Enter from the unfocused button. After Tab
        // has focused the button, Enter presses it and the count becomes 3, although the claim
        // still stands.
        driver.PressKey(Key.Enter);
        Assert.Equal(2, clicks.Count);
        driver.PressKey(Key.Tab);
        driver.PressKey(Key.Enter);
        Assert.Equal(3, clicks.Count);
        KeyboardFocus.Current.ReleaseSubmit(owner);
    }

    /// <summary>
    /// LeavesScreen takes a control out of both automatic paths: it is not given the first focus
    /// and it is not pressed as the only control. Focus chosen with Tab, or IsScreenDefault, brings
    /// the press back.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_lone_way_out_is_never_pressed_by_the_line_keys_unless_it_is_focused_or_the_screen_s_default(Key key)
    {
        var close = Listed("Close", 100, 500);
        close.LeavesScreen = true;
        // Three steps are enough for an ordinary control to receive the first focus, so a null
        // focus here is a real refusal and not a matter of timing.
        host.Step(3);
        Assert.Null(Focused);
        driver.PressKey(key);
        Assert.Empty(clicks);

        // Chosen by the player, it is pressed as any focused control.
        driver.PressKey(Key.Tab);
        Assert.Same(close, Focused);
        driver.PressKey(key);
        Assert.Equal(["Close"], clicks);

        // A screen's default way out (a notice's OK) is still pressed with nothing focused.
        KeyboardFocus.Current.ClearFocus();
        close.IsScreenDefault = true;
        driver.PressKey(key);
        Assert.Equal(["Close", "Close"], clicks);
    }

    /// <summary>A page part that answers the keys itself while it is on screen.</summary>
    private sealed class KeyOwner : Component
    {
    }

    /// <summary>
    /// The claim is made once and never released. It lapses while the owner is inactive, holds
    /// again when the owner is reactivated, and ends when the owner is destroyed. A plain object as
    /// owner has no such state and needs ReleaseSubmit.
    /// </summary>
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
        // Still the single click from the inactive spell: the Enter just sent was kept for the
        // owner again.
        Assert.Single(clicks);

        SceneObject.DestroyImmediate(owner.SceneObject);
        driver.PressKey(Key.Enter);
        Assert.Equal(["Close", "Close"], clicks);
    }

    /// <summary>
    /// Two buttons and no focus leave no obvious target, so the key must stay unconsumed and
    /// GetKeyDown must still report it to the page.
    /// </summary>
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

    /// <summary>
    /// Each key press flips the toggle once, so Enter turns it on and Space turns it off again.
    /// </summary>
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

    /// <summary>
    /// Close stands highest and would come first in reading order, but it leaves the screen, so
    /// First at y 600 takes the initial focus.
    /// </summary>
    [Fact]
    public void The_first_control_of_a_screen_that_comes_up_takes_the_focus_passing_over_its_close_button()
    {
        var close = Listed("Close", 1600, 950);
        close.LeavesScreen = true;
        var first = Listed("First", 300, 600);
        Listed("Second", 300, 300);
        host.Step(3);
        Assert.Same(first, Focused);
        Assert.True(World.Find(KeyboardFocusFrame.ObjectName + "/Frame")!.ActiveInHierarchy);
        // Without this wait Enter would be swallowed, because a focus given by the screen ignores
        // keys while it settles.
        host.StepSeconds(KeyboardFocus.SettleSeconds);
        driver.PressKey(Key.Enter);
        Assert.Equal(["First"], clicks);

        // A screen with nothing but its way out focuses nothing: the line keys never leave by themselves.
        var popupCanvas = Canvas("Popup", 10);
        Panel("Mask", popupCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        var back = Listed("Back", 860, 500, popupCanvas.SceneObject);
        back.LeavesScreen = true;
        host.Step(3);
        Assert.Null(Focused);
        // A way out is only passed over by the automatic choice; Tab still reaches it.
        driver.PressKey(Key.Tab);
        Assert.Same(back, Focused);
    }

    /// <summary>
    /// Look is further left at the same height and would win by reading order. IsScreenDefault
    /// outweighs both that order and the LeavesScreen mark.
    /// </summary>
    [Fact]
    public void A_screen_s_default_control_takes_its_first_focus_even_when_it_leaves_the_screen()
    {
        Listed("Look", 300, 500);
        var ok = Listed("Ok", 700, 500);
        ok.LeavesScreen = true;
        ok.IsScreenDefault = true;
        host.Step(3);
        Assert.Same(ok, Focused);
        host.StepSeconds(KeyboardFocus.SettleSeconds);
        driver.PressKey(Key.Space);
        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void A_control_that_draws_no_frame_is_focused_and_pressed_without_the_frame()
    {
        var film = Listed("Film", 0, 0);
        // The button is stretched from its 200 by 80 to the whole reference size, like a
        // full-screen surface that waits for a key.
        film.RectTransform.SizeDelta = Loom.UI.Canvas.ReferenceSize;
        film.ShowsFocusFrame = false;
        host.Step(3);
        Assert.Same(film, Focused);
        // The frame object may never have been created. A missing object counts as not shown,
        // hence the fallback to false.
        Assert.False(World.Find(KeyboardFocusFrame.ObjectName + "/Frame")?.ActiveInHierarchy ?? false);

        host.StepSeconds(KeyboardFocus.SettleSeconds);
        driver.PressKey(Key.Enter);
        Assert.Equal(["Film"], clicks);
        Assert.False(World.Find(KeyboardFocusFrame.ObjectName + "/Frame")?.ActiveInHierarchy ?? false);
    }

    /// <summary>Writes down, in its update, the keys that reached the page unconsumed.</summary>
    private sealed class PageKeys : Component
    {
        public readonly List<Key> Seen = new();

        /// <summary>
        /// Works because the focus takes its keys earlier in the frame than component updates run.
        /// A key that was consumed no longer shows up in GetKeyDown here, so an empty list means
        /// nothing leaked through.
        /// </summary>
        protected override void Update()
        {
            foreach (var key in new[] { Key.Space, Key.Enter, Key.Right })
            {
                if (Input.GetKeyDown(key))
                    Seen.Add(key);
            }
        }
    }

    /// <summary>
    /// Three outcomes have to be ruled out while settling: pressing the focused button, moving the
    /// focus and passing the key on to the page. Space and Enter test the first, Right the second,
    /// and the page listener the third.
    /// </summary>
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Right)]
    public void A_key_pressed_as_a_screen_comes_up_does_not_act_on_the_control_it_focused_until_it_settles(Key key)
    {
        var page = SceneObject.CreateUI("Page", canvas.SceneObject).AddComponent<PageKeys>();
        var first = Listed("First", 300, 500);
        var second = Listed("Second", 700, 500);
        host.Step(3);
        Assert.Same(first, Focused);
        Assert.True(KeyboardFocus.Current.IsSettling);

        // Meant for the screen before: swallowed, neither pressed nor moving the focus, nor left to the page.
        driver.PressKey(key);
        Assert.Empty(clicks);
        Assert.Same(first, Focused);
        Assert.Empty(page.Seen);

        // The same key is sent again after the settle time. Now it acts, yet the page still sees
        // nothing, since a key that is used is consumed as well.
        host.StepSeconds(KeyboardFocus.SettleSeconds);
        Assert.False(KeyboardFocus.Current.IsSettling);
        driver.PressKey(key);
        if (key == Key.Right)
            Assert.Same(second, Focused);
        else
            Assert.Equal(["First"], clicks);
        Assert.Empty(page.Seen);
    }

    /// <summary>
    /// The text labels the case and doubles as the message of failed checks. Down has no button
    /// below First, while Tab would normally go on to Second, and both must only reveal the ring on
    /// First.
    /// </summary>
    public static TheoryData<string, Key> AskingMoves => new()
    {
        { "an arrow shows the ring where it stands", Key.Down },
        { "Tab shows the ring where it stands", Key.Tab },
    };

    /// <summary>
    /// AsksPlayer goes further than settling: time alone never opens the control to Enter or Space.
    /// The first move key is spent on showing the ring without moving the focus, and from then on
    /// keys work normally.
    /// </summary>
    [Theory]
    [MemberData(nameof(AskingMoves))]
    public void A_screen_that_asks_takes_no_line_key_long_after_it_came_up_until_the_player_moves(string how, Key move)
    {
        var page = SceneObject.CreateUI("Page", canvas.SceneObject).AddComponent<PageKeys>();
        var first = Listed("First", 300, 500);
        var second = Listed("Second", 700, 500);
        first.AsksPlayer = second.AsksPlayer = true;
        host.Step(3);
        Assert.Same(first, Focused);

        // Space tapped on and held through the arrival and for seconds after it: nothing answered, no ring drawn,
        // nothing handed to the page beneath.
        for (var frame = 0; frame < 180; frame++)
        {
            if (frame % 5 == 0)
                driver.PressKey(frame % 10 == 0 ? Key.Space : Key.Enter);
            else
                host.Step();
        }
        // Held down for 30 steps, since a long hold must open the control no more than the taps
        // did.
        Input.SetKey(Key.Space, true);
        host.Step(30);
        Input.SetKey(Key.Space, false);
        host.Step();
        Assert.Empty(clicks);
        Assert.Empty(page.Seen);
        Assert.True(KeyboardFocus.Current.AwaitsMove, how);
        // The pattern also fails to match when the frame object is missing, so the check passes
        // whether the ring is hidden or was never made.
        Assert.False(World.Find("KeyboardFocusFrame/Frame") is { ActiveInHierarchy: true }, "the ring shows before the player moved it");

        driver.PressKey(move);
        Assert.Empty(clicks);
        Assert.Same(first, Focused);
        Assert.False(KeyboardFocus.Current.AwaitsMove, how);
        Assert.True(World.Find("KeyboardFocusFrame/Frame") is { ActiveInHierarchy: true }, how + ": no ring after the move");
        driver.PressKey(Key.Enter);
        Assert.Equal(["First"], clicks);
        // The second move is an ordinary one: it carries the focus to the neighbour and no longer
        // just shows the ring.
        driver.PressKey(Key.Right);
        Assert.Same(second, Focused);
    }

    /// <summary>
    /// Pointing counts as the player's move only when the pointer really travels. Being over a
    /// button that appears beneath it is not enough.
    /// </summary>
    [Fact]
    public void On_a_screen_that_asks_the_pointer_moved_onto_an_answer_rings_it_and_a_resting_pointer_does_not()
    {
        var first = Listed("First", 300, 500);
        var second = Listed("Second", 700, 500);
        first.AsksPlayer = second.AsksPlayer = true;
        // The pointer rests where the second answer comes up: no one pointed at it.
        driver.MoveTo(Loom.Headless.TestDriver.CenterOf(second.SceneObject));
        host.Step(3);
        // Waits past the settle time, so that the refused Enter below is due to the missing move
        // and not to settling.
        host.StepSeconds(KeyboardFocus.SettleSeconds + 0.1);
        Assert.Same(first, Focused);
        Assert.True(KeyboardFocus.Current.AwaitsMove);
        driver.PressKey(Key.Enter);
        Assert.Empty(clicks);

        // Five units to the side keeps the pointer inside the same 200 wide button, so the
        // movement itself is what selects it.
        driver.MoveTo(Loom.Headless.TestDriver.CenterOf(second.SceneObject) + new Vector2(5, 0));
        Assert.Same(second, Focused);
        Assert.False(KeyboardFocus.Current.AwaitsMove);
        driver.PressKey(Key.Enter);
        Assert.Equal(["Second"], clicks);

        // The ring follows the pointer on to the other answer, until a key moves it; then the keys lead.
        driver.MoveTo(Loom.Headless.TestDriver.CenterOf(first.SceneObject));
        Assert.Same(first, Focused);
        driver.PressKey(Key.Right);
        Assert.Same(second, Focused);
        // The pointer does move on First, as it did on Second earlier, but the arrow key has taken
        // the lead since then and the focus stays.
        driver.MoveTo(Loom.Headless.TestDriver.CenterOf(first.SceneObject) + new Vector2(5, 0));
        Assert.Same(second, Focused);
    }

    /// <summary>
    /// A control may carry a settle time of its own, which replaces the general one when it takes
    /// the first focus.
    /// </summary>
    [Fact]
    public void A_screen_default_that_settles_longer_takes_no_key_until_its_own_time_has_passed()
    {
        // An ending's choice: both buttons leave the screen, the default is focused, and waits longer than the rest.
        var retry = Listed("Retry", 300, 500);
        retry.LeavesScreen = true;
        retry.IsScreenDefault = true;
        retry.SettleSeconds = 1f;
        Listed("Back", 700, 500).LeavesScreen = true;
        host.Step(3);
        Assert.Same(retry, Focused);

        // Past the general settle time but short of the one second set on the button, so only the
        // longer value can still hold the keys back.
        host.StepSeconds(KeyboardFocus.SettleSeconds + 0.1);
        Assert.True(KeyboardFocus.Current.IsSettling);
        driver.PressKey(Key.Space);
        driver.PressKey(Key.Enter);
        Assert.Empty(clicks);
        Assert.Same(retry, Focused);

        // Together with the earlier wait this adds up to 1.1 seconds whatever the general settle
        // time is, just over the button's own second.
        host.StepSeconds(1f - KeyboardFocus.SettleSeconds);
        Assert.False(KeyboardFocus.Current.IsSettling);
        driver.PressKey(Key.Enter);
        Assert.Equal(["Retry"], clicks);
    }

    /// <summary>
    /// With SettlesAgainOnKey a key that arrives during the settle starts the wait over. The choice
    /// opens only after a full quiet second, so somebody tapping through text cannot pick it by
    /// accident.
    /// </summary>
    [Fact]
    public void A_choice_that_settles_again_on_a_key_waits_out_taps_and_a_held_key_then_takes_a_fresh_press()
    {
        // An ending's choice a reader may still be tapping or holding Space through.
        var retry = Listed("Retry", 300, 500);
        retry.LeavesScreen = true;
        retry.IsScreenDefault = true;
        retry.SettleSeconds = 1f;
        retry.SettlesAgainOnKey = true;
        Listed("Back", 700, 500).LeavesScreen = true;
        host.Step(3);
        Assert.Same(retry, Focused);

        // Taps closer together than the settle, for far longer than it: none is taken.
        for (var tap = 0; tap < 12; tap++)
        {
            driver.PressKey(tap % 2 == 0 ? Key.Space : Key.Enter);
            host.StepSeconds(0.5);
        }
        Assert.Empty(clicks);
        Assert.True(KeyboardFocus.Current.IsSettling);

        // A key held down keeps it settling however long it is held.
        driver.KeyDown(Key.Space);
        host.StepSeconds(3);
        Assert.True(KeyboardFocus.Current.IsSettling);
        driver.KeyUp(Key.Space);
        host.Step();
        // Sent one step after the release, so it is refused and starts the wait once more.
        driver.PressKey(Key.Space);
        Assert.Empty(clicks);

        // A moment without keys, then a fresh press chooses.
        host.StepSeconds(1.05);
        Assert.False(KeyboardFocus.Current.IsSettling);
        driver.PressKey(Key.Space);
        Assert.Equal(["Retry"], clicks);
    }

    /// <summary>
    /// OfferAgain restarts the settle for a control that the screen had focused by itself. Once the
    /// player has moved the focus, the call neither takes it back nor makes the new control wait.
    /// </summary>
    [Fact]
    public void A_control_offered_again_settles_from_then_but_a_focus_the_player_moved_stays()
    {
        var first = Listed("First", 300, 500);
        var second = Listed("Second", 700, 500);
        host.Step(3);
        host.StepSeconds(KeyboardFocus.SettleSeconds + 0.1);
        Assert.False(KeyboardFocus.Current.IsSettling);

        // The screen's words came up only now: the offered control takes no key for its settle again.
        KeyboardFocus.Current.OfferAgain(first);
        Assert.True(KeyboardFocus.Current.IsSettling);
        driver.PressKey(Key.Enter);
        Assert.Empty(clicks);
        host.StepSeconds(KeyboardFocus.SettleSeconds + 0.1);
        driver.PressKey(Key.Enter);
        Assert.Equal(["First"], clicks);

        // Moved by the player with Tab: offering the first again changes nothing.
        driver.PressKey(Key.Tab);
        Assert.Same(second, Focused);
        KeyboardFocus.Current.OfferAgain(first);
        Assert.Same(second, Focused);
        Assert.False(KeyboardFocus.Current.IsSettling);
    }

    /// <summary>
    /// Settling applies to a focus that the screen handed out. Tab and SetFocus are deliberate, so
    /// the next Enter counts at once, even though the screen was still settling when Tab came.
    /// </summary>
    [Fact]
    public void Tab_and_a_focus_given_on_purpose_take_keys_at_once()
    {
        var first = Listed("First", 300, 500);
        var second = Listed("Second", 700, 500);
        host.Step(3);
        Assert.True(KeyboardFocus.Current.IsSettling);
        driver.PressKey(Key.Tab);
        Assert.Same(second, Focused);
        driver.PressKey(Key.Enter);
        Assert.Equal(["Second"], clicks);

        KeyboardFocus.Current.SetFocus(first);
        driver.PressKey(Key.Enter);
        Assert.Equal(["Second", "First"], clicks);
    }

    /// <summary>
    /// The focus is remembered per layer: Ask returns it to No, where the player had moved it, and
    /// not to Yes, the popup's first control. Popup in turn returns it to B.
    /// </summary>
    [Fact]
    public void Closing_a_popup_gives_the_focus_back_to_the_control_that_had_it()
    {
        Listed("A", 100, 500);
        var b = Listed("B", 600, 500);
        host.Step(3);
        // The settle has to pass first, or the Right below would be swallowed and B would never
        // get the focus.
        host.StepSeconds(KeyboardFocus.SettleSeconds);
        driver.PressKey(Key.Right);
        Assert.Same(b, Focused);

        var popupCanvas = Canvas("Popup", 10);
        Panel("Mask", popupCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        var yes = Listed("Yes", 700, 500, popupCanvas.SceneObject);
        var no = Listed("No", 1100, 500, popupCanvas.SceneObject);
        host.Step(3);
        Assert.Same(yes, Focused);
        driver.PressKey(Key.Tab);
        Assert.Same(no, Focused);

        // A popup over the popup, and back down one at a time.
        var askCanvas = Canvas("Ask", 20);
        Panel("Mask", askCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        var ok = Listed("Ok", 860, 300, askCanvas.SceneObject);
        host.Step(3);
        Assert.Same(ok, Focused);
        SceneObject.Destroy(askCanvas.SceneObject);
        host.Step(3);
        Assert.Same(no, Focused);

        // Hidden rather than destroyed counts as gone too.
        popupCanvas.SceneObject.SetActive(false);
        host.Step(3);
        Assert.Same(b, Focused);
        // Enter works only three steps after the popup went, so a focus that is given back does
        // not settle again.
        driver.PressKey(Key.Enter);
        Assert.Equal(["B"], clicks);
    }

    /// <summary>
    /// The focused opener is pressed and greys out until its screen waits again (as the home's buttons do), a page
    /// comes up over the screen and closes with the opener still greyed.
    /// </summary>
    private void OpenAPageFromAGreyedOpener(Button opener)
    {
        host.Step(3);
        host.StepSeconds(KeyboardFocus.SettleSeconds);
        KeyboardFocus.Current.SetFocus(opener);
        driver.PressKey(Key.Enter);
        // Disabled straight after its own press, so the opener has already lost the focus when the
        // page comes up. The focus therefore has to be remembered from before the page existed.
        opener.Interactable = false;
        host.Step(3);

        var pageCanvas = Canvas("Page", 10);
        Panel("Mask", pageCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        var item = Listed("Item", 700, 500, pageCanvas.SceneObject);
        host.Step(3);
        Assert.Same(item, Focused);
        // Returns without stepping the host, so the caller decides how many frames pass between
        // the closing and the moment the opener is enabled again.
        SceneObject.Destroy(pageCanvas.SceneObject);
    }

    /// <summary>
    /// The counts place the re-enabling before, just after and well after the first frame without
    /// the page. The opener must get the focus back even if another button was given it meanwhile.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void Closing_a_page_gives_the_focus_back_to_its_opener_when_it_is_enabled_again(int framesDisabled)
    {
        var opener = Listed("Bag", 600, 500);
        Listed("Save", 1500, 900);
        OpenAPageFromAGreyedOpener(opener);
        host.Step(framesDisabled);
        opener.Interactable = true;
        host.Step(3);
        Assert.Same(opener, Focused);
        driver.PressKey(Key.Enter);
        // The first entry comes from the press in the helper, the second from the Enter above.
        Assert.Equal(["Bag", "Bag"], clicks);
    }

    [Fact]
    public void A_focus_the_player_moved_while_the_opener_was_greyed_stays_when_it_comes_back()
    {
        var opener = Listed("Bag", 600, 500);
        var save = Listed("Save", 1500, 900);
        var other = Listed("Other", 100, 500);
        OpenAPageFromAGreyedOpener(opener);
        // The opener is still greyed, so the focus falls to the nearest button left: Other is 500
        // away from it, Save is 900 across and 400 up.
        host.Step(3);
        Assert.Same(other, Focused);
        // Other is last in reading order among the reachable buttons, so Tab wraps to Save. This
        // is now the player's own choice, and enabling the opener must not undo it.
        driver.PressKey(Key.Tab);
        Assert.Same(save, Focused);

        opener.Interactable = true;
        host.Step(3);
        Assert.Same(save, Focused);
    }

    /// <summary>Opens a popup from its own update, after the frame's keys were read: as a page opened by a routine.</summary>
    private sealed class OpensPopup : Component
    {
        public Action? Open;

        protected override void Update()
        {
            // Cleared before the call, so the popup is built once and not on every update. An
            // action that sets Open again from inside keeps it for the next update.
            var open = Open;
            Open = null;
            open?.Invoke();
        }
    }

    /// <summary>
    /// The popup appears after the frame's focus work is done, so B is still focused when it gets
    /// covered. It must nevertheless be remembered as the control to return to.
    /// </summary>
    [Fact]
    public void A_popup_opened_in_the_frame_s_update_over_the_focused_control_takes_the_focus_and_gives_it_back()
    {
        Listed("A", 100, 500);
        var b = Listed("B", 600, 500);
        host.Step(3);
        host.StepSeconds(KeyboardFocus.SettleSeconds);
        driver.PressKey(Key.Right);
        Assert.Same(b, Focused);

        Button? yes = null;
        var opener = SceneObject.CreateUI("Opener", canvas.SceneObject).AddComponent<OpensPopup>();
        opener.Open = () =>
        {
            var popupCanvas = Canvas("Popup", 10);
            Panel("Mask", popupCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
            // Close stands higher than Yes and comes first in reading order, but as a way out it
            // is passed over.
            var close = Listed("Close", 1500, 900, popupCanvas.SceneObject);
            close.LeavesScreen = true;
            yes = Listed("Yes", 700, 500, popupCanvas.SceneObject);
        };
        host.Step(3);
        Assert.NotNull(yes);
        Assert.Same(yes, Focused);

        SceneObject.Destroy(World.Find("Popup")!);
        host.Step(3);
        Assert.Same(b, Focused);
    }

    /// <summary>
    /// Near is 250 below Gone and Far is 900 to the right. Close is about as near as Near, but a
    /// way out does not inherit the focus.
    /// </summary>
    [Fact]
    public void A_focused_control_that_goes_away_hands_the_focus_to_the_nearest_one_left_but_never_to_a_way_out()
    {
        var close = Listed("Close", 640, 820);
        close.LeavesScreen = true;
        var near = Listed("Near", 600, 300);
        Listed("Far", 1500, 500);
        var gone = Listed("Gone", 600, 550);
        host.Step(3);
        KeyboardFocus.Current.SetFocus(gone);

        gone.SceneObject.SetActive(false);
        host.Step(3);
        Assert.Same(near, Focused);

        // Disabled counts as gone too; with only the way out left, nothing is focused.
        SceneObject.Destroy(World.Find("Game/Far")!);
        host.Step(2);
        near.Interactable = false;
        host.Step(3);
        Assert.Null(Focused);
    }

    /// <summary>
    /// A claim counts only while its owner is uncovered. The owner makes no release and no second
    /// claim here; the cover alone suspends the claim and its removal restores it.
    /// </summary>
    [Fact]
    public void A_claim_of_an_owner_something_covers_keeps_no_focus_from_the_popup_over_it()
    {
        // The owner sits on a panel of 1200 by 600, so it has an area of its own that the popup's
        // mask can lie over.
        var owner = Panel("Puzzle", canvas.SceneObject, new Vector2(200, 200), new Vector2(1200, 600)).SceneObject.AddComponent<KeyOwner>();
        Listed("Close", 1500, 900).LeavesScreen = true;
        host.Step();
        KeyboardFocus.Current.ClaimSubmit(owner);
        host.Step(3);
        Assert.Null(Focused);

        var popupCanvas = Canvas("Popup", 10);
        Panel("Mask", popupCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        var ok = Listed("Ok", 860, 500, popupCanvas.SceneObject);
        host.Step(3);
        Assert.True(KeyboardFocus.IsCovered(owner.SceneObject));
        Assert.Same(ok, Focused);

        // Uncovered, the claim holds again: Space is the puzzle's, not the lone way out's.
        SceneObject.Destroy(popupCanvas.SceneObject);
        host.Step(3);
        Assert.False(KeyboardFocus.IsCovered(owner.SceneObject));
        Assert.Null(Focused);
        driver.PressKey(Key.Space);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The claim is made before the first step, so the screen gives out no first focus at all. Tab
    /// still works and starts with Skip, which is left of Auto at the same height.
    /// </summary>
    [Fact]
    public void A_screen_that_answers_enter_itself_is_left_with_nothing_focused_until_tab()
    {
        var owner = SceneObject.CreateUI("Story", canvas.SceneObject).AddComponent<KeyOwner>();
        KeyboardFocus.Current.ClaimSubmit(owner);
        var skip = Listed("Skip", 1400, 950);
        Listed("Auto", 1650, 950);
        host.Step(3);
        Assert.Null(Focused);
        driver.PressKey(Key.Tab);
        Assert.Same(skip, Focused);
        KeyboardFocus.Current.ReleaseSubmit(owner);
    }

    /// <summary>
    /// Two kinds of focus behave differently under a claim. One the player reached with Tab stays,
    /// while one that was handed back after a popup gives way as soon as the page claims the keys.
    /// </summary>
    [Fact]
    public void A_corner_button_given_the_focus_back_yields_it_when_the_page_claims_the_line_keys()
    {
        var owner = SceneObject.CreateUI("Story", canvas.SceneObject).AddComponent<KeyOwner>();
        var backlog = Listed("Backlog", 1650, 950);
        Listed("Save", 1400, 950);
        // The player goes to the corner on purpose: it stays even while the page answers Enter.
        KeyboardFocus.Current.ClaimSubmit(owner);
        host.Step(3);
        Assert.Null(Focused);
        driver.PressKey(Key.Tab);
        // Save at x 1400 comes before Backlog at x 1650, so two Tab presses are needed.
        driver.PressKey(Key.Tab);
        Assert.Same(backlog, Focused);
        host.Step(3);
        Assert.Same(backlog, Focused);

        // A popup comes over the page, which lets go of the keys while it is covered.
        KeyboardFocus.Current.ReleaseSubmit(owner);
        var popupCanvas = Canvas("Popup", 10);
        Panel("Mask", popupCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        Listed("Ok", 860, 500, popupCanvas.SceneObject);
        host.Step(3);
        Assert.NotSame(backlog, Focused);

        // The popup goes; the focus comes back before the page says its line waits again, then yields to it.
        SceneObject.Destroy(popupCanvas.SceneObject);
        host.Step(3);
        Assert.Same(backlog, Focused);
        KeyboardFocus.Current.ClaimSubmit(owner);
        // One step is enough for the returned focus to yield. The Space that follows then belongs
        // to the page and presses nothing in the corner.
        host.Step(1);
        Assert.Null(Focused);
        driver.PressKey(Key.Space);
        Assert.Empty(clicks);

        // Tab still reaches the corner.
        driver.PressKey(Key.Tab);
        driver.PressKey(Key.Tab);
        Assert.Same(backlog, Focused);
        host.Step(3);
        Assert.Same(backlog, Focused);
        KeyboardFocus.Current.ReleaseSubmit(owner);
    }

    /// <summary>
    /// The counterpart to the late claim: here the page claims the keys before the focus has been
    /// returned, so it must not come back even for a moment.
    /// </summary>
    [Fact]
    public void A_popup_closing_over_a_page_that_claims_the_keys_at_once_gives_no_focus_back()
    {
        var owner = SceneObject.CreateUI("Story", canvas.SceneObject).AddComponent<KeyOwner>();
        var backlog = Listed("Backlog", 1650, 950);
        host.Step(3);
        // The Tab makes this focus the player's own choice, and even that does not bring it back
        // once the page claims the keys.
        driver.PressKey(Key.Tab);
        Assert.Same(backlog, Focused);
        var popupCanvas = Canvas("Popup", 10);
        Panel("Mask", popupCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        Listed("Ok", 860, 500, popupCanvas.SceneObject);
        host.Step(3);

        // The page claims the keys in the frame after the popup went: the line keys are its, from the first frame.
        SceneObject.Destroy(popupCanvas.SceneObject);
        host.Step(1);
        KeyboardFocus.Current.ClaimSubmit(owner);
        Assert.Null(Focused);
        host.Step(1);
        Assert.Null(Focused);
        driver.PressKey(Key.Enter);
        Assert.Empty(clicks);
        KeyboardFocus.Current.ReleaseSubmit(owner);
    }

    /// <summary>
    /// A pointer press drops the focus, and the same screen does not hand it out again by itself. A
    /// hold likewise delays the first focus of a new popup, which is then given once the hold is
    /// released.
    /// </summary>
    [Fact]
    public void A_pointer_press_takes_the_focus_and_a_held_keyboard_keeps_a_new_screen_unfocused()
    {
        var a = Listed("A", 100, 500);
        host.Step(3);
        Assert.Same(a, Focused);
        driver.Click(a);
        host.Step(3);
        Assert.Null(Focused);

        var owner = new object();
        KeyboardFocus.Current.Hold(owner);
        var popupCanvas = Canvas("Popup", 10);
        Panel("Mask", popupCanvas.SceneObject, Vector2.Zero, Loom.UI.Canvas.ReferenceSize);
        var ok = Listed("Ok", 860, 500, popupCanvas.SceneObject);
        host.Step(3);
        Assert.Null(Focused);
        KeyboardFocus.Current.Release(owner);
        host.Step(3);
        Assert.Same(ok, Focused);
    }

    /// <summary>
    /// After a pointer press the screen stays unfocused until the window changes. Toggling full
    /// screen, resizing and coming back to the application each restore the first focus and its
    /// ring.
    /// </summary>
    [Theory]
    [InlineData("full screen")]
    [InlineData("window size")]
    [InlineData("keyboard back")]
    public void A_screen_left_unfocused_rings_its_first_control_again_when_the_window_changes(string change)
    {
        var first = Listed("First", 300, 500);
        Listed("Second", 700, 500);
        host.Step(3);
        Assert.Same(first, Focused);
        // A click on the screen's ground takes the focus, as any pointer press does; it stays gone while nothing changes.
        driver.ClickAt(new Vector2(960, 900));
        host.Step(3);
        Assert.Null(Focused);
        host.Step(3);
        Assert.Null(Focused);

        switch (change)
        {
            case "full screen":
                Screen.ToggleFullScreen();
                break;
            case "window size":
                Screen.SetWindowed(1600, 900);
                break;
            default:
                // Loses the application's focus for two steps and regains it; the return is the
                // change that brings the ring back.
                Application.ReportFocus(false);
                host.Step(2);
                Application.ReportFocus(true);
                break;
        }
        host.Step(3);
        Assert.Same(first, Focused);
        Assert.True(World.Find("KeyboardFocusFrame/Frame") is { ActiveInHierarchy: true }, "the ring is not drawn");
    }

    /// <summary>The frame's bars by name, as screen rects, with their colours.</summary>
    private static List<(string Name, Loom.Rect Box, Color Color)> FrameBars() =>
        World.Find(KeyboardFocusFrame.ObjectName + "/Frame")!.Children
            .Select(c => (c.Name, c.RectTransform!.WorldRect, c.GetComponent<Image>()!.Color)).ToList();

    /// <summary>
    /// Lower left corner and size of the control, on a screen of 1920 by 1080. The last case runs
    /// past it by 180 on the right (1700 + 400) and by 70 at the top (950 + 200).
    /// </summary>
    public static TheoryData<string, float, float, float, float> FramedControls => new()
    {
        { "small", 300, 300, 200, 80 },
        { "the whole screen", 0, 0, 1920, 1080 },
        { "a bar along the bottom", 0, 0, 1920, 120 },
        { "past the top right corner", 1700, 950, 400, 200 },
    };

    /// <summary>
    /// A frame placed simply around these controls would partly fall outside the screen. The test
    /// asks that its bars stay inside, keep some size and remain visible on a background of their
    /// own colour.
    /// </summary>
    [Theory]
    [MemberData(nameof(FramedControls))]
    public void The_frame_is_drawn_inside_the_screen_light_on_a_dark_edge_whatever_the_control(string what, float x, float y, float w, float h)
    {
        var o = Rect("Target", canvas.SceneObject, new Vector2(x, y), new Vector2(w, h));
        // A bar of the frame's own colour under it: the dark edge is what shows the frame there.
        o.AddComponent<Image>().Color = KeyboardFocusFrame.FrameColor;
        var target = o.AddComponent<Button>();
        host.Step();
        KeyboardFocus.Current.SetFocus(target);
        host.Step();

        var bars = FrameBars();
        // Four light bars and four dark edges, one of each for every side.
        Assert.Equal(8, bars.Count);
        foreach (var (name, box, _) in bars)
        {
            Assert.True(box.XMin >= 0 && box.YMin >= 0 && box.XMax <= 1920 && box.YMax <= 1080, what + ": " + name + " off the screen at " + box);
            Assert.True(box.Width > 0 && box.Height > 0, what + ": " + name + " is empty");
        }
        // Each light bar lies on a dark edge that is wider on both sides.
        foreach (var side in new[] { "Top", "Bottom", "Left", "Right" })
        {
            var light = bars.Single(b => b.Name == side);
            var dark = bars.Single(b => b.Name == side + "Edge");
            // Reaching further on one axis is enough at each end; the next check asks the same of
            // the opposite end.
            Assert.True(dark.Box.XMin < light.Box.XMin || dark.Box.YMin < light.Box.YMin, what + ": " + side);
            Assert.True(dark.Box.XMax > light.Box.XMax || dark.Box.YMax > light.Box.YMax, what + ": " + side);
            Assert.True(Luminance(light.Color) - Luminance(dark.Color) > 0.5f, what + ": " + side + " has no contrast");
        }
        var drawn = UIOrder.Graphics().Select(g => g.SceneObject.Path).ToList();
        // The light bar has to come after its edge in drawing order, or the wider dark bar would
        // hide it.
        Assert.True(drawn.IndexOf(KeyboardFocusFrame.ObjectName + "/Frame/Top") > drawn.IndexOf(KeyboardFocusFrame.ObjectName + "/Frame/TopEdge"));
    }

    /// <summary>
    /// Weighted brightness, with green counting most and blue least. The weights add up to 1, so
    /// black gives 0 and white gives 1, and the 0.5 asked for above is half of that range.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
