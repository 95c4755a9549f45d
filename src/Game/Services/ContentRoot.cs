using Loom;

namespace MV.Avg;

/// <summary>Where the game's content folder is: the packaged folder beside the executable, else the source tree's.</summary>
public static class ContentRoot
{
    public const string PackagedFolderName = "Content";

    /// <summary>The content folder to read, or null when there is none.</summary>
    public static string? Find()
    {
        var packaged = Path.Combine(Application.StreamingAssetsPath, PackagedFolderName);
        if (Directory.Exists(packaged))
            return packaged;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Scenes", "Start.json")))
                return candidate;
        }
        return null;
    }
}
