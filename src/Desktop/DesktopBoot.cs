using Loom.Content;

namespace Loom.Desktop;

/// <summary>What the desktop runs before its first frame: the same start-up as the headless host.</summary>
internal static class DesktopBoot
{
    public static void Start() => global::Game.Boot.GameBoot.Start(ContentLocator.Resolver());
}

/// <summary>Finds the game's content: the packaged folder beside the executable, else the source tree's.</summary>
internal static class ContentLocator
{
    public static IAssetResolver Resolver()
    {
        var packaged = Path.Combine(Application.StreamingAssetsPath, "Content");
        if (Directory.Exists(packaged))
            return new ContentFolderResolver(packaged);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Scenes", "Start.json")))
                return new ContentFolderResolver(candidate);
        }
        Log.Error("game content not found beside " + AppContext.BaseDirectory);
        return new ContentFolderResolver(packaged);
    }
}
