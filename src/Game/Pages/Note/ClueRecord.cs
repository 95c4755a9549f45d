using MistyHarbour.Story.State;

namespace MistyHarbour.Pages.Note;

/// <summary>
/// Which clues the player has found, as the notebook shows them. A clue is found once the
/// larger of its level ("NoteClueNum#" + id, raised by the story and the rooms) and the highest level the notebook
/// has shown ("NoteClueNumStored#" + id) is 1 or more, or once the bag item that stands for it is held.
/// </summary>
public static class ClueRecord
{
    /// <summary>The clue's level as the notebook shows it: never below what it has shown before.</summary>
    public static float Level(PlayerData store, string clueId)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Math.Max(Finite(store.GetFloat(NoteView.ClueLevelPrefix + clueId, 0f)), Finite(store.GetFloat(NoteView.ClueStoredPrefix + clueId, 0f)));
    }

    /// <summary>The clue's level as the notebook shows it, at least 1 while its bag item is held.</summary>
    public static float Level(PlayerData store, NoteClueData clue)
    {
        ArgumentNullException.ThrowIfNull(clue);
        var level = Level(store, clue.Id);
        return !string.IsNullOrEmpty(clue.itemId) && store.GetFloat(clue.itemId) > 0f ? Math.Max(level, 1f) : level;
    }

    public static bool IsFound(PlayerData store, NoteClueData clue) => (int)Level(store, clue) > 0;

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
