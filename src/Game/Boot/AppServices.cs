using Loom;
using Loom.Rendering;
using Loom.Text;
using Morvell.Asset;
using MV.Avg;

namespace MistyHarbour.Boot;

/// <summary>
/// What the start-up readies before the main controller starts: the named font resources, the sound player and
/// the saving of preferences on quit. The controller's start task brings up the rest in its order.
/// </summary>
public static class AppServices
{
    public static readonly string[] FontResourceNames = ["MainFont_CS", "MainFont_CT", "MainFont_EN", "MainFont_JP"];

    public static void Start()
    {
        RegisterFontResources();
        // Preferences (the language, the volume) stay in memory until saved; the game saves them when it quits.
        Application.Quitting += SavePreferences;
        MistyHarbour.Pages.Settings.ScreenModeSetting.ApplyStored();
        MistyHarbour.Pages.Settings.BackgroundSetting.ApplyStored();
        var sound = SoundPlayer.Create();
        sound.SceneObject.KeepAcrossScenes();
    }

    /// <summary>The asset system on the game's start path, when the build ships bundles; none when it runs from the source tree.</summary>
    public static BundleManager? CreateBundleManager()
    {
        if (File.Exists(Path.Combine(Application.StreamingAssetsPath, Manifest.FileName)))
            return new BundleManager();
        Log.Info("no packaged bundles: texts stay as authored and no music plays");
        return null;
    }

    /// <summary>The game's asset prefix from the shipped path settings.</summary>
    public static string GamePathPrefix() =>
        AssetPathSettings.LoadOrDefaults(Path.Combine(Application.StreamingAssetsPath, SettingsFile.FolderName)).gamePathPrefix;

    /// <summary>Writes the preferences now; a failed write is logged and the values stay in memory.</summary>
    public static void SavePreferences() => PreferenceStore.Save();

    /// <summary>Every language's fonts are the one main font with its fallback chain; each gets an outline material.</summary>
    private static void RegisterFontResources()
    {
        var font = FontRegistry.Default;
        foreach (var name in FontResourceNames)
        {
            if (font != null)
                GameResources.Register(GameResources.FontsFolder + name, font);
            GameResources.Register(GameResources.FontsFolder + name + "_Outline", new Material("outline"));
        }
    }
}
