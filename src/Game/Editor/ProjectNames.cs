using MistyHarbour.Toolkit;

namespace MistyHarbour.Editor;

/// <summary>
/// Turns a typed project name into the new project's folder: one plain folder name (not blank, no separators, no
/// "." or "..", no characters a file name cannot hold) joined under the projects folder, and the joined full path
/// must still lie inside it.
/// </summary>
public static class ProjectNames
{
    /// <summary>The project's folder, or none with the reason shown to the author.</summary>
    public static string? Resolve(string? name, string projectsFolder, out string reason)
    {
        var trimmed = name?.Trim() ?? "";
        if (trimmed.Length == 0)
        {
            reason = "项目名不能为空";
            return null;
        }
        if (trimmed is "." or ".." || trimmed.IndexOfAny(['/', '\\', ':']) >= 0 || trimmed.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || trimmed.EndsWith('.'))
        {
            reason = "项目名只能是一个文件夹名: " + trimmed;
            return null;
        }
        var root = Path.GetFullPath(projectsFolder);
        var full = Path.GetFullPath(Path.Join(root, trimmed));
        if (!FolderGuard.IsSameOrInside(full, root) || string.Equals(Path.TrimEndingDirectorySeparator(full), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal))
        {
            reason = "项目必须在项目文件夹内: " + trimmed;
            return null;
        }
        reason = "";
        return full;
    }
}
