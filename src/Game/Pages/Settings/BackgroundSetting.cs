using Loom;
using Loom.Storage;

namespace MistyHarbour.Pages.Settings;

/// <summary>The remembered "run in background" choice: 1 keeps the game running while its window is not in front, 0 holds it.</summary>
public static class BackgroundSetting
{
    public const string Key = "RunInBackground";

    /// <summary>Sets the choice for this run and remembers it for the next.</summary>
    public static void Choose(bool run)
    {
        Application.RunInBackground = run;
        Prefs.SetInt(Key, run ? 1 : 0);
    }

    /// <summary>At start-up: the choice the player made before; without one the game runs in the background.</summary>
    public static void ApplyStored()
    {
        if (Prefs.HasKey(Key))
            Application.RunInBackground = Prefs.GetInt(Key, 1) != 0;
    }
}
