using Loom;
using Loom.UI;
using Xunit;

namespace MistyHarbour.Tests.Support;

/// <summary>The keyboard's focus as the player sees it: a control holds it and the ring is drawn round that control.</summary>
internal static class FocusRing
{
    /// <summary>The drawn ring, or none while it is hidden.</summary>
    public static RectTransform? Drawn() =>
        World.Find("KeyboardFocusFrame/Frame") is { ActiveInHierarchy: true } frame ? frame.RectTransform : null;

    /// <summary>Whether a control holds the focus and the ring shows round its centre.</summary>
    public static bool IsOn(IKeyboardFocusable? control)
    {
        if (control == null || KeyboardFocus.Current.Focused != control || Drawn() is not { } ring)
            return false;
        var centre = KeyboardFocus.CentreOf(control.SceneObject);
        var r = ring.WorldRect;
        return centre.X >= r.XMin && centre.X <= r.XMax && centre.Y >= r.YMin && centre.Y <= r.YMax;
    }

    public static void AssertOn(IKeyboardFocusable? control, string what) =>
        Assert.True(IsOn(control), what + " does not hold the focus with its ring; focused: " + KeyboardFocus.Current.Focused?.SceneObject.Path
            + ", ring " + (Drawn() == null ? "hidden" : "shown"));

    /// <summary>Whether the control that holds the focus is inside the object and framed.</summary>
    public static bool IsWithin(SceneObject owner)
    {
        var focused = KeyboardFocus.Current.Focused;
        if (focused == null || !IsOn(focused))
            return false;
        for (var o = focused.SceneObject; o != null; o = o.Parent)
        {
            if (o == owner)
                return true;
        }
        return false;
    }
}
