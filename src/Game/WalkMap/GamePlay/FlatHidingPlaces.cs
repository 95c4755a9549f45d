namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// Which of the flat's hiding places cannot hide the hero at a point of the owner's patrols, and what the hero says
/// there: in the first patrol she walks in from the front door past the piano and the screen, so only the sofa by
/// the inner door hides; in the second she looks behind the screen first, so the screen hides only once she has.
/// Every other place hides as it looks.
/// </summary>
public static class FlatHidingPlaces
{
    /// <summary>
    /// The window to leave and the line to say for a hero hidden where the patrol would find them, or none.
    /// <paramref name="hiddenIn"/> tells whether the hero is in the place a store key names.
    /// </summary>
    public static (string Window, string Line)? Refusal(int state, bool screenSearched, Func<string, bool> hiddenIn)
    {
        ArgumentNullException.ThrowIfNull(hiddenIn);
        if (state == 1)
        {
            if (hiddenIn(SneakIn.HideInPianoKey))
                return (SneakIn.PianoWindow, SneakIn.Lang_Mo_NotOnHerWay);
            if (hiddenIn(SneakIn.HideInPingFengKey))
                return (SneakIn.PingFengWindow, SneakIn.Lang_Mo_NotOnHerWay);
        }
        else if (state == 3 && !screenSearched && hiddenIn(SneakIn.HideInPingFengKey))
        {
            return (SneakIn.PingFengWindow, SneakIn.Lang_Mo_NotBehindScreenYet);
        }
        return null;
    }

    /// <summary>
    /// While she searches the hero cannot come out: the hiding popup's button stays in its place, shown disabled,
    /// so the popup keeps its layout.
    /// </summary>
    public static void HoldInHiding(Loom.SceneObject? comeOutButton)
    {
        if (comeOutButton?.GetComponent<Loom.UI.Button>() is { } button)
            button.Interactable = false;
    }
}
