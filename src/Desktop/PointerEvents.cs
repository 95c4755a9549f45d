using Microsoft.Xna.Framework.Input;

namespace Loom.Desktop;

/// <summary>
/// The window's mouse button presses and releases, collected as they arrive between two frames (with the place
/// of each) and handed to the platform's input in their order at the start of the next, so that a click pressed
/// and released within one frame still presses the button under it. The pointer's moves come the same way when
/// the window reports them (<see cref="FollowsMoveEvents"/>): the polled position may stand still while a button
/// is held, or be counted from another corner than the window's, so a drag would not move. The polled mouse state
/// follows, for a change the window never reported. The polled buttons are read from the window system as they
/// stand, so they can be ahead of the events: a press polled before its event has come would start at the place
/// the pointer was before the click moved it there. While the window reports its events, a polled press no event
/// told of therefore counts only once it is still polled, event-less, in the next frame.
/// </summary>
internal sealed class PointerEvents
{
    /// <summary>How many buttons are followed: left, right and middle, numbered as the platform counts them.</summary>
    public const int Buttons = 3;

    /// <summary>The button number a queued pointer move carries.</summary>
    private const int Move = -1;

    private readonly Queue<(int Button, bool Down, int X, int Y)> pending = new();
    private readonly bool[] held = new bool[Buttons];
    private readonly bool[] pressPolledAhead = new bool[Buttons];

    /// <summary>Whether the window reports the pointer's moves; the polled position is not used then.</summary>
    public bool FollowsMoveEvents { get; set; }

    /// <summary>One press or release from the window at its window position; other buttons are dropped.</summary>
    public void Collect(int button, bool down, int x, int y)
    {
        if (button is < 0 or >= Buttons)
            return;
        lock (pending)
            pending.Enqueue((button, down, x, y));
    }

    /// <summary>The pointer moved to a window position.</summary>
    public void CollectMove(int x, int y)
    {
        lock (pending)
            pending.Enqueue((Move, false, x, y));
    }

    /// <summary>
    /// Hands the collected presses to the input in order, each at its own place, one change a button a frame: a
    /// release that follows its press between the same two frames waits for the next frame, so the press is seen
    /// and the release lands where it was made; a move waits behind a change it followed. The polled pointer
    /// follows when no event came and the window reports no moves; the polled buttons
    /// end or start what no event told (a start a frame late while the window reports its events; only while <paramref name="polledCounts"/>, the window having the focus,
    /// and when no event waits).
    /// </summary>
    public void Flush(MouseState polled, Func<int, int, System.Numerics.Vector2> toLogical, bool polledCounts)
    {
        var any = false;
        var waiting = false;
        lock (pending)
        {
            var changed = new bool[Buttons];
            while (pending.TryPeek(out var e) && (e.Button == Move || !changed[e.Button]))
            {
                pending.Dequeue();
                any = true;
                Input.SetPointer(toLogical(e.X, e.Y));
                if (e.Button == Move)
                    continue;
                changed[e.Button] = true;
                pressPolledAhead[e.Button] = false;
                Input.SetPointerButton(e.Button, e.Down);
                held[e.Button] = e.Down;
            }
            waiting = pending.Count > 0;
        }
        if (!polledCounts)
            return;
        if (!any && !FollowsMoveEvents)
            Input.SetPointer(toLogical(polled.X, polled.Y));
        if (waiting)
            return;
        var states = new[] { polled.LeftButton, polled.RightButton, polled.MiddleButton };
        for (var b = 0; b < Buttons; b++)
        {
            var down = states[b] == ButtonState.Pressed;
            var ahead = pressPolledAhead[b];
            pressPolledAhead[b] = false;
            if (down == held[b])
                continue;
            if (down && FollowsMoveEvents && !ahead)
            {
                pressPolledAhead[b] = true;
                continue;
            }
            Input.SetPointerButton(b, down);
            held[b] = down;
        }
    }
}
