using Loom;
using Loom.Content;
using Loom.Headless;
using Morvell.Asset;
using MV.Avg;
using MistyHarbour.Core;
using Loom.Content.Bundles;

namespace MistyHarbour.Tests.Services;

/// <summary>
/// A fresh headless world for the services: a temporary streaming folder, an empty event bus, the game logger
/// on (so its lines reach the platform log), and bundles made of in-memory objects served by a counting opener.
/// The persistent data folder is the host's own temporary one, or <c>dataFolder</c> when given (kept on dispose).
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    public const string Prefix = "Assets/AVG/BundleResources/";

    private readonly string streaming = TestRunFolder.NewFolder("services-streaming-");

    public ServiceWorld(string? dataFolder = null)
    {
        Directory.CreateDirectory(Path.Combine(streaming, SettingsFile.FolderName));
        Host = dataFolder == null ? HeadlessHost.Create(streaming) : HeadlessHost.CreateIn(dataFolder, streaming);
        Log.EchoToConsole = false;
        EventCenter.Clear();
        MGLogger.logger.logEnabled = true;
        MGLogger.logger.logHandler = new MGLoggerHandler(PlatformLogHandler.Instance);
        Log.ClearEntries();
    }

    public HeadlessHost Host { get; }

    public string Streaming => streaming;

    public ObjectOpener Opener { get; } = new();

    public BundleManager? Bundles { get; private set; }

    /// <summary>The bundles: name to (asset path under the prefix, object) pairs.</summary>
    public Dictionary<string, Dictionary<string, object>> Contents { get; } = new(StringComparer.Ordinal);

    public ServiceWorld Put(string bundle, string address, object asset)
    {
        if (!Contents.TryGetValue(bundle, out var assets))
            Contents[bundle] = assets = new Dictionary<string, object>(StringComparer.Ordinal);
        assets[Prefix + address] = asset;
        return this;
    }

    /// <summary>Writes the manifest and settings, starts a bundle manager over them and installs the common owner.</summary>
    public BundleManager Start(bool useHotShiftMode = false, string version = "2.5")
    {
        var manifest = new Manifest { version = version, version_hash = new string('a', 64), format = "test" };
        foreach (var (name, assets) in Contents)
        {
            manifest.bundles.Add(new ManifestBundle
            {
                name = name,
                hash = MistyHarbour.Tests.Framework.Morvell.Asset.Catalogues.Hash(name),
                isStreaming = true,
                assets = [.. assets.Keys],
            });
        }
        File.WriteAllText(Path.Combine(streaming, Manifest.FileName), manifest.ToJson());
        File.WriteAllText(Path.Combine(streaming, SettingsFile.FolderName, "BundleConfig.json"),
            "{ \"bundleChannel\": \"Official\", \"resVersion\": \"1.01\", \"useHotShiftMode\": " + (useHotShiftMode ? "true" : "false") + " }");
        Opener.Contents = Contents;
        Bundles = new BundleManager
        {
            SettingsFolder = Path.Combine(streaming, SettingsFile.FolderName),
            StreamingPath = streaming,
            PersistentPath = Host.PersistentFolder,
            ConfigureOptions = options => options.SetAssetPackOpener(Opener),
        };
        Bundles.Init(Prefix).GetAwaiter().GetResult();
        LoadManager.CommonAssetUser = new AssetUser(LoadManager.CommonAssetUserName);
        return Bundles;
    }

    /// <summary>The references a bundle holds now.</summary>
    public int Ref(string bundle) => Bundles!.assetManager!.assetCore.GetBundleWithName(bundle)!.Ref;

    public static IReadOnlyList<string> Lines(LogLevel level) =>
        Log.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    public static IReadOnlyList<string> AllLines() => Log.Entries.Select(e => e.Message).ToList();

    public void Dispose()
    {
        MGLogger.logger.logEnabled = false;
        EventCenter.Clear();
        Host.Dispose();
        try
        {
            Directory.Delete(streaming, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Serves the objects of <see cref="ServiceWorld.Contents"/> as bundles; counts opens and closes per bundle.</summary>
internal sealed class ObjectOpener : IAssetPackOpener
{
    public Dictionary<string, Dictionary<string, object>> Contents { get; set; } = new();

    public Dictionary<string, int> Opens { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> Closes { get; } = new(StringComparer.Ordinal);

    public IAssetPack OpenFile(string filepath) => Open(filepath);

    public IAssetPack OpenStream(Stream stream, string filepath) => Open(filepath);

    private IAssetPack Open(string filepath)
    {
        var name = Path.GetFileName(filepath).Split('_')[0];
        Opens[name] = Opens.GetValueOrDefault(name) + 1;
        return new Pack(this, name, Contents.GetValueOrDefault(name) ?? new Dictionary<string, object>());
    }

    private sealed class Pack(ObjectOpener owner, string name, Dictionary<string, object> assets) : IAssetPack
    {
        public object? LoadAsset(string path, Type type) =>
            assets.TryGetValue(path, out var asset) && type.IsInstanceOfType(asset) ? asset : null;

        public IReadOnlyList<NamedAsset> LoadAssetWithSubAssets(string path, Type type) => [];

        public void Unload(bool unloadAllLoadedObjects) => owner.Closes[name] = owner.Closes.GetValueOrDefault(name) + 1;
    }
}
