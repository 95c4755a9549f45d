using System.Text.Json;

namespace Loom.Content;

/// <summary>
/// The bundle entry types of templates, data assets and fonts, and the finder of the addresses a template or
/// data asset refers to (the content build turns them into bundle dependencies).
/// </summary>
public static class ContentAssetTypes
{
    /// <summary>An object template, decoded to a <see cref="Content.Template"/>.</summary>
    public const string Template = "template";

    /// <summary>A data asset, decoded to its <see cref="DataAsset"/> class; references resolve through <see cref="AssetResolver.Current"/>.</summary>
    public const string Data = "data";

    /// <summary>A TrueType or OpenType font, decoded to a <see cref="Text.FontAsset"/> once its bytes are checked.</summary>
    public const string Font = "font";

    /// <summary>
    /// Any JSON file: a template when it carries "$template", a data asset when it names a "$type", otherwise a
    /// <see cref="TextAsset"/> (story files, tables).
    /// </summary>
    public const string Json = "json";

    private static int registered;

    /// <summary>Adds the four types to <see cref="AssetTypes"/> (its static set-up calls this); calling it again does nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        // A template's structure is read from its bytes alone (its values are read when it is built).
        AssetTypes.Register(Template, data => ParseTemplate(data), decodesOffLoop: true);
        // A data asset resolves what it names on the loop; one that names nothing is read from its bytes alone.
        AssetTypes.Register(Data, data => ReadData(data), decodesOffLoopWhen: NamesNoOther);
        AssetTypes.Register(Font, data => LoadFont(data));
        AssetTypes.Register(Json, data => DecodeJson(data));
    }

    /// <summary>The reference finders by type name, for the content build's dependency step.</summary>
    public static IReadOnlyDictionary<string, Func<AssetData, IEnumerable<string>>> ReferenceFinders { get; } =
        new Dictionary<string, Func<AssetData, IEnumerable<string>>>(StringComparer.Ordinal)
        {
            [Template] = data => ReferencedAddresses(data.Bytes),
            [Data] = data => ReferencedAddresses(data.Bytes),
            [Json] = data => ReferencedAddresses(data.Bytes),
        };

    /// <summary>
    /// Whether a data asset's bytes name no other asset: no "$asset" key, and no escaped character that could spell
    /// one, told without parsing them (the loop asks it).
    /// </summary>
    public static bool NamesNoOther(AssetData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var bytes = data.Bytes.AsSpan();
        return bytes.IndexOf("\\u"u8) < 0 && bytes.IndexOf("\"$asset\""u8) < 0;
    }

    /// <summary>Every address a template or data asset refers to ("$asset" values), in order, each once.</summary>
    public static IReadOnlyList<string> ReferencedAddresses(byte[] json)
    {
        var found = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(ContentJson.Decode(json), ContentJson.Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !(root.TryGetProperty(TemplateReader.MarkerKey, out _) || root.TryGetProperty(ValueReader.TypeKey, out _) || root.TryGetProperty("name", out _)))
                return found;
            Collect(root, found);
        }
        catch (Exception e) when (Loom.Storage.StoredText.IsBad(e))
        {
            // A broken file has no references; its decoder reports it.
        }
        return found;
    }

    /// <summary>Adds every "$asset" address under a JSON value that is not in the list yet, in order.</summary>
    internal static void Collect(JsonElement e, List<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == ValueReader.AssetKey && p.Value.ValueKind == JsonValueKind.String)
                    {
                        var address = p.Value.GetString()!;
                        if (address.Length > 0 && !found.Contains(address))
                            found.Add(address);
                    }
                    else
                    {
                        Collect(p.Value, found);
                    }
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    Collect(item, found);
                break;
        }
    }

    private static Content.Template ParseTemplate(AssetData data)
    {
        try
        {
            return Content.Template.Parse(ContentJson.Decode(data.Bytes), data.Path);
        }
        catch (ContentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static DataAsset ReadData(AssetData data)
    {
        try
        {
            return DataAssetReader.Read(ContentJson.Decode(data.Bytes), data.Path);
        }
        catch (ContentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static Text.FontAsset LoadFont(AssetData data) => FontCheck.Load(data.Name, data.Bytes);

    private static object DecodeJson(AssetData data)
    {
        var text = ContentJson.Decode(data.Bytes);
        return ContentSet.Classify(data.Path, () => text, out _) switch
        {
            ContentFileKind.Template => ParseTemplate(data),
            ContentFileKind.DataAsset => ReadData(data),
            _ => new TextAsset(data.Name, data.Bytes),
        };
    }
}
