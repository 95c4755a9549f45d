using System.Diagnostics;
using Loom.Content.Bundles;

namespace Morvell.Asset;

/// <summary>The settings of one catalogue: manifest, bundle folders, cipher key and open-file limit.</summary>
public class Options : IDisposable
{
    public const int DefaultMaxOpenFileStreamCount = 256;
    public const int DefaultMinOpenFileStreamCount = 64;

    public Manifest manifest;
    public string streamingAssetsPath;
    public string persistentAssetsPath;
    public bool encrypted;
    public byte[]? aesKey;
    public int maxOpenFileStreamCount = DefaultMaxOpenFileStreamCount;

    private Func<string, Stream>? handlerCreateAndroidStreamingAssetStream;
    private Streams? streamsValue;
    private IAssetPackOpener assetPackOpener = AssetPackOpener.Instance;
    private Func<double> realtimeClock = RealtimeSinceStartup;

    private Options(Manifest manifest, string streamingAssetsPath, string persistentAssetsPath)
    {
        this.manifest = manifest;
        this.streamingAssetsPath = streamingAssetsPath;
        this.persistentAssetsPath = persistentAssetsPath;
    }

    public static Options Create(Manifest manifest, string streamingAssetsPath, string persistentAssetsPath) =>
        new(manifest, streamingAssetsPath, persistentAssetsPath);

    /// <summary>The stream cache; present once a key was set.</summary>
    internal Streams? streams => streamsValue;

    /// <summary>Seconds of real time since start-up; the clean-up measures its time box with it.</summary>
    public double Realtime() => realtimeClock();

    public Options SetPersistentAssetsPath(string path)
    {
        persistentAssetsPath = path;
        return this;
    }

    public Options SetStreamingAssetsPath(string path)
    {
        streamingAssetsPath = path;
        return this;
    }

    public Options SetBundleKey(byte[] key)
    {
        aesKey = key;
        encrypted = true;
        streamsValue?.Dispose();
        streamsValue = new Streams(this, key);
        return this;
    }

    public Options SetMaxOpenFileStreamCount(int count)
    {
        maxOpenFileStreamCount = Math.Max(count, DefaultMinOpenFileStreamCount);
        return this;
    }

    public Options SetHandlerCreateAndroidStreamingAssetStream(Func<string, Stream> handler)
    {
        handlerCreateAndroidStreamingAssetStream = handler;
        return this;
    }

    /// <summary>Replaces the engine's bundle opener (tests count opens and closes through it).</summary>
    public Options SetAssetPackOpener(IAssetPackOpener opener)
    {
        assetPackOpener = opener;
        return this;
    }

    /// <summary>Replaces the real-time clock of the clean-up's time box.</summary>
    public Options SetRealtimeClock(Func<double> clock)
    {
        realtimeClock = clock;
        return this;
    }

    /// <summary>Opens a bundle: from its deciphering stream when enciphered, else from its file.</summary>
    public IAssetPack LoadAssetPack(string filepath, bool isStreaming)
    {
        if (encrypted && streamsValue != null)
            return assetPackOpener.OpenStream(streamsValue.Get(filepath, isStreaming), filepath);
        return assetPackOpener.OpenFile(filepath);
    }

    /// <summary>
    /// Opens a bundle file for reading; on Android, streaming files come from the application archive. A reopening
    /// is told to the stream cache only once the file did open, so a failed reopen leaves the stream counted closed.
    /// The file has no buffer of its own: the deciphering stream keeps its chunk and reads large spans directly.
    /// </summary>
    public Stream OpenFileStream(string filepath, bool isStreaming, bool isReOpen)
    {
        var stream = isStreaming && OperatingSystem.IsAndroid() && handlerCreateAndroidStreamingAssetStream != null
            ? handlerCreateAndroidStreamingAssetStream(filepath)
            : new FileStream(filepath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (isReOpen)
            streamsValue?.ReOpen(filepath);
        return stream;
    }

    public void CloseFileStream(string filepath) => streamsValue?.Remove(filepath);

    public void ReOpenFileStream(string filepath) => streamsValue?.ReOpen(filepath);

    public void Dispose()
    {
        streamsValue?.Dispose();
        streamsValue = null;
        GC.SuppressFinalize(this);
    }

    private static double RealtimeSinceStartup() => Stopwatch.GetElapsedTime(StartTimestamp).TotalSeconds;

    private static readonly long StartTimestamp = Stopwatch.GetTimestamp();
}
