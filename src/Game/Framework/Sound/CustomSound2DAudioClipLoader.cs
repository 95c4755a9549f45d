using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Loom;
using Loom.Audio;
using Loom.Storage;
using Vesk.Asset;
using Vesk.Debug;
using Vesk.Forge;
using Vesk.Utility;

namespace Vesk.Sound;

/// <summary>
/// The stage's clip source. A key finds, first match winning: a bound clip; a clip read from a file earlier;
/// "disk:" + a path (the file, read once); "url:" + an address (downloaded once into the persistent "audio/"
/// folder, then read from there); otherwise key + ".mp3" in the asset group entered last, or "audio:global".
/// Keys name files and addresses, so they come from code only, never from player or downloaded text.
/// </summary>
public sealed class CustomSound2DAudioClipLoader : ISound2DAudioClipLoaderProxy
{
    public const string DISK_PREFIX = "disk:";
    public const string URL_PREFIX = "url:";
    public const string AUDIO_FOLDER = "audio/";
    public const string GLOBAL_GROUP = "audio:global";

    private readonly Component behaviour;
    private readonly AssetManager? assetManager;
    private readonly AssetGroup? globalAssetGroup;
    private readonly Dictionary<string, AudioClip> manageAudioClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> bindingAudioClips = new(StringComparer.Ordinal);
    private readonly List<string> downloadingList = new();
    private string? audioRootPath;
    private AssetGroup? activeAssetGroup;

    /// <param name="assetManager">Null (or the empty stand-in) gives no clips from asset groups.</param>
    /// <param name="behaviour">The component the downloads run on.</param>
    public CustomSound2DAudioClipLoader(AssetManager? assetManager, Component behaviour)
    {
        this.assetManager = assetManager;
        this.behaviour = behaviour;
        globalAssetGroup = assetManager?.GetGroup(GLOBAL_GROUP);
    }

    /// <summary>The download cache folder, created on first use.</summary>
    public string audioRoot
    {
        get
        {
            if (audioRootPath != null)
                return audioRootPath;
            var root = ForgeUtility.GetPersistentPath() + "/" + AUDIO_FOLDER;
            Directory.CreateDirectory(root);
            // A write cut short in an earlier run leaves its temporary file behind.
            AtomicFile.SweepTemporaries(root, DateTime.UtcNow);
            audioRootPath = root;
            return root;
        }
    }

    /// <summary>Addresses being downloaded now.</summary>
    public IReadOnlyList<string> downloading => downloadingList;

    public AudioClip? LoadAudioClip(string key)
    {
        if (bindingAudioClips.TryGetValue(key, out var bound))
            return bound;
        if (manageAudioClips.TryGetValue(key, out var loaded))
            return loaded;
        if (key.StartsWith(DISK_PREFIX, StringComparison.OrdinalIgnoreCase))
            return LoadAudioClipFromDisk(key, key[DISK_PREFIX.Length..], AudioType.MPEG);
        if (key.StartsWith(URL_PREFIX, StringComparison.OrdinalIgnoreCase))
            return LoadCachedOrDownload(key, key[URL_PREFIX.Length..]);
        var group = activeAssetGroup ?? globalAssetGroup;
        return group?.LoadAudioClip(key);
    }

    private AudioClip? LoadCachedOrDownload(string key, string url)
    {
        var cachePath = Convert2DiskFilePath(url);
        if (File.Exists(cachePath))
        {
            var clip = LoadAudioClipFromDisk(key, cachePath, AudioType.MPEG);
            if (clip != null)
                return clip;
            // A cache file that does not decode would stay broken for ever: it goes, and is fetched again.
            TryDelete(cachePath);
        }
        StartDownload(url, cachePath);
        return null;
    }

    /// <summary>Binds a clip to a key, replacing an earlier binding.</summary>
    public void Binding(string key, AudioClip clip) => bindingAudioClips[key] = clip;

    /// <summary>Clips by plain key come from this group (created when missing) until it is left.</summary>
    public void EnterAssetGroup(string groupName) => activeAssetGroup = assetManager?.GetGroup(groupName);

    public void LeaveAssetGroup() => activeAssetGroup = null;

    /// <summary>Starts the download of an address that is not cached yet.</summary>
    public void Predownload(string url)
    {
        var cachePath = Convert2DiskFilePath(url);
        if (!File.Exists(cachePath))
            StartDownload(url, cachePath);
    }

    public void Predownload(IEnumerable<string> urls)
    {
        foreach (var url in urls)
            Predownload(url);
    }

    /// <summary>The cache file of a text: the cache folder and the text's MD5 digest (no extension).</summary>
    public string Convert2DiskFilePath(string text) => audioRoot + Md5(Encoding.UTF8.GetBytes(text));

    /// <summary>32 upper-case hexadecimal digits.</summary>
    public static string Md5(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    /// <summary>
    /// Reads and decodes a local file now; the clip is kept under <paramref name="key"/>. The type is a hint: the
    /// decoder recognises the data by its content. Null after a log line when it cannot be read.
    /// </summary>
    public AudioClip? LoadAudioClipFromDisk(string key, string filePath, AudioType audioType)
    {
        try
        {
            var bytes = File.ReadAllBytes(filePath);
            var clip = AudioClip.Decode(Path.GetFileNameWithoutExtension(filePath), bytes)
                ?? throw new InvalidDataException("no " + audioType + " audio in " + filePath);
            manageAudioClips[key] = clip;
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            LogFile.get.LogError("LoadAudioClipFromDisk ??? " + e.Message);
            return null;
        }
    }

    private void StartDownload(string url, string cachePath)
    {
        if (downloadingList.Contains(url))
            return;
        downloadingList.Add(url);
        behaviour.StartRoutine(Download(url, cachePath));
    }

    private IEnumerator Download(string url, string cachePath)
    {
        using var request = ForgeWebRequest.Get(url);
        request.binary = true;
        request.SendWebRequest();
        while (!request.isDone)
            yield return null;
        if (request.result != WebRequestResult.Success || request.error != null)
        {
            LogFile.get.LogError(request.error ?? ("download failed: " + url));
        }
        else
        {
            try
            {
                // Written whole or not at all, so that no torn file is ever taken for a finished download.
                AtomicFile.WriteAllBytes(cachePath, request.data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogFile.get.LogError("audio cache write failed: " + cachePath + ": " + e.Message);
            }
        }
        downloadingList.Remove(url);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogFile.get.LogError("audio cache file cannot be removed: " + path + ": " + e.Message);
        }
    }
}
