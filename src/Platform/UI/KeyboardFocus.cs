using System.Numerics;

namespace Loom.UI;

/// <summary>
/// Keyboard navigation over the controls on screen. Each frame, after the pointer's events, Tab (Shift+Tab
/// backwards) moves the focus through the reachable controls in reading order, the arrows move it to the nearest
/// one in their direction (a focused control may use an arrow itself, as a slider does), and Enter or Space press
/// the focused one (with nothing focused, the only reachable control, unless it is a way out). A control is reachable while the pointer could press it at its centre: whatever covers it
/// (a popup, a blocker, a page above) keeps the keyboard away from it too. The focused control is drawn with a
/// frame above everything; the focus goes when its control can no longer be reached, and on any pointer press.
/// The focus follows the screen (<see cref="KeyboardFocusScreens"/>): the first control of a screen that comes up
/// takes it (<see cref="Offer"/>: a key pressed within <see cref="SettleSeconds"/> of that does nothing, being meant
/// for the screen before), and a control that lost it to something covering it gets it back when that goes.
/// A screen that asks the player (a choice, a puzzle just opened, a question) offers the focus to a control that
/// <see cref="IKeyboardFocusable.AsksPlayer"/>: it stands there unringed, and Enter and Space do nothing, until the
/// player moves the ring (the first Tab or arrow shows it where it stands) or points at one of its answers.
/// While an owner holds the keys (<see cref="Hold"/>: a room that walks with the arrows) or a text field is
/// being typed in, nothing is navigated.
/// </summary>
public sealed class KeyboardFocus : IFrameSystem
{
    public static readonly KeyboardFocus Current = new();

    /// <summary>Screen pixels of centre height that still count as one row of the reading order.</summary>
    private const float RowHeight = 24f;

    /// <summary>
    /// Seconds after a screen came up during which the control it focused by itself takes no key: Enter, Space
    /// or an arrow pressed that soon was meant for the screen before (the line the player was reading on).
    /// </summary>
    public const float SettleSeconds = 0.35f;

    /// <summary>The control given the focus by its screen rather than by the player, and when.</summary>
    private IKeyboardFocusable? offered;
    private float offeredAt;

    /// <summary>Whether the offered control asks the player and the player has not moved the ring yet.</summary>
    private bool offeredUnseen;

    /// <summary>Whether the focus went where the pointer pointed at an answer, and no key has moved it since.</summary>
    private bool pointerLed;

    private readonly List<IKeyboardFocusable> registered = new();
    private readonly HashSet<object> holders = new();
    private readonly HashSet<object> submitClaims = new();
    private readonly KeyboardFocusFrame frame = new();
    private readonly KeyboardFocusScreens screens;

    private KeyboardFocus() => screens = new KeyboardFocusScreens(this);

    /// <summary>Rows of controls the arrows keep to while one of them is focused (a choice list's options).</summary>
    public KeyboardRows Rows { get; } = new();

    /// <summary>Orders of controls that Tab keeps to within the reading order (a board's cards in its own sense).</summary>
    public KeyboardTabOrder TabOrder { get; } = new();

    /// <summary>The part of the focus that runs after the layout: it follows the screens as they come and go.</summary>
    internal IFrameSystem Screens => screens;

    /// <summary>The controls known now (enabled ones), in the order they came.</summary>
    internal List<IKeyboardFocusable> Registered => registered;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>After the event system, so a pointer press this frame is known.</summary>
    public int Order => 10;

    /// <summary>The focused control, or none.</summary>
    public IKeyboardFocusable? Focused { get; private set; }

    /// <summary>Whether an owner holds the navigation keys now.</summary>
    public bool IsHeld => holders.Count > 0;

    /// <summary>Makes a control known while it is enabled.</summary>
    public static void Register(IKeyboardFocusable control)
    {
        UISystems.EnsureRegistered();
        if (!Current.registered.Contains(control))
            Current.registered.Add(control);
    }

    /// <summary>Forgets a control (disabled or destroyed); it loses the focus.</summary>
    public static void Unregister(IKeyboardFocusable control)
    {
        Current.registered.Remove(control);
        if (Current.Focused == control)
        {
            Current.screens.Suspend(control);
            Current.screens.Gone(control);
            Current.SetFocus(null);
        }
    }

    /// <summary>The owner uses Tab, the arrows, Enter and Space itself until it lets go; the focus goes meanwhile.</summary>
    public void Hold(object owner)
    {
        holders.Add(owner);
        SetFocus(null);
    }

    public void Release(object owner) => holders.Remove(owner);

    /// <summary>
    /// The owner answers Enter and Space itself while nothing is focused (a story line advances on them, a
    /// puzzle is not closed by them); a focused control is still pressed by them. A component's claim holds while
    /// it is alive and active, so a page taken away lets go however it went.
    /// </summary>
    public void ClaimSubmit(object owner) => submitClaims.Add(owner);

    public void ReleaseSubmit(object owner) => submitClaims.Remove(owner);

    /// <summary>Gives the focus to a control (none clears it).</summary>
    public void SetFocus(IKeyboardFocusable? control)
    {
        // Given on purpose: it takes keys at once, even when its screen had offered it the focus just before.
        offered = null;
        offeredUnseen = false;
        pointerLed = false;
        if (control == Focused)
            return;
        var old = Focused;
        Focused = control;
        if (old != null && !old.SceneObject.IsDestroyed)
            old.OnKeyboardFocus(false);
        control?.OnKeyboardFocus(true);
        if (control == null)
            frame.Hide();
    }

    public void ClearFocus() => SetFocus(null);

    /// <summary>
    /// Gives the focus to a control of a screen that has just come up (its first control, a board's first
    /// piece): for its <see cref="IKeyboardFocusable.SettleSeconds"/> (<see cref="SettleSeconds"/> unless it says
    /// otherwise) the keys pressed on it are swallowed, as the player has not seen it yet. A control that has the
    /// focus already keeps it as it is.
    /// </summary>
    public void Offer(IKeyboardFocusable control)
    {
        if (control == Focused)
            return;
        SetFocus(control);
        offered = control;
        offeredAt = Time.UnscaledTime;
        offeredUnseen = control.AsksPlayer;
    }

    /// <summary>
    /// The screen's words have only now come up (an ending's title after its picture): the control it offered the
    /// focus to settles again from now, as though the screen had just come up. Nothing changes while the control
    /// cannot be reached (its screen offers it when it can) or while the player has moved the focus elsewhere.
    /// </summary>
    public void OfferAgain(IKeyboardFocusable control)
    {
        if (!IsReachable(control) || (Focused != null && Focused != control && Focused != offered))
            return;
        var unseen = AwaitsMove;
        SetFocus(control);
        offered = control;
        offeredAt = Time.UnscaledTime;
        offeredUnseen = unseen && control.AsksPlayer;
    }

    /// <summary>
    /// Whether the focused control was offered by a screen that asks and the player has not yet moved the ring: it
    /// shows no ring, and Enter and Space do nothing.
    /// </summary>
    public bool AwaitsMove => offeredUnseen && offered != null && offered == Focused;

    /// <summary>Whether the focused control was offered by its screen so lately that it takes no key yet.</summary>
    public bool IsSettling => offered != null && offered == Focused && Time.UnscaledTime - offeredAt < offered.SettleSeconds;

    /// <summary>
    /// The controls that may take the focus now, in reading order (top to bottom, left to right), an owner's
    /// <see cref="TabOrder"/> kept together in its own order.
    /// </summary>
    public List<IKeyboardFocusable> Reachable()
    {
        var list = new List<(IKeyboardFocusable Control, Vector2 Centre)>();
        foreach (var control in registered.ToArray())
        {
            if (IsReachable(control))
                list.Add((control, CentreOf(control.SceneObject)));
        }
        list.Sort((a, b) =>
        {
            var rowA = MathF.Round(-a.Centre.Y / RowHeight);
            var rowB = MathF.Round(-b.Centre.Y / RowHeight);
            return rowA != rowB ? rowA.CompareTo(rowB) : a.Centre.X.CompareTo(b.Centre.X);
        });
        var order = list.Select(e => e.Control).ToList();
        TabOrder.Apply(order);
        return order;
    }

    /// <summary>Whether a control is alive, willing and not covered at its centre.</summary>
    public static bool IsReachable(IKeyboardFocusable control)
    {
        var obj = control.SceneObject;
        return !obj.IsDestroyed && obj.ActiveInHierarchy && control.CanTakeKeyboardFocus && IsReachable(obj);
    }

    /// <summary>
    /// Whether the pointer, pressing the centre of the object's rect, would reach the object (or something inside
    /// it): nothing covers it there, and the pointer reaches the screen at all.
    /// </summary>
    public static bool IsReachable(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.RectTransform == null || !EventSystem.Current.Enabled)
            return false;
        if (!CanvasGroup.IsInteractable(obj))
            return false;
        var centre = CentreOf(obj);
        if (centre.X < 0 || centre.Y < 0 || centre.X > Canvas.ReferenceSize.X || centre.Y > Canvas.ReferenceSize.Y)
            return false;
        for (var o = EventSystem.Raycast(centre).SceneObject; o != null; o = o.Parent)
        {
            if (o == obj)
                return true;
        }
        return false;
    }

    /// <summary>The centre of an object's rect on the screen.</summary>
    public static Vector2 CentreOf(SceneObject obj)
    {
        var rt = obj.RectTransform!;
        return rt.LocalToScreenPoint(rt.Rect.Center);
    }

    public void Run()
    {
        // Covered (a popup, a page above): it gets the focus back when it is uncovered.
        DropCovered();
        if (AnyPointerPressed())
            SetFocus(null);
        if (IsKeptAway)
        {
            SetFocus(null);
            return;
        }
        TakePointedAnswer();
        Navigate();
        ShowFrame();
    }

    /// <summary>
    /// On a screen that asks, the pointer moved onto one of its answers shows that the player has seen it: the
    /// ring goes there, and Enter or Space take it; it follows the pointer on to the other answers until a key
    /// moves it. A pointer resting where an answer came up points at nothing.
    /// </summary>
    private void TakePointedAnswer()
    {
        var pointer = EventSystem.Current.Pointer;
        if (!(AwaitsMove || pointerLed) || !Input.PointerPresent || pointer.Delta == Vector2.Zero)
            return;
        for (var o = pointer.PointerEnter; o != null; o = o.Parent)
        {
            if (registered.Find(c => c.SceneObject == o) is not { } control)
                continue;
            if (control.AsksPlayer && (control != Focused || AwaitsMove) && IsReachable(control))
            {
                SetFocus(control);
                pointerLed = true;
            }
            return;
        }
    }

    /// <summary>Whether nothing may be focused now: an owner holds the keys, or a text field is typed in.</summary>
    internal bool IsKeptAway => holders.Count > 0 || TextFieldTakesKeys();

    /// <summary>Places the frame on the focused control (where it stands after this frame's layout).</summary>
    internal void ShowFrame()
    {
        if (Focused is { SceneObject.IsDestroyed: false } focused)
        {
            if (focused.ShowsFocusFrame && !AwaitsMove)
                frame.Show(focused.SceneObject);
            else
                frame.Hide();
        }
    }

    private void Navigate()
    {
        if (Input.GetKeyDown(Key.Tab) && AwaitsMove)
        {
            // The first move shows the ring where the screen put it.
            Input.ConsumeKey(Key.Tab);
            SetFocus(Focused);
            return;
        }
        if (Input.GetKeyDown(Key.Tab))
        {
            Input.ConsumeKey(Key.Tab);
            var back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
            StepInReadingOrder(back ? -1 : 1);
            return;
        }
        if (IsSettling)
        {
            // Meant for the screen before: neither pressed on the new one nor handed to the page beneath.
            var keyed = false;
            foreach (var key in SettlingKeys)
                keyed |= Input.TakeKeyDown(key) | Input.GetKey(key);
            if (keyed && offered!.SettlesAgainOnKey)
                offeredAt = Time.UnscaledTime;
            return;
        }
        if (AwaitsMove)
        {
            if (ArrowDown() is { } first)
            {
                Input.ConsumeKey(first.Key);
                SetFocus(Focused);
            }
            // Unseen: the line keys answer nothing, nor reach the page beneath.
            Input.TakeKeyDown(Key.Enter);
            Input.TakeKeyDown(Key.Space);
            return;
        }
        if (ArrowDown() is { } arrow)
        {
            var (key, direction) = arrow;
            if (Focused != null && Focused.OnKeyboardStep(direction))
            {
                Input.ConsumeKey(key);
                return;
            }
            if (Focused != null && Rows.Step(Focused, direction) is { } inRow)
            {
                SetFocus(inRow);
                Input.ConsumeKey(key);
                return;
            }
            if (MoveTowards(direction))
                Input.ConsumeKey(key);
            return;
        }
        if (!Input.GetKeyDown(Key.Enter) && !Input.GetKeyDown(Key.Space))
            return;
        // With nothing focused, the one control on screen (a notice's button) is pressed; among several the page
        // decides. A lone way out (a window's ✕) is not: the line keys never close what the player is reading.
        var target = Focused;
        if (target == null && !SubmitClaimed() && Reachable() is { Count: 1 } only && (!only[0].LeavesScreen || only[0].IsScreenDefault) && !only[0].AsksPlayer)
            target = only[0];
        if (target == null)
            return;
        if (!Input.TakeKeyDown(Key.Enter))
            Input.TakeKeyDown(Key.Space);
        target.OnKeyboardSubmit();
    }

    internal bool SubmitClaimed()
    {
        submitClaims.RemoveWhere(o => o is Component { IsDestroyed: true });
        return submitClaims.Any(o => o is not Component component || (component.IsActiveAndEnabled && !IsCovered(component.SceneObject)));
    }

    /// <summary>
    /// Whether something drawn above the object takes the pointer at its centre while the object itself would
    /// take it there too (a menu or a popup over a puzzle): what is covered answers no keys. An object that takes
    /// no pointer at its centre is not known to be covered.
    /// </summary>
    public static bool IsCovered(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.RectTransform == null)
            return false;
        var hits = EventSystem.RaycastAll(CentreOf(obj));
        if (hits.Length == 0 || IsWithinOrAbove(hits[0].SceneObject, obj))
            return false;
        for (var i = 1; i < hits.Length; i++)
        {
            if (IsInside(hits[i].SceneObject, obj))
                return true;
        }
        return false;
    }

    private static bool IsInside(SceneObject? hit, SceneObject obj)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o == obj)
                return true;
        }
        return false;
    }

    /// <summary>The hit is the object, inside it, or one of its parents (the page it lies on).</summary>
    private static bool IsWithinOrAbove(SceneObject? hit, SceneObject obj) => hit == null || IsInside(hit, obj) || IsInside(obj, hit);

    /// <summary>A focused control that something now covers loses the focus, to get it back when it is uncovered.</summary>
    internal void DropCovered()
    {
        if (Focused != null && !IsReachable(Focused))
        {
            screens.Suspend(Focused);
            if (IsGone(Focused))
                screens.Gone(Focused);
            SetFocus(null);
        }
    }

    /// <summary>Whether a control went away itself (hidden, disabled, destroyed), rather than being covered.</summary>
    private static bool IsGone(IKeyboardFocusable control) =>
        control.SceneObject.IsDestroyed || !control.SceneObject.ActiveInHierarchy || !control.CanTakeKeyboardFocus;

    private static ReadOnlySpan<Key> SettlingKeys => [Key.Enter, Key.Space, Key.Up, Key.Down, Key.Left, Key.Right];

    /// <summary>The first arrow that went down this frame, unconsumed.</summary>
    private static (Key Key, FocusDirection Direction)? ArrowDown()
    {
        if (Input.GetKeyDown(Key.Up))
            return (Key.Up, FocusDirection.Up);
        if (Input.GetKeyDown(Key.Down))
            return (Key.Down, FocusDirection.Down);
        if (Input.GetKeyDown(Key.Left))
            return (Key.Left, FocusDirection.Left);
        if (Input.GetKeyDown(Key.Right))
            return (Key.Right, FocusDirection.Right);
        return null;
    }

    private void StepInReadingOrder(int step)
    {
        var order = Reachable();
        if (order.Count == 0)
            return;
        var at = Focused == null ? -1 : order.IndexOf(Focused);
        int next;
        if (at < 0)
            next = step > 0 ? 0 : order.Count - 1;
        else
            next = ((at + step) % order.Count + order.Count) % order.Count;
        SetFocus(order[next]);
    }

    /// <summary>The nearest reachable control in the arrow's direction; the first in reading order when none is focused.</summary>
    private bool MoveTowards(FocusDirection direction)
    {
        var order = Reachable();
        if (order.Count == 0)
            return false;
        if (Focused == null)
        {
            SetFocus(direction is FocusDirection.Up or FocusDirection.Left ? order[^1] : order[0]);
            return true;
        }
        var axis = direction switch
        {
            FocusDirection.Up => new Vector2(0, 1),
            FocusDirection.Down => new Vector2(0, -1),
            FocusDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var from = CentreOf(Focused.SceneObject);
        IKeyboardFocusable? best = null;
        var bestScore = float.MaxValue;
        foreach (var control in order)
        {
            if (control == Focused)
                continue;
            var delta = CentreOf(control.SceneObject) - from;
            var along = Vector2.Dot(delta, axis);
            if (along <= 1f)
                continue;
            var across = AcrossTo(control.SceneObject, from, axis);
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }
        if (best == null)
            return true;
        SetFocus(best);
        return true;
    }

    /// <summary>
    /// How far the control lies across the arrow's way from a point: none while the point is within its span on
    /// that axis, so a wide control (a slider under a row of buttons) is reached straight down as its centre is not.
    /// </summary>
    private static float AcrossTo(SceneObject obj, Vector2 from, Vector2 axis)
    {
        var rt = obj.RectTransform!;
        var a = rt.LocalToScreenPoint(rt.Rect.Min);
        var b = rt.LocalToScreenPoint(rt.Rect.Max);
        var (low, high, at) = axis.X == 0 ? (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), from.X) : (MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y), from.Y);
        return at < low ? low - at : at > high ? at - high : 0f;
    }

    private static bool AnyPointerPressed() =>
        Input.GetPointerButtonDown(PointerButton.Left) || Input.GetPointerButtonDown(PointerButton.Right) || Input.GetPointerButtonDown(PointerButton.Middle);

    private static bool TextFieldTakesKeys() =>
        EventSystem.Current.Selected is { IsDestroyed: false } selected && selected.GetComponent<InputField>() is { IsFocused: true };

    public void Reset()
    {
        registered.Clear();
        holders.Clear();
        submitClaims.Clear();
        Rows.Reset();
        TabOrder.Reset();
        Focused = null;
        offered = null;
        offeredUnseen = false;
        pointerLed = false;
        frame.Forget();
        screens.Reset();
    }
}
