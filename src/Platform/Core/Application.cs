using System.Diagnostics;
using System.Globalization;

namespace Loom;

/// <summary>
/// Application-level facts and requests: folders, language, quitting, opening web addresses, the logical screen,
/// focus and pause, and what the build is. The window itself is <see cref="Screen"/>.
/// The host (desktop or headless) fills in what it knows at start-up.
/// </summary>
public static partial class Application
{
    /// <summary>Folder name under the user's data folder.</summary>
    public const string ProductFolderName = "MistyHarbour";

    /// <summary>Environment variable that moves the persistent data folder (tests, portable installs).</summary>
    public const string DataDirEnvironmentVariable = "MISTY_HARBOUR_DATA_DIR";

    /// <summary>Command-line option that moves the persistent data folder; wins over the environment variable.</summary>
    public const string DataDirOption = "--data-dir";

    private static string? persistentDataPath;
    private static string? streamingAssetsPath;

    static Application() => EngineState.Register(typeof(Application), Reset);

    /// <summary>Where saves, preferences, logs and downloaded bundles live. Created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            persistentDataPath ??= ResolvePersistentDataPath(Environment.GetCommandLineArgs());
            Directory.CreateDirectory(persistentDataPath);
            return persistentDataPath;
        }
        set => persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>The packaged read-only content folder beside the executable.</summary>
    public static string StreamingAssetsPath
    {
        get => streamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => streamingAssetsPath = Path.GetFullPath(value);
    }

    /// <summary>True while the game runs without a window (tests, tools).</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>True in the editor/tool builds; the shipped game runs as a player.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>Set once <see cref="Quit"/> was asked for; hosts stop their loop when they see it.</summary>
    public static bool QuitRequested { get; private set; }

    public static event Action? Quitting;

    /// <summary>The device's language as a culture name ("zh-Hans", "en-US"...). Hosts or tests may override.</summary>
    public static string DeviceLanguage { get; set; } = CultureInfo.CurrentUICulture.Name;

    /// <summary>The drawable screen size in pixels (the logical resolution while headless).</summary>
    public static (int Width, int Height) ScreenSize { get; set; } = (1920, 1080);

    /// <summary>The safe area inside the screen, in pixels: x, y, width, height.</summary>
    public static (float X, float Y, float Width, float Height) SafeArea { get; set; } = (0, 0, 1920, 1080);

    /// <summary>The game is played in landscape only; this never changes.</summary>
    public static bool LandscapeOnly => true;

    /// <summary>Hands the opener to the host; headless it records the address.</summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    /// <summary>The last address handed to the system opener.</summary>
    public static string? LastOpenedUrl { get; private set; }

    public static void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>
    /// Opens an http or https address with the system's opener, passed as one argument and never through a shell.
    /// Anything else is refused with an error line.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("refused to open address: " + url);
            return false;
        }
        LastOpenedUrl = uri.AbsoluteUri;
        if (UrlOpener != null)
            return UrlOpener(uri.AbsoluteUri);
        if (IsHeadless)
            return true;
        return StartSystemOpener(uri.AbsoluteUri);
    }

    /// <summary>Starts the system's opener (explorer, open, xdg-open) with one argument, never through a shell.</summary>
    private static bool StartSystemOpener(string address)
    {
        try
        {
            var info = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("explorer.exe")
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            info.UseShellExecute = false;
            info.ArgumentList.Add(address);
            using var _ = Process.Start(info);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("could not open address: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The persistent folder: the command-line option, else the environment variable, else the XDG data home on
    /// Linux, else the user's application-data folder.
    /// </summary>
    public static string ResolvePersistentDataPath(IReadOnlyList<string> args) =>
        ResolvePersistentDataPath(args, Environment.GetEnvironmentVariable(DataDirEnvironmentVariable));

    /// <summary>
    /// The persistent folder as <see cref="ResolvePersistentDataPath(IReadOnlyList{string})"/> finds it, with
    /// <paramref name="fromEnv"/> standing for the environment variable's value.
    /// </summary>
    public static string ResolvePersistentDataPath(IReadOnlyList<string> args, string? fromEnv)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == DataDirOption && i + 1 < args.Count)
                return Path.GetFullPath(args[i + 1]);
            if (args[i].StartsWith(DataDirOption + "=", StringComparison.Ordinal))
                return Path.GetFullPath(args[i][(DataDirOption.Length + 1)..]);
        }
        if (!string.IsNullOrWhiteSpace(fromEnv))
            return Path.GetFullPath(fromEnv);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, ProductFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ProductFolderName);
    }

    /// <summary>Back to how a fresh process starts: folders resolved again on first use, no requests, no listeners.</summary>
    private static void Reset()
    {
        persistentDataPath = null;
        streamingAssetsPath = null;
        IsHeadless = true;
        DeviceLanguage = CultureInfo.CurrentUICulture.Name;
        QuitRequested = false;
        Quitting = null;
        ResetLifecycle();
        ResetBuildFacts();
        UrlOpener = null;
        LastOpenedUrl = null;
        ResetFolderOpener();
        IsEditor = false;
        ScreenSize = (1920, 1080);
        SafeArea = (0, 0, 1920, 1080);
    }
}
