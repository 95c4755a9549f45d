/*
 * Checks a parsed manifest's rows and reports what it finds as text instead of throwing.
 * Manifest.Validate calls Check, which applies the small predicates to each row and gathers the
 * messages in row order, then compares dependencies with the names collected on the way. The
 * predicates hold no state and accept null by returning false, while Check expects non-null rows
 * and lists, which Manifest.Parse fills in.
 */
namespace Morvell.Asset;

/// <summary>
/// The rules a manifest must keep before any of its names becomes a file path or a lookup key. A manifest can
/// come from the content server, so a bundle name that would leave the bundle folder is refused.
/// </summary>
public static class ManifestRules
{
    public const int HashLength = 32;

    /// <summary>Letters, digits, "_", "-" and "."; never "." or "..".</summary>
    public static bool IsValidBundleName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..")
            return false;
        foreach (var c in name)
        {
            // Separators fail here, so a name stays a single path segment; "a..b" passes because
            // dots inside a segment do not climb.
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.'))
                return false;
        }
        return true;
    }

    /// <summary>32 hexadecimal digits.</summary>
    public static bool IsValidHash(string? hash) =>
        hash is { Length: HashLength } && hash.All(char.IsAsciiHexDigit);

    /// <summary>"/"-separated, relative, without empty, "." or ".." parts, backslashes or control characters.</summary>
    public static bool IsValidAssetPath(string? path)
    {
        // The colon test also rejects drive forms such as "C:/x".
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains(':') || path.Any(char.IsControl))
            return false;
        foreach (var part in path.Split('/'))
        {
            // An empty part comes from a leading, trailing or doubled slash: "/a" splits into ""
            // and "a".
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        }
        return true;
    }

    /// <summary>True when folder joined with file name stays inside folder.</summary>
    public static bool StaysUnder(string folder, string fileName)
    {
        var root = Path.GetFullPath(string.IsNullOrEmpty(folder) ? "." : folder);
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        // The closing separator keeps a sibling out: without it "/data/Bundles2/x" would count as
        // inside "/data/Bundles".
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        // The length test refuses the folder itself.
        return full.StartsWith(prefix, StringComparison.Ordinal) && full.Length > prefix.Length;
    }

    public static IReadOnlyList<string> Check(Manifest manifest)
    {
        var problems = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Maps each asset path to the first bundle listing it, so a later duplicate can name that
        // owner, even within one row.
        var assetOwners = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < manifest.bundles.Count; i++)
        {
            var row = manifest.bundles[i];
            var label = $"bundle #{i} \"{row.name}\"";
            if (!IsValidBundleName(row.name))
                problems.Add($"{label}: invalid bundle name");
            else if (!names.Add(row.name!))
                problems.Add($"{label}: bundle name listed twice");
            if (!IsValidHash(row.hash))
                problems.Add($"{label}: hash is not 32 hexadecimal digits");
            if (row.size < 0)
                problems.Add($"{label}: negative size");
            // The file name is built from name and hash, so it is tested only once both are valid.
            if (IsValidBundleName(row.name) && IsValidHash(row.hash) && !StaysUnder("Bundles", row.filename))
                problems.Add($"{label}: file name leaves the bundle folder");
            foreach (var dep in row.deps)
            {
                if (!IsValidBundleName(dep))
                    problems.Add($"{label}: invalid dependency name \"{dep}\"");
            }
            foreach (var asset in row.assets)
            {
                if (!IsValidAssetPath(asset))
                    problems.Add($"{label}: invalid asset path \"{asset}\"");
                else if (!assetOwners.TryAdd(asset, row.name ?? ""))
                    problems.Add($"{label}: asset path \"{asset}\" also in \"{assetOwners[asset]}\"");
            }
        }
        // A second pass, because a row may depend on a bundle listed after it.
        foreach (var row in manifest.bundles)
        {
            foreach (var dep in row.deps)
            {
                // Malformed names were already reported in the first pass.
                if (IsValidBundleName(dep) && !names.Contains(dep))
                    problems.Add($"bundle \"{row.name}\": dependency \"{dep}\" is not in the manifest");
            }
        }
        return problems;
    }
}
