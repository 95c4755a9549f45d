/*
 * Tests dragging with real pointer input: movers that follow the pointer, routines that wait for a
 * drag to begin or end, the choice of a drop slot, screen rects and the event relays. Movers and
 * slots sit in a centred area, so their anchored positions are also area coordinates, and Screen
 * turns these into pointer positions. The waiting routines run inside a Probe and must be started
 * before the drag they are to see, because they listen to the movers' events.
 */
using System.Collections;
using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit.DragDrop;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.DragDrop;

[Collection(WorldCollection.Name)]
public sealed class DragMoverTests : IDisposable
{
    private readonly ToolkitScene scene = new();
    private readonly RectTransform area;

    public DragMoverTests()
    {
        area = SceneObject.CreateUI("Area", scene.Canvas).RectTransform!;
        // With anchors and pivot in the middle, (0, 0) is the centre of the area, the same origin
        // the movers and slots are placed from.
        area.AnchorMin = area.AnchorMax = area.Pivot = new Vector2(0.5f, 0.5f);
        area.SizeDelta = new Vector2(1000, 800);
    }

    public void Dispose() => scene.Dispose();

    private DragMover Mover(string name, Vector2 at)
    {
        var o = SceneObject.CreateUI(name, area.SceneObject);
        var rect = o.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = at;
        o.AddComponent<Image>();
        o.AddComponent<TouchItem>();
        return o.AddComponent<DragMover>();
    }

    private DropSlot Slot(string name, Vector2 at, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, area.SceneObject);
        var rect = o.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return o.AddComponent<DropSlot>();
    }

    private Vector2 Screen(Vector2 areaLocal) => area.LocalToScreenPoint(areaLocal);

    /// <summary>
    /// Moves first and steps after the button goes down, so the press is handled at this point and
    /// not at the pointer's former place.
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

    [Fact]
    public void The_grabbed_point_stays_under_the_pointer()
    {
        var mover = Mover("Mover", Vector2.Zero);
        scene.Host.Step();
        // The drag begins 20 right of the pivot, once the pointer has moved past the drag threshold.
        Press(Screen(new Vector2(5, 0)));
        scene.Driver.MoveTo(Screen(new Vector2(20, 0)));
        Assert.True(mover.IsDragging);
        scene.Driver.MoveTo(Screen(new Vector2(100, 50)));
        // The offset is taken where the drag begins, not where the button went down: 100 - 20
        // gives 80, while the press point would give 95.
        Assert.True(Vector2.Distance(new Vector2(80, 50), mover.rectTransform.AnchoredPosition) < 0.01f);
        Release();
        Assert.False(mover.IsDragging);
    }

    [Fact]
    public void A_mover_that_is_not_draggable_gets_no_events_and_a_locked_drag_stays_open()
    {
        var mover = Mover("Mover", Vector2.Zero);
        scene.Host.Step();
        var begun = 0;
        mover.onBeginDragEvent.AddListener(_ => begun++);
        // Turning dragging off disables the relay the events come through, so the mover gets none
        // at all.
        mover.Draggable = false;
        Assert.False(mover.touchItem.Enabled);
        scene.Driver.Drag(Screen(Vector2.Zero), Screen(new Vector2(200, 0)));
        Assert.Equal(0, begun);
        Assert.Equal(Vector2.Zero, mover.rectTransform.AnchoredPosition);

        // Init makes the mover draggable again, as the single begin counted below shows.
        mover.Init();
        Press(Screen(Vector2.Zero));
        scene.Driver.MoveTo(Screen(new Vector2(30, 0)));
        // Locking in the middle of the drag cuts off the end event as well: the release does not
        // reach the mover, and IsDragging stays true. Code that locks a mover during a drag has to
        // expect this.
        mover.Draggable = false;
        Release();
        Assert.True(mover.IsDragging);
        Assert.Equal(1, begun);
    }

    [Fact]
    public void Drag_and_end_drag_without_a_begin_are_ignored()
    {
        var mover = Mover("Mover", Vector2.Zero);
        scene.Host.Step();
        var ended = 0;
        mover.onEndDragEvent.AddListener((_, _) => ended++);
        // The handlers are called directly, in an order the pointer would not produce, and must
        // change neither position nor listeners' counts.
        mover.OnItemDrag(new PointerEventData());
        mover.OnItemEndDrag(new PointerEventData());
        Assert.Equal(0, ended);
        Assert.Equal(Vector2.Zero, mover.rectTransform.AnchoredPosition);
    }

    /// <summary>
    /// The wait clears the run-time listeners of all the movers it was given, including those added
    /// by other code. Listeners that must live through a wait have to be persistent, like the
    /// counting one here.
    /// </summary>
    [Fact]
    public void The_begin_wait_reports_the_mover_and_removes_every_run_time_listener_also_others()
    {
        var first = Mover("First", new Vector2(-200, 0));
        var second = Mover("Second", new Vector2(200, 0));
        scene.Host.Step();
        first.onBeginDragEvent.AddListener(_ => { });
        var stored = 0;
        second.onBeginDragEvent.AddPersistentListener(_ => stored++);
        var holder = new DataHolder<DragMover?, PointerEventData?>();
        var wait = scene.Canvas.AddComponent<Probe>();
        wait.Run(DragMover.CorWaitBeginDrag([first, second], holder));
        scene.Driver.Drag(Screen(new Vector2(200, 0)), Screen(new Vector2(300, 0)));
        Assert.True(wait.Done);
        Assert.Same(second, holder.data1);
        Assert.Equal(0, first.onBeginDragEvent.ListenerCount);
        Assert.Equal(0, second.onBeginDragEvent.ListenerCount);
        scene.Driver.Drag(Screen(new Vector2(300, 0)), Screen(new Vector2(400, 0)));
        // One count for the drag during the wait and one for the drag after it, so the persistent
        // listener survived.
        Assert.Equal(2, stored);
    }

    [Fact]
    public void The_begin_wait_ends_without_a_holder_and_the_end_wait_reports_the_release()
    {
        var mover = Mover("Mover", Vector2.Zero);
        scene.Host.Step();
        var begin = scene.Canvas.AddComponent<Probe>();
        begin.Run(DragMover.CorWaitBeginDrag([mover], null));
        // The end wait learns from data1 which mover to watch and stores the release event in
        // data2.
        var holder = new DataHolder<DragMover?, PointerEventData?> { data1 = mover };
        var end = scene.Canvas.AddComponent<Probe>();
        end.Run(DragMover.CorWaitEndDrag(holder));
        scene.Driver.Drag(Screen(Vector2.Zero), Screen(new Vector2(150, 40)));
        Assert.True(begin.Done);
        Assert.True(end.Done);
        Assert.True(Vector2.Distance(Screen(new Vector2(150, 40)), holder.data2!.Position) < 0.01f);
        Assert.Equal(0, mover.onEndDragEvent.ListenerCount);
    }

    /// <summary>
    /// The begin event only records the mover; the routine looks at the record on a later step.
    /// Second begins first and is then overwritten by First, so the result is the last to begin,
    /// not the first.
    /// </summary>
    [Fact]
    public void When_two_movers_begin_before_the_check_the_last_one_wins()
    {
        var first = Mover("First", new Vector2(-200, 0));
        var second = Mover("Second", new Vector2(200, 0));
        scene.Host.Step();
        var holder = new DataHolder<DragMover?, PointerEventData?>();
        var wait = scene.Canvas.AddComponent<Probe>();
        wait.Run(DragMover.CorWaitBeginDrag([first, second], holder));
        second.OnItemBeginDrag(new PointerEventData());
        first.OnItemBeginDrag(new PointerEventData());
        scene.Host.Step();
        Assert.True(wait.Done);
        Assert.Same(first, holder.data1);
    }

    [Fact]
    public void The_first_lookup_of_the_ui_camera_decides_it_for_later_callers()
    {
        var root = new SceneObject("Game");
        var camera = new SceneObject("Canvas Camera", root).AddComponent<Loom.Rendering.Targets.Camera>();
        var mover = Mover("Mover", Vector2.Zero);
        Assert.Same(camera, UIUtil.GetUICamera(mover));
        // A caller with no canvas above it would find none; the remembered camera answers it.
        var loose = new SceneObject("Loose").AddComponent<TapItem>();
        Assert.Same(camera, UIUtil.GetUICamera(loose));
        // Once the remembered camera is destroyed it is no longer handed out, and the loose
        // object, with no canvas above it, gets null.
        SceneObject.DestroyImmediate(root);
        Assert.Null(UIUtil.GetUICamera(loose));
    }

    [Fact]
    public void A_wait_over_no_mover_never_ends_and_says_so()
    {
        var wait = scene.Canvas.AddComponent<Probe>();
        wait.Run(DragMover.CorWaitBeginDrag([], new DataHolder<DragMover?, PointerEventData?>()));
        // Thirty steps stand in for "never"; the warning is what tells a developer why the routine
        // hangs.
        scene.Host.Step(30);
        Assert.False(wait.Done);
        Assert.Contains(ToolkitScene.Messages(LogLevel.Warning), m => m.Contains("no mover", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a situation with the name of the slot expected, or null when no slot may be chosen.
    /// </summary>
    public static TheoryData<string, string?> DropTargets => new()
    {
        { "empty list", null },
        { "held slot", "Second" },
        { "overlapping slots", "First" },
        { "only inside the override", null },
    };

    [Theory]
    [MemberData(nameof(DropTargets))]
    public void Check_drop_target_picks_the_first_free_slot_whose_own_rect_holds_the_point(string situation, string? chosen)
    {
        var mover = Mover("Mover", new Vector2(0, -300));
        var first = Slot("First", Vector2.Zero, new Vector2(200, 200));
        var second = Slot("Second", new Vector2(50, 0), new Vector2(200, 200));
        // First spans x from -100 to 100 and Second from -50 to 150, so x = 20 lies in both and
        // list order decides unless First is held.
        var point = Screen(new Vector2(20, 0));
        List<DropSlot> slots = [first, second];
        switch (situation)
        {
            case "empty list":
                slots.Clear();
                break;
            case "held slot":
                first.itemList.Add(Mover("Other", new Vector2(300, 300)));
                break;
            case "only inside the override":
                // The cover spans x from -500 to -200 and is First's override, but it is not in
                // the list. The point at -350 lies outside First's own rect, so no slot is chosen.
                var cover = Slot("Cover", new Vector2(-350, 0), new Vector2(300, 300));
                first.overrideSlot = cover.rectTransform;
                slots = [first];
                point = Screen(new Vector2(-350, 0));
                break;
        }
        var target = DropSlot.CheckDropTarget(mover, slots, point, UIUtil.GetUICamera(mover));
        Assert.Equal(chosen, target?.Name);
    }

    [Fact]
    public void The_screen_rect_of_the_left_half_is_the_left_half_and_touching_rects_do_not_overlap()
    {
        var left = ToolkitScene.Rect("Left", scene.Canvas, Vector2.Zero, new Vector2(960, 1080)).RectTransform!;
        var right = ToolkitScene.Rect("Right", scene.Canvas, new Vector2(960, 0), new Vector2(960, 1080)).RectTransform!;
        var inner = ToolkitScene.Rect("Inner", scene.Canvas, new Vector2(900, 10), new Vector2(100, 100)).RectTransform!;
        // The rect is given in fractions of the screen: 960 of 1920 is 0.5 and 1080 of 1080 is 1.
        Assert.Equal(new Rect(0, 0, 0.5f, 1), UIUtil.GetScreenSpaceRect(left));
        // The two halves share only the edge at 960, which does not count; the inner rect runs
        // from 900 to 1000 and reaches into both.
        Assert.False(UIUtil.IsOverlap(left, right));
        Assert.True(UIUtil.IsOverlap(left, inner));
        Assert.True(UIUtil.IsOverlap(inner, right));
    }

    [Fact]
    public void The_relays_pass_each_event_to_its_one_handler()
    {
        var o = ToolkitScene.Rect("Relay", scene.Canvas, new Vector2(100, 100), new Vector2(200, 200));
        o.AddComponent<Image>();
        var touch = o.AddComponent<TouchItem>();
        var tap = o.AddComponent<TapItem>();
        var seen = new List<string>();
        touch.onPointerDown = (_, _) => seen.Add("down");
        // Assigning replaces the handler set before, so "down" must be missing from the result.
        touch.onPointerDown = (_, _) => seen.Add("down2");
        touch.onPointerUp = (_, _) => seen.Add("up");
        touch.onBeginDrag = (_, _) => seen.Add("begin");
        touch.onEndDrag = (_, _) => seen.Add("end");
        touch.onPointerEnter = (_, _) => seen.Add("enter");
        tap.onPointerDown = (_, _) => seen.Add("tap-down");
        tap.onPointerUp = (_, _) => seen.Add("tap-up");
        scene.Driver.Drag(new Vector2(150, 150), new Vector2(250, 150), 2);
        // The release is reported as pointer up on both relays before the drag ends, so an up
        // handler still runs while the drag is open.
        Assert.Equal(["enter", "down2", "tap-down", "begin", "up", "tap-up", "end"], seen);
    }

    /// <summary>Runs one routine and tells when it has ended.</summary>
    private sealed class Probe : Component
    {
        public bool Done { get; private set; }

        public void Run(IEnumerator steps) => StartRoutine(Wrap(steps));

        private IEnumerator Wrap(IEnumerator steps)
        {
            // The wrapper resumes only after the inner routine has finished, so Done stays false
            // for as long as that one waits.
            yield return steps;
            Done = true;
        }
    }
}
