using Loom.Content;
using Morvell.Asset;
using Loom.Content.Bundles;

namespace MistyHarbour.Tests.Framework.Morvell.Asset;

/// <summary>An asset of the fake back end: which bundle file and path it came from.</summary>
internal sealed record FakeAsset(string File, string Path);

/// <summary>A second, unrelated asset class (the same path asked for as another type).</summary>
internal sealed record OtherAsset(string Path);

/// <summary>
/// A counting fake of the engine's bundle side: every file name holds whatever path is asked for, as a
/// <see cref="FakeAsset"/> or an <see cref="OtherAsset"/>, with sub-assets named in <see cref="SubNames"/>.
/// Opens fail for files in <see cref="Failing"/>. Like a misbehaving engine, it answers every "X/3" with an
/// <see cref="OtherAsset"/> whatever type was asked for.
/// </summary>
internal sealed class FakeOpener : IAssetPackOpener
{
    public Dictionary<string, int> Opens { get; } = [];
    public Dictionary<string, int> Closes { get; } = [];
    public HashSet<string> Failing { get; } = [];

    /// <summary>Bundles whose unload throws (after the engine let go of the file).</summary>
    public HashSet<string> FailingUnload { get; } = [];
    public int AssetLoads { get; private set; }
    public List<string> SubNames { get; } = ["idle", "walk"];

    public IAssetPack OpenFile(string filepath) => Open(filepath);

    public IAssetPack OpenStream(Stream stream, string filepath) => Open(filepath);

    public int OpenCount(string bundle) => Opens.Where(kv => Path.GetFileName(kv.Key).StartsWith(bundle + "_", StringComparison.Ordinal)).Sum(kv => kv.Value);

    public int CloseCount(string bundle) => Closes.Where(kv => Path.GetFileName(kv.Key).StartsWith(bundle + "_", StringComparison.Ordinal)).Sum(kv => kv.Value);

    private IAssetPack Open(string filepath)
    {
        var name = Path.GetFileName(filepath);
        if (Failing.Any(f => name.StartsWith(f + "_", StringComparison.Ordinal)))
            throw new FileNotFoundException("fake open failure", filepath);
        Opens[filepath] = Opens.GetValueOrDefault(filepath) + 1;
        return new Pack(this, filepath);
    }

    private sealed class Pack(FakeOpener owner, string filepath) : IAssetPack
    {
        private bool closed;

        public object? LoadAsset(string path, Type type)
        {
            if (closed)
                throw new ObjectDisposedException(filepath);
            owner.AssetLoads++;
            if (type == typeof(OtherAsset) || path.EndsWith("/3", StringComparison.Ordinal))
                return new OtherAsset(path);
            return type.IsAssignableFrom(typeof(FakeAsset)) ? new FakeAsset(filepath, path) : null;
        }

        public IReadOnlyList<NamedAsset> LoadAssetWithSubAssets(string path, Type type)
        {
            owner.AssetLoads++;
            return owner.SubNames.Select(n => new NamedAsset(n, new FakeAsset(filepath, path + "#" + n))).ToArray();
        }

        public void Unload(bool unloadAllLoadedObjects)
        {
            closed = true;
            owner.Closes[filepath] = owner.Closes.GetValueOrDefault(filepath) + 1;
            if (owner.FailingUnload.Any(f => Path.GetFileName(filepath).StartsWith(f + "_", StringComparison.Ordinal)))
                throw new InvalidOperationException("fake unload failure");
        }
    }
}

/// <summary>A clock that moves one second each time it is read.</summary>
internal sealed class SteppingClock
{
    public double Now { get; private set; }

    public int Reads { get; private set; }

    public double Read()
    {
        Reads++;
        return Now += 1;
    }
}

/// <summary>Builds catalogues from a compact row list: "A>B,C B>C C" (bundle A depends on B and C...).</summary>
internal static class Catalogues
{
    public static Manifest Rows(string rows)
    {
        var manifest = new Manifest();
        foreach (var row in rows.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = row.Split('>');
            var name = parts[0];
            manifest.bundles.Add(new ManifestBundle
            {
                name = name,
                hash = Hash(name),
                isStreaming = true,
                assets = [name + "/1", name + "/2", name + "/3"],
                deps = parts.Length > 1 ? [.. parts[1].Split(',')] : [],
            });
        }
        return manifest;
    }

    public static string Hash(string name) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(name)));

    public static (AssetCore Core, FakeOpener Opener, SteppingClock Clock) Build(string rows)
    {
        var opener = new FakeOpener();
        var clock = new SteppingClock();
        var options = Options.Create(Rows(rows), "/streaming/Bundles", "/persistent/Bundles")
            .SetAssetPackOpener(opener)
            .SetRealtimeClock(clock.Read);
        return (new AssetCore(options), opener, clock);
    }
}

/// <summary>Empties the platform console's kept lines, after the logger's one-time early-use line was written.</summary>
internal static class ConsoleLines
{
    public static void Reset()
    {
        _ = Vesk.Debug.LogFile.get;
        Loom.Log.ClearEntries();
    }

    private static readonly string[] Markers = ["bundle", "Bundle", "manifest", "Asset", "资源", "key length", "A/", "B/"];

    /// <summary>
    /// The kept lines of one level written by the asset code (tests of other collections may log meanwhile).
    /// </summary>
    public static IReadOnlyList<Loom.LogEntry> Asset(Loom.LogLevel level) =>
        Loom.Log.Entries.Where(e => e.Level == level && Markers.Any(e.Message.Contains)).ToArray();
}
