using System.Globalization;
using MistyHarbour.Looks;
using MistyHarbour.Story.State;

namespace Loom.Desktop;

/// <summary>
/// Command-line options of the desktop build. Editor opens the story editor instead of the game, on EditorProject
/// or, without one, on the last opened or the default project. Developer puts the developer console into this run
/// (honoured by Debug builds only). Demo is one of the developers' looks (<see cref="DemoLook.All"/>) with the
/// view its option named, and Settings the store values of "--set" a look that takes them opens on. FrameLogPath is
/// the file each frame's time and top page go to, PlayLogPath the file each change of what the player sees goes to.
/// </summary>
public sealed record DesktopOptions(int? Frames, string? ScreenshotPath, bool FullScreen, bool FrameworkStart = false,
    bool Editor = false, string? EditorProject = null, bool Developer = false, DemoLook? Demo = null, string? DemoView = null,
    bool Help = false, string? FrameLogPath = null, IReadOnlyList<Result>? Settings = null, string? PlayLogPath = null)
{
    public const string EditorOption = "--editor";
    public const string DeveloperOption = "--developer";
    public const string FrameLogOption = "--frame-log";
    public const string PlayLogOption = "--play-log";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null;
        string? frameLog = null;
        string? playLog = null;
        var fullScreen = false;
        var frameworkStart = false;
        var editor = false;
        string? editorProject = null;
        var developer = false;
        DemoLook? demo = null;
        string? demoView = null;
        var help = false;
        var settings = new List<Result>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Count:
                    if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        throw new ArgumentException("--frames needs a positive whole number");
                    frames = n;
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = Path.GetFullPath(args[++i]);
                    break;
                case FrameLogOption when i + 1 < args.Count:
                    frameLog = Path.GetFullPath(args[++i]);
                    break;
                case PlayLogOption when i + 1 < args.Count:
                    playLog = Path.GetFullPath(args[++i]);
                    break;
                case DeveloperOption:
                    developer = true;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                case "--fullscreen":
                    fullScreen = true;
                    break;
                case MistyHarbour.Boot.FrameworkStartPath.OptionName:
                    frameworkStart = true;
                    break;
                case EditorOption:
                    editor = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        editorProject = Path.GetFullPath(args[++i]);
                    break;
                case LookSettings.OptionName when i + 1 < args.Count:
                    settings.Add(LookSettings.Parse(args[++i]));
                    break;
                case Application.DataDirOption:
                    i++; // read by Application itself
                    break;
                case "--frames" or "--screenshot" or FrameLogOption or PlayLogOption or LookSettings.OptionName:
                    throw new ArgumentException(args[i] + " needs a value");
                default:
                    var look = DemoLook.Find(args[i]) ?? throw new ArgumentException(UnknownOption(args[i]));
                    var word = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                    demoView = look.Parse(word) ?? throw new ArgumentException(look.Option + " takes " + look.Takes);
                    demo = look;
                    break;
            }
        }
        if (settings.Count > 0 && demo is not { TakesSettings: true } && !help)
            throw new ArgumentException(LookSettings.OptionName + " goes with a look that opens on a fresh store: "
                + string.Join(", ", DemoLook.All.Where(l => l.TakesSettings).Select(l => l.Option)));
        return new DesktopOptions(frames, screenshot, fullScreen, frameworkStart, editor, editorProject, developer, demo, demoView, help, frameLog, settings, playLog);
    }

    /// <summary>The error for a word that is no option: it lists the valid ones.</summary>
    public static string UnknownOption(string word) =>
        "unknown option " + word + "; the options are: " + string.Join(", ", Lines().Select(l => l.Usage)) + " (--help says what each does)";

    /// <summary>Every option of the desktop build, one line each, as <c>--help</c> prints them.</summary>
    public static IReadOnlyList<(string Usage, string Says)> Lines() =>
    [
        ("--fullscreen", "start in full screen (Alt+Enter or F11 toggles it while playing)"),
        (Application.DataDirOption + " DIR", "keep saves, settings and logs in DIR (also MISTY_HARBOUR_DATA_DIR)"),
        (EditorOption + " [PROJECT_FOLDER]", "open the story editor on a story project instead of the game"),
        ("--help", "print these options and quit"),
        ("--frames N", "for scripted runs: quit after N frames (says \"first frame presented\" once it is up)"),
        ("--screenshot FILE", "for scripted runs: save the last frame as a PNG"),
        (FrameLogOption + " FILE", "write one line per frame to FILE: its number, its work and its interval in ms, the top page"),
        (PlayLogOption + " FILE", "for scripted runs: write one line per event to FILE: a page, a room, a line or popup up or gone, sanity, a catch"),
        (DeveloperOption, "for developers, Debug builds only: the developer console in this run"),
        (MistyHarbour.Boot.FrameworkStartPath.OptionName, "for developers: the framework's own start path to its gallery"),
        .. DemoLook.All.Select(l => (l.Usage, "for developers: " + l.Shows)),
        (LookSettings.OptionName + " KEY=VALUE", "for developers, with " + string.Join(" or ", DemoLook.All.Where(l => l.TakesSettings).Select(l => l.Option))
            + ": set a store value first, as the story's result KEY = VALUE does (a number is a float); may be given more than once"),
    ];

    public static string HelpText()
    {
        var lines = Lines();
        // Short options line up; a long one (a look with many views) keeps its line and just leaves a gap.
        var width = Math.Min(lines.Max(l => l.Usage.Length), 40) + 2;
        var text = new System.Text.StringBuilder("Usage: dotnet run --project src/Desktop -- [OPTIONS]\n");
        foreach (var (usage, says) in lines)
            text.Append("  ").Append(usage.Length < width ? usage.PadRight(width) : usage + "  ").Append(says).Append('\n');
        return text.ToString();
    }
}
