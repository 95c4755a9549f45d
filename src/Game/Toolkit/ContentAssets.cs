using Loom.Content;

namespace MistyHarbour.Toolkit;

/// <summary>The content build's walk over the data assets of one type in a content folder; an asset that fails to load is a fault.</summary>
public static class ContentAssets
{
    public static List<T> OfType<T>(string contentRoot, List<string> faults) where T : DataAsset
    {
        var set = ContentSet.Scan(contentRoot);
        var resolver = new ContentFolderResolver(contentRoot);
        var found = new List<T>();
        foreach (var address in set.Addresses.Where(a => set.KindOf(a) == ContentFileKind.DataAsset))
        {
            try
            {
                if (resolver.Resolve(address, typeof(DataAsset)) is T asset)
                    found.Add(asset);
            }
            catch (ContentException e)
            {
                faults.Add(address + ": " + e.Message);
            }
        }
        return found;
    }

    /// <summary>Whether a file of the content folder exists at an address.</summary>
    public static bool Exists(string contentRoot, string address) =>
        File.Exists(Path.Combine(contentRoot, address.Replace('/', Path.DirectorySeparatorChar)));
}
