using Loom;
using Loom.Content;
using Morvell.Asset;
using Vesk.Asset;
using Vesk.Debug;

namespace MistyHarbour.Boot;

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

    /// <summary>
    /// Decodes the asset at an address so that a later load of it finds it ready. From the bundles it keeps no
    /// reference: the asset stays decoded in its open bundle until a clean-up closes the bundle unreferenced.
    /// </summary>
    public static object? ReadAhead(IAssetResolver resolver, string address)
    {
        if (Manager is { } manager && resolver is AssetGroupResolver)
        {
            var asset = manager.LoadAsset<object>(address);
            manager.UnloadAsset(address);
            return asset;
        }
        return resolver.Resolve(address, typeof(object));
    }

    /// <summary>
    /// The bytes of a text asset read straight from its packaged bundle, which stays closed in the catalogue:
    /// nothing is left open, referenced or decoded. None when the content is not packaged, the asset is not there
    /// or its bundle is already open.
    /// </summary>
    public static byte[]? ReadDetached(string address)
    {
        if (Manager is not { isAvailable: true } manager)
            return null;
        var path = manager.pathPre + address;
        var core = manager.assetCore;
        if (core.GetBundleWithPath(path) is not { loaded: false } bundle)
            return null;
        (string Path, bool Streaming) source;
        try
        {
            source = bundle.Source();
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return null;
        }
        var (file, streaming) = source;
        var pack = core.options.LoadAssetPack(file, streaming);
        try
        {
            return (pack.LoadAsset(path, typeof(TextAsset)) as TextAsset)?.Bytes;
        }
        finally
        {
            pack.Unload(true);
            core.options.CloseFileStream(file);
        }
    }

    /// <summary>
    /// Offers the catalogue behind the boot's resolver to the set-ups of this world (the game's bundle manager), so
    /// that they open its bundle files through it instead of a second time. The desktop opens the content before
    /// the engine's fresh start, which forgets what was shared; the start shares it again.
    /// </summary>
    public static void Share(IAssetResolver resolver)
    {
        if (Manager is { isAvailable: true } manager && resolver is AssetGroupResolver { group.Manager: var used } && used == manager)
            SharedCatalogues.Keep(manager.assetCore);
    }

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
