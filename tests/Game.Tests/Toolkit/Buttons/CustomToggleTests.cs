/*
 * Drives the toolkit's buttons, toggles, toggle groups, switch and group manager with simulated
 * pointer input, and checks their state, their looks and the order of their callbacks. Callbacks
 * append short texts to one shared list, so a single comparison covers which events came, in which
 * order and how often. Most toggles are built by the Toggle helper, which wakes them only after
 * their fields are set; tests then step the host and move, press or click through the driver.
 */
using System.Numerics;
using Loom;
using Loom.UI;
using Xunit;
using MistyHarbour.Toolkit.Buttons;

namespace MistyHarbour.Tests.Toolkit.Buttons;

/// <summary>
/// Pointer buttons are set through the static Input, so these tests share the collection that keeps
/// them from running side by side.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class CustomToggleTests : IDisposable
{
    /// <summary>
    /// A point on the screen that none of the rects built here covers, used to take the pointer off
    /// a button.
    /// </summary>
    private static readonly Vector2 Outside = new(1500, 900);

    private readonly ToolkitScene scene = new();
    private readonly List<string> events = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A toggle built the way templates build one: fields set first, then woken by activation.</summary>
    private CustomToggle Toggle(string name, SceneObject parent, Vector2 position, CustomToggle.Mode mode = CustomToggle.Mode.Toggle,
        Action<CustomToggle>? setUp = null)
    {
        var o = ToolkitScene.Rect(name, parent, position, new Vector2(100, 60));
        // Kept inactive while components and fields are added, so that waking sees the final mode,
        // scales and graphics. Under an inactive parent, the activation at the end takes effect
        // only once the parent is activated as well.
        o.SetActive(false);
        o.AddComponent<EmptyImage>();
        var toggle = o.AddComponent<CustomToggle>();
        toggle.mode = mode;
        setUp?.Invoke(toggle);
        toggle.onValueChanged = v => events.Add(name + ":" + v);
        toggle.onClick.AddListener(() => events.Add(name + ":click"));
        o.SetActive(true);
        return toggle;
    }

    private static Vector2 Inside(Component c) => Loom.Headless.TestDriver.CenterOf(c.SceneObject);

    /// <summary>
    /// Leaving with the button held keeps the Pressed state; the release decides. Outside it gives
    /// Normal and no click, back inside it gives Highlighted and one click.
    /// </summary>
    [Theory]
    [InlineData(false, ICustomButton.State.Normal, false)]
    [InlineData(true, ICustomButton.State.Highlighted, true)]
    public void A_press_clicks_only_when_released_over_the_button(bool comeBack, ICustomButton.State end, bool clicked)
    {
        var button = Toggle("Ok", scene.Canvas, new Vector2(100, 100), CustomToggle.Mode.Button);
        scene.Host.Step();

        scene.Driver.MoveTo(Inside(button));
        Assert.Equal(ICustomButton.State.Highlighted, button.state);
        Input.SetPointerButton(PointerButton.Left, true);
        scene.Host.Step();
        Assert.Equal(ICustomButton.State.Pressed, button.state);
        scene.Driver.MoveTo(Outside);
        Assert.Equal(ICustomButton.State.Pressed, button.state);
        if (comeBack)
            scene.Driver.MoveTo(Inside(button));
        Input.SetPointerButton(PointerButton.Left, false);
        scene.Host.Step();

        Assert.Equal(end, button.state);
        Assert.Equal(clicked ? ["Ok:click"] : [], events);
        // In Button mode a click does not switch the value on.
        Assert.False(button.isOn);
    }

    [Fact]
    public void Clicking_an_off_toggle_in_a_group_turns_the_other_off_first_and_an_on_toggle_stays_on()
    {
        var groupObject = ToolkitScene.Rect("Tabs", scene.Canvas, Vector2.Zero, new Vector2(600, 200));
        // The group is held inactive until both toggles are its children, so it finds them when it
        // wakes, in child order.
        groupObject.SetActive(false);
        var group = groupObject.AddComponent<CustomToggleGroup>();
        group.onSelected = t => events.Add("selected:" + t.Name);
        var a = Toggle("A", groupObject, new Vector2(0, 0));
        var b = Toggle("B", groupObject, new Vector2(200, 0));
        groupObject.SetActive(true);
        scene.Host.Step();
        Assert.Same(group, a.group);
        Assert.Equal([a, b], group.Toggles);

        // Makes B the one to be turned off; the events of this set-up are then dropped so that the
        // list holds only what the click causes.
        b.isOn = true;
        events.Clear();
        scene.Driver.Click(a);
        // The order is the contract: the old toggle goes off, the group reports its selection, the
        // new one goes on, and the click comes last.
        Assert.Equal(["B:False", "selected:A", "A:True", "A:click"], events);
        Assert.True(a.isOn);
        Assert.False(b.isOn);

        events.Clear();
        // Clicking the toggle that is already on still reports a click but no value change, and
        // setting the same value again reports nothing.
        scene.Driver.Click(a);
        a.isOn = true;
        Assert.Equal(["A:click"], events);
        Assert.True(a.isOn);
    }

    [Fact]
    public void A_group_takes_in_only_the_toggles_active_when_it_is_created_the_others_join_on_their_own_creation()
    {
        var groupObject = ToolkitScene.Rect("Tabs", scene.Canvas, Vector2.Zero, new Vector2(600, 200));
        groupObject.SetActive(false);
        var group = groupObject.AddComponent<CustomToggleGroup>();
        var hiddenHolder = ToolkitScene.Rect("Hidden", groupObject, Vector2.Zero, new Vector2(10, 10));
        var shown = Toggle("Shown", groupObject, new Vector2(0, 0));
        var hidden = Toggle("Later", hiddenHolder, new Vector2(200, 0));
        // The holder goes inactive before the group wakes, so the toggle below it is not collected
        // in that pass.
        hiddenHolder.SetActive(false);
        groupObject.SetActive(true);
        Assert.Equal([shown], group.Toggles);
        Assert.Null(hidden.group);

        // The late toggle wakes now, finds the group above it and adds itself at the end of the
        // list.
        hiddenHolder.SetActive(true);
        Assert.Same(group, hidden.group);
        Assert.Equal([shown, hidden], group.Toggles);
    }

    [Fact]
    public void Looks_follow_the_state_disabling_shows_its_look_at_once_and_a_lost_graphic_is_skipped()
    {
        var frame = SceneObject.CreateUI("Frame", scene.Canvas).AddComponent<Image>();
        var lost = SceneObject.CreateUI("Lost", scene.Canvas).AddComponent<Image>();
        var red = new Color(1, 0, 0, 1);
        var grey = new Color(0.5f, 0.5f, 0.5f, 1);
        var toggle = Toggle("Ok", scene.Canvas, new Vector2(100, 100), CustomToggle.Mode.Button, t =>
        {
            t.scales = [new CustomToggle.TransformScale { transform = t.Transform, normal = 1, highlighted = 1.2f, pressed = 0.9f, disabled = 0.5f, selected = 2 }];
            // The graphic that will be destroyed comes first, so the colour checks on the frame
            // also prove that the loop goes on past it.
            t.graphics =
            [
                new CustomToggle.GraphicColor { graphics = lost },
                new CustomToggle.GraphicColor { graphics = frame, normal = Color.White, highlighted = red, disabled = grey, selected = red },
            ];
        });
        SceneObject.DestroyImmediate(lost.SceneObject);
        scene.Host.Step();
        Assert.Equal(Vector3.One, toggle.Transform.LocalScale);

        scene.Driver.MoveTo(Inside(toggle));
        scene.Host.Step(3);
        // After a few steps the scale lies strictly between 1 and 1.2, which shows a gradual
        // change rather than a jump.
        Assert.InRange(toggle.Transform.LocalScale.X, 1.0001f, 1.1999f);
        scene.Host.StepSeconds(0.2);
        Assert.Equal(1.2f, toggle.Transform.LocalScale.X, 4);
        Assert.Equal(red, frame.Color);

        scene.Driver.MoveTo(Outside);
        // Leaves the way back to the normal scale unfinished, so the disabling below meets a
        // running change.
        scene.Host.Step(2);
        toggle.Enabled = false;
        Assert.Equal(ICustomButton.State.Disabled, toggle.state);
        Assert.Equal(0.5f, toggle.Transform.LocalScale.X);
        Assert.Equal(grey, frame.Color);
        // Had the earlier scale change gone on, it would have moved the value away from 0.5 by
        // now.
        scene.Host.StepSeconds(0.3);
        Assert.Equal(0.5f, toggle.Transform.LocalScale.X);

        // Switching on shows the selected look, scale 2 and red, although the component is still
        // disabled.
        toggle.isOn = true;
        scene.Host.StepSeconds(0.2);
        Assert.Equal(2f, toggle.Transform.LocalScale.X, 4);
        Assert.Equal(red, frame.Color);
    }

    /// <summary>
    /// Both modes must let the scroll view take over a drag, but by different means: Dragger mode
    /// adds a helper component to the item, Button mode does not.
    /// </summary>
    [Theory]
    [InlineData(CustomToggle.Mode.Dragger)]
    [InlineData(CustomToggle.Mode.Button)]
    public void A_press_that_scrolls_the_view_is_no_click_and_a_tap_is(CustomToggle.Mode mode)
    {
        var viewport = ToolkitScene.Rect("View", scene.Canvas, new Vector2(100, 100), new Vector2(400, 300));
        viewport.AddComponent<Image>();
        var content = ToolkitScene.Rect("Content", viewport, Vector2.Zero, new Vector2(400, 1200));
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Viewport = viewport.RectTransform;
        scroll.Horizontal = false;
        // Without inertia the content rests after the release, so the click further down aims at
        // an item that stands still.
        scroll.Inertia = false;
        var item = Toggle("Item", content, new Vector2(50, 100), mode);
        scene.Host.Step();
        Assert.Equal(mode == CustomToggle.Mode.Dragger, item.SceneObject.GetComponent<CustomToggleScrollRectDragger>() != null);

        var start = content.RectTransform!.AnchoredPosition;
        var from = Inside(item);
        // The 120 units are split into six moves, so the press turns into a drag on the way and
        // the content follows it.
        scene.Driver.Drag(from, from + new Vector2(0, 120), steps: 6);
        Assert.Empty(events);
        Assert.False(item.isDragging);
        Assert.NotEqual(start, content.RectTransform.AnchoredPosition);

        scene.Driver.Click(item);
        Assert.Equal(["Item:click"], events);
    }

    [Fact]
    public void A_switch_announces_its_start_value_once_and_each_click_flips_it_and_slides_the_knob()
    {
        var o = ToolkitScene.Rect("Switch", scene.Canvas, new Vector2(100, 100), new Vector2(120, 60));
        o.SetActive(false);
        o.AddComponent<Image>();
        var knob = SceneObject.CreateUI("Knob", o);
        var onMark = SceneObject.CreateUI("OnMark", o);
        var offMark = SceneObject.CreateUI("OffMark", o);
        var button = o.AddComponent<SwitchButton>();
        button.imgFore = knob.Transform;
        button.onPosX = 40;
        button.offPosX = -40;
        button.onObjs = [onMark];
        button.offObjs = [offMark];
        button.onValueChanged.AddListener(v => events.Add("switch:" + v));
        o.SetActive(true);
        scene.Host.Step();
        // The start value is announced although it equals the default, and the marks are set to
        // match it.
        Assert.Equal(["switch:False"], events);
        Assert.False(onMark.ActiveSelf);
        Assert.True(offMark.ActiveSelf);

        scene.Driver.Click(button);
        Assert.Equal(["switch:False", "switch:True"], events);
        Assert.True(onMark.ActiveSelf);
        Assert.False(offMark.ActiveSelf);
        // The marks change with the click itself, while the knob needs time to reach its "on"
        // position of 40.
        scene.Host.StepSeconds(0.2);
        Assert.Equal(40f, knob.Transform.LocalPosition.X, 3);

        // The switch is already on, so the count of events stays at two.
        button.IsOn = true;
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void Toggle_group_manager_sets_false_without_a_getter_and_reports_changes_by_index()
    {
        var o = ToolkitScene.Rect("Choices", scene.Canvas, Vector2.Zero, new Vector2(600, 200));
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = ToolkitScene.Rect("T" + i, o, new Vector2(i * 150, 0), new Vector2(100, 60)).AddComponent<Toggle>();
            // Starting all toggles on makes the reset to false a real change in the first Init.
            t.IsOn = true;
            return t;
        }).ToList();
        // An inactive child must be collected too, and it takes part in the later changes.
        toggles[1].SceneObject.SetActive(false);
        var manager = o.AddComponent<ToggleGroupManager>();
        manager.CollectChild();
        Assert.Equal(toggles, manager.toggleList);

        // With no getter, every value becomes false. The three changes reach no callback, since
        // the list holds only the change made afterwards.
        manager.Init(null, (i, v) => events.Add("first " + i + "=" + v));
        Assert.All(toggles, t => Assert.False(t.IsOn));
        toggles[2].IsOn = true;
        Assert.Equal(["first 2=True"], events);

        // The listeners of the first call are still on while the second sets the values; they report to the callback stored now.
        manager.Init(i => i == 0, (i, v) => events.Add("second " + i + "=" + v));
        Assert.Equal(["first 2=True", "second 0=True", "second 2=False"], events);
        toggles[1].IsOn = true;
        Assert.Equal("second 1=True", events[^1]);
        // The second Init must not leave two listeners on a toggle, or each change would be
        // reported twice.
        Assert.Equal(1, toggles[1].OnValueChanged.ListenerCount);
    }
}
