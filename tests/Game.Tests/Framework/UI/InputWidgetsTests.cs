/*
 * Drives the pointer widgets and collider relays through simulated input and physics frames. The
 * constructor builds a centred area in a fresh ToolkitScene; Box puts objects into it, Screen
 * converts area coordinates to screen points, and Press and Release feed the button state and run
 * a frame. Tests mostly log callbacks into a list and compare names and order. Input and time
 * scale are static, so the class shares a collection with other world tests and does not run in
 * parallel with them.
 */
using System.Numerics;
using Loom;
using Loom.Physics2D;
using Loom.UI;
using MistyHarbour.Tests.Toolkit;
using Vesk.UI;
using Xunit;

namespace MistyHarbour.Tests.Framework.UI;

[Collection(WorldCollection.Name)]
public sealed class InputWidgetsTests : IDisposable
{
    private readonly ToolkitScene scene = new();
    private readonly RectTransform area;

    public InputWidgetsTests()
    {
        area = SceneObject.CreateUI("Area", scene.Canvas).RectTransform!;
        // Anchors and pivot in the middle make (0, 0) the centre of the area, which is the origin
        // for the coordinates passed to Box and Screen.
        area.AnchorMin = area.AnchorMax = area.Pivot = new Vector2(0.5f, 0.5f);
        area.SizeDelta = new Vector2(1600, 1000);
    }

    public void Dispose()
    {
        // The time scale is static and would carry the long-click test's speed into later tests.
        Time.TimeScale = 1;
        scene.Dispose();
    }

    private SceneObject Box(string name, Vector2 at, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, area.SceneObject);
        var rect = o.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>
    /// Goes through the area's own transform, so the result stays right when a test resizes or
    /// scales the area. Convert after such a change, not before.
    /// </summary>
    private Vector2 Screen(Vector2 areaLocal) => area.LocalToScreenPoint(areaLocal);

    /// <summary>
    /// The pointer is moved before the button goes down so that the press lands on the object at
    /// that point; the step lets the widgets see it.
    /// </summary>
    private void Press(Vector2 at)
    {
        scene.Driver.MoveTo(at);
        Input.SetPointerButton(PointerButton.Left, true);
        scene.Host.Step();
    }

    private void Release()
    {
        Input.SetPointerButton(PointerButton.Left, false);
        scene.Host.Step();
    }

    /// <summary>
    /// Both callbacks write to the same list, which lets a test check their order as well as their
    /// number.
    /// </summary>
    private CustomButton Button(CustomButton.AnimateType type, List<string> seen)
    {
        var o = Box("Button", Vector2.Zero, new Vector2(200, 100));
        var button = o.AddComponent<CustomButton>();
        button.animateType = type;
        button.graphic = o.GetComponent<Image>();
        button.onClick = () => seen.Add("click");
        button.onClickWithSender = b => seen.Add("sender " + b.Name);
        return button;
    }

    [Fact]
    public void Press_drag_out_and_release_does_not_click_and_restores_the_look()
    {
        var seen = new List<string>();
        var button = Button(CustomButton.AnimateType.scale, seen);
        Press(Screen(Vector2.Zero));
        // Gives the press animation time to finish, so the final scale can be compared.
        scene.Host.StepSeconds(0.15);
        Assert.Equal(CustomButton.PRESSED_SCALE, button.Transform.LocalScale.X, 3);
        // The button is 200 wide, so x = 60 is still on it and x = 400 is off it. Leaving disarms
        // the button while the pointer is still held down.
        scene.Driver.MoveTo(Screen(new Vector2(60, 0)));
        scene.Driver.MoveTo(Screen(new Vector2(400, 0)));
        Assert.False(button.mTouched);
        Release();
        scene.Host.StepSeconds(0.15);
        Assert.Empty(seen);
        Assert.Equal(1, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Dragging_back_onto_the_button_arms_it_again_and_a_release_clicks_once_in_order()
    {
        var seen = new List<string>();
        var button = Button(CustomButton.AnimateType.graphic, seen);
        Press(Screen(Vector2.Zero));
        scene.Driver.MoveTo(Screen(new Vector2(400, 0)));
        // x = 20 is back inside the half width of 100, with the pointer held down throughout.
        scene.Driver.MoveTo(Screen(new Vector2(20, 0)));
        Assert.True(button.mTouched);
        scene.Host.StepSeconds(0.15);
        Assert.Equal(CustomButton.PressedColour, button.graphic!.Color);
        Release();
        Assert.Equal(["click", "sender Button"], seen);
    }

    [Fact]
    public void A_pressed_scale_button_is_back_at_scale_one_at_once_when_disabled()
    {
        var button = Button(CustomButton.AnimateType.scale, new List<string>());
        Press(Screen(Vector2.Zero));
        // Shorter than the 0.15 seconds other tests wait, so the button is disabled while the
        // scale may still be changing.
        scene.Host.StepSeconds(0.05);
        button.Enabled = false;
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.False(button.mTouched);
        // Waiting on shows that no leftover animation overwrites the restored scale.
        scene.Host.StepSeconds(0.2);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void A_graphic_button_without_a_graphic_fades_its_canvas_group()
    {
        var o = Box("Faded", Vector2.Zero, new Vector2(200, 100));
        var group = o.AddComponent<CanvasGroup>();
        // Neither animateType nor graphic is set, so this relies on the component's defaults and
        // on the CanvasGroup added beforehand.
        var button = o.AddComponent<CustomButton>();
        Press(Screen(Vector2.Zero));
        scene.Host.StepSeconds(0.15);
        Assert.Equal(CustomButton.PRESSED_GROUP_ALPHA, group.Alpha, 3);
        button.Enabled = false;
        Assert.Equal(CustomButton.DISABLED_GROUP_ALPHA, group.Alpha, 3);
    }

    /// <summary>
    /// The limit is inclusive: 0.99 seconds is an ordinary click and exactly 1.0 is a long one. One
    /// callback fires, not both.
    /// </summary>
    [Theory]
    [InlineData(0.99f, "click")]
    [InlineData(1.0f, "long")]
    public void A_long_click_needs_a_second_of_game_time_wherever_it_is_released(float seconds, string expected)
    {
        var o = Box("Long", Vector2.Zero, new Vector2(200, 100));
        var button = o.AddComponent<LongClickButton>();
        var seen = new List<string>();
        button.onClick = () => seen.Add("click");
        button.onLongClick = () => seen.Add("long");
        // Sixty frames at this game speed hold the button for exactly the given time.
        Time.TimeScale = seconds;
        Press(Screen(Vector2.Zero));
        Assert.True(button.isPressed);
        // Far outside the 200 x 100 button, yet the hold goes on and the release still counts,
        // unlike with CustomButton.
        scene.Driver.MoveTo(Screen(new Vector2(500, 300)));
        // Press and Release run a frame of their own, so this count belongs with them. Adding a
        // step to either helper would move the hold time across the limit.
        scene.Host.Step(58);
        Release();
        Assert.Equal([expected], seen);
        Assert.False(button.isPressed);
    }

    /// <summary>
    /// Leaves every option at its default; tests switch off what would disturb their numbers.
    /// </summary>
    private CustomDraggable Draggable(Vector2 at)
    {
        var o = Box("Draggable", at, new Vector2(100, 100));
        return o.AddComponent<CustomDraggable>();
    }

    [Fact]
    public void A_press_lifts_the_draggable_above_the_pointer_and_a_release_takes_it_back()
    {
        var drag = Draggable(new Vector2(100, 50));
        var seen = new List<string>();
        drag.onTouchBegin = _ => seen.Add("begin");
        drag.onTouchEnd = _ => seen.Add("end");
        Press(Screen(new Vector2(90, 50)));
        // The offset is the draggable's position minus the pointer's, 100 - 90 = 10 across, with
        // 64 of lift in y. The resting place is therefore pointer plus offset: (90 + 10, 50 + 64)
        // = (100, 114).
        Assert.Equal(new Vector2(10, 64), drag.mTouchOffset);
        scene.Host.StepSeconds(0.3);
        Assert.True(Vector3.Distance(new Vector3(100, 114, 0), drag.Transform.LocalPosition) < 0.01f);
        Release();
        scene.Host.StepSeconds(0.3);
        Assert.True(Vector3.Distance(new Vector3(100, 50, 0), drag.Transform.LocalPosition) < 0.01f);
        Assert.Equal(["begin", "end"], seen);
    }

    /// <summary>
    /// A locked axis keeps its starting 0 while the free one runs into the limit of 1000. That
    /// limit is the same on both axes and is not half the parent's size, which is 960 by 540.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1000f, 1000f)]
    [InlineData(false, true, 0f, 1000f)]
    [InlineData(true, false, 1000f, 0f)]
    public void A_restricted_drag_stays_in_its_area_and_honours_the_axis_locks(bool horizontal, bool vertical, float x, float y)
    {
        // A parent large enough that the pointer can leave the area.
        area.SizeDelta = new Vector2(1920, 1080);
        // At quarter scale the local point 1800 is 450 units from the centre in the canvas, so the
        // pointer can go past the limit.
        area.LocalScale = new Vector3(0.25f, 0.25f, 1);
        var drag = Draggable(Vector2.Zero);
        drag.enableRestricted = true;
        drag.enableOffset = false;
        drag.horizontal = horizontal;
        drag.vertical = vertical;
        Press(Screen(Vector2.Zero));
        scene.Driver.MoveTo(Screen(new Vector2(600, 600)));
        scene.Driver.MoveTo(Screen(new Vector2(1800, 1800)));
        Assert.True(Vector2.Distance(new Vector2(x, y), new Vector2(drag.Transform.LocalPosition.X, drag.Transform.LocalPosition.Y)) < 0.01f,
            "at " + drag.Transform.LocalPosition);
        // Restrict alone brings 1200 down to 1000 on both axes, also in the rows with a locked
        // axis, so the locks are applied outside it.
        Assert.Equal(new Vector2(1200, 1200), drag.Restrict(new Vector2(1200, 1200)) + new Vector2(200, 200));
    }

    [Fact]
    public void Dragging_over_real_colliders_reports_enter_and_exit_and_a_release_exits_the_last()
    {
        var drag = Draggable(new Vector2(-400, 0));
        drag.enableOffset = false;
        // Without recovery the draggable does not travel back after the release, which keeps such
        // movement out of the log.
        drag.autoRecovery = false;
        var own = drag.SceneObject.AddComponent<BoxCollider2D>();
        own.Size = new Vector2(100, 100);
        drag.selfCollider = own;
        var left = Box("Left", new Vector2(0, 0), new Vector2(120, 120));
        left.AddComponent<BoxCollider2D>().Size = new Vector2(120, 120);
        var right = Box("Right", new Vector2(400, 0), new Vector2(120, 120));
        right.AddComponent<BoxCollider2D>().Size = new Vector2(120, 120);
        var seen = new List<string>();
        drag.onTriggerEnter = (_, o) => seen.Add("enter " + o.Name);
        drag.onTriggerExit = (_, o) => seen.Add("exit " + o.Name);
        Press(Screen(new Vector2(-400, 0)));
        // Half widths are 50 and 60, so contact needs centres closer than 110. At 0 Left is
        // entered, at 10 it is still the same contact and adds nothing, at 200 both are clear, and
        // at 400 Right is entered.
        foreach (var x in new[] { -380f, -200f, 0f, 10f, 200f, 400f })
            scene.Driver.MoveTo(Screen(new Vector2(x, 0)));
        Release();
        Assert.Equal(["enter Left", "exit Left", "enter Right", "exit Right"], seen);
    }

    [Fact]
    public void With_rigidbody_triggers_the_physics_contacts_are_reported_too()
    {
        var o = Box("Body", new Vector2(-300, 0), new Vector2(80, 80));
        var collider = o.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(80, 80);
        // The object is inactive while the component is added, so rigidbodyTrigger is already set
        // when it becomes active. The asserts further down show that the component then supplies a
        // kinematic body and turns the collider into a trigger.
        o.SetActive(false);
        var drag = o.AddComponent<CustomDraggable>();
        drag.rigidbodyTrigger = true;
        o.SetActive(true);
        var zone = Box("Zone", Vector2.Zero, new Vector2(100, 100));
        zone.AddComponent<BoxCollider2D>().Size = new Vector2(100, 100);
        var seen = new List<string>();
        drag.onTriggerEnter = (_, other) => seen.Add("enter " + other.Name);
        drag.onTriggerExit = (_, other) => seen.Add("exit " + other.Name);
        scene.Host.Step(2);
        Assert.True(collider.IsTrigger);
        Assert.Equal(RigidbodyType2D.Kinematic, o.GetComponent<Rigidbody2D>()!.BodyType);
        // No pointer is involved: moving the object directly leaves physics contacts as the source
        // of the reports. The steps after each move let the simulation notice it.
        o.RectTransform!.AnchoredPosition = Vector2.Zero;
        scene.Host.Step(2);
        o.RectTransform!.AnchoredPosition = new Vector2(300, 0);
        scene.Host.Step(2);
        Assert.Equal(["enter Zone", "exit Zone"], seen);
    }

    [Fact]
    public void The_same_overlap_twice_is_reported_once()
    {
        var drag = Draggable(Vector2.Zero);
        var other = Box("Other", new Vector2(300, 0), new Vector2(10, 10));
        var seen = 0;
        drag.onTriggerEnter = (_, _) => seen++;
        drag.UpdateOverlap(other);
        drag.UpdateOverlap(other);
        Assert.Equal(1, seen);
        // Neither box has a collider, so a real query finds nothing, even though an overlap was
        // just handed in.
        Assert.Null(drag.Overlap());
    }

    /// <summary>
    /// Uncentred, the draggable moves by the pointer's travel: 100 + (200 - 90) = 210. Centred, it
    /// sits on the pointer at 200.
    /// </summary>
    [Theory]
    [InlineData(false, 210f, 80f)]
    [InlineData(true, 200f, 80f)]
    public void A_centred_drag_puts_the_draggable_under_the_pointer_and_an_uncentred_one_keeps_the_grab_point(bool alignCenter, float x, float y)
    {
        var drag = Draggable(new Vector2(100, 50));
        drag.alignCenter = alignCenter;
        drag.enableOffset = false;

        Press(Screen(new Vector2(90, 50)));
        // Centring already happens on the press, before any drag movement.
        Assert.Equal(alignCenter ? new Vector3(90, 50, 0) : new Vector3(100, 50, 0), drag.Transform.LocalPosition);
        scene.Driver.MoveTo(Screen(new Vector2(150, 65)));
        scene.Driver.MoveTo(Screen(new Vector2(200, 80)));

        Assert.True(Vector3.Distance(new Vector3(x, y, 0), drag.Transform.LocalPosition) < 0.01f, "at " + drag.Transform.LocalPosition);
        Release();
    }

    /// <summary>
    /// A listed value of -1 stands for a null result, which is expected when dragTrigger is off.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 2)]
    [InlineData(true, 1, 1)]
    [InlineData(false, 4, -1)]
    public void All_overlapping_colliders_are_listed_up_to_the_asked_number_while_drag_triggers_are_on(bool dragTrigger, int max, int listed)
    {
        var o = Box("Body", Vector2.Zero, new Vector2(80, 80));
        o.AddComponent<BoxCollider2D>().Size = new Vector2(80, 80);
        var drag = o.AddComponent<CustomDraggable>();
        drag.selfCollider = o.GetComponent<BoxCollider2D>();
        drag.dragTrigger = dragTrigger;
        // The body reaches from -40 to 40. Left spans -70 to -30 and Right 30 to 70, so both
        // overlap it, while Far does not.
        foreach (var (name, x) in new[] { ("Left", -50f), ("Right", 50f), ("Far", 400f) })
            Box(name, new Vector2(x, 0), new Vector2(40, 40)).AddComponent<BoxCollider2D>().Size = new Vector2(40, 40);
        scene.Host.Step(2);

        var found = drag.OverlapAll(max);

        if (listed < 0)
        {
            Assert.Null(found);
            return;
        }
        // The array has the requested length and unused slots are null, so callers must check
        // entries: with max 4, two are filled.
        Assert.Equal(max, found!.Length);
        var names = found.Where(c => c != null).Select(c => c!.SceneObject.Name).ToList();
        Assert.Equal(listed, names.Count);
        // With max 1 either neighbour may be returned, so the check accepts both, but not Far or
        // the body itself.
        Assert.All(names, n => Assert.Contains(n, new[] { "Left", "Right" }));
    }

    [Fact]
    public void A_draggable_that_is_switched_off_ignores_the_pointer()
    {
        var drag = Draggable(Vector2.Zero);
        drag.draggable = false;
        scene.Driver.Drag(Screen(Vector2.Zero), Screen(new Vector2(300, 0)));
        scene.Host.StepSeconds(0.4);
        Assert.Equal(Vector3.Zero, drag.Transform.LocalPosition);
    }

    [Fact]
    public void The_box_collider_relay_reports_physics_trigger_contacts()
    {
        var mover = Box("Mover", new Vector2(-300, 0), new Vector2(50, 50));
        mover.AddComponent<BoxCollider2D>().Size = new Vector2(50, 50);
        mover.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var zone = Box("Zone", Vector2.Zero, new Vector2(100, 100));
        var zoneCollider = zone.AddComponent<BoxCollider2D>();
        zoneCollider.Size = new Vector2(100, 100);
        zoneCollider.IsTrigger = true;
        // The relay sits on the trigger zone and passes on the object that touched it, hence Mover
        // in the log.
        var relay = zone.AddComponent<CustomBoxCollider2D>();
        var seen = new List<string>();
        relay.onTriggerEnter2D = (_, o) => seen.Add("enter " + o.Name);
        relay.onTriggerExit2D = (_, o) => seen.Add("exit " + o.Name);
        scene.Host.Step(2);
        mover.RectTransform!.AnchoredPosition = Vector2.Zero;
        scene.Host.Step(2);
        mover.RectTransform!.AnchoredPosition = new Vector2(300, 0);
        scene.Host.Step(2);
        Assert.Equal(["enter Mover", "exit Mover"], seen);
    }
}
