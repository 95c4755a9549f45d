using System.Text.Json;

namespace Loom.Content;

/// <summary>What a content file is, as far as references to it are concerned.</summary>
public enum ContentFileKind
{
    /// <summary>Any other file: usable as text or bytes.</summary>
    Other,

    /// <summary>An object template: a ".prefab" file, or a ".json" file marked with "$template".</summary>
    Template,

    /// <summary>A data asset: an ".asset" file, or a ".json" file with a "$type".</summary>
    DataAsset,

    /// <summary>A PNG or JPEG picture.</summary>
    Image,

    /// <summary>A TrueType or OpenType font.</summary>
    Font,
}

/// <summary>
/// The files of a content folder by address (their path below the folder, with '/' between names), with what
/// each one is. Templates are ".prefab" files or ".json" files marked "$template"; data assets are ".asset" files
/// or ".json" files with a "$type"; other JSON files (story, manifests) are plain files.
/// </summary>
public sealed class ContentSet
{
    private readonly Dictionary<string, ContentFileKind> kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> dataTypeNames = new(StringComparer.Ordinal);

    private ContentSet(string root) => Root = root;

    public string Root { get; }

    public IEnumerable<string> Addresses => kinds.Keys.Order(StringComparer.Ordinal);

    /// <summary>Every file below <paramref name="contentRoot"/>.</summary>
    public static ContentSet Scan(string contentRoot)
    {
        var full = Path.GetFullPath(contentRoot);
        var set = new ContentSet(full);
        foreach (var file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
        {
            var address = Path.GetRelativePath(full, file).Replace(Path.DirectorySeparatorChar, '/');
            set.kinds[address] = set.Classify(address, file);
        }
        // Authoring folders (a figure's parts, a video's frames) become one asset each in the bundles.
        foreach (var folder in Directory.EnumerateDirectories(full, "*", SearchOption.AllDirectories))
        {
            if (!Media.MediaSources.IsSourceFolder(folder))
                continue;
            var parent = Path.GetRelativePath(full, Path.GetDirectoryName(folder)!);
            var packed = Path.Combine(parent == "." ? "" : parent, Media.MediaSources.AssetFileName(folder));
            set.kinds[packed.Replace(Path.DirectorySeparatorChar, '/')] = ContentFileKind.Other;
        }
        return set;
    }

    public string FullPath(string address) => Path.Combine(Root, address.Replace('/', Path.DirectorySeparatorChar));

    public bool Contains(string address) => kinds.ContainsKey(address);

    public ContentFileKind KindOf(string address) => kinds.TryGetValue(address, out var k) ? k : ContentFileKind.Other;

    /// <summary>The kind of a file from its name, and for ".json" files from the keys of its root object.</summary>
    public static ContentFileKind Classify(string address, Func<string> readText, out string? dataTypeName)
    {
        dataTypeName = null;
        var extension = Path.GetExtension(address).ToLowerInvariant();
        switch (extension)
        {
            case ".prefab":
                return ContentFileKind.Template;
            case ".asset":
                dataTypeName = PeekRoot(readText())?.TypeName;
                return ContentFileKind.DataAsset;
            case ".png" or ".jpg" or ".jpeg":
                return ContentFileKind.Image;
            case ".ttf" or ".otf" or ".ttc":
                return ContentFileKind.Font;
            case ".json":
                // A broken JSON file is reported by whoever reads it; as a reference target it is a plain file.
                if (PeekRoot(readText()) is not { } root)
                    return ContentFileKind.Other;
                if (root.IsTemplate)
                    return ContentFileKind.Template;
                if (!root.HasType)
                    return ContentFileKind.Other;
                dataTypeName = root.TypeName;
                return ContentFileKind.DataAsset;
            default:
                return ContentFileKind.Other;
        }
    }

    /// <summary>The marker keys of a file's root object: "$template", and "$type" with its name when that is text.</summary>
    private readonly record struct RootKeys(bool IsTemplate, bool HasType, string? TypeName);

    /// <summary>The root object's marker keys; null when the text is broken JSON or its root is no object.</summary>
    private static RootKeys? PeekRoot(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, ContentJson.Options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            var hasType = root.TryGetProperty(ValueReader.TypeKey, out var type);
            return new RootKeys(root.TryGetProperty(TemplateReader.MarkerKey, out _), hasType,
                hasType && type.ValueKind == JsonValueKind.String ? type.GetString() : null);
        }
        catch (Exception e) when (Loom.Storage.StoredText.IsBad(e))
        {
            return null;
        }
    }

    private ContentFileKind Classify(string address, string file)
    {
        var kind = Classify(address, () => ContentJson.Decode(File.ReadAllBytes(file)), out var typeName);
        if (typeName != null)
            dataTypeNames[address] = typeName;
        return kind;
    }

    /// <summary>Whether the file at <paramref name="address"/> can stand where a <paramref name="expectedType"/> is wanted.</summary>
    public bool Fits(string address, Type expectedType, TypeRegistry registry, out string error)
    {
        error = "";
        if (!kinds.TryGetValue(address, out var kind))
        {
            error = $"no file '{address}' in the content";
            return false;
        }
        if (expectedType == typeof(string) || expectedType == typeof(byte[]) || expectedType == typeof(TextAsset))
            return true;
        if (typeof(Template).IsAssignableFrom(expectedType))
            return Need(ContentFileKind.Template, "a template", out error);
        if (typeof(DataAsset).IsAssignableFrom(expectedType))
        {
            if (!Need(ContentFileKind.DataAsset, "a data asset", out error))
                return false;
            if (!dataTypeNames.TryGetValue(address, out var typeName))
                return true; // its own check reports the missing "$type"
            var type = registry.Find(typeName, typeof(DataAsset), out _);
            if (type == null || expectedType.IsAssignableFrom(type))
                return true; // an unknown "$type" is reported with the file itself
            error = $"'{address}' is a {type.Name}, not a {expectedType.Name}";
            return false;
        }
        if (expectedType == typeof(Graphics.Texture2D) || expectedType == typeof(Graphics.Sprite))
            return Need(ContentFileKind.Image, "a picture", out error);
        if (expectedType == typeof(Text.FontAsset))
            return Need(ContentFileKind.Font, "a font", out error);
        return true;

        bool Need(ContentFileKind wanted, string what, out string why)
        {
            why = kind == wanted ? "" : $"'{address}' is not {what}";
            return why.Length == 0;
        }
    }
}
