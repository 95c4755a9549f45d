using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morvell.Asset;

/// <summary>The asset manifest "manifest.json": content version, cipher source text and the bundle rows.</summary>
public class Manifest
{
    public const string FileName = "manifest.json";

    public string? version;
    public string? version_hash;
    public string? format;
    public bool encrypted;
    public List<ManifestBundle> bundles = [];

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        TypeInfoResolver = SettingsFile.TypeResolver,
    };

    /// <summary>
    /// Reads manifest text onto a fresh, empty manifest: members are matched to fields by name, missing members
    /// keep their defaults, unknown members are ignored. Malformed JSON raises a <see cref="JsonException"/>.
    /// </summary>
    public static Manifest Parse(string json)
    {
        var manifest = JsonSerializer.Deserialize<Manifest>(json, JsonOptions)
            ?? throw new JsonException("manifest.json does not hold a JSON object");
        manifest.bundles ??= [];
        for (var i = 0; i < manifest.bundles.Count; i++)
        {
            var row = manifest.bundles[i] ??= new ManifestBundle();
            row.assets ??= [];
            row.deps ??= [];
        }
        return manifest;
    }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Every problem of the rows that would make file names or lookups unsafe; empty when sound.</summary>
    public IReadOnlyList<string> Validate() => ManifestRules.Check(this);
}

/// <summary>One bundle row of the manifest.</summary>
public class ManifestBundle
{
    public const string Extension = ".bundle";

    public List<string> assets = [];
    public List<string> deps = [];
    public string? hash;
    public bool isStreaming;
    public string? name;
    public int size;

    /// <summary>The bundle's file name: name, "_", hash and ".bundle".</summary>
    [JsonIgnore]
    public string filename => name + "_" + hash + Extension;
}
