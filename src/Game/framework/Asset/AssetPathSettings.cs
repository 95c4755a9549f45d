namespace Morvell.Asset;

/// <summary>
/// The path prefixes that asset managers put before every caller's path, shipped as "Settings/AssetPaths.json".
/// The content build stores each asset under the prefix of the path that loads it.
/// </summary>
public class AssetPathSettings
{
    public const string SettingsName = "AssetPaths";

    /// <summary>The game's start path ("Assets/AVG/BundleResources/").</summary>
    public string gamePathPrefix = "";

    /// <summary>The framework stage ("Assets/BundleResources/").</summary>
    public string stagePathPrefix = "";

    private static AssetPathSettings? _current;

    /// <summary>The shipped settings, read once.</summary>
    public static AssetPathSettings Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    /// <summary>Forgets the settings read so far; the next use reads the shipped ones again.</summary>
    internal static void Forget() => _current = null;

    public static AssetPathSettings Load(string? folder = null)
    {
        var settings = SettingsFile.Load<AssetPathSettings>(SettingsName, folder);
        settings.Check();
        return settings;
    }

    /// <summary>A prefix is empty or a "/"-separated relative folder ending in "/".</summary>
    public void Check()
    {
        foreach (var (label, prefix) in new[] { ("gamePathPrefix", gamePathPrefix), ("stagePathPrefix", stagePathPrefix) })
        {
            if (prefix == null || (prefix.Length > 0 && (!prefix.EndsWith('/') || !ManifestRules.IsValidAssetPath(prefix.TrimEnd('/')))))
                throw new InvalidDataException($"{SettingsName}.{label} must be a relative folder ending in \"/\": \"{prefix}\"");
        }
    }
}
