using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Morvell.Asset;

/// <summary>
/// Small JSON settings records shipped beside the bundles: the content build copies "content/Settings" into the
/// streaming folder's "Settings", and the game and the build read them with the same rules.
/// </summary>
public static class SettingsFile
{
    public const string FolderName = "Settings";

    /// <summary>The generated tables of the settings records and the manifest first, reflection for any other type.</summary>
    internal static readonly IJsonTypeInfoResolver TypeResolver =
        JsonTypeInfoResolver.Combine(SettingsJsonContext.Default, new DefaultJsonTypeInfoResolver());

    public static readonly JsonSerializerOptions JsonOptions = OptionsOver(TypeResolver);

    /// <summary>
    /// The same rules over the generated tables of records kept elsewhere (a folder's own settings records), with
    /// reflection for any other type.
    /// </summary>
    public static JsonSerializerOptions OptionsWith(IJsonTypeInfoResolver generated) =>
        OptionsOver(JsonTypeInfoResolver.Combine(generated, new DefaultJsonTypeInfoResolver()));

    private static JsonSerializerOptions OptionsOver(IJsonTypeInfoResolver resolver) => new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = resolver,
    };

    /// <summary>The shipped settings folder: the streaming folder joined with "Settings".</summary>
    public static string DefaultFolder => Path.Combine(Loom.Application.StreamingAssetsPath, FolderName);

    /// <summary>
    /// Reads name + ".json" from the folder (the shipped one by default); missing raises <see cref="FileNotFoundException"/>,
    /// malformed (also not UTF-8) <see cref="InvalidDataException"/>.
    /// </summary>
    public static T Load<T>(string name, string? folder = null) where T : class => Load<T>(name, folder, JsonOptions);

    /// <summary>Reads name + ".json" as <see cref="Load{T}(string, string?)"/> does, with the tables of <paramref name="options"/>.</summary>
    public static T Load<T>(string name, string? folder, JsonSerializerOptions options) where T : class
    {
        var path = Path.Combine(folder ?? DefaultFolder, name + ".json");
        if (!File.Exists(path))
            throw new FileNotFoundException($"settings file missing: {path}", path);
        string text;
        try
        {
            text = Loom.Storage.StoredText.ReadAllText(path);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"settings file {path} is not UTF-8 text", e);
        }
        return Parse<T>(text, path, options);
    }

    public static T Parse<T>(string json, string source) where T : class => Parse<T>(json, source, JsonOptions);

    public static T Parse<T>(string json, string source, JsonSerializerOptions options) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, options)
                ?? throw new InvalidDataException($"settings file {source} holds no object");
        }
        catch (Exception e) when (e is not InvalidDataException && Loom.Storage.StoredText.IsBad(e))
        {
            throw new InvalidDataException($"settings file {source} is malformed: {e.Message}", e);
        }
    }
}
