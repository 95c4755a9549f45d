namespace MistyHarbour.Tests.Support;

/// <summary>
/// What a folder held at one moment: each file's path inside it, its length and when it was last written. Two
/// snapshots of the same folder tell which files a test added, changed or removed in between.
/// </summary>
public sealed class FolderSnapshot
{
    private readonly Dictionary<string, (long Length, DateTime Written)> files;

    private FolderSnapshot(string folder, Dictionary<string, (long Length, DateTime Written)> files)
    {
        Folder = folder;
        this.files = files;
    }

    public string Folder { get; }

    /// <summary>The folder as it stands now; a missing folder holds nothing.</summary>
    public static FolderSnapshot Take(string folder)
    {
        var files = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
        {
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
                files[Path.GetRelativePath(folder, file.FullName)] = (file.Length, file.LastWriteTimeUtc);
        }
        return new FolderSnapshot(folder, files);
    }

    /// <summary>The files added, changed or removed since <paramref name="earlier"/>, one line each; empty when none.</summary>
    public IReadOnlyList<string> ChangesSince(FolderSnapshot earlier)
    {
        ArgumentNullException.ThrowIfNull(earlier);
        var changes = new List<string>();
        foreach (var (path, now) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            if (!earlier.files.TryGetValue(path, out var before))
                changes.Add("added " + path);
            else if (before != now)
                changes.Add("changed " + path);
        }
        changes.AddRange(earlier.files.Keys.Where(path => !files.ContainsKey(path)).Order(StringComparer.Ordinal).Select(path => "removed " + path));
        return changes;
    }

    /// <summary>Throws when the folder changed since <paramref name="earlier"/>, naming the first changes after <paramref name="what"/>.</summary>
    public static void Unchanged(FolderSnapshot earlier, string what)
    {
        ArgumentNullException.ThrowIfNull(earlier);
        var changes = Take(earlier.Folder).ChangesSince(earlier);
        if (changes.Count > 0)
            throw new InvalidOperationException(what + " (" + earlier.Folder + "): " + string.Join("; ", changes.Take(5))
                + (changes.Count > 5 ? "; and " + (changes.Count - 5).ToString(System.Globalization.CultureInfo.InvariantCulture) + " more" : ""));
    }
}
