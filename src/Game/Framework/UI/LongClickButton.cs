using Loom;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// Tells a click from a long click by how long it was held in game time; where the release happens does not
/// matter. Held for <see cref="LONG_PRESS_TIME"/> or longer it is a long click. The keyboard holds it too: focused,
/// Enter or Space press it and their release lets go, timed the same way. A button that acts on the hold
/// (<see cref="longClickWhenHeld"/>) gives its long click the moment the hold reaches the limit, filling its
/// <see cref="holdBar"/> meanwhile; the release after that does nothing, and one before it is a click.
/// </summary>
public class LongClickButton : Component, IPointerDownHandler, IPointerUpHandler, IKeyboardFocusable
{
    public const float LONG_PRESS_TIME = 1.0f;

    // Frame times are not exact in binary: a hold within this much of the limit has reached it.
    private const float HoldTolerance = 1e-4f;

    public Action? onClick;
    public Action? onLongClick;
    public bool isPressed;
    public float pressTime;

    /// <summary>The long click comes once the hold is long enough, not on the release (a restore held until its bar is full).</summary>
    public bool longClickWhenHeld;

    /// <summary>Filled as the hold goes on, hidden while the button is not held; none for a button without one.</summary>
    public Image? holdBar;

    /// <summary>The long click of this hold has been given: its release does nothing more.</summary>
    private bool holdDone;

    /// <summary>The key that holds the button now; none while the keyboard does not.</summary>
    private Key? heldKey;

    public virtual void OnPointerDown(PointerEventData e) => Press();

    public virtual void OnPointerUp(PointerEventData e) => Release();

    private void Press()
    {
        isPressed = true;
        holdDone = false;
        pressTime = Time.TimeSinceStart;
    }

    /// <summary>How far the hold has come towards a long click, 0 to 1; 0 while not held.</summary>
    public float HoldProgress => isPressed && !holdDone ? Math.Clamp((Time.TimeSinceStart - pressTime) / LONG_PRESS_TIME, 0f, 1f) : 0f;

    private bool HeldLongEnough => Time.TimeSinceStart - pressTime >= LONG_PRESS_TIME - HoldTolerance;

    protected override void OnEnable() => KeyboardFocus.Register(this);

    protected override void OnDisable()
    {
        KeyboardFocus.Unregister(this);
        heldKey = null;
    }

    public bool CanTakeKeyboardFocus => IsActiveAndEnabled;

    /// <summary>Whether a screen that comes up passes over it for its first focus (a reset held to restore).</summary>
    public bool LeavesScreen { get; set; }

    public void OnKeyboardFocus(bool focused)
    {
    }

    public void OnKeyboardSubmit()
    {
        if (heldKey != null)
            return;
        heldKey = Input.GetKey(Key.Enter) ? Key.Enter : Key.Space;
        Press();
    }

    public bool OnKeyboardStep(FocusDirection direction) => false;

    protected override void Update()
    {
        if (heldKey is { } key && !Input.GetKey(key))
        {
            heldKey = null;
            Release();
        }
        if (longClickWhenHeld && isPressed && !holdDone && HeldLongEnough)
        {
            holdDone = true;
            onLongClick?.Invoke();
        }
        ShowHold();
    }

    private void Release()
    {
        isPressed = false;
        if (holdDone)
            holdDone = false;
        else if (!HeldLongEnough)
            onClick?.Invoke();
        else
            onLongClick?.Invoke();
        ShowHold();
    }

    private void ShowHold()
    {
        if (holdBar == null)
            return;
        var progress = HoldProgress;
        holdBar.FillAmount = progress;
        holdBar.Enabled = progress > 0f;
    }
}
