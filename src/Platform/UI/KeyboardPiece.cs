namespace Loom.UI;

/// <summary>
/// A piece of a board that the keyboard reaches although it is no control: a tile, a clock hand, a block, a
/// dial. While it is enabled and <see cref="Usable"/>, Tab and the arrows bring the focus (and its ring) to it as
/// to a button; Enter or Space call <see cref="Submitted"/>, and an arrow on it goes to <see cref="Stepped"/>,
/// which answers whether the piece used it (a hand turns, a held block moves) or leaves it to move the focus on.
/// The board wires the pieces it already has; the pointer keeps working on them as before.
/// </summary>
public sealed class KeyboardPiece : Component, IKeyboardFocusable
{
    /// <summary>Enter or Space on the focused piece.</summary>
    public Action? Submitted { get; set; }

    /// <summary>An arrow on the focused piece; true when the piece used it.</summary>
    public Func<FocusDirection, bool>? Stepped { get; set; }

    /// <summary>The focus came (true) or went (false).</summary>
    public Action<bool>? FocusChanged { get; set; }

    /// <summary>Whether the piece may take the focus now (a board that is solved or waits turns it off).</summary>
    public bool Usable { get; set; } = true;

    /// <summary>
    /// Whether the piece answers a board that asks (<see cref="IKeyboardFocusable.AsksPlayer"/>): a board just
    /// opened turns nothing on a line key until the player has moved the ring.
    /// </summary>
    public bool AsksPlayer { get; set; } = true;

    /// <summary>Whether the keyboard's focus is on this piece now.</summary>
    public bool HasKeyboardFocus { get; private set; }

    public bool CanTakeKeyboardFocus => Usable && IsActiveAndEnabled;

    protected override void OnEnable() => KeyboardFocus.Register(this);

    protected override void OnDisable() => KeyboardFocus.Unregister(this);

    protected override void OnDestroy() => KeyboardFocus.Unregister(this);

    public void OnKeyboardFocus(bool focused)
    {
        HasKeyboardFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    public void OnKeyboardSubmit() => Submitted?.Invoke();

    public bool OnKeyboardStep(FocusDirection direction) => Stepped?.Invoke(direction) ?? false;

    /// <summary>The piece on an object, added when it has none yet.</summary>
    public static KeyboardPiece On(SceneObject obj) => obj.GetComponent<KeyboardPiece>() ?? obj.AddComponent<KeyboardPiece>();
}
