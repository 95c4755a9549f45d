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

    /// <summary>
    /// Whether the control is its screen's default (a notice's OK): a screen that comes up focuses it before its
    /// first control in reading order, even when it leaves the screen.
    /// </summary>
    bool IsScreenDefault => false;

    /// <summary>
    /// Whether the control answers a screen that asks the player (a choice's option, a puzzle's piece, a question's
    /// answer): given the focus by its screen (<see cref="KeyboardFocus.Offer"/>), it shows no ring and takes no
    /// Enter or Space until the player has moved the ring (the first Tab or arrow shows it where it stands), so
    /// a line key pressed or held for the line before never answers what has not been seen. The pointer's click
    /// answers as ever.
    /// </summary>
    bool AsksPlayer => false;

    /// <summary>Whether the focus frame is drawn round the control while it holds the focus (not round a film's click area).</summary>
    bool ShowsFocusFrame => true;

    /// <summary>
    /// Seconds after its screen gave it the focus by itself during which the keys pressed on it do nothing, being
    /// meant for the screen before (<see cref="KeyboardFocus.Offer"/>).
    /// </summary>
    float SettleSeconds => KeyboardFocus.SettleSeconds;

    /// <summary>
    /// Whether a key pressed or held while the control settles starts its settling again, so it takes a key only
    /// after a moment without one: a screen a player may still be tapping or holding a key through (an ending).
    /// </summary>
    bool SettlesAgainOnKey => false;

    /// <summary>An arrow key on the focused control; true when the control used it (a slider moves) and the focus stays.</summary>
    bool OnKeyboardStep(FocusDirection direction);
}
