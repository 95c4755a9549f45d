namespace Loom.Content;

/// <summary>An open bundle: loads its assets by path and type and closes with or without what it loaded.</summary>
public interface IAssetPack
{
    /// <summary>The asset at the path if it is an instance of the type; none when absent or of another type.</summary>
    object? LoadAsset(string path, Type type);

    /// <summary>The named objects inside the asset at the path that are instances of the type; empty when absent.</summary>
    IReadOnlyList<NamedAsset> LoadAssetWithSubAssets(string path, Type type);

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the objects it loaded are disposed.</summary>
    void Unload(bool unloadAllLoadedObjects);
}

/// <summary>
/// The engine's bundle: the container of <see cref="BundleReader"/> with entries decoded through
/// <see cref="AssetTypes"/>. Each entry is decoded once and kept until the bundle closes.
/// </summary>
public sealed class AssetPack : IAssetPack
{
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly BundleReader _reader;
    private readonly Dictionary<string, object> _decoded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<NamedAsset>> _subAssets = new(StringComparer.Ordinal);
    private bool _closed;

    private AssetPack(Stream stream, bool ownsStream, string name)
    {
        _stream = stream;
        _ownsStream = ownsStream;
        Name = name;
        _reader = BundleReader.Open(stream);
    }

    /// <summary>The file (or stream) the bundle was opened from, for log lines.</summary>
    public string Name { get; }

    public IReadOnlyList<BundleEntry> Entries => _reader.Entries;

    public bool IsOpen => !_closed;

    /// <summary>Opens a bundle file; the file stays open until <see cref="Unload"/>.</summary>
    public static AssetPack LoadFromFile(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return new AssetPack(file, ownsStream: true, path);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Opens a bundle over a stream that the caller keeps owning.</summary>
    public static AssetPack LoadFromStream(Stream stream, string name = "stream") =>
        new(stream, ownsStream: false, name);

    public bool Contains(string path) => _reader.TryGetEntry(path, out _);

    public object? LoadAsset(string path, Type type)
    {
        var asset = Decoded(path);
        if (asset == null || type.IsInstanceOfType(asset))
            return asset;
        // Another view of the same file (a picture asked for as a sprite): the sub-asset that carries its name.
        var name = AssetTypes.NameOf(path);
        return SubAssets(path).FirstOrDefault(sub => sub.Name == name && type.IsInstanceOfType(sub.Asset)).Asset;
    }

    public IReadOnlyList<NamedAsset> LoadAssetWithSubAssets(string path, Type type) =>
        SubAssets(path).Where(sub => type.IsInstanceOfType(sub.Asset)).ToArray();

    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_closed)
            return;
        _closed = true;
        if (unloadAllLoadedObjects)
        {
            var all = _decoded.Values.Concat(_subAssets.Values.SelectMany(list => list.Select(sub => sub.Asset)));
            foreach (var asset in all.Distinct(ReferenceEqualityComparer.Instance))
                (asset as IDisposable)?.Dispose();
        }
        _decoded.Clear();
        _subAssets.Clear();
        if (_ownsStream)
            _stream.Dispose();
    }

    private IReadOnlyList<NamedAsset> SubAssets(string path)
    {
        if (_subAssets.TryGetValue(path, out var cached))
            return cached;
        var asset = Decoded(path);
        IReadOnlyList<NamedAsset> found = [];
        if (asset != null && _reader.TryGetEntry(path, out var entry) && AssetTypes.TryGet(entry.TypeName, out var kind))
            found = kind.SubAssets(new AssetData(path, entry.TypeName, _reader.ReadBytes(entry)), asset);
        _subAssets[path] = found;
        return found;
    }

    private object? Decoded(string path)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        if (_decoded.TryGetValue(path, out var cached))
            return cached;
        if (!_reader.TryGetEntry(path, out var entry))
            return null;
        var asset = AssetTypes.Decode(new AssetData(path, entry.TypeName, _reader.ReadBytes(entry)));
        _decoded[path] = asset;
        return asset;
    }
}
