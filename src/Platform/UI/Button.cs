namespace Loom.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when pressed and released over it with the left button, or, with
/// <see cref="PressOnPointerDown"/>, the moment the left button goes down on it.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public Button() => KeyboardFocusable = true;

    /// <summary>
    /// Acts as the pointer goes down rather than on the release (a drum struck in time, a trigger): the press
    /// counts in the frame the player pressed, and the release that follows does nothing more.
    /// </summary>
    public bool PressOnPointerDown { get; set; }

    public UIEvent OnClick { get; set => field = value ?? new(); } = new();

    /// <summary>Raised with each click, for code that needs the pointer (double clicks, positions).</summary>
    public event Action<PointerEventData>? Clicked;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left && !PressOnPointerDown)
            Press(e);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Left && PressOnPointerDown)
            Press(e);
    }

    /// <summary>Clicks in code, as the pointer would (only while interactable).</summary>
    public void Press(PointerEventData? e = null)
    {
        if (!IsInteractable())
            return;
        if (e != null)
            Clicked?.Invoke(e);
        OnClick.Invoke();
    }

    /// <summary>Enter or Space on the focused button presses it.</summary>
    public override void OnKeyboardSubmit() => Press();
}
