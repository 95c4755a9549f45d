using System.Globalization;

namespace Loom.Desktop;

/// <summary>Command-line options of the desktop build; StoryDemo shows the story screen playing the packaged story.</summary>
public sealed record DesktopOptions(int? Frames, string? ScreenshotPath, bool FullScreen, bool FrameworkStart = false, bool StoryDemo = false)
{
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null;
        var fullScreen = false;
        var frameworkStart = false;
        var storyDemo = false;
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
                case "--fullscreen":
                    fullScreen = true;
                    break;
                case MistyHarbour.Boot.FrameworkStartPath.OptionName:
                    frameworkStart = true;
                    break;
                case "--story-demo":
                    storyDemo = true;
                    break;
                case Application.DataDirOption:
                    i++; // read by Application itself
                    break;
            }
        }
        return new DesktopOptions(frames, screenshot, fullScreen, frameworkStart, storyDemo);
    }
}
