using Loom.Content;

namespace MistyHarbour.Toolkit;

/// <summary>The content build's walk over the data assets of one type in the build's scan; an asset that fails to load is a fault.</summary>
public static class ContentAssets
{
    /// <summary>The data assets of one type in the build's scan of the content.</summary>
    public static List<T> OfType<T>(ContentScan content, List<string> faults) where T : DataAsset =>
        All(content, faults).Select(found => found.Asset).OfType<T>().ToList();

    /// <summary>Every data asset of the build's scan of the content with its address, in the folder's order, read through its one resolver.</summary>
    public static List<(string Address, object? Asset)> All(ContentScan content, List<string> faults)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(faults);
        var found = new List<(string Address, object? Asset)>();
        foreach (var address in content.Files.Addresses.Where(a => content.Files.KindOf(a) == ContentFileKind.DataAsset))
        {
            try
            {
                found.Add((address, content.Resolver.Resolve(address, typeof(DataAsset))));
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
