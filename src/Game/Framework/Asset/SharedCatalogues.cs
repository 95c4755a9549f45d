using Loom;
using Morvell.Asset;

namespace Vesk.Asset;

/// <summary>
/// The one catalogue per set of bundle files: every set-up over the same manifest and bundle folders (the start-up's
/// content, the game's bundle manager, the framework stage) shares one <see cref="AssetCore"/>, so a bundle file is
/// opened once, each of its entries is decoded once and one reference count decides when it closes. A set-up with
/// adjusted settings (a test's fake opener) keeps a catalogue of its own. Held per world.
/// </summary>
public static class SharedCatalogues
{
    private static readonly Dictionary<string, AssetCore> Catalogues = new(StringComparer.Ordinal);

    static SharedCatalogues() => EngineState.Register(typeof(SharedCatalogues), Catalogues.Clear);

    /// <summary>How many catalogues are shared in this world.</summary>
    public static int Count => Catalogues.Count;

    /// <summary>The catalogue kept for the same manifest and folders as these settings, or none.</summary>
    public static AssetCore? Find(Options options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return Catalogues.GetValueOrDefault(KeyOf(options));
    }

    /// <summary>Keeps the catalogue for the later set-ups over its manifest and folders (replacing one kept before).</summary>
    public static void Keep(AssetCore core)
    {
        ArgumentNullException.ThrowIfNull(core);
        Catalogues[KeyOf(core.options)] = core;
    }

    private static string KeyOf(Options options) =>
        Full(options.streamingAssetsPath) + "\n" + Full(options.persistentAssetsPath) + "\n" + options.manifest.ToJson();

    private static string Full(string folder) => folder.Length == 0 ? "" : Path.GetFullPath(folder);
}
