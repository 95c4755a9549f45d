namespace Loom.UI;

/// <summary>
/// A control the keyboard can reach: <see cref="KeyboardFocus"/> moves the focus between the reachable ones with
/// Tab and the arrows and presses the focused one with Enter or Space. A component registers itself with
/// <see cref="KeyboardFocus.Register"/> while it is enabled.
/// </summary>
public interface IKeyboardFocusable
{
    /// <summary>The component's object; its rect is where the focus is looked for and drawn.</summary>
    SceneObject SceneObject { get; }

    /// <summary>Whether it may take the focus now (enabled, interactable, meant for the keyboard).</summary>
    bool CanTakeKeyboardFocus { get; }

    /// <summary>The focus came or went; the control draws itself as focused while it holds it.</summary>
    void OnKeyboardFocus(bool focused);

    /// <summary>Enter or Space on the focused control: it acts as a click on it would.</summary>
    void OnKeyboardSubmit();

    /// <summary>
    /// Whether the control leaves its screen (a close ✕): a screen that comes up never focuses it by itself; Tab
    /// and the arrows reach it.
    /// </summary>
    bool LeavesScreen => false;

    /// <summary>An arrow key on the focused control; true when the control used it (a slider moves) and the focus stays.</summary>
    bool OnKeyboardStep(FocusDirection direction);
}
