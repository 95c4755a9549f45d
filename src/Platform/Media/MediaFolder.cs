namespace Loom.Media;

/// <summary>Authoring folders name their own files; a name that climbs out of the folder is not read.</summary>
internal static class MediaFolder
{
    /// <summary>The full path of a file the folder's document names; null when the name leads outside the folder.</summary>
    public static string? PathInside(string folder, string file)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(Path.Combine(root, file));
        return path.StartsWith(root, StringComparison.Ordinal) ? path : null;
    }
}
