using Loom.Content;
using Morvell.Asset;
using Vesk.Debug;

namespace Vesk.Asset;

/// <summary>
/// The framework's asset front: puts a fixed path prefix before every asset path, offers typed loads over the
/// catalogue, and keeps the named asset groups.
/// </summary>
public class AssetManager
{
    private readonly string pathPreValue;
    private readonly AssetCore assetCoreValue;
    private readonly Dictionary<string, AssetGroup> groupsValue = new(StringComparer.Ordinal);
    private readonly List<AssetGroup> groupList = [];
    private readonly AssetMode modeValue;
    private readonly string? unavailableReason;
    private bool unavailableLogged;

    /// <summary>A manager over the catalogue; it always works in <see cref="AssetMode.Bundle"/> mode.</summary>
    public AssetManager(string pathPre, AssetCore assetCore, AssetMode mode)
        : this(pathPre, assetCore, null)
    {
    }

    private AssetManager(string pathPre, AssetCore assetCore, string? unavailableReason)
    {
        pathPreValue = pathPre;
        assetCoreValue = assetCore;
        modeValue = AssetMode.Bundle;
        this.unavailableReason = unavailableReason;
    }

    /// <summary>
    /// The stand-in after a failed set-up: an empty catalogue whose loads return none and whose releases and
    /// clean-ups do nothing. The first load says once why nothing can be found.
    /// </summary>
    public static AssetManager CreateUnavailable(string pathPre, string reason)
    {
        var options = Options.Create(new Manifest(), "", "");
        return new AssetManager(pathPre, new AssetCore(options), reason);
    }

    public string pathPre => pathPreValue;

    public AssetCore assetCore => assetCoreValue;

    /// <summary>The bundle that holds an address of this manager, or none.</summary>
    public Bundle? BundleOf(string path) => assetCoreValue.GetBundleWithPath(pathPreValue + path);

    public AssetMode mode => modeValue;

    /// <summary>False for the stand-in installed after a failed set-up.</summary>
    public bool isAvailable => unavailableReason == null;

    public object? LoadAsset(string path, Type type)
    {
        NoteUnavailable(path);
        return assetCoreValue.LoadAsset(pathPreValue + path, type);
    }

    /// <summary>Starts decoding the asset at the path ahead of its load (see <see cref="AssetCore.Prefetch"/>).</summary>
    public bool Prefetch(string path) => assetCoreValue.Prefetch(pathPreValue + path);

    /// <summary>Decodes the asset on the loop ahead of its load (see <see cref="AssetCore.DecodeAhead"/>).</summary>
    public bool DecodeAhead(string path) => assetCoreValue.DecodeAhead(pathPreValue + path);

    /// <summary>Takes one reference on the asset's bundle without loading it (see <see cref="AssetCore.Hold"/>).</summary>
    public bool Hold(string path) => modeValue == AssetMode.Bundle && assetCoreValue.Hold(pathPreValue + path);

    /// <summary>Whether the decode <see cref="Prefetch"/> started for the path is still running.</summary>
    public bool IsFetching(string path) => assetCoreValue.IsFetching(pathPreValue + path);

    /// <summary>The asset as a T; none stays none, an asset of another type raises <see cref="InvalidCastException"/>.</summary>
    public T? LoadAsset<T>(string path) where T : class => As<T>(LoadAsset(path, typeof(T)), path);

    public T? LoadSubAsset<T>(string path, string subAssetName) where T : class
    {
        NoteUnavailable(path);
        return As<T>(assetCoreValue.LoadSubAsset(pathPreValue + path, subAssetName, typeof(T)), path);
    }

    public void UnloadAsset(string path)
    {
        if (modeValue == AssetMode.Bundle)
            assetCoreValue.UnLoadAsset(pathPreValue + path);
    }

    /// <summary>Closes unreferenced bundles within the time box, then disposes the groups released before now.</summary>
    public void Clean(double now, double maxUseSecond)
    {
        assetCoreValue.Clean(maxUseSecond, true);
        for (var i = groupList.Count - 1; i >= 0; i--)
        {
            var group = groupList[i];
            if (!group.TryDispose(now))
                continue;
            var last = groupList.Count - 1;
            groupList[i] = groupList[last];
            groupList.RemoveAt(last);
            groupsValue.Remove(group.name);
        }
    }

    /// <summary>The group of that name, brought back into use; created when missing.</summary>
    public AssetGroup GetGroup(string groupName)
    {
        if (groupsValue.TryGetValue(groupName, out var group))
            return group.Reset();
        group = new AssetGroup(groupName, this);
        groupsValue.Add(groupName, group);
        groupList.Add(group);
        return group;
    }

    public void ReleaseGroup(string groupName, double disposeTime)
    {
        if (groupsValue.TryGetValue(groupName, out var group))
            group.Release(disposeTime);
    }

    /// <summary>The groups in list order (creation order, reordered by removals).</summary>
    public IReadOnlyList<AssetGroup> groups => groupList;

    public void ShowBundlesInfo() => assetCoreValue.ShowBundlesInfo();

    /// <summary>The first object of the array with that name, or none.</summary>
    public static object? GetSubAsset(IEnumerable<object> objects, string subName) =>
        objects.FirstOrDefault(o => AssetNames.NameOf(o) == subName);

    /// <summary>The path with every component spelled as the file system stores it; an absent path unchanged.</summary>
    public static string GetSystemFullPath(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path))
            return path;
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "";
        if (full == root)
            return root;
        var spelled = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            // On a case-sensitive file system "Data" and "data" may both exist: the exact spelling is the one asked for.
            var names = Directory.EnumerateFileSystemEntries(spelled).Select(Path.GetFileName).ToArray();
            var match = names.FirstOrDefault(n => string.Equals(n, part, StringComparison.Ordinal))
                ?? names.FirstOrDefault(n => string.Equals(n, part, StringComparison.OrdinalIgnoreCase));
            spelled = Path.Combine(spelled, match ?? part);
        }
        return spelled;
    }

    /// <summary>Loads "LuaScripts/" + path + ".lua.txt" and returns its byte count and bytes.</summary>
    public (int Length, byte[] Bytes) LoadScriptFromBundle(string path)
    {
        var text = LoadAsset<TextAsset>("LuaScripts/" + path + ".lua.txt")
            ?? throw new FileNotFoundException("load script failed: " + path);
        return (text.Bytes.Length, text.Bytes);
    }

    public (int Length, byte[] Bytes) LoadLua(string path) => LoadScriptFromBundle(path);

    private static T? As<T>(object? asset, string path) where T : class =>
        asset switch
        {
            null => null,
            T typed => typed,
            _ => throw new InvalidCastException($"asset {path} is a {asset.GetType().Name}, not a {typeof(T).Name}"),
        };

    private void NoteUnavailable(string path)
    {
        if (unavailableReason == null || unavailableLogged)
            return;
        unavailableLogged = true;
        LogFile.get.LogWarning($"资源管理器未初始化，资源加载均返回空 ({unavailableReason}): {path}");
    }
}
