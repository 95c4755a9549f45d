namespace Morvell.Asset;

/// <summary>
/// The path prefixes that asset managers put before every caller's path, shipped as "Settings/AssetPaths.json".
/// The content build stores each asset under the prefix of the path that loads it.
/// </summary>
public class AssetPathSettings
{
    public const string SettingsName = "AssetPaths";

    public const string DefaultGamePathPrefix = "Assets/AVG/BundleResources/";
    public const string DefaultStagePathPrefix = "Assets/BundleResources/";

    /// <summary>The game's start path ("Assets/AVG/BundleResources/").</summary>
    public string gamePathPrefix = "";

    /// <summary>The framework stage ("Assets/BundleResources/").</summary>
    public string stagePathPrefix = "";

    /// <summary>The prefixes the content build uses unless the settings say otherwise.</summary>
    public static AssetPathSettings Defaults() =>
        new() { gamePathPrefix = DefaultGamePathPrefix, stagePathPrefix = DefaultStagePathPrefix };

    private static AssetPathSettings? current;

    /// <summary>The shipped settings, read once.</summary>
    public static AssetPathSettings Current
    {
        get => current ??= LoadOrDefaults();
        set => current = value;
    }

    /// <summary>Forgets the settings read so far; the next use reads the shipped ones again.</summary>
    internal static void Forget() => current = null;

    public static AssetPathSettings Load(string? folder = null)
    {
        var settings = SettingsFile.Load<AssetPathSettings>(SettingsName, folder);
        settings.Check();
        return settings;
    }

    /// <summary>
    /// The shipped settings for the running game: a missing or damaged file gives <see cref="Defaults"/> with an
    /// error line, so a damaged install still starts (the content build keeps refusing it, through <see cref="Load"/>).
    /// </summary>
    public static AssetPathSettings LoadOrDefaults(string? folder = null)
    {
        try
        {
            return Load(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Vesk.Debug.LogFile.get.LogError("资源路径设置不可用，改用默认值: " + e.Message);
            return Defaults();
        }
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
