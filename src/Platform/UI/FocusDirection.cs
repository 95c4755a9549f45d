namespace Loom.UI;

/// <summary>The direction of an arrow key, as the keyboard focus moves.</summary>
public enum FocusDirection
{
    Up,
    Down,
    Left,
    Right,
}
