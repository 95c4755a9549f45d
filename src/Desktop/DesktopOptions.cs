using System.Globalization;

namespace Loom.Desktop;

/// <summary>
/// Command-line options of the desktop build. Editor opens the story editor instead of the game, on EditorProject
/// or, without one, on the last opened or the default project. Developer puts the developer console into this run
/// (honoured by Debug builds only). Demo is one of the developers' looks (<see cref="DemoLook.All"/>) with the
/// view its option named.
/// </summary>
public sealed record DesktopOptions(int? Frames, string? ScreenshotPath, bool FullScreen, bool FrameworkStart = false,
    bool Editor = false, string? EditorProject = null, bool Developer = false, DemoLook? Demo = null, string? DemoView = null)
{
    public const string EditorOption = "--editor";
    public const string DeveloperOption = "--developer";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null;
        var fullScreen = false;
        var frameworkStart = false;
        var editor = false;
        string? editorProject = null;
        var developer = false;
        DemoLook? demo = null;
        string? demoView = null;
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
                case DeveloperOption:
                    developer = true;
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
                case Application.DataDirOption:
                    i++; // read by Application itself
                    break;
                default:
                    if (DemoLook.Find(args[i]) is { } look)
                    {
                        var word = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
                        demoView = look.Parse(word) ?? throw new ArgumentException(look.Option + " takes " + look.Takes);
                        demo = look;
                    }
                    break;
            }
        }
        return new DesktopOptions(frames, screenshot, fullScreen, frameworkStart, editor, editorProject, developer, demo, demoView);
    }
}
