namespace MistyHarbour.Story.Model;

/// <summary>
/// Joins an asset name from a story file to one of the project's asset folders. Story projects can come from
/// anyone, so only relative names that stay inside the folder are accepted: rooted names, drive names and ".."
/// parts are refused.
/// </summary>
public static class StoryAssetPath
{
    public static bool TryResolve(string folder, string? name, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(folder))
            return false;
        var relative = name.Replace('\\', '/');
        if (relative.Contains(':') || Path.IsPathRooted(relative))
            return false;
        var parts = relative.Split('/');
        if (parts.Any(part => part == ".."))
            return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var joined = Path.GetFullPath(Path.Combine([root, .. parts.Where(p => p.Length > 0 && p != ".")]));
        if (!joined.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return false;
        fullPath = joined;
        return true;
    }

    /// <summary>Whether the named file exists inside the folder; refused names count as missing and are logged.</summary>
    public static bool FileExists(string folder, string? name)
    {
        if (TryResolve(folder, name, out var full))
            return File.Exists(full);
        Loom.Log.Error("asset path refused, it must stay inside the project folder: " + name);
        return false;
    }
}
