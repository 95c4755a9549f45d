using Loom.Content;
using Vesk.Debug;

namespace Morvell.Asset;

/// <summary>One bundle of the catalogue: its row, its open handle, its caches and its reference count.</summary>
public class Bundle
{
    private readonly Dictionary<string, object?> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, object>> _subAssets = new(StringComparer.Ordinal);
    public readonly ManifestBundle manifestBundle;
    private readonly Options _options;
    private IAssetPack? _assetPack;
    private readonly string _filepath;

    /// <summary>True when it was last opened for one of its own assets, false when opened as a dependency.</summary>
    public bool isRoot;

    /// <summary>Every bundle reachable through the dependencies, depth first, never this one.</summary>
    public Bundle[] depBundles = [];

    private int _ref;

    public Bundle(ManifestBundle manifestBundle, Options options)
    {
        this.manifestBundle = manifestBundle;
        _options = options;
        var folder = manifestBundle.isStreaming ? options.streamingAssetsPath : options.persistentAssetsPath;
        _filepath = Path.Combine(folder, manifestBundle.filename);
    }

    public string name => manifestBundle.name ?? "";

    public string filepath => _filepath;

    public bool loaded => _assetPack != null;

    public int Ref => _ref;

    public void Retain() => _ref++;

    /// <summary>Gives back one reference; a count already at 0 stays there and false is returned.</summary>
    public bool Release()
    {
        if (_ref <= 0)
            return false;
        _ref--;
        return true;
    }

    internal void Open() => _assetPack = _options.LoadAssetPack(_filepath, manifestBundle.isStreaming);

    internal object? LoadAsset(string path, Type type)
    {
        var key = path + "_" + type.FullName;
        if (_assets.TryGetValue(key, out var cached))
            return cached;
        object? asset = null;
        try
        {
            asset = _assetPack!.LoadAsset(path, type);
        }
        catch (Exception e)
        {
            LogFile.get.LogError($"资源读取失败: {path} ({name}): {e.Message}");
        }
        _assets[key] = asset;
        return asset;
    }

    /// <summary>The sub-asset of that name, or none when the asset holds no such object.</summary>
    internal object? LoadSubAsset(string path, string subName, Type type)
    {
        var key = path + "_" + type.FullName;
        if (!_subAssets.TryGetValue(key, out var named))
        {
            named = new Dictionary<string, object>(StringComparer.Ordinal);
            IReadOnlyList<NamedAsset> found = [];
            try
            {
                found = _assetPack!.LoadAssetWithSubAssets(path, type);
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
            _subAssets[key] = named;
        }
        return named.GetValueOrDefault(subName);
    }

    /// <summary>Closes the bundle when nothing references it; the count and the root mark stay as they are.</summary>
    public bool TryClean(bool unloadAllLoadedObjects)
    {
        if (_ref > 0)
            return false;
        Close(unloadAllLoadedObjects);
        return true;
    }

    internal void Close(bool unloadAllLoadedObjects)
    {
        var pack = _assetPack;
        _assetPack = null;
        _assets.Clear();
        _subAssets.Clear();
        try
        {
            pack?.Unload(unloadAllLoadedObjects);
        }
        finally
        {
            _options.CloseFileStream(_filepath);
        }
    }

    internal void ResetRef() => _ref = 0;
}
