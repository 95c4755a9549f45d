namespace Loom.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it with the left button.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public Button() => KeyboardFocusable = true;

    public UIEvent OnClick { get; set => field = value ?? new(); } = new();

    /// <summary>Raised with each click, for code that needs the pointer (double clicks, positions).</summary>
    public event Action<PointerEventData>? Clicked;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Left)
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
