namespace MistyHarbour.Tests.Support;

/// <summary>
/// The shipped content's build settings for tests that build a content folder of their own: "bundles.json", and
/// the folders its bundle rules name (a rule naming a missing folder fails the build).
/// </summary>
internal static class ShippedBuildSettings
{
    public static void CopyTo(string contentRoot)
    {
        var shipped = MistyHarbour.Boot.ContentLocator.FindRoot()!;
        Directory.CreateDirectory(contentRoot);
        File.Copy(Path.Combine(shipped, ContentBuilder.BundleBuildSettings.FileName),
            Path.Combine(contentRoot, ContentBuilder.BundleBuildSettings.FileName));
        foreach (var folder in ContentBuilder.BundleBuildSettings.Load(shipped).bundles.SelectMany(r => r.folders).Distinct())
            CopyFolder(Path.Combine(shipped, folder), Path.Combine(contentRoot, folder));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
