namespace Morvell.Asset;

/// <summary>
/// One deciphering stream per open enciphered bundle, with at most <see cref="Options.maxOpenFileStreamCount"/>
/// files open at the start of any <see cref="Get"/>; the earliest-opened file is closed first.
/// </summary>
public class Streams : IDisposable
{
    private readonly Options _options;
    private readonly Dictionary<string, LinkedListNode<BundleStream>> _streams = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LinkedListNode<BundleStream>> _opened = new(StringComparer.Ordinal);
    private readonly LinkedList<BundleStream> _openedList = new();
    private readonly byte[] _aesKey;
    private BundleDecryptor? decryptor;

    public Streams(Options options, byte[] aesKey)
    {
        _options = options;
        _aesKey = aesKey;
    }

    /// <summary>The one cipher of the key, made with the first stream and shared by them all.</summary>
    private BundleDecryptor Decryptor => decryptor ??= new BundleDecryptor(_aesKey);

    /// <summary>Streams created and not yet removed.</summary>
    public int Count => _streams.Count;

    /// <summary>Streams whose file is open.</summary>
    public int OpenCount => _opened.Count;

    public bool Contains(string filepath) => _streams.ContainsKey(filepath);

    /// <summary>The stream of a path, created or reopened as needed.</summary>
    public BundleStream Get(string filepath, bool isStreaming)
    {
        if (!_streams.TryGetValue(filepath, out var node))
        {
            var stream = new BundleStream(_options, filepath, Decryptor, isStreaming);
            node = _openedList.AddFirst(stream);
            _streams[filepath] = node;
            _opened[filepath] = node;
        }
        else
        {
            // A file that fails to reopen leaves the stream counted closed (the open tells the cache itself).
            if (!node.Value.opened)
                node.Value.OpenFileStream(true);
            _opened[filepath] = node;
            if (node.List == null)
                _openedList.AddFirst(node);
        }
        while (_opened.Count > _options.maxOpenFileStreamCount && _openedList.Last is { } last)
        {
            _openedList.RemoveLast();
            _opened.Remove(last.Value.filepath);
            last.Value.CloseFileStream();
        }
        return node.Value;
    }

    /// <summary>A stream reopened its own file: it counts as open again (the limit applies at the next get).</summary>
    public void ReOpen(string filepath)
    {
        if (!_streams.TryGetValue(filepath, out var node))
            return;
        _opened[filepath] = node;
        if (node.List == null)
            _openedList.AddFirst(node);
    }

    public void Remove(string filepath)
    {
        if (!_streams.Remove(filepath, out var node))
            return;
        _opened.Remove(filepath);
        if (node.List != null)
            _openedList.Remove(node);
        node.Value.Dispose();
    }

    /// <summary>Disposes every stream, open file or not, and forgets them all.</summary>
    public void Dispose()
    {
        foreach (var node in _streams.Values)
            node.Value.Dispose();
        _streams.Clear();
        _opened.Clear();
        _openedList.Clear();
        decryptor?.Dispose();
        decryptor = null;
        GC.SuppressFinalize(this);
    }
}
