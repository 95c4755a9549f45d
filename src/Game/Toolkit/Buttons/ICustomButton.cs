using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Buttons;

/// <summary>
/// A button that tracks its own pointer state (normal, highlighted, pressed, disabled) and clicks only when a
/// press is released over it without a drag. Subclasses draw the states (<see cref="OnEnterState"/>) and act on
/// the click (<see cref="OnClick"/>). The object needs a raycast target graphic (an image, or an
/// <see cref="EmptyImage"/>) to receive the pointer. The keyboard reaches it too: the focused button shows its
/// highlighted look, and Enter or Space click it.
/// </summary>
public abstract class ICustomButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerMoveHandler, IKeyboardFocusable
{
    public enum State
    {
        None = 0,
        Normal = 1,
        Highlighted = 2,
        Pressed = 3,
        Disabled = 4,
    }

    /// <summary>Raised with the button on a click, after <see cref="onClick"/>.</summary>
    public Action<ICustomButton>? onClickWithSender;

    /// <summary>Raised with the button when its state changes.</summary>
    public Action<ICustomButton>? onStateChanged;

    public Action<ICustomButton>? onPointerEnter;
    public Action<ICustomButton>? onPointerMove;
    public Action<ICustomButton>? onPointerDown;
    public Action<ICustomButton>? onPointerExit;
    public Action<ICustomButton>? onPointerUp;

    /// <summary>The click event: scene-wired calls plus listeners added at run time.</summary>
    public UIEvent onClick = new();

    private bool pointerInside;
    private bool pressHeld;

    public State state { get; private set; } = State.None;

    /// <summary>Whether a drag is under way; a release during a drag is no click.</summary>
    public virtual bool isDragging => false;

    /// <summary>Whether a release over the button returns it to highlighted (otherwise it stays pressed until the pointer leaves).</summary>
    public bool highlightedAfterPointerUp { get; set; } = true;

    /// <summary>The pointer is over the element.</summary>
    public bool IsPointerEnter => pointerInside;

    /// <summary>A press is held.</summary>
    public bool IsPressed => pressHeld;

    /// <summary>Moves to a state; the same state does nothing. The look is drawn for the state as it stands after <see cref="onStateChanged"/>.</summary>
    public void SetState(State newState, PointerEventData? e, bool immediate)
    {
        if (newState == state)
            return;
        state = newState;
        onStateChanged?.Invoke(this);
        OnEnterState(state, e, immediate);
    }

    protected override void OnEnable()
    {
        KeyboardFocus.Register(this);
        SetState(State.Normal, null, true);
    }

    /// <summary>A disabled button hears no pointer: a press or hover it had is forgotten.</summary>
    protected override void OnDisable()
    {
        KeyboardFocus.Unregister(this);
        pressHeld = false;
        pointerInside = false;
        SetState(State.Disabled, null, true);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left)
            return;
        pressHeld = true;
        SetState(State.Pressed, e, false);
        onPointerDown?.Invoke(this);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != PointerButton.Left)
            return;
        pressHeld = false;
        if (pointerInside)
        {
            if (highlightedAfterPointerUp)
                SetState(State.Highlighted, e, false);
            // A press taken over by a drag elsewhere (a scroll view around the button) is released without a click.
            if (!isDragging && !e.Dragging)
            {
                OnClick();
                onClick.Invoke();
                onClickWithSender?.Invoke(this);
            }
        }
        else
        {
            SetState(State.Normal, e, false);
        }
        onPointerUp?.Invoke(this);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        if (!pressHeld)
            SetState(State.Highlighted, e, false);
        onPointerEnter?.Invoke(this);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        pointerInside = false;
        if (!pressHeld)
            SetState(State.Normal, e, false);
        onPointerExit?.Invoke(this);
    }

    public virtual void OnPointerMove(PointerEventData e) => onPointerMove?.Invoke(this);

    /// <summary>Whether Tab and the arrows reach the button (on unless the template turns it off).</summary>
    public bool keyboardFocusable = true;

    public bool CanTakeKeyboardFocus => keyboardFocusable && IsActiveAndEnabled && state != State.Disabled;

    /// <summary>Whether the button leaves its screen (a close button): a screen that comes up never focuses it by itself.</summary>
    public bool leavesScreen;

    public bool LeavesScreen => leavesScreen;

    /// <summary>Whether a screen that comes up focuses this button first (the one the player came back from).</summary>
    public bool IsScreenDefault { get; set; }

    /// <summary>The focused button looks as the hovered one does.</summary>
    public void OnKeyboardFocus(bool focused)
    {
        if (pressHeld || !IsActiveAndEnabled)
            return;
        SetState(focused || pointerInside ? State.Highlighted : State.Normal, null, false);
    }

    /// <summary>Enter or Space on the focused button: a click, as the pointer's would be.</summary>
    public void OnKeyboardSubmit()
    {
        if (!IsActiveAndEnabled)
            return;
        OnClick();
        onClick.Invoke();
        onClickWithSender?.Invoke(this);
    }

    public bool OnKeyboardStep(FocusDirection direction) => false;

    /// <summary>Draws the look of a state, animated unless <paramref name="immediate"/>.</summary>
    protected abstract void OnEnterState(State newState, PointerEventData? e, bool immediate);

    /// <summary>Acts on a click, before <see cref="onClick"/> fires.</summary>
    protected abstract void OnClick();
}
