/*
 * Serves assets by address out of a plain folder. Resolve goes through an AssetCatalogue built on
 * Load, which maps the address to a path below Root, classifies the file and decodes it to match.
 * An address with no file behind it may still name a packed authoring folder, which
 * LoadSourceFolder packs and decodes on the spot. Data assets get this resolver for their own
 * references, so those run through the same cache.
 */
namespace Loom.Content;

/// <summary>
/// Resolves addresses straight from a content folder, without bundles (tools, the editor, tests): templates,
/// data assets, pictures, fonts and text files are decoded on first use and kept.
/// </summary>
public sealed class ContentFolderResolver : IAssetResolver
{
    private readonly AssetCatalogue cache;
    private readonly TypeRegistry registry;

    public ContentFolderResolver(string contentRoot, TypeRegistry? registry = null)
    {
        Root = Path.GetFullPath(contentRoot);
        this.registry = registry ?? TypeRegistry.Default;
        cache = new AssetCatalogue(Load);
    }

    public string Root { get; }

    public object? Resolve(string address, Type expectedType) => cache.Resolve(address, expectedType);

    private object? Load(string address, Type expectedType)
    {
        var relative = address.Replace('/', Path.DirectorySeparatorChar);
        // Only whole ".." segments are refused, so "Data/../x.json" is turned away while
        // "a..b.json" passes. The check must come before Path.Combine, which drops Root when its
        // second part is rooted.
        if (Path.IsPathRooted(relative) || address.Contains('\\') || address.Contains(':') || address.Split('/').Contains(".."))
        {
            Log.Error("content address outside the content folder: " + address);
            return null;
        }
        var file = Path.Combine(Root, relative);
        if (!File.Exists(file))
            return LoadSourceFolder(address, file);
        var bytes = File.ReadAllBytes(file);
        // Lazy, so pictures and fonts are never decoded as text, and a ".json" file that Classify
        // has to peek into is decoded once for both steps.
        var text = new Lazy<string>(() => ContentJson.Decode(bytes));
        switch (ContentSet.Classify(address, () => text.Value, out _))
        {
            case ContentFileKind.Template:
                return Template.Parse(text.Value, address);
            case ContentFileKind.DataAsset:
                return DataAssetReader.Read(text.Value, address, this, registry);
            case ContentFileKind.Image:
                return Graphics.Texture2D.Decode(bytes, AssetTypes.NameOf(address));
            case ContentFileKind.Font:
                return FontCheck.Load(AssetTypes.NameOf(address), bytes);
            default:
                // Name and content don't settle these files, so the requested type picks the
                // decoder; any type not listed here gets a TextAsset.
                if (expectedType == typeof(Media.Sequencer.SequenceAsset))
                    return Media.Sequencer.SequenceAsset.Load(AssetTypes.NameOf(address), text.Value);
                if (expectedType == typeof(Rendering.Material))
                    return ReadMaterial(address, bytes);
                if (expectedType == typeof(Audio.AudioClip))
                    return Audio.AudioClip.Decode(AssetTypes.NameOf(address), bytes);
                return expectedType == typeof(byte[]) ? bytes : new TextAsset(AssetTypes.NameOf(address), bytes);
        }
    }

    private static Rendering.Material? ReadMaterial(string address, byte[] bytes)
    {
        var material = Rendering.MaterialFile.Read(bytes, AssetTypes.NameOf(address), out var error);
        if (material == null)
            Log.Error(error + " (" + address + ")");
        return material;
    }

    /// <summary>A figure or video asked for by its packed name, read from its authoring folder.</summary>
    private static object? LoadSourceFolder(string address, string file)
    {
        // A video's address has its extension swapped for the frames folder suffix; any other
        // address is taken as the folder's own path. A miss returns null without logging.
        var folder = file.EndsWith(Media.Video.VideoClip.Extension, StringComparison.OrdinalIgnoreCase)
            ? file[..^Media.Video.VideoClip.Extension.Length] + Media.MediaSources.FramesFolderSuffix
            : file;
        if (!Directory.Exists(folder) || !Media.MediaSources.IsSourceFolder(folder))
            return null;
        var bytes = Media.MediaSources.Pack(folder);
        return bytes == null ? null : AssetTypes.Decode(new AssetData(address, Media.MediaSources.TypeOf(folder), bytes));
    }
}
