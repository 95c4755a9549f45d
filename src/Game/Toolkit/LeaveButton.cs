using Loom.UI;

namespace MistyHarbour.Toolkit;

/// <summary>
/// A puzzle's way out for the mouse, which Escape presses as the pointer would. The keys never focus it, so Enter
/// or Space cannot leave a puzzle by mistake.
/// </summary>
public static class LeaveButton
{
    /// <summary>Makes the button a way out: out of the keys' reach from before the puzzle shows.</summary>
    public static void Prepare(Button? button)
    {
        if (button != null)
            button.KeyboardFocusable = false;
    }

    /// <summary>Presses the button as the pointer would; false when there is none to press now.</summary>
    public static bool Press(Button? button)
    {
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable())
            return false;
        button.Press();
        return true;
    }
}
