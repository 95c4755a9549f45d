using Loom.Media;

namespace ContentBuilder.Steps;

/// <summary>
/// Turns authoring folders into single media assets: a "NAME.figure" folder becomes the figure archive
/// "NAME.figure" and a "NAME.frames" folder of PNG frames becomes the video "NAME.video" (see
/// <see cref="MediaSources"/>). The files collected from inside such folders are replaced by the packed asset.
/// </summary>
public sealed class PackMediaSourcesStep : IContentBuildStep
{
    public string Name => "pack-media";

    public void Run(ContentBuildContext context)
    {
        foreach (var bundle in context.Bundles)
        {
            var groups = bundle.Assets
                .Select(asset => (asset, folder: SourceFolderOf(asset.Address)))
                .Where(p => p.folder != null)
                .GroupBy(p => p.folder!, StringComparer.Ordinal)
                .ToList();
            foreach (var group in groups)
            {
                foreach (var (asset, _) in group)
                    bundle.Assets.Remove(asset);
                var folderAddress = group.Key;
                var source = Path.Combine(context.ContentFolder, folderAddress);
                var seen = Loom.Log.Entries.Count;
                var bytes = MediaSources.Pack(source);
                if (bytes == null)
                {
                    var reasons = Loom.Log.Entries.Skip(seen).Where(e => e.Level == Loom.LogLevel.Error).Select(e => e.Message).ToList();
                    context.Error($"{folderAddress}: does not pack: {(reasons.Count == 0 ? "unknown reason" : string.Join("; ", reasons))}");
                    continue;
                }
                var parent = folderAddress.Contains('/') ? folderAddress[..folderAddress.LastIndexOf('/')] + "/" : "";
                var address = parent + MediaSources.AssetFileName(source);
                bundle.Assets.Add(new PlannedAsset(source, address, bundle.Prefix + address, MediaSources.TypeOf(source), bytes));
            }
            bundle.Assets.Sort((a, b) => string.CompareOrdinal(a.Address, b.Address));
        }
    }

    /// <summary>The address of the outermost authoring folder holding a file, or null.</summary>
    private static string? SourceFolderOf(string address)
    {
        var parts = address.Split('/');
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (MediaSources.IsSourceFolder(parts[i]))
                return string.Join('/', parts, 0, i + 1);
        }
        return null;
    }
}
