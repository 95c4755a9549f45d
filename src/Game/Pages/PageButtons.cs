using Loom.UI;

namespace MistyHarbour.Pages;

/// <summary>
/// The paging buttons of a page of chapters (the ending collection, the clue board): a button with no page that way
/// is off and looks it, its arrow faded with its ground, so the live arrow is the one that leads somewhere.
/// </summary>
public static class PageButtons
{
    /// <summary>How much of a page button shows while there is no page that way.</summary>
    public const float OffAlpha = 0.3f;

    /// <summary>Turns the page button on or off, and fades it whole while it is off.</summary>
    public static void Set(Button? button, bool on)
    {
        if (button == null)
            return;
        button.Interactable = on;
        var look = button.SceneObject.GetComponent<CanvasGroup>() ?? button.SceneObject.AddComponent<CanvasGroup>();
        look.Alpha = on ? 1f : OffAlpha;
    }
}
