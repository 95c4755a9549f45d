using Loom;
using Loom.Content;
using MV.Avg;

namespace MistyHarbour.Boot;

/// <summary>Finds the game's content: the packaged folder beside the executable, else the source tree's.</summary>
public static class ContentLocator
{
    public const string PackagedFolderName = ContentRoot.PackagedFolderName;

    public static IAssetResolver Resolver()
    {
        var root = FindRoot();
        if (root != null)
            return new ContentFolderResolver(root);
        Log.Error("game content not found beside " + AppContext.BaseDirectory);
        return new ContentFolderResolver(Path.Combine(Application.StreamingAssetsPath, PackagedFolderName));
    }

    /// <summary>The content folder to read, or null when there is none.</summary>
    public static string? FindRoot() => ContentRoot.Find();
}
