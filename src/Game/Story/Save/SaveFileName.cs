namespace MistyHarbour.Story.Save;

/// <summary>The file names save operations accept, so stored or passed names can never leave the save folder.</summary>
public static class SaveFileName
{
    /// <summary>"save.json" or "save_" + digits + ".json".</summary>
    public static bool IsPlayerSave(string? name)
    {
        if (name == SaveLoadManager.DefaultSaveFileName)
            return true;
        const string prefix = "save_", suffix = ".json";
        if (name == null || name.Length <= prefix.Length + suffix.Length ||
            !name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal))
            return false;
        for (var i = prefix.Length; i < name.Length - suffix.Length; i++)
        {
            if (!char.IsAsciiDigit(name[i]))
                return false;
        }
        return true;
    }

    /// <summary>A player save, "SystemSave.json" or "StageSave.json".</summary>
    public static bool IsKnown(string? name) =>
        IsPlayerSave(name) || name == SaveLoadManager.SystemSaveFileName || name == SaveLoadManager.StageSaveFileName;
}
