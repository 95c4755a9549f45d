using Loom;

namespace MV.Avg;

/// <summary>
/// The player's preferences (the language, the volume, the screen) on disk. They stay in memory until saved: the
/// settings page saves them as it closes, and the game when it quits.
/// </summary>
public static class PreferenceStore
{
    /// <summary>Writes the preferences now; a failed write is logged and the values stay in memory.</summary>
    public static void Save()
    {
        try
        {
            Loom.Storage.Prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("preferences could not be saved: " + e.Message);
        }
    }
}
