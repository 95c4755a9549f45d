using Loom;
using Loom.Rendering;
using Loom.Text;
using Morvell.Asset;
using MV.Avg;

namespace MistyHarbour.Boot;

/// <summary>
/// Starts the services every page uses: the named font resources, the common asset owner, the story's player
/// mode, the bundle manager, the language and the sound player. Without packaged bundles (running from the
/// source tree) there is nothing to load texts and music from, so the language is not started.
/// </summary>
public static class AppServices
{
    public static readonly string[] FontResourceNames = ["MainFont_CS", "MainFont_CT", "MainFont_EN", "MainFont_JP"];

    /// <summary>The owner of loads that name none; the main controller's shared owner.</summary>
    public static AssetUser CommonAssetUser { get; } = new(LoadManager.CommonAssetUserName);

    public static void Start()
    {
        RegisterFontResources();
        LoadManager.CommonAssetUser = CommonAssetUser;
        AssetUtil.Init(AssetUtil.PlayerModeProjectPath, true);
        // Preferences (the language, the volume) stay in memory until saved; the game saves them when it quits.
        Application.Quitting += SavePreferences;
        var sound = SoundPlayer.Create();
        sound.SceneObject.KeepAcrossScenes();
        if (!File.Exists(Path.Combine(Application.StreamingAssetsPath, Manifest.FileName)))
        {
            Log.Info("no packaged bundles: texts stay as authored and no music plays");
            return;
        }
        var paths = AssetPathSettings.LoadOrDefaults(Path.Combine(Application.StreamingAssetsPath, SettingsFile.FolderName));
        new BundleManager().Init(paths.gamePathPrefix).GetAwaiter().GetResult();
        if (BundleManager.instance?.assetManager == null)
            return;
        LocalizationMgr.Init();
    }

    private static void SavePreferences()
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
