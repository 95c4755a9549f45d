namespace MistyHarbour.Toolkit;

/// <summary>
/// Decides which folders the recursive copy and delete may touch: only folders strictly inside one of the
/// registered roots (the editor registers its projects folder and the packaged story folder), never an empty,
/// root or home path.
/// </summary>
public static class FolderGuard
{
    private static readonly List<string> RootsValue = new();

    /// <summary>The folders under which recursive copies and deletes are allowed.</summary>
    public static IReadOnlyList<string> Roots => RootsValue;

    public static void AddRoot(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
            return;
        var full = Normalise(folder);
        if (IsRootOrHome(full))
        {
            Loom.Log.Error("folder cannot be used as a projects folder: " + folder);
            return;
        }
        if (!RootsValue.Contains(full, PathComparer))
            RootsValue.Add(full);
    }

    public static void ClearRoots() => RootsValue.Clear();

    /// <summary>True when the folder may be copied or deleted; otherwise <paramref name="reason"/> says why.</summary>
    public static bool IsAllowed(string? folder, out string reason)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            reason = "empty path";
            return false;
        }
        var full = Normalise(folder);
        if (IsRootOrHome(full))
        {
            reason = "root or home folder";
            return false;
        }
        if (!RootsValue.Any(root => IsStrictlyInside(full, root)))
        {
            reason = "outside the projects folders";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>True when <paramref name="path"/> equals <paramref name="folder"/> or lies inside it.</summary>
    public static bool IsSameOrInside(string path, string folder)
    {
        var full = Normalise(path);
        var container = Normalise(folder);
        return string.Equals(full, container, PathComparison) || IsStrictlyInside(full, container);
    }

    internal static string Normalise(string path) =>
        Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    private static bool IsStrictlyInside(string full, string container)
    {
        var prefix = container.EndsWith(Path.DirectorySeparatorChar) ? container : container + Path.DirectorySeparatorChar;
        return full.Length > prefix.Length && full.StartsWith(prefix, PathComparison);
    }

    private static bool IsRootOrHome(string full)
    {
        var root = Path.GetPathRoot(full);
        if (root == null || string.Equals(Path.TrimEndingDirectorySeparator(root), full, PathComparison) ||
            string.Equals(root, full, PathComparison))
            return true;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && IsSameOrInside(home, full);
    }

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static StringComparer PathComparer => StringComparer.FromComparison(PathComparison);
}
