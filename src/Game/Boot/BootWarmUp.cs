using Morvell.Asset;
using MV.Avg;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Boot;

/// <summary>
/// The first read of each kind of file pays for loading and compiling the code that reads it (the serializer's
/// tables and converters, the JSON walk, the table decoder), many times over what the read itself costs. While
/// the desktop's window is being made, these reads run once on a worker, so that the start task's own reads of
/// the same files in the first frame find that code ready. The results are thrown away and nothing is logged:
/// the start still reads, checks and reports every file itself. Only classes that keep no engine state are
/// touched.
/// </summary>
public static class BootWarmUp
{
    /// <summary>The default language's table, the one whose decoding is warmed up.</summary>
    public static string LanguageTableAddress =>
        LocalizationMgr.LanguageFolder + LanguageCodes.CodeOf(LocalizationMgr.DefaultLanguage) + ".txt";

    /// <summary>Starts the reads on a thread of its own; <paramref name="languageTable"/> gives the table's bytes when read.</summary>
    public static Task Begin(Task<byte[]?> languageTable) => Task.Factory.StartNew(() => Run(languageTable),
        CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Reads the settings files the start task reads, in its order, then decodes the language table.</summary>
    public static void Run(Task<byte[]?> languageTable)
    {
        ArgumentNullException.ThrowIfNull(languageTable);
        var folder = SettingsFile.DefaultFolder;
        Read(() => SettingsFile.Load<Vesk.Game.BundleConfig>(Vesk.Game.BundleConfig.RESOURCE_NAME, folder));
        Read(() => ServiceSettingsFile.Load<HotUpdateSettings>(HotUpdateSettings.RESOURCE_NAME, folder));
        Read(() => ServiceSettingsFile.Load<StoreSettings>(StoreSettings.SettingsName, folder));
        Read(() => SaveUpgradeRules.FromJson(File.ReadAllText(
            Path.Combine(folder, StartUpServices.SaveUpgradeSettingsName + ".json"))));
        Read(() => ServiceSettingsFile.Load<AnalyticsSettings>(AnalyticsSettings.SettingsName, folder));
        if (languageTable.GetAwaiter().GetResult() is { } table)
            Read(() => LanguageTableReader.Read(table, out _) ?? new());
    }

    private static void Read(Func<object> read)
    {
        try
        {
            read();
        }
        catch (Exception)
        {
            // A missing or broken file is the start's to report when it reads the file itself.
        }
    }
}
