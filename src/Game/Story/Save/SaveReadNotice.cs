using System.Globalization;
using MV.Avg;

namespace MistyHarbour.Story.Save;

/// <summary>
/// What the player is told when a save cannot be run: the slot by its name in the player's language (never a
/// path), and that the file is kept and the other saves are untouched.
/// </summary>
public static class SaveReadNotice
{
    /// <summary>{0}: the slot's name. The file held no save and was kept aside.</summary>
    [TextKey]
    public const string UnreadableKey = "存档-无法读取";

    /// <summary>{0}: the slot's name. The file is gone.</summary>
    [TextKey]
    public const string MissingKey = "存档-找不到";

    /// <summary>Told when the save was written by a newer or unknown version and is not read.</summary>
    [TextKey]
    public const string RefusedKey = "存档-版本无法读取";

    [TextKey]
    public const string AutomaticSaveNameKey = "存档名-自动";

    /// <summary>{0}: the slot's number, counted from 1 as the load page lists it.</summary>
    [TextKey]
    public const string SlotNameKey = "存档名-槽位";

    /// <summary>The notice for a save read as <paramref name="read"/>; empty for one that was loaded.</summary>
    public static string Text(ProgressRead read, string fileName) => read switch
    {
        ProgressRead.Unreadable => Fill(UnreadableKey, SlotName(fileName)),
        ProgressRead.Missing => Fill(MissingKey, SlotName(fileName)),
        ProgressRead.Refused => LocalizationMgr.GetTextOrEmpty(RefusedKey),
        _ => "",
    };

    /// <summary>"Autosave", or the slot's number counted from 1.</summary>
    public static string SlotName(string fileName)
    {
        if (fileName == SaveLoadManager.DefaultSaveFileName)
            return LocalizationMgr.GetTextOrEmpty(AutomaticSaveNameKey);
        if (!SaveFileName.IsPlayerSave(fileName))
            return fileName;
        var digits = fileName["save_".Length..^".json".Length];
        var number = int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var slot) ? slot + 1 : 0;
        return Fill(SlotNameKey, number.ToString(CultureInfo.InvariantCulture));
    }

    private static string Fill(string key, string value) =>
        LocalizationMgr.GetTextOrEmpty(key).Replace("{0}", value, StringComparison.Ordinal);
}
