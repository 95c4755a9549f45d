using Morvell.Asset;
using MV.Avg;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Boot;

/// <summary>
/// The first read of each kind of settings record pays for loading and compiling the code that reads it (the
/// serializer's tables, its converters, the JSON walk), many times over what the read itself costs. The desktop
/// runs these reads once on a worker while its window is being made, so that the start task's own reads of the
/// same files in the first frame find that code ready. The results are thrown away and nothing is logged: the
/// start still reads, checks and reports every file itself.
/// </summary>
public static class BootWarmUp
{
    /// <summary>Starts the reads on a thread of its own; the task ends when they have run.</summary>
    public static Task Begin() => Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning,
        TaskScheduler.Default);

    /// <summary>Reads the settings records the start task reads, in its order.</summary>
    public static void Run()
    {
        var folder = BuildSettings.ResolveFolder();
        Read(() => SettingsFile.Load<Vesk.Game.BundleConfig>(Vesk.Game.BundleConfig.RESOURCE_NAME, folder));
        Read(() => SettingsFile.Load<HotUpdateSettings>(HotUpdateSettings.RESOURCE_NAME, folder));
        Read(() => SettingsFile.Load<StoreSettings>(StoreSettings.SettingsName, folder));
        Read(() => SettingsFile.Load<DeveloperSettings>(DeveloperSettings.SettingsName, folder));
        Read(() => SaveUpgradeRules.FromJson(File.ReadAllText(
            Path.Combine(folder, GameManager.SaveUpgradeSettingsName + ".json"))));
        Read(() => SettingsFile.Load<AnalyticsSettings>(AnalyticsSettings.SettingsName, folder));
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
