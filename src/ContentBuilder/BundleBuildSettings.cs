using Morvell.Asset;

namespace ContentBuilder;

/// <summary>
/// "content/bundles.json": how the content folders become bundles. Every top-level folder of content/ becomes
/// one bundle named after it, unless a rule gathers folders under a name of its own; the settings folder is not
/// bundled but copied beside the manifest.
/// </summary>
public sealed class BundleBuildSettings
{
    public const string FileName = "bundles.json";

    /// <summary>The manifest's "version".</summary>
    public string version = "1.01";

    /// <summary>The manifest's "format" label.</summary>
    public string format = "";

    /// <summary>Encipher every bundle file (the manifest is then marked "encrypted").</summary>
    public bool encrypted;

    /// <summary>Which prefix of <see cref="AssetPathSettings"/> a bundle's assets take unless its rule says: "game" or "stage".</summary>
    public string defaultPrefix = PrefixGame;

    /// <summary>The content folder holding the settings records.</summary>
    public string settingsFolder = SettingsFile.FolderName;

    public List<BundleRule> bundles = [];

    /// <summary>File extension (with its dot, lower case) to asset type name.</summary>
    public Dictionary<string, string> types = [];

    /// <summary>File names, or "*.ext" patterns, that are never bundled.</summary>
    public List<string> exclude = [];

    public const string PrefixGame = "game";
    public const string PrefixStage = "stage";

    public static BundleBuildSettings Load(string contentFolder) =>
        SettingsFile.Load<BundleBuildSettings>(Path.GetFileNameWithoutExtension(FileName), contentFolder);

    public bool IsExcluded(string fileName) => exclude.Any(pattern =>
        pattern.StartsWith("*.", StringComparison.Ordinal)
            ? fileName.EndsWith(pattern[1..], StringComparison.OrdinalIgnoreCase)
            : string.Equals(pattern, fileName, StringComparison.OrdinalIgnoreCase));

    public string PrefixOf(string? key, AssetPathSettings paths) => (key ?? defaultPrefix) switch
    {
        PrefixGame => paths.gamePathPrefix,
        PrefixStage => paths.stagePathPrefix,
        var other => throw new InvalidDataException($"{FileName}: unknown prefix \"{other}\" (use \"{PrefixGame}\" or \"{PrefixStage}\")"),
    };
}

/// <summary>One bundle made of several content folders.</summary>
public sealed class BundleRule
{
    public string name = "";
    public List<string> folders = [];

    /// <summary>"game" or "stage"; the default prefix when left out.</summary>
    public string? prefix;
}
