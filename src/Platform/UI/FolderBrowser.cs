namespace Loom.UI;

public enum FolderEntryKind
{
    Folder,
    File,
}

/// <summary>One entry of a listed folder: its name in the folder, its kind and its full path.</summary>
public sealed record FolderEntry(string Name, FolderEntryKind Kind, string FullPath);

/// <summary>
/// Walks the folders below a root and never leaves it: a step is always one entry of the current folder, named
/// as listed; "..", ".", separators, drive names and rooted paths are refused, and so are links that lead outside
/// the root (where the link finally points is what counts). Hidden entries are not listed. Files can be limited
/// to a set of extensions.
/// </summary>
public sealed class FolderBrowser
{
    private const int MaxLinkDepth = 32;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private readonly List<string> steps = new();
    private readonly string[] extensions;
    private readonly string? realRoot;
    private string? realCurrent;

    /// <param name="root">The folder the browser stays in.</param>
    /// <param name="extensions">File name endings to list (".json" or "json"); none lists every file.</param>
    public FolderBrowser(string root, IEnumerable<string>? extensions = null)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        this.extensions = (extensions ?? [])
            .Where(e => !string.IsNullOrWhiteSpace(e))
            .Select(e => e.StartsWith('.') ? e : "." + e)
            .ToArray();
        realRoot = Directory.Exists(Root) ? RealPath(Root, 0) : null;
        if (realRoot == null)
            Log.Error("folder browser: the root folder " + Root + " does not exist");
        realCurrent = realRoot;
    }

    /// <summary>The root as given, made absolute.</summary>
    public string Root { get; }

    /// <summary>Whether the root exists; a browser over a missing root lists nothing.</summary>
    public bool RootExists => realRoot != null;

    /// <summary>The folder shown now, below the root by the steps taken.</summary>
    public string CurrentFolder => steps.Count == 0 ? Root : Path.Combine([Root, .. steps]);

    /// <summary>The current folder relative to the root, parts joined by "/"; empty at the root.</summary>
    public string RelativePath => string.Join('/', steps);

    public bool AtRoot => steps.Count == 0;

    /// <summary>The current folder's sub-folders, then its files, each by name; what leads outside the root is left out.</summary>
    public IReadOnlyList<FolderEntry> List(bool includeFiles = true)
    {
        if (realCurrent == null)
            return [];
        FileSystemInfo[] infos;
        try
        {
            infos = new DirectoryInfo(CurrentFolder).GetFileSystemInfos();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning("folder browser: cannot list " + CurrentFolder + ": " + e.Message);
            return [];
        }
        var folders = new List<FolderEntry>();
        var files = new List<FolderEntry>();
        foreach (var info in infos)
        {
            if (IsHidden(info) || RealPathOf(info) is not { } real || !IsInsideRoot(real))
                continue;
            if (Directory.Exists(real))
                folders.Add(new FolderEntry(info.Name, FolderEntryKind.Folder, info.FullName));
            else if (includeFiles && File.Exists(real) && Wanted(info.Name))
                files.Add(new FolderEntry(info.Name, FolderEntryKind.File, info.FullName));
        }
        return [.. folders.OrderBy(e => e.Name, NameOrder.Instance), .. files.OrderBy(e => e.Name, NameOrder.Instance)];
    }

    /// <summary>Goes into a sub-folder of the current folder, named as listed; false (logged) when refused.</summary>
    public bool Enter(string name)
    {
        if (Resolve(name, FolderEntryKind.Folder) is not { } real)
            return false;
        steps.Add(name);
        realCurrent = real;
        return true;
    }

    /// <summary>Goes to the parent folder; false at the root.</summary>
    public bool GoUp()
    {
        if (steps.Count == 0)
            return false;
        steps.RemoveAt(steps.Count - 1);
        realCurrent = realRoot == null ? null : RealPath(CurrentFolder, 0);
        if (realCurrent == null || !IsInsideRoot(realCurrent))
        {
            // The folders changed under us; the root is always safe.
            steps.Clear();
            realCurrent = realRoot;
        }
        return true;
    }

    /// <summary>
    /// Goes to a folder given relative to the root ("a/b"), one listed step at a time. Refused (logged) as a whole
    /// when any step is; the browser then stays where it was.
    /// </summary>
    public bool GoTo(string relativePath)
    {
        var saved = steps.ToList();
        var savedReal = realCurrent;
        steps.Clear();
        realCurrent = realRoot;
        var parts = (relativePath ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (Path.IsPathRooted(relativePath ?? "") || parts.Any(p => !Enter(p)))
        {
            if (Path.IsPathRooted(relativePath ?? ""))
                Log.Warning("folder browser: " + relativePath + " is not a path inside " + Root);
            steps.Clear();
            steps.AddRange(saved);
            realCurrent = savedReal;
            return false;
        }
        return true;
    }

    /// <summary>The full path of a file listed in the current folder, or null (logged) when there is none by that name.</summary>
    public string? FilePath(string name) =>
        Resolve(name, FolderEntryKind.File) is not null ? Path.Combine(CurrentFolder, name) : null;

    private string? Resolve(string name, FolderEntryKind kind)
    {
        if (realCurrent == null)
            return null;
        if (!IsPlainName(name))
        {
            Log.Warning("folder browser: \"" + name + "\" is not a name in " + CurrentFolder);
            return null;
        }
        var path = Path.Combine(CurrentFolder, name);
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        var real = IsHidden(info) ? null : RealPathOf(info);
        var exists = real != null && (kind == FolderEntryKind.Folder ? Directory.Exists(real) : File.Exists(real) && Wanted(name));
        if (!exists)
        {
            Log.Warning("folder browser: no " + (kind == FolderEntryKind.Folder ? "folder" : "file") + " \"" + name + "\" in " + CurrentFolder);
            return null;
        }
        if (!IsInsideRoot(real!))
        {
            Log.Warning("folder browser: \"" + name + "\" in " + CurrentFolder + " leads outside " + Root);
            return null;
        }
        return real;
    }

    private static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." && !Path.IsPathRooted(name)
        && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    private static bool IsHidden(FileSystemInfo info) =>
        info.Name.StartsWith('.') || (info.Exists && info.Attributes.HasFlag(FileAttributes.Hidden));

    private bool Wanted(string fileName) =>
        extensions.Length == 0 || extensions.Any(e => fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>Where an entry of the current folder really is: its own path unless it is a link.</summary>
    private string? RealPathOf(FileSystemInfo info) =>
        info.LinkTarget == null ? Path.Combine(realCurrent!, info.Name) : RealPath(info.FullName, 0);

    private bool IsInsideRoot(string real)
    {
        if (realRoot == null)
            return false;
        if (string.Equals(real, realRoot, PathComparison))
            return true;
        var prefix = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, PathComparison);
    }

    /// <summary>A path with every link along it followed to where it finally points; null when a link is broken or loops.</summary>
    private static string? RealPath(string path, int depth)
    {
        if (depth > MaxLinkDepth)
            return null;
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full) ?? "";
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            try
            {
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                if (info.LinkTarget == null)
                {
                    current = next;
                    continue;
                }
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || !target.Exists)
                    return null;
                var resolved = RealPath(target.FullName, depth + 1);
                if (resolved == null)
                    return null;
                current = resolved;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                return null;
            }
        }
        return current;
    }

    /// <summary>Names in the same order on every machine: case set aside first, then by exact characters.</summary>
    private sealed class NameOrder : IComparer<string>
    {
        public static readonly NameOrder Instance = new();

        public int Compare(string? x, string? y)
        {
            var byLetters = string.Compare(x, y, StringComparison.OrdinalIgnoreCase);
            return byLetters != 0 ? byLetters : string.CompareOrdinal(x, y);
        }
    }
}
