/*
 * Checks which object receives pointer events and in what order they arrive. Most tests stack
 * panels over one spot, act through the driver or by setting button state and stepping the host,
 * then read what the handlers logged. EventLog components write "name:event" entries to one shared
 * list, while ButtonLog keeps a list per object and notes the button. When a test sets button
 * state by hand, it steps the host after each change so that press and release are seen in
 * separate frames.
 */
using System.Numerics;
using Loom.Headless;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class PointerRoutingTests : UIWorld
{
    /// <summary>
    /// The centre of the panels that Target makes, which cover 400 to 600 on both axes, so panels
    /// stacked by Target compete for this point.
    /// </summary>
    private static readonly Vector2 Spot = new(500, 500);

    public PointerRoutingTests()
    {
        // The log is static and outlives a test, so entries from an earlier one must be removed
        // before anything is compared.
        EventLog.Shared.Clear();
    }

    /// <summary>
    /// The targets all get the same rect, so which one is hit depends on order, blocking and
    /// clipping, not on position.
    /// </summary>
    private static EventLog Target(string name, SceneObject parent)
    {
        var panel = Panel(name, parent, new Vector2(400, 400), new Vector2(200, 200));
        return panel.SceneObject.AddComponent<EventLog>();
    }

    /// <summary>
    /// Clicks and returns the name of the object that logged the click, or null if none did. The
    /// log is cleared first, so calls do not affect each other's result, and checks made on the log
    /// afterwards see the last click alone.
    /// </summary>
    private string? ClickedAt(Vector2 point)
    {
        EventLog.Shared.Clear();
        driver.ClickAt(point);
        return EventLog.Shared.FirstOrDefault(e => e.EndsWith(":click", StringComparison.Ordinal))?.Split(':')[0];
    }

    [Theory]
    [InlineData(0, 5, "High")]
    [InlineData(5, 0, "Low")]
    [InlineData(3, 3, "High")] // equal orders: the later canvas in the hierarchy is on top
    public void TheCanvasWithTheHigherSortingOrderTakesThePointer(int lowOrder, int highOrder, string expected)
    {
        // The creation order matters in the case of equal orders: "HighCanvas" is made second and
        // so comes later in the hierarchy.
        var low = Canvas("LowCanvas", lowOrder);
        var high = Canvas("HighCanvas", highOrder);
        Target("Low", low.SceneObject);
        Target("High", high.SceneObject);
        host.Step();
        Assert.Equal(expected, ClickedAt(Spot));
    }

    [Fact]
    public void Nested_canvas_draws_in_its_parents_order_unless_it_overrides_sorting()
    {
        var back = Canvas("Back", 0);
        var front = Canvas("Front", 10);
        Target("FrontPanel", front.SceneObject);
        var nestedObj = SceneObject.CreateUI("Nested", back.SceneObject);
        // Stretching the nested canvas over its parent keeps the coordinates the same, so its
        // panel covers the same spot as the front one.
        nestedObj.RectTransform!.StretchToParent();
        var nested = nestedObj.AddComponent<Canvas>();
        // 20 is above the front canvas's 10, yet it has no effect until OverrideSorting is set;
        // until then the nested canvas ranks with its parent at 0.
        nested.SortingOrder = 20;
        Target("NestedPanel", nestedObj);
        host.Step();

        Assert.Equal("FrontPanel", ClickedAt(Spot));
        nested.OverrideSorting = true;
        Assert.Equal("NestedPanel", ClickedAt(Spot));
    }

    [Fact]
    public void Later_sibling_is_on_top_and_reordering_changes_the_target()
    {
        var canvas = Canvas("Game");
        var first = Target("First", canvas.SceneObject);
        Target("Second", canvas.SceneObject);
        host.Step();
        Assert.Equal("Second", ClickedAt(Spot));
        first.SceneObject.SetAsLastSibling();
        Assert.Equal("First", ClickedAt(Spot));
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_the_pointer_through_and_one_that_is_not_interactable_swallows_it()
    {
        var back = Canvas("Back", 0);
        var front = Canvas("Front", 1);
        Target("Under", back.SceneObject);
        var over = Target("Over", front.SceneObject);
        // The group sits on the front canvas's own object and governs the panel below it in the
        // tree.
        var group = front.SceneObject.AddComponent<CanvasGroup>();
        host.Step();
        Assert.Equal("Over", ClickedAt(Spot));

        group.BlocksRaycasts = false;
        Assert.Equal("Under", ClickedAt(Spot));

        group.BlocksRaycasts = true;
        group.Interactable = false;
        Assert.Null(ClickedAt(Spot));
        // A group that blocks but is not interactable absorbs the press: the panel in front does
        // not react, and the one behind does not get the press in its place.
        Assert.DoesNotContain("Under:down", EventLog.Shared);
        Assert.DoesNotContain("Over:down", EventLog.Shared);

        // Nested groups combine: an inner group cannot undo an outer one that lets the pointer through.
        group.Interactable = true;
        group.BlocksRaycasts = false;
        over.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = true;
        Assert.Equal("Under", ClickedAt(Spot));
    }

    [Fact]
    public void Raycast_target_off_and_masks_and_shaped_hit_tests_are_honoured()
    {
        var canvas = Canvas("Game");
        Target("Under", canvas.SceneObject);
        var over = Target("Over", canvas.SceneObject);
        host.Step();
        // The panel is hit through its Image, so switching that off as a target lets the pointer
        // through even though the handler is still there.
        over.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal("Under", ClickedAt(Spot));
        over.SceneObject.GetComponent<Image>()!.RaycastTarget = true;

        // A mask 100 px wide over the left half of "Over": the right half is clipped away.
        var maskObj = Rect("Mask", canvas.SceneObject, new Vector2(400, 400), new Vector2(100, 200));
        maskObj.AddComponent<Mask>();
        // Keeping the world position leaves "Over" at 400 to 600 while its new parent covers 400
        // to 500, so x 450 is inside the mask and x 550 is clipped.
        over.SceneObject.SetParent(maskObj, keepWorld: true);
        Assert.Equal("Over", ClickedAt(new Vector2(450, 500)));
        Assert.Equal("Under", ClickedAt(new Vector2(550, 500)));

        over.SceneObject.AddComponent<LeftHalfOnly>();
        // x 480 is inside the mask but refused by the filter, so the hit falls through to "Under";
        // x 420 passes both.
        Assert.Equal("Under", ClickedAt(new Vector2(480, 500)));
        Assert.Equal("Over", ClickedAt(new Vector2(420, 500)));
    }

    /// <summary>
    /// The limit of 450 is a screen position. It halves the 100 px that the mask leaves visible,
    /// not the full 200 px panel.
    /// </summary>
    private sealed class LeftHalfOnly : Component, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => screenPoint.X < 450;
    }

    [Fact]
    public void Press_release_click_and_hover_arrive_in_order()
    {
        var canvas = Canvas("Game");
        Target("A", canvas.SceneObject);
        host.Step();
        driver.MoveTo(Spot);
        Input.SetPointerButton(0, true);
        host.Step();
        Input.SetPointerButton(0, false);
        host.Step();
        driver.MoveTo(new Vector2(1500, 1000));
        // The whole list is compared, so an extra or repeated event fails the test as surely as a
        // missing one.
        Assert.Equal(["A:enter", "A:down", "A:up", "A:click", "A:exit"], EventLog.Shared);
    }

    [Fact]
    public void Release_elsewhere_goes_to_the_pressed_object_without_a_click()
    {
        var canvas = Canvas("Game");
        Target("A", canvas.SceneObject);
        var b = Panel("B", canvas.SceneObject, new Vector2(1000, 400), new Vector2(200, 200)).SceneObject.AddComponent<EventLog>();
        host.Step();
        driver.MoveTo(Spot);
        Input.SetPointerButton(0, true);
        host.Step();
        driver.MoveTo(TestDriver.CenterOf(b.SceneObject));
        Input.SetPointerButton(0, false);
        host.Step();
        // The release belongs to the object that was pressed, wherever the pointer is by then. B,
        // under the pointer, is not told of it, and no click is sent because press and release
        // were over different objects.
        Assert.Contains("A:up", EventLog.Shared);
        Assert.DoesNotContain(EventLog.Shared, e => e.EndsWith(":click", StringComparison.Ordinal));
        Assert.DoesNotContain("B:up", EventLog.Shared);
    }

    [Fact]
    public void Drag_begins_after_the_threshold_and_release_comes_before_end_drag_then_drop()
    {
        var canvas = Canvas("Game");
        Target("Source", canvas.SceneObject);
        var slot = Panel("Slot", canvas.SceneObject, new Vector2(1000, 400), new Vector2(200, 200)).SceneObject.AddComponent<EventLog>();
        host.Step();

        driver.MoveTo(Spot);
        Input.SetPointerButton(0, true);
        host.Step();
        // 5 px from the press is still within the threshold, and 15 px is past it, so a small
        // shake of the hand does not start a drag.
        driver.MoveTo(Spot + new Vector2(5, 0));
        Assert.DoesNotContain("Source:begindrag", EventLog.Shared);
        driver.MoveTo(Spot + new Vector2(15, 0));
        Assert.Contains("Source:begindrag", EventLog.Shared);
        driver.MoveTo(TestDriver.CenterOf(slot.SceneObject));
        Input.SetPointerButton(0, false);
        host.Step();

        var log = EventLog.Shared;
        var up = log.IndexOf("Source:up");
        var drop = log.IndexOf("Slot:drop");
        var end = log.IndexOf("Source:enddrag");
        // The order required is release, then drop on the slot, then end of drag on the source, so
        // the drop handler runs while the drag has not yet ended. IndexOf gives -1 for a missing
        // entry, and the chain of comparisons fails in that case too.
        Assert.True(up >= 0 && drop > up && end > drop, string.Join(", ", log));
        Assert.DoesNotContain(log, e => e.EndsWith(":click", StringComparison.Ordinal));
    }

    [Fact]
    public void Disabled_handlers_and_inactive_objects_receive_nothing()
    {
        var canvas = Canvas("Game");
        var a = Target("A", canvas.SceneObject);
        host.Step();
        a.Enabled = false;
        Assert.Null(ClickedAt(Spot));
        a.Enabled = true;
        a.SceneObject.SetActive(false);
        Assert.Null(ClickedAt(Spot));
        // Stronger than the absence of a click: the inactive object must not log a press or a
        // hover either.
        Assert.Empty(EventLog.Shared);
    }

    [Fact]
    public void Wheel_goes_to_the_scroll_handler_under_the_pointer()
    {
        var canvas = Canvas("Game");
        Target("A", canvas.SceneObject);
        host.Step();
        driver.Scroll(Spot, 1);
        Assert.Contains("A:scroll", EventLog.Shared);
    }

    [Fact]
    public void Quick_second_click_counts_as_a_double_click_and_pointer_over_UI_follows_the_hit()
    {
        var canvas = Canvas("Game");
        var button = Button("Ok", canvas.SceneObject, new Vector2(400, 400), new Vector2(200, 200));
        var counts = new List<int>();
        button.Clicked += e => counts.Add(e.ClickCount);
        host.Step();
        driver.Click(button);
        driver.Click(button);
        // A second without clicks ends the series, so the third click counts as 1 again, while the
        // first two follow closely enough to count as 1 and 2.
        host.StepSeconds(1);
        driver.Click(button);
        Assert.Equal([1, 2, 1], counts);
        Assert.True(EventSystem.Current.IsPointerOverUI);
        // This point is outside the button, so nothing is hit there and the flag goes back to
        // false.
        driver.MoveTo(new Vector2(1500, 1000));
        Assert.False(EventSystem.Current.IsPointerOverUI);
    }

    [Fact]
    public void Disabled_nested_canvas_hides_its_tree_from_the_pointer()
    {
        var canvas = Canvas("Game");
        Target("Under", canvas.SceneObject);
        var nestedObj = SceneObject.CreateUI("Nested", canvas.SceneObject);
        nestedObj.RectTransform!.StretchToParent();
        var nested = nestedObj.AddComponent<Canvas>();
        Target("Over", nestedObj);
        host.Step();
        Assert.Equal("Over", ClickedAt(Spot));
        // The canvas component is switched off while its object stays active; the panel below it
        // must still stop receiving the pointer.
        nested.Enabled = false;
        Assert.Equal("Under", ClickedAt(Spot));
    }

    /// <summary>Records which button each press, release, click and drag came with.</summary>
    private sealed class ButtonLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Belongs to the instance, unlike EventLog.Shared, so it starts out empty in each test.
        /// </summary>
        public readonly List<string> Events = new();

        private void Add(string what, PointerEventData e) => Events.Add(what + ":" + e.Button);

        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add("click", e);
        public void OnBeginDrag(PointerEventData e) => Add("begindrag", e);
        public void OnDrag(PointerEventData e) => Add("drag", e);
        public void OnEndDrag(PointerEventData e) => Add("enddrag", e);
    }

    [Theory]
    [InlineData(PointerButton.Left)]
    [InlineData(PointerButton.Right)]
    [InlineData(PointerButton.Middle)]
    public void Every_button_is_routed_and_its_events_name_it(PointerButton button)
    {
        var canvas = Canvas("Game");
        var log = Panel("Target", canvas.SceneObject, new Vector2(400, 400), new Vector2(200, 200)).SceneObject.AddComponent<ButtonLog>();
        host.Step();
        driver.ClickAt(Spot, button);
        Assert.Equal(["down:" + button, "up:" + button, "click:" + button], log.Events);

        log.Events.Clear();
        // Three steps of 20 px each. The first already passes the threshold, so the beginning of
        // the drag and the first of three drag events come from the same move.
        driver.Drag(Spot, Spot + new Vector2(60, 0), steps: 3, button);
        var drag = "drag:" + button;
        // The pointer ends at x 560, still on the 400 to 600 panel, so the release also counts as
        // a click even after a drag. The click comes between the release and the end of the drag.
        Assert.Equal(["down:" + button, "begindrag:" + button, drag, drag, drag, "up:" + button, "click:" + button, "enddrag:" + button], log.Events);
    }

    [Fact]
    public void A_right_click_during_a_left_press_keeps_the_presses_apart()
    {
        var canvas = Canvas("Game");
        var log = Panel("Target", canvas.SceneObject, new Vector2(400, 400), new Vector2(200, 200)).SceneObject.AddComponent<ButtonLog>();
        host.Step();
        driver.MoveTo(Spot);
        Input.SetPointerButton(PointerButton.Left, true);
        host.Step();
        // The right click happens at the same spot, so the pointer does not move and the held left
        // button does not start a drag.
        driver.ClickAt(Spot, PointerButton.Right);
        // Press state is kept per button: a finished right click must not use up the left button's
        // pending click, which follows once that button is released.
        Assert.True(EventSystem.Current.PointerFor(PointerButton.Left).EligibleForClick);
        Input.SetPointerButton(PointerButton.Left, false);
        host.Step();
        Assert.Equal(["down:Left", "down:Right", "up:Right", "click:Right", "up:Left", "click:Left"], log.Events);
    }

    /// <summary>
    /// The expected count also serves as a flag below: 1 means the button should respond to the
    /// press and the toggle should switch on, 0 that neither happens.
    /// </summary>
    [Theory]
    [InlineData(PointerButton.Left, 1)]
    [InlineData(PointerButton.Right, 0)]
    [InlineData(PointerButton.Middle, 0)]
    public void Buttons_and_toggles_answer_the_left_button_only(PointerButton button, int expectedClicks)
    {
        var canvas = Canvas("Game");
        var ok = Button("Ok", canvas.SceneObject, new Vector2(100, 100), new Vector2(200, 100));
        var clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        var toggleObj = Rect("Toggle", canvas.SceneObject, new Vector2(600, 100), new Vector2(100, 100));
        toggleObj.AddComponent<Image>();
        var toggle = toggleObj.AddComponent<Toggle>();
        host.Step();

        driver.MoveTo(TestDriver.CenterOf(ok.SceneObject));
        Input.SetPointerButton(button, true);
        host.Step();
        // The pointer rests on the button in either case, so a press it ignores leaves it
        // highlighted by the hover.
        Assert.Equal(expectedClicks == 1 ? SelectionState.Pressed : SelectionState.Highlighted, ok.CurrentState);
        Input.SetPointerButton(button, false);
        host.Step();
        driver.Click(toggle, button);

        Assert.Equal(expectedClicks, clicks);
        // The toggle is clicked once and must be on after the left button and off after the
        // others.
        Assert.Equal(expectedClicks == 1, toggle.IsOn);
    }
}
