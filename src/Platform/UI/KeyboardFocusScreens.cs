using System.Numerics;

namespace Loom.UI;

/// <summary>
/// The keyboard's focus across screens, checked once a frame after the layout (so every control stands where it is
/// drawn). The controls the keyboard can reach make up the screen; when they change:
/// <list type="bullet">
/// <item>a control that lost the focus because something covered it (a popup, a page above) or hid it takes it back
/// as soon as it can be reached again, the latest one first: closing a popup returns the focus where it was;</item>
/// <item>otherwise, when none of the controls reached before is reached now (a page came up, a popup opened), the
/// screen's default control (<see cref="IKeyboardFocusable.IsScreenDefault"/>: a notice's OK) takes the focus, or
/// else its first control in reading order, passing over the controls that leave the screen
/// (<see cref="IKeyboardFocusable.LeavesScreen"/>: a close ✕ is never where Enter lands by itself).</item>
/// <item>a focused control that went away itself (a wrong clue struck out, a chosen keyword taken off the
/// offer) hands the focus to the control nearest to where it stood, when it does not come back at once; that
/// stand-in, covered in turn before the player moved on (a button that greys out while the page it opens comes
/// up), ranks below the control it stands in for, so closing that page rings the button that opened it; when
/// that button is still greyed as the page goes (its screen grants it again a frame or more later), the focus
/// waits on the stand-in and goes to the button as soon as it is back, unless the player moved it meanwhile;</item>
/// <item>when the window changes (its size or mode, the full-screen keys) or takes the keyboard back, a screen
/// left with nothing focused is taken as new: its default or first control is focused and ringed again.</item>
/// </list>
/// Both wait one frame after the screen changed, so the page's own update has said by then whether it answers
/// Enter and Space itself (<see cref="KeyboardFocus.ClaimSubmit"/>: a story line, a puzzle); such a page is left
/// with nothing focused, and a focus handed out here before the page claimed the keys (its line came a moment
/// later) is taken back, so the line keys reach the line and not a corner button. A focus the player gave with
/// Tab or an arrow stays, and a control of such a page that the player had and that went away itself (a puzzle's
/// piece hidden or greyed while its press plays) takes it back when it comes back.
/// Nothing is focused while an owner holds the keys or a text field is typed in.
/// </summary>
internal sealed class KeyboardFocusScreens : IFrameSystem
{
    /// <summary>How many covered controls are remembered; the oldest are forgotten first.</summary>
    private const int Remembered = 16;

    private readonly KeyboardFocus focus;
    private readonly List<IKeyboardFocusable> suspended = new();
    private HashSet<IKeyboardFocusable> previous = new();
    private HashSet<IKeyboardFocusable> current = new();
    private bool pending;
    private bool pendingIsNew;

    /// <summary>The control focused here rather than by the player, while it keeps the focus.</summary>
    private IKeyboardFocusable? handedOut;

    /// <summary>Where the focused control stood at the last check.</summary>
    private Vector2? focusedAt;

    /// <summary>Where the focused control stood when it went away itself, until the focus is settled again.</summary>
    private Vector2? goneFrom;

    /// <summary>The control that went away itself, until the focus is settled again.</summary>
    private IKeyboardFocusable? goneControl;

    /// <summary>
    /// A focused control that went away itself on a page that answers the line keys (a puzzle's piece, hidden or
    /// greyed while its press plays), until it comes back or something else is focused.
    /// </summary>
    private IKeyboardFocusable? returning;

    /// <summary>The control handed the focus in place of one that went away itself, and that one.</summary>
    private (IKeyboardFocusable StandIn, IKeyboardFocusable Gone)? standIn;

    /// <summary>
    /// A control given the focus back in place of a greyed one ranked above it (an opener that comes back when its
    /// screen waits again), and that one, while the player leaves the focus there.
    /// </summary>
    private (IKeyboardFocusable StandIn, IKeyboardFocusable Greyed)? awaited;

    /// <summary>The window as last seen: its request and whether it had the keyboard; none before the first frame.</summary>
    private (WindowSettings Window, bool Focused)? lastWindow;

    public KeyboardFocusScreens(KeyboardFocus focus) => this.focus = focus;

    public FramePhase Phase => FramePhase.Layout;

    /// <summary>After the layout and the recycling lists have placed everything.</summary>
    public int Order => 100;

    /// <summary>A focused control lost the focus without being left by the player; it may get it back.</summary>
    public void Suspend(IKeyboardFocusable control)
    {
        suspended.Remove(control);
        var below = standIn is { } s && s.StandIn == control ? suspended.IndexOf(s.Gone) : -1;
        if (below >= 0)
            suspended.Insert(below, control);
        else
            suspended.Add(control);
        if (suspended.Count > Remembered)
            suspended.RemoveAt(0);
    }

    /// <summary>The focused control went away itself (hidden, disabled, destroyed): its neighbour may take over.</summary>
    public void Gone(IKeyboardFocusable control)
    {
        goneFrom = focusedAt;
        goneControl = control;
        returning = focus.SubmitClaimed() ? control : null;
    }

    public void Run()
    {
        if (focus.IsKeptAway)
        {
            // A screen that comes up while the keys are held is new when they are let go.
            previous.Clear();
            goneFrom = null;
            goneControl = null;
            return;
        }
        // A page or popup that came up this frame may cover the focused control: it lets go now, so the new
        // screen is seen with nothing focused and gets its first control.
        focus.DropCovered();
        current.Clear();
        var registered = focus.Registered;
        for (var i = 0; i < registered.Count; i++)
        {
            if (KeyboardFocus.IsReachable(registered[i]))
                current.Add(registered[i]);
        }
        var due = pending;
        if (WindowChanged() && current.Count > 0 && focus.Focused == null && !focus.SubmitClaimed())
        {
            // The picture may have moved under the player's eyes: the screen is seen as new.
            pendingIsNew = true;
            pending = true;
            due = false;
        }
        if (!current.SetEquals(previous))
        {
            var isNewScreen = current.Count > 0 && !current.Overlaps(previous);
            (previous, current) = (current, previous);
            if (focus.Focused == null && !focus.SubmitClaimed())
            {
                pendingIsNew = (pending && pendingIsNew) || isNewScreen;
                pending = true;
                due = false;
            }
        }
        YieldToClaim();
        TakeBackReturned();
        TakeBackAwaited();
        if (focus.Focused != null)
            pending = false;
        else if (due)
            Settle();
        if (focus.Focused is { SceneObject.IsDestroyed: false } focused)
        {
            focusedAt = KeyboardFocus.CentreOf(focused.SceneObject);
            goneFrom = null;
            goneControl = null;
            if (standIn is { } s && s.StandIn != focused)
                standIn = null;
        }
        focus.ShowFrame();
    }

    /// <summary>Whether the window changed its size or mode, or took the keyboard back, since the last check.</summary>
    private bool WindowChanged()
    {
        var now = (Screen.Current, Application.IsFocused);
        var changed = lastWindow is { } last && last != now && now.IsFocused;
        lastWindow = now;
        return changed;
    }

    /// <summary>The piece the player pressed has come back on its page: the ring is on it again, as the player left it.</summary>
    private void TakeBackReturned()
    {
        if (returning == null)
            return;
        if (focus.Focused != null || returning.SceneObject.IsDestroyed || !focus.SubmitClaimed())
            returning = null;
        else if (previous.Contains(returning))
        {
            focus.SetFocus(returning);
            returning = null;
        }
    }

    /// <summary>The greyed control a stand-in holds the focus for can be reached again: it takes the focus back.</summary>
    private void TakeBackAwaited()
    {
        if (awaited is not { } a)
            return;
        if (focus.Focused != a.StandIn || handedOut != a.StandIn || a.Greyed.SceneObject.IsDestroyed)
            awaited = null;
        else if (previous.Contains(a.Greyed))
        {
            awaited = null;
            suspended.Remove(a.Greyed);
            HandOut(a.Greyed);
        }
    }

    /// <summary>A page that answers Enter itself keeps the keys: what was handed out here before it said so goes.</summary>
    private void YieldToClaim()
    {
        if (handedOut == null)
            return;
        if (focus.Focused != handedOut)
            handedOut = null;
        else if (focus.SubmitClaimed())
        {
            handedOut = null;
            focus.SetFocus(null);
        }
    }

    /// <summary>The screen has stood a frame: the focus goes back where it was, or to a new screen's first control.</summary>
    private void Settle()
    {
        pending = false;
        var gone = goneFrom;
        var goneOne = goneControl;
        goneFrom = null;
        goneControl = null;
        if (focus.SubmitClaimed() || previous.Count == 0)
            return;
        if (Restore())
            return;
        if (pendingIsNew)
            FocusFirst();
        else if (gone is { } from && FocusNearest(from) is { } nearest && goneOne != null)
            standIn = (nearest, goneOne);
    }

    /// <summary>The control nearest to where the one that went away stood, passing over the ways off the screen.</summary>
    private IKeyboardFocusable? FocusNearest(Vector2 from)
    {
        IKeyboardFocusable? best = null;
        var bestDistance = float.MaxValue;
        foreach (var control in focus.Reachable())
        {
            if (control.LeavesScreen)
                continue;
            var distance = Vector2.DistanceSquared(KeyboardFocus.CentreOf(control.SceneObject), from);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = control;
            }
        }
        if (best != null)
            HandOut(best);
        return best;
    }

    private void HandOut(IKeyboardFocusable control)
    {
        focus.SetFocus(control);
        handedOut = control;
    }

    /// <summary>Gives the focus back to the latest covered control that can be reached again.</summary>
    private bool Restore()
    {
        suspended.RemoveAll(c => c.SceneObject.IsDestroyed);
        IKeyboardFocusable? greyed = null;
        for (var i = suspended.Count - 1; i >= 0; i--)
        {
            var control = suspended[i];
            if (!previous.Contains(control))
            {
                greyed ??= IsGreyed(control) ? control : null;
                continue;
            }
            // What was focused above it belonged to what has gone, but for a greyed control that may come back.
            suspended.RemoveRange(i, suspended.Count - i);
            HandOut(control);
            if (greyed != null)
            {
                suspended.Add(greyed);
                standIn = (control, greyed);
                awaited = (control, greyed);
            }
            return true;
        }
        return false;
    }

    /// <summary>Whether a control is still shown but greyed: its screen may grant it again.</summary>
    private static bool IsGreyed(IKeyboardFocusable control) =>
        control.SceneObject.ActiveInHierarchy && !control.CanTakeKeyboardFocus;

    /// <summary>The screen's default control, else its first one that does not leave it.</summary>
    private void FocusFirst()
    {
        var order = focus.Reachable();
        if ((order.FirstOrDefault(c => c.IsScreenDefault) ?? order.FirstOrDefault(c => !c.LeavesScreen)) is { } first)
        {
            focus.Offer(first);
            handedOut = first;
        }
    }

    public void Reset()
    {
        suspended.Clear();
        previous.Clear();
        current.Clear();
        pending = false;
        pendingIsNew = false;
        handedOut = null;
        focusedAt = null;
        goneFrom = null;
        goneControl = null;
        standIn = null;
        awaited = null;
        returning = null;
        lastWindow = null;
    }
}
