using Loom.Content;
using Morvell.Asset;
using Vesk.Asset;

namespace MV.Avg;

/// <summary>
/// The bundles as the source of a read-ahead. The templates it starts from are loaded by owners (through the load
/// manager); what they name is resolved as a template build resolves it (through the installed resolver), so each
/// is read ahead where its load will look for it (both share one catalogue over the packaged bundles). Every entry read ahead holds a
/// reference on its bundle (opening it when closed) until the read-ahead is disposed, so that the periodic
/// clean-up cannot close it before the build takes what was decoded. Without a catalogue nothing is read ahead.
/// </summary>
public sealed class BundleReadAhead : TemplateReadAhead.ISource
{
    private const string TemplateExtension = ".prefab";
    private const string DataExtension = ".asset";
    private const string SequenceExtension = ".sequence";

    private readonly HashSet<string> owned;
    // Held entries are objects, not pairs: a list of value pairs is code the release build cannot precompile.
    private readonly List<HeldEntry> held = new();

    private BundleReadAhead(HashSet<string> owned) => this.owned = owned;

    /// <summary>A read-ahead of the templates at the addresses (loaded by owners) and all they name, stepped by its caller.</summary>
    public static TemplateReadAhead Of(IEnumerable<string> templateAddresses)
    {
        var addresses = templateAddresses.Select(Normal).ToList();
        return new TemplateReadAhead(new BundleReadAhead(new HashSet<string>(addresses, StringComparer.Ordinal)), addresses);
    }

    public bool Prefetch(string address)
    {
        var path = Normal(address);
        if (ManagerFor(path) is not { } manager || !manager.Hold(path))
            return false;
        held.Add(new HeldEntry(manager, path));
        return manager.Prefetch(path);
    }

    public bool IsFetching(string address)
    {
        var path = Normal(address);
        return ManagerFor(path) is { } manager && manager.IsFetching(path);
    }

    /// <summary>A data asset the read-ahead holds, decoded now (its references resolve on the loop, so no worker may).</summary>
    public bool DecodeOnLoop(string address)
    {
        var path = Normal(address);
        if (!path.EndsWith(DataExtension, StringComparison.OrdinalIgnoreCase) || ManagerFor(path) is not { } manager
            || !Holds(manager, path))
            return false;
        return manager.DecodeAhead(path);
    }

    /// <summary>Templates name their pictures and nested templates, sequences their films.</summary>
    public bool NamesOthers(string address) =>
        address.EndsWith(TemplateExtension, StringComparison.OrdinalIgnoreCase) || address.EndsWith(SequenceExtension, StringComparison.OrdinalIgnoreCase);

    public IReferencesAssets? NamerAt(string address)
    {
        var path = Normal(address);
        if (ManagerFor(path) is not { } manager)
            return null;
        var namer = manager.LoadAsset<object>(path) as IReferencesAssets;
        manager.UnloadAsset(path);
        return namer;
    }

    public void Dispose()
    {
        foreach (var entry in held)
            entry.Manager.UnloadAsset(entry.Path);
        held.Clear();
    }

    private bool Holds(AssetManager manager, string path)
    {
        foreach (var entry in held)
        {
            if (entry.Manager == manager && string.Equals(entry.Path, path, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>An entry the read-ahead holds open on its manager until it is disposed.</summary>
    private sealed record HeldEntry(AssetManager Manager, string Path);

    private static string Normal(string address) => address.Replace('\\', '/');

    private AssetManager? ManagerFor(string path)
    {
        if (!ManifestRules.IsValidAssetPath(path))
            return null;
        var manager = owned.Contains(path)
            ? LoadManager.CurrentAssetManager
            : (AssetResolver.Current as AssetGroupResolver)?.group.Manager;
        return manager is { isAvailable: true } ? manager : null;
    }
}
