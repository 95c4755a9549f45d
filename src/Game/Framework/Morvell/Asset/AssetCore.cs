using System.Globalization;
using Vesk.Debug;

namespace Morvell.Asset;

/// <summary>
/// The reference-counted bundle catalogue. A bundle opens when one of its assets is first asked for, every root
/// bundle holds a reference on each bundle of its dependency closure, and unreferenced bundles close only in the
/// time-boxed <see cref="Clean"/>.
/// </summary>
public class AssetCore : IDisposable
{
    private readonly Dictionary<string, Bundle> asset2Bundle = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bundle> bundles = new(StringComparer.Ordinal);
    private readonly List<Bundle> bundleList = [];
    private readonly Options optionsValue;

    /// <summary>Builds the catalogue; a manifest that breaks the row rules is refused whole.</summary>
    public AssetCore(Options options)
    {
        optionsValue = options;
        var problems = options.manifest.Validate();
        if (problems.Count > 0)
            throw new InvalidDataException("manifest.json 被拒绝: " + string.Join("; ", problems));
        foreach (var row in options.manifest.bundles)
        {
            var bundle = new Bundle(row, options);
            bundles.Add(bundle.name, bundle);
            bundleList.Add(bundle);
            foreach (var asset in row.assets)
                asset2Bundle.Add(asset, bundle);
        }
        foreach (var bundle in bundleList)
            bundle.depBundles = GetBundleDirectDeps(bundle, bundle.name, new Dictionary<string, Bundle>(StringComparer.Ordinal)).Values.ToArray();
    }

    /// <summary>All bundles in manifest order.</summary>
    public IReadOnlyList<Bundle> Bundles => bundleList;

    public Options options => optionsValue;

    public Bundle? GetBundleWithPath(string path) => asset2Bundle.GetValueOrDefault(path);

    public Bundle? GetBundleWithName(string name) => bundles.GetValueOrDefault(name);

    /// <summary>Takes one reference on the bundle holding the path and returns the asset of that type, or none.</summary>
    public object? LoadAsset(string path, Type type)
    {
        var bundle = GetBundleWithPath(path);
        if (bundle == null || !TryAcquire(bundle))
            return null;
        return bundle.LoadAsset(path, type);
    }

    /// <summary>
    /// Starts decoding the asset at the path on a worker, ahead of its load, when its bundle is open and its kind
    /// allows; takes no reference (a bundle closed meanwhile drops what was fetched). False when nothing started.
    /// </summary>
    public bool Prefetch(string path) => GetBundleWithPath(path) is { loaded: true } bundle && bundle.Prefetch(path);

    /// <summary>
    /// Decodes the asset at the path now, on the loop, ahead of its load, when its bundle is open and its kind
    /// decodes on the loop only (a data asset); takes no reference. False when nothing was decoded.
    /// </summary>
    public bool DecodeAhead(string path) => GetBundleWithPath(path) is { loaded: true } bundle && bundle.DecodeAhead(path);

    /// <summary>
    /// Takes one reference on the bundle holding the path (opening it and its closure when closed) without loading
    /// anything, so what is decoded ahead in it stays until its load; given back with <see cref="UnLoadAsset"/>.
    /// </summary>
    public bool Hold(string path) => GetBundleWithPath(path) is { } bundle && TryAcquire(bundle);

    /// <summary>Whether the decode <see cref="Prefetch"/> started for the path is still running.</summary>
    public bool IsFetching(string path) => GetBundleWithPath(path) is { loaded: true } bundle && bundle.IsFetching(path);

    /// <summary>
    /// Takes one reference and returns the named object inside the asset at the path. A name the asset does not
    /// hold gives the reference back and raises <see cref="KeyNotFoundException"/>.
    /// </summary>
    public object? LoadSubAsset(string path, string subName, Type type)
    {
        var bundle = GetBundleWithPath(path);
        if (bundle == null || !TryAcquire(bundle))
            return null;
        var found = bundle.LoadSubAsset(path, subName, type);
        if (found != null)
            return found;
        bundle.Release();
        throw new KeyNotFoundException($"sub asset not found: {path} : {subName}");
    }

    /// <summary>Gives back one reference; never below 0 (an over-release is logged with the path).</summary>
    public void UnLoadAsset(string path)
    {
        var bundle = GetBundleWithPath(path);
        if (bundle == null)
            return;
        if (!bundle.Release())
            LogFile.get.LogWarning($"资源释放次数多于加载次数，已忽略: {path} (bundle {bundle.name})");
    }

    /// <summary>
    /// Closes unreferenced bundles in manifest order; a closed root gives back its closure's references. Stops once
    /// more than <paramref name="maxUseSecond"/> seconds of real time have passed after a bundle was examined.
    /// </summary>
    public void Clean(double maxUseSecond, bool unloadAllLoadedObjects)
    {
        var start = optionsValue.Realtime();
        foreach (var bundle in bundleList)
        {
            if (bundle.loaded && bundle.Ref <= 0)
                Close(bundle, unloadAllLoadedObjects);
            if (optionsValue.Realtime() - start > maxUseSecond)
                break;
        }
    }

    /// <summary>
    /// Closes an unreferenced bundle; a root gives back its closure's references even when the engine's unload
    /// throws (the bundle counts as closed then, and the error is logged).
    /// </summary>
    private static void Close(Bundle bundle, bool unloadAllLoadedObjects)
    {
        try
        {
            bundle.TryClean(unloadAllLoadedObjects);
        }
        catch (Exception e)
        {
            LogFile.get.LogError($"资源包卸载出错: {bundle.name}: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            if (bundle.isRoot)
            {
                foreach (var dep in bundle.depBundles)
                {
                    if (!dep.Release())
                        LogFile.get.LogWarning($"依赖资源包引用计数已为0: {dep.name} (root {bundle.name})");
                }
            }
        }
    }

    /// <summary>Closes every bundle with its objects, empties the catalogue and disposes the settings.</summary>
    public void Dispose()
    {
        foreach (var bundle in bundleList)
        {
            bundle.ResetRef();
            if (bundle.loaded)
                bundle.Close(true);
        }
        asset2Bundle.Clear();
        bundles.Clear();
        bundleList.Clear();
        optionsValue.Dispose();
        GC.SuppressFinalize(this);
    }

    public void ShowBundlesInfo()
    {
        foreach (var bundle in bundleList)
        {
            if (bundle.loaded)
                Loom.Log.Info(string.Format(CultureInfo.InvariantCulture, "bundle({0}) ref:{1}", bundle.name, bundle.Ref));
        }
    }

    /// <summary>The dependency closure of a bundle: depth first, pre-order, each bundle once, never the root.</summary>
    public Dictionary<string, Bundle> GetBundleDirectDeps(Bundle bundle, string rootBundleName, Dictionary<string, Bundle> bundles)
    {
        if (bundles.ContainsKey(bundle.name))
            return bundles;
        if (bundle.name != rootBundleName)
            bundles.Add(bundle.name, bundle);
        foreach (var depName in bundle.manifestBundle.deps)
        {
            if (depName == rootBundleName || bundles.ContainsKey(depName))
                continue;
            var dep = GetBundleWithName(depName)
                ?? throw new KeyNotFoundException($"bundle {bundle.name} depends on missing bundle {depName}");
            GetBundleDirectDeps(dep, rootBundleName, bundles);
        }
        return bundles;
    }

    /// <summary>
    /// Takes the references of a load: one on the bundle and, when it becomes a root, one on each bundle of its
    /// closure, opening those that are closed. False when the bundle's own file is missing or unreadable: its
    /// assets then resolve to nothing and the reference is given back. A dependency that cannot be opened keeps its
    /// reference and stays closed, so only the assets that live in it resolve to nothing.
    /// </summary>
    private static bool TryAcquire(Bundle bundle)
    {
        if (!bundle.loaded)
        {
            if (!TryOpen(bundle))
                return false;
            bundle.Retain();
            bundle.isRoot = true;
            TakeClosure(bundle);
            return true;
        }
        bundle.Retain();
        if (!bundle.isRoot)
        {
            bundle.isRoot = true;
            TakeClosure(bundle);
        }
        return true;
    }

    private static void TakeClosure(Bundle root)
    {
        foreach (var dep in root.depBundles)
        {
            dep.Retain();
            if (dep.loaded)
                continue;
            dep.isRoot = false;
            TryOpen(dep);
        }
    }

    private static bool TryOpen(Bundle bundle)
    {
        try
        {
            bundle.Open();
            return true;
        }
        catch (Exception e)
        {
            LogFile.get.LogError($"资源包无法打开，其资源均为空: {bundle.name} ({bundle.filepath}): {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
