using Morvell.Asset;

namespace MV.Avg;

/// <summary>One bundle the hot-update screen downloads: the server's row, its sandbox target and its progress.</summary>
public sealed class PersistentBundle(ManifestBundle bundle, string persistentPath)
{
    public ManifestBundle bundle = bundle;
    public string persistentPath = persistentPath;
    public string downladAddr = "";

    /// <summary>Bytes present, as last reported by the download queue.</summary>
    public long curDownloadSize;
}
