using Loom;
using Morvell.Asset;

namespace MV.Avg;

/// <summary>
/// Reads one of the build's settings files ("Settings/" + name + ".json"): the shipped folder beside the bundles,
/// else the source tree's content folder. A missing or damaged file gives the defaults with an error line, so the
/// game still starts (with analytics and the store layer doing nothing).
/// </summary>
public static class BuildSettings
{
    /// <summary>Where the settings are read; null for the shipped folder (or the source tree's when none is shipped).</summary>
    public static string? Folder { get; set; }

    static BuildSettings() => Loom.EngineState.Register(typeof(BuildSettings), () => Folder = null);

    public static T LoadOrDefaults<T>(string name) where T : class, new()
    {
        try
        {
            return ServiceSettingsFile.Load<T>(name, ResolveFolder());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Loom.Log.Error("设置文件不可用，改用默认值: " + name + " " + e.Message);
            return new T();
        }
    }

    /// <summary>The folder settings are read from now.</summary>
    public static string ResolveFolder()
    {
        if (Folder != null)
            return Folder;
        if (Directory.Exists(SettingsFile.DefaultFolder))
            return SettingsFile.DefaultFolder;
        var root = ContentRoot.Find();
        return root == null ? SettingsFile.DefaultFolder : Path.Combine(root, SettingsFile.FolderName);
    }
}

/// <summary>The product analytics' per-build identity ("Settings/Analytics.json"). None of it is ever logged.</summary>
public sealed class AnalyticsSettings
{
    public const string SettingsName = "Analytics";

    /// <summary>32 hexadecimal digits; an empty token leaves the analytics off.</summary>
    public string projectToken = "";

    public string userApplication = "";

    public string gamePlatform = "";

    public bool HasValidToken => projectToken.Length == 32 && projectToken.All(Uri.IsHexDigit);
}

/// <summary>
/// The store build's switches and the store SDK's identity ("Settings/Store.json"). The client id and token are
/// never logged.
/// </summary>
public sealed class StoreSettings
{
    public const string SettingsName = "Store";

    /// <summary>Ask for the privacy notice before the title (once per install).</summary>
    public bool showPrivacyNotice;

    /// <summary>The store build: log in through the store SDK before the title. Off on the desktop build.</summary>
    public bool storeLogin;

    public string clientId = "";
    public string clientToken = "";
    public string serverUrl = "";
    public string channelId = "";
    public string region = "";
}

/// <summary>Developer switches ("Settings/Developer.json"); all off in a player's build.</summary>
public sealed class DeveloperSettings
{
    public const string SettingsName = "Developer";

    /// <summary>Puts the developer console (fast-forward, progress and save rewriting) into the game.</summary>
    public bool developerConsole;

    static DeveloperSettings() => EngineState.Register(typeof(DeveloperSettings), () => ConsoleForThisRun = false);

    /// <summary>The console asked for on the command line, for this run only; the setting stays as stored.</summary>
    public static bool ConsoleForThisRun { get; private set; }

    /// <summary>Whether the console goes into the game: the stored setting or this run's request.</summary>
    public bool WantsConsole => developerConsole || ConsoleForThisRun;

    /// <summary>
    /// Asks for the console for this run (the desktop's "--developer"). Only a development build honours it, so a
    /// player's build cannot be switched into developer mode from its command line. Returns whether it was honoured.
    /// </summary>
    public static bool RequestConsoleForThisRun()
    {
        if (!Application.IsDevelopmentBuild)
        {
            Log.Error("--developer is honoured by development builds only; the developer console stays off");
            return false;
        }
        ConsoleForThisRun = true;
        return true;
    }
}
