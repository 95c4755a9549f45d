using Loom;
using Loom.Content;
using Morvell.Asset;
using Vesk.Asset;
using Vesk.Debug;

namespace Game.Boot;

/// <summary>
/// Where the start-up takes its content from: the packaged bundles and manifest in the streaming folder when
/// they are there (a built game), otherwise the source content folder (running from the source tree).
/// </summary>
public static class BootContent
{
    public const string ManifestFileName = "manifest.json";
    public const string BootGroupName = "boot";

    /// <summary>The asset manager the boot content came from; null when it came from a folder.</summary>
    public static AssetManager? Manager { get; private set; }

    public static IAssetResolver Open()
    {
        Manager = null;
        var streaming = Application.StreamingAssetsPath;
        if (!File.Exists(Path.Combine(streaming, ManifestFileName)))
            return ContentLocator.Resolver();
        var paths = AssetPathSettings.LoadOrDefaults(Path.Combine(streaming, SettingsFile.FolderName));
        var result = AssetSetup.Run(new AssetSetupRequest
        {
            PathPrefix = () => paths.gamePathPrefix,
            Flags = new AssetSetupFlags(IsEditor: false, BundleTest: false, UseHotShiftMode: false, BundleMode: true),
            StreamingPath = streaming,
            PersistentPath = Application.PersistentDataPath,
        }).GetAwaiter().GetResult();
        if (!result.Manager.isAvailable)
        {
            LogFile.get.LogError("资源初始化失败，改用内容文件夹：" + result.Error?.Message);
            return ContentLocator.Resolver();
        }
        Manager = result.Manager;
        return new AssetGroupResolver(result.Manager.GetGroup(BootGroupName));
    }
}
