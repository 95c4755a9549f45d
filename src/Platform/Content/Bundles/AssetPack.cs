namespace Loom.Content.Bundles;

/// <summary>An open bundle: loads its assets by path and type and closes with or without what it loaded.</summary>
public interface IAssetPack
{
    /// <summary>The asset at the path if it is an instance of the type; none when absent or of another type.</summary>
    object? LoadAsset(string path, Type type);

    /// <summary>The named objects inside the asset at the path that are instances of the type; empty when absent.</summary>
    IReadOnlyList<NamedAsset> LoadAssetWithSubAssets(string path, Type type);

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the objects it loaded are disposed.</summary>
    void Unload(bool unloadAllLoadedObjects);

    /// <summary>
    /// Starts decoding the asset at the path ahead of its load where that can run on a worker; false when nothing
    /// was started (absent, decoded already, or of a kind that decodes on the loop only).
    /// </summary>
    bool Prefetch(string path) => false;

    /// <summary>Whether a decode started by <see cref="Prefetch"/> for the path is still running on its worker.</summary>
    bool IsFetching(string path) => false;

    /// <summary>
    /// Decodes now, on the loop, an asset of a kind that decodes on the loop only (a data asset, whose references
    /// resolve there), ahead of its load: for a read-ahead while the screen still shows something else. Its load
    /// then finds it decoded and it is not listed in <see cref="DecodedOnLoop"/>. False when nothing was decoded
    /// (absent, decoded or being decoded already, or of a kind a worker decodes).
    /// </summary>
    bool DecodeAhead(string path) => false;

    /// <summary>The entries a load decoded on the loop (none was fetched ahead for them), in the order decoded.</summary>
    IReadOnlyList<string> DecodedOnLoop => [];

    /// <summary>The entries whose load came while their decode ahead was still running and waited for it, in order.</summary>
    IReadOnlyList<string> WaitedOnLoop => [];
}

/// <summary>
/// The engine's bundle: the container of <see cref="BundleReader"/> with entries decoded through
/// <see cref="AssetTypes"/>. Each entry is decoded once and kept until the bundle closes. An entry whose kind
/// decodes off the loop can be fetched ahead (<see cref="Prefetch"/>): its bytes are read on the loop, which owns
/// the stream, and decoded on a worker; the load that asks for it takes the result, waiting only for what is left.
/// </summary>
public sealed class AssetPack : IAssetPack
{
    private readonly Stream stream;
    private readonly bool ownsStream;
    private readonly BundleReader reader;
    private readonly Dictionary<string, DecodedEntry> decoded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<DecodedEntry>> ahead = new(StringComparer.Ordinal);
    private readonly List<string> decodedOnLoop = new();
    private readonly List<string> waitedOnLoop = new();
    private bool closed;

    /// <summary>An entry's object and the named objects inside it, made together from one read of its bytes.</summary>
    private sealed record DecodedEntry(object Asset, IReadOnlyList<NamedAsset> SubAssets);

    private AssetPack(Stream stream, bool ownsStream, string name)
    {
        this.stream = stream;
        this.ownsStream = ownsStream;
        Name = name;
        reader = BundleReader.Open(stream);
    }

    /// <summary>The file (or stream) the bundle was opened from, for log lines.</summary>
    public string Name { get; }

    public IReadOnlyList<BundleEntry> Entries => reader.Entries;

    public bool IsOpen => !closed;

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

    public bool Contains(string path) => reader.TryGetEntry(path, out _);

    public object? LoadAsset(string path, Type type)
    {
        if (Decoded(path) is not { } entry)
            return null;
        if (type.IsInstanceOfType(entry.Asset))
            return entry.Asset;
        // Another view of the same file (a picture asked for as a sprite): the sub-asset that carries its name.
        var name = AssetTypes.NameOf(path);
        return entry.SubAssets.FirstOrDefault(sub => sub.Name == name && type.IsInstanceOfType(sub.Asset)).Asset;
    }

    public bool Prefetch(string path)
    {
        if (closed || decoded.ContainsKey(path) || ahead.ContainsKey(path) || !reader.TryGetEntry(path, out var entry)
            || !AssetTypes.TryGet(entry.TypeName, out var kind) || !kind.MayDecodeOffLoop)
            return false;
        var data = new AssetData(path, entry.TypeName, reader.ReadBytes(entry));
        if (!kind.DecodesOffLoopFor(data))
            return false;
        // Loop worker work: a headless host lets it end before its next frame, as a window's frames would.
        ahead[path] = LoopTasks.RunOnWorker(() =>
        {
            var asset = kind.Decode(data);
            return new DecodedEntry(asset, kind.SubAssets(data, asset));
        });
        return true;
    }

    public bool IsFetching(string path) => ahead.TryGetValue(path, out var fetching) && !fetching.IsCompleted;

    public bool DecodeAhead(string path)
    {
        if (closed || decoded.ContainsKey(path) || ahead.ContainsKey(path) || !reader.TryGetEntry(path, out var entry)
            || !AssetTypes.TryGet(entry.TypeName, out var kind) || kind.DecodesOffLoop)
            return false;
        // (A data asset that names nothing was offered to a worker first; one the read-ahead brings here names others.)
        var started = FrameCosts.Started();
        try
        {
            DecodeHere(path, entry);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A broken entry is left to its load, which reports it as a load does.
            return false;
        }
        FrameCosts.Note(started, () => "decode ahead " + AssetTypes.NameOf(path) + "." + entry.TypeName);
        return true;
    }

    /// <summary>How many entries are being decoded ahead and not taken yet.</summary>
    public int PendingPrefetches => ahead.Count;

    /// <summary>The entries a load decoded on the loop, for the frame-time checks: what was not read ahead.</summary>
    public IReadOnlyList<string> DecodedOnLoop => decodedOnLoop;

    /// <summary>The entries whose load waited for their decode ahead, for the frame-time checks: what was read ahead too late.</summary>
    public IReadOnlyList<string> WaitedOnLoop => waitedOnLoop;

    public IReadOnlyList<NamedAsset> LoadAssetWithSubAssets(string path, Type type) =>
        Decoded(path) is { } entry ? entry.SubAssets.Where(sub => type.IsInstanceOfType(sub.Asset)).ToArray() : [];

    public void Unload(bool unloadAllLoadedObjects)
    {
        if (closed)
            return;
        closed = true;
        if (unloadAllLoadedObjects)
        {
            // Loops over the entries, not a query of their named parts: a bundle closes in a page change's frame,
            // where a query over the parts (values of their own) would be compiled first.
            var disposed = new HashSet<object>(ReferenceEqualityComparer.Instance);
            foreach (var entry in decoded.Values)
            {
                DisposeOnce(entry.Asset, disposed);
                for (var i = 0; i < entry.SubAssets.Count; i++)
                    DisposeOnce(entry.SubAssets[i].Asset, disposed);
            }
        }
        decoded.Clear();
        // Decodes still under way finish on their own; nothing takes their results any more.
        ahead.Clear();
        if (ownsStream)
            stream.Dispose();
    }

    private static void DisposeOnce(object asset, HashSet<object> disposed)
    {
        if (disposed.Add(asset))
            (asset as IDisposable)?.Dispose();
    }

    private DecodedEntry? Decoded(string path)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        if (this.decoded.TryGetValue(path, out var cached))
            return cached;
        if (ahead.Remove(path, out var fetching))
        {
            // A load that comes before its decode ahead ended waits for the worker here.
            var late = !fetching.IsCompleted;
            if (late)
                waitedOnLoop.Add(path);
            var waited = late ? FrameCosts.Started() : 0;
            try
            {
                var fetched = fetching.GetAwaiter().GetResult();
                FrameCosts.Note(waited, () => "wait for " + AssetTypes.NameOf(path));
                this.decoded[path] = fetched;
                return fetched;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A decode that failed on the worker runs again here, so the error comes as a load's error does.
            }
        }
        if (!reader.TryGetEntry(path, out var entry))
            return null;
        var started = FrameCosts.Started();
        var decoded = DecodeHere(path, entry);
        decodedOnLoop.Add(path);
        FrameCosts.Note(started, () => "decode " + AssetTypes.NameOf(path) + "." + entry.TypeName);
        return decoded;
    }

    private DecodedEntry DecodeHere(string path, BundleEntry entry)
    {
        var kind = AssetTypes.Get(entry.TypeName, path);
        var data = new AssetData(path, entry.TypeName, reader.ReadBytes(entry));
        var asset = kind.Decode(data);
        var decoded = new DecodedEntry(asset, kind.SubAssets(data, asset));
        this.decoded[path] = decoded;
        return decoded;
    }
}
