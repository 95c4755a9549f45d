using Loom.Content;
using Vesk.Debug;
using Vesk.IO;
using Loom.Content.Bundles;

namespace Morvell.Asset;

/// <summary>One bundle of the catalogue: its row, its open handle, its caches and its reference count.</summary>
public class Bundle
{
    private readonly Dictionary<string, object?> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, object>> subAssets = new(StringComparer.Ordinal);
    public readonly ManifestBundle manifestBundle;
    private readonly Options options;
    private IAssetPack? assetPack;
    private readonly string filepathValue;
    private (string Path, bool Streaming)? source;
    private string? openedPath;

    /// <summary>True when it was last opened for one of its own assets, false when opened as a dependency.</summary>
    public bool isRoot;

    /// <summary>Every bundle reachable through the dependencies, depth first, never this one.</summary>
    public Bundle[] depBundles = [];

    private int refCount;

    public Bundle(ManifestBundle manifestBundle, Options options)
    {
        this.manifestBundle = manifestBundle;
        this.options = options;
        var folder = manifestBundle.isStreaming ? options.streamingAssetsPath : options.persistentAssetsPath;
        filepathValue = Path.Combine(folder, manifestBundle.filename);
    }

    public string name => manifestBundle.name ?? "";

    public string filepath => filepathValue;

    public bool loaded => assetPack != null;

    public int Ref => refCount;

    public void Retain() => refCount++;

    /// <summary>Gives back one reference; a count already at 0 stays there and false is returned.</summary>
    public bool Release()
    {
        if (refCount <= 0)
            return false;
        refCount--;
        return true;
    }

    internal void Open()
    {
        var (path, streaming) = Source();
        assetPack = options.LoadAssetPack(path, streaming);
        openedPath = path;
    }

    /// <summary>
    /// Where the bundle is read from. A sandbox file whose digest differs from its row (damaged or altered since it
    /// was fetched) is never opened: the packaged file of the same name, which holds the same bytes, stands in when
    /// there is one; otherwise the bundle cannot be opened. Each sandbox file is checked once.
    /// </summary>
    internal (string Path, bool Streaming) Source()
    {
        if (source is { } known)
            return known;
        if (manifestBundle.isStreaming || !File.Exists(filepathValue))
            return (filepathValue, manifestBundle.isStreaming);
        var actual = FileIO.GenMD5(filepathValue);
        if (string.Equals(actual, manifestBundle.hash, StringComparison.OrdinalIgnoreCase))
            return (source = (filepathValue, false)).Value;
        var packaged = Path.Combine(options.streamingAssetsPath, manifestBundle.filename);
        if (!File.Exists(packaged))
            throw new InvalidDataException($"沙盒资源包与清单摘要不符，不打开: {filepathValue} ({manifestBundle.hash} -> {actual})");
        LogFile.get.LogError($"沙盒资源包与清单摘要不符，改用安装包中的同名资源包: {filepathValue} ({manifestBundle.hash} -> {actual})");
        return (source = (packaged, true)).Value;
    }

    /// <summary>Starts decoding an asset of the open bundle ahead of its load; false when nothing was started.</summary>
    internal bool Prefetch(string path) => ReadAhead(path, (pack, p) => pack.Prefetch(p));

    /// <summary>Decodes an asset of the open bundle now, on the loop, ahead of its load; false when nothing was decoded.</summary>
    internal bool DecodeAhead(string path) => ReadAhead(path, (pack, p) => pack.DecodeAhead(p));

    /// <summary>
    /// One read ahead of a load on the open bundle: a failure is only a warning, since the load reads the entry
    /// again in any case; false when the bundle is closed or the read did nothing.
    /// </summary>
    private bool ReadAhead(string path, Func<IAssetPack, string, bool> read)
    {
        if (assetPack == null)
            return false;
        try
        {
            return read(assetPack, path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException)
        {
            LogFile.get.LogWarning($"资源预读失败，加载时再读: {path} ({name}): {e.Message}");
            return false;
        }
    }

    /// <summary>The entries of the open bundle that a load decoded on the loop (none when closed).</summary>
    public IReadOnlyList<string> decodedOnLoop => assetPack?.DecodedOnLoop ?? [];

    /// <summary>The entries of the open bundle whose load waited for their decode ahead (none when closed).</summary>
    public IReadOnlyList<string> waitedOnLoop => assetPack?.WaitedOnLoop ?? [];

    /// <summary>Whether a decode started ahead of its load is still running.</summary>
    internal bool IsFetching(string path) => assetPack is { } pack && pack.IsFetching(path);

    internal object? LoadAsset(string path, Type type)
    {
        var key = path + "_" + type.FullName;
        if (assets.TryGetValue(key, out var cached))
            return cached;
        object? asset = null;
        try
        {
            asset = assetPack!.LoadAsset(path, type);
        }
        catch (Exception e)
        {
            LogFile.get.LogError($"资源读取失败: {path} ({name}): {e.Message}");
        }
        assets[key] = asset;
        return asset;
    }

    /// <summary>The sub-asset of that name, or none when the asset holds no such object.</summary>
    internal object? LoadSubAsset(string path, string subName, Type type)
    {
        var key = path + "_" + type.FullName;
        if (!subAssets.TryGetValue(key, out var named))
        {
            named = new Dictionary<string, object>(StringComparer.Ordinal);
            IReadOnlyList<NamedAsset> found = [];
            try
            {
                found = assetPack!.LoadAssetWithSubAssets(path, type);
            }
            catch (Exception e)
            {
                LogFile.get.LogError($"资源读取失败: {path} ({name}): {e.Message}");
            }
            foreach (var sub in found)
            {
                if (!named.TryAdd(sub.Name, sub.Asset))
                    LogFile.get.LogWarning($"子资源重名，保留第一个: {path} : {sub.Name}");
            }
            subAssets[key] = named;
        }
        return named.GetValueOrDefault(subName);
    }

    /// <summary>Closes the bundle when nothing references it; the count and the root mark stay as they are.</summary>
    public bool TryClean(bool unloadAllLoadedObjects)
    {
        if (refCount > 0)
            return false;
        Close(unloadAllLoadedObjects);
        return true;
    }

    internal void Close(bool unloadAllLoadedObjects)
    {
        var pack = assetPack;
        assetPack = null;
        assets.Clear();
        subAssets.Clear();
        try
        {
            pack?.Unload(unloadAllLoadedObjects);
        }
        finally
        {
            options.CloseFileStream(openedPath ?? filepathValue);
            openedPath = null;
        }
    }

    internal void ResetRef() => refCount = 0;
}
