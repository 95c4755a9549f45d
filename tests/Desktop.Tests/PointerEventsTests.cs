using System.Numerics;
using Loom.Headless;
using Loom.UI;
using Microsoft.Xna.Framework.Input;
using Xunit;

namespace Loom.Desktop.Tests;

/// <summary>
/// The shell's mouse button collection: a click whose press and release both come between two frames presses
/// the button it was made on, a press polled ahead of its event waits for it, and the polled state ends a press
/// no event told of.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PointerEventsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly PointerEvents pointer = new();
    private int clicks;

    public void Dispose() => host.Dispose();

    /// <summary>One logical unit a window pixel: the test's window is the picture.</summary>
    private static Vector2 Same(int x, int y) => new(x, y);

    private static MouseState Polled(int x, int y, bool left = false) =>
        new(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    private void Frame(MouseState polled, bool focused = true)
    {
        pointer.Flush(polled, Same, focused);
        host.Step();
    }

    /// <summary>A button at (400, 400) to (600, 600) on a canvas of its own.</summary>
    private void AddButton()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var o = SceneObject.CreateUI("Close", canvas);
        var rect = o.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 200);
        rect.AnchoredPosition = new Vector2(400, 400);
        o.AddComponent<Image>();
        o.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the click that gives the window its focus
    public void A_click_pressed_and_released_between_two_frames_presses_the_button_it_was_made_on(bool focused)
    {
        AddButton();
        Frame(Polled(100, 100));
        pointer.Collect(0, true, 500, 500);
        pointer.Collect(0, false, 500, 500);
        // The polled state, read after the click, has the pointer elsewhere with the button up.
        Frame(Polled(100, 100), focused);
        Assert.True(Input.GetPointerButtonDown(PointerButton.Left));
        Assert.Equal(new Vector2(500, 500), Input.PointerPosition);
        Frame(Polled(100, 100));
        Frame(Polled(100, 100));
        Assert.Equal(1, clicks);
        Assert.False(Input.GetPointerButton(PointerButton.Left));
    }

    [Fact]
    public void Presses_without_events_follow_the_polled_state_and_a_lost_release_is_ended_by_it()
    {
        AddButton();
        Frame(Polled(500, 500, left: true));
        Assert.True(Input.GetPointerButtonDown(PointerButton.Left));
        Frame(Polled(500, 500));
        Frame(Polled(500, 500));
        Assert.Equal(1, clicks);

        pointer.Collect(0, true, 500, 500);
        Frame(Polled(500, 500, left: true));
        Assert.True(Input.GetPointerButton(PointerButton.Left));
        // The release never came as an event: the polled state ends the press.
        Frame(Polled(500, 500));
        Assert.False(Input.GetPointerButton(PointerButton.Left));
        Frame(Polled(500, 500));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_press_polled_before_its_event_comes_presses_where_the_click_was_made()
    {
        AddButton();
        pointer.FollowsMoveEvents = true;
        pointer.CollectMove(100, 100);
        Frame(Polled(100, 100));
        // The window system already holds the button down; the click's move and press have not come yet.
        Frame(Polled(100, 100, left: true));
        pointer.CollectMove(500, 500);
        pointer.Collect(0, true, 500, 500);
        pointer.Collect(0, false, 500, 500);
        Frame(Polled(100, 100));
        Assert.True(Input.GetPointerButtonDown(PointerButton.Left));
        Assert.Equal(new Vector2(500, 500), Input.PointerPosition);
        Frame(Polled(100, 100));
        Frame(Polled(100, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_only_polled_while_events_are_followed_starts_a_frame_later()
    {
        AddButton();
        pointer.FollowsMoveEvents = true;
        pointer.CollectMove(500, 500);
        Frame(Polled(500, 500));
        Frame(Polled(500, 500, left: true));
        Assert.False(Input.GetPointerButton(PointerButton.Left));
        Frame(Polled(500, 500, left: true));
        Assert.True(Input.GetPointerButtonDown(PointerButton.Left));
        Frame(Polled(500, 500));
        Frame(Polled(500, 500));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Buttons_the_game_does_not_read_are_dropped()
    {
        pointer.Collect(5, true, 10, 10);
        pointer.Collect(-1, true, 10, 10);
        Frame(Polled(0, 0));
        Assert.False(Input.GetPointerButton(0) || Input.GetPointerButton(1) || Input.GetPointerButton(2));
    }

    /// <summary>Where the dragged object's drag handler was told the pointer was, in order.</summary>
    private sealed class DragTrace : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<Vector2> drags = new();
        public Vector2? ended;

        public void OnBeginDrag(PointerEventData e)
        {
        }

        public void OnDrag(PointerEventData e) => drags.Add(e.Position);

        public void OnEndDrag(PointerEventData e) => ended = e.Position;
    }

    [Fact]
    public void A_drag_follows_the_reported_moves_while_the_polled_pointer_stands_elsewhere()
    {
        AddButton();
        var trace = World.FindAll<Button>().Single().SceneObject.AddComponent<DragTrace>();
        pointer.FollowsMoveEvents = true;
        // The polled position stays where the window system last read it, far from the window's own places.
        var stale = Polled(1500, 900, left: true);
        Frame(Polled(1500, 900));
        pointer.CollectMove(500, 500);
        pointer.Collect(0, true, 500, 500);
        Frame(stale);
        foreach (var x in new[] { 540, 580, 620, 660, 700 })
        {
            pointer.CollectMove(x - 20, 500);
            pointer.CollectMove(x, 500);
            Frame(stale);
            Assert.Equal(new Vector2(x, 500), Input.PointerPosition);
        }
        pointer.Collect(0, false, 700, 500);
        Frame(Polled(1500, 900));

        Assert.NotEmpty(trace.drags);
        Assert.Equal(new Vector2(700, 500), trace.drags[^1]);
        Assert.Equal(new Vector2(700, 500), trace.ended);
        Assert.DoesNotContain(trace.drags, p => p.X > 1000);
    }
}
