namespace Morvell.Asset;

/// <summary>
/// One deciphering stream per open enciphered bundle, with at most <see cref="Options.maxOpenFileStreamCount"/>
/// files open at the start of any <see cref="Get"/>; the earliest-opened file is closed first.
/// </summary>
public class Streams : IDisposable
{
    private readonly Options options;
    private readonly Dictionary<string, LinkedListNode<BundleStream>> streams = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LinkedListNode<BundleStream>> opened = new(StringComparer.Ordinal);
    private readonly LinkedList<BundleStream> openedList = new();
    private readonly byte[] aesKey;
    private BundleDecryptor? decryptor;

    public Streams(Options options, byte[] aesKey)
    {
        this.options = options;
        this.aesKey = aesKey;
    }

    /// <summary>The one cipher of the key, made with the first stream and shared by them all.</summary>
    private BundleDecryptor Decryptor => decryptor ??= new BundleDecryptor(aesKey);

    /// <summary>Streams created and not yet removed.</summary>
    public int Count => streams.Count;

    /// <summary>Streams whose file is open.</summary>
    public int OpenCount => opened.Count;

    public bool Contains(string filepath) => streams.ContainsKey(filepath);

    /// <summary>The stream of a path, created or reopened as needed.</summary>
    public BundleStream Get(string filepath, bool isStreaming)
    {
        if (!streams.TryGetValue(filepath, out var node))
        {
            var stream = new BundleStream(options, filepath, Decryptor, isStreaming);
            node = openedList.AddFirst(stream);
            streams[filepath] = node;
            opened[filepath] = node;
        }
        else
        {
            // A file that fails to reopen leaves the stream counted closed (the open tells the cache itself).
            if (!node.Value.opened)
                node.Value.OpenFileStream(true);
            opened[filepath] = node;
            if (node.List == null)
                openedList.AddFirst(node);
        }
        while (opened.Count > options.maxOpenFileStreamCount && openedList.Last is { } last)
        {
            openedList.RemoveLast();
            opened.Remove(last.Value.filepath);
            last.Value.CloseFileStream();
        }
        return node.Value;
    }

    /// <summary>A stream reopened its own file: it counts as open again (the limit applies at the next get).</summary>
    public void ReOpen(string filepath)
    {
        if (!streams.TryGetValue(filepath, out var node))
            return;
        opened[filepath] = node;
        if (node.List == null)
            openedList.AddFirst(node);
    }

    public void Remove(string filepath)
    {
        if (!streams.Remove(filepath, out var node))
            return;
        opened.Remove(filepath);
        if (node.List != null)
            openedList.Remove(node);
        node.Value.Dispose();
    }

    /// <summary>Disposes every stream, open file or not, and forgets them all.</summary>
    public void Dispose()
    {
        foreach (var node in streams.Values)
            node.Value.Dispose();
        streams.Clear();
        opened.Clear();
        openedList.Clear();
        decryptor?.Dispose();
        decryptor = null;
        GC.SuppressFinalize(this);
    }
}
