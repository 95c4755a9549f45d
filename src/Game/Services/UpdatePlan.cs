using System.Globalization;
using Morvell.Asset;

namespace MV.Avg;

/// <summary>
/// What an update fetches, worked out from the manifests alone: the server's, the packaged one and the sandbox's.
/// The base is the sandbox when it lists bundles and is not older than the package, else the package, and the update
/// is refused when the base's major version is not the server's. Every server row is fetched into the sandbox
/// folder, except that a row the sandbox base lists with the same digest is kept when its file is there whole.
/// </summary>
public sealed class UpdatePlan
{
    private UpdatePlan(int serverMajor, int packagedMajor, int sandboxMajor, bool baseIsSandbox, IReadOnlyList<PlannedBundle> bundles)
    {
        ServerMajor = serverMajor;
        PackagedMajor = packagedMajor;
        SandboxMajor = sandboxMajor;
        BaseIsSandbox = baseIsSandbox;
        Bundles = bundles;
    }

    public int ServerMajor { get; }

    public int PackagedMajor { get; }

    /// <summary>The sandbox manifest's major version; 0 without one.</summary>
    public int SandboxMajor { get; }

    /// <summary>Whether the sandbox, not the package, is what the server's manifest is compared with.</summary>
    public bool BaseIsSandbox { get; }

    /// <summary>Whether the base is of the server's major version; an update is refused otherwise.</summary>
    public bool VersionMatches => (BaseIsSandbox ? SandboxMajor : PackagedMajor) == ServerMajor;

    /// <summary>Every bundle of the server's manifest in its order, with its file in the sandbox folder.</summary>
    public IReadOnlyList<PlannedBundle> Bundles { get; }

    /// <summary>
    /// Whether the server's manifest is to be written into the sandbox once <paramref name="fetched"/> bundles are
    /// known to be fetched: always on a packaged base, and on a sandbox base when anything changes.
    /// </summary>
    public bool WritesManifest(int fetched) => !BaseIsSandbox || fetched > 0;

    /// <summary>
    /// Compares the server's manifest with the packaged one and the sandbox's (an empty manifest when there is
    /// none). Raises <see cref="InvalidDataException"/> for a server manifest whose rows break the manifest rules
    /// or whose file names would leave <paramref name="folder"/>, and <see cref="FormatException"/> for a
    /// version without a major number.
    /// </summary>
    public static UpdatePlan Compare(Manifest server, Manifest packaged, Manifest sandbox, string folder)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(packaged);
        ArgumentNullException.ThrowIfNull(sandbox);
        var problems = server.Validate();
        if (problems.Count > 0)
            throw new InvalidDataException("server manifest refused: " + string.Join("; ", problems));
        var serverMajor = MajorOf(server.version);
        var packagedMajor = MajorOf(packaged.version);
        var sandboxMajor = sandbox.version == null && sandbox.bundles.Count == 0 ? 0 : MajorOf(sandbox.version);
        var baseIsSandbox = sandbox.bundles.Count > 0 && sandboxMajor >= packagedMajor;
        var bundles = new List<PlannedBundle>(server.bundles.Count);
        foreach (var row in server.bundles)
        {
            if (!ManifestRules.StaysUnder(folder, row.filename))
                throw new InvalidDataException("bundle file name leaves the sandbox: " + row.filename);
            var keptWhenWhole = baseIsSandbox && sandbox.bundles.Any(b => b.name == row.name && b.hash == row.hash);
            bundles.Add(new PlannedBundle(row, Path.Combine(folder, row.filename), keptWhenWhole));
        }
        return new UpdatePlan(serverMajor, packagedMajor, sandboxMajor, baseIsSandbox, bundles);
    }

    /// <summary>The integer before the first "." of a version; raises when there is none.</summary>
    public static int MajorOf(string? version)
    {
        var text = version ?? throw new FormatException("manifest has no version");
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        return int.Parse(dot < 0 ? text : text[..dot], NumberStyles.None, CultureInfo.InvariantCulture);
    }
}

/// <summary>One bundle of an update: its row, its file in the sandbox, and whether a whole file there is kept.</summary>
public sealed record PlannedBundle(ManifestBundle Row, string Target, bool KeptWhenWhole);
