namespace MistyHarbour.Story.Flow;

/// <summary>What the player chose on the title page, which the main loop acts on.</summary>
public enum TitleChoice
{
    /// <summary>No choice: the title ended without one (the run broken, the page missing).</summary>
    None,
    NewGame,
    ContinueGame,
    EndingCollection,
    QuitGame,
}
