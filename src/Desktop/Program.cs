/*
 * Runs the desktop game and reports the outcome as an exit code: 64 for arguments that cannot be
 * parsed, 0 after printing help, 2 when no display is available, otherwise the game's own code.
 * Options are parsed first, so help works without a display. The start-up steps run before the
 * game object is made.
 */
namespace Loom.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 64;
        }
        if (options.Help)
        {
            Console.Write(DesktopOptions.HelpText());
            return 0;
        }

        if (OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("无法打开游戏窗口：没有可用的显示（DISPLAY 未设置）。请在图形桌面中运行，或使用 xvfb-run。");
            return 2;
        }

        StartupProfile.Begin();
        DesktopBoot.Prepare();
        Audio.DesktopAudio.BeginOpening();
        try
        {
            using var game = new DesktopGame(options);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (IsMissingDisplay(e))
        {
            Console.Error.WriteLine("无法打开游戏窗口：" + e.Message);
            return 2;
        }
    }

    /// <summary>
    /// Walks the chain of inner exceptions, since a display failure may arrive wrapped in another.
    /// When nothing matches, the filter in Main is false and the exception goes on unhandled.
    /// </summary>
    private static bool IsMissingDisplay(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            var text = x.Message;
            if (text.Contains("display", StringComparison.OrdinalIgnoreCase) ||
                text.Contains("SDL", StringComparison.Ordinal) ||
                x is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException)
                return true;
        }
        return false;
    }
}
