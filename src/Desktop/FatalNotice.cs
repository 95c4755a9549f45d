using Microsoft.Xna.Framework.Input;

namespace Loom.Desktop;

/// <summary>
/// The one thing the window can still say when the install is too damaged to draw text: a plain system message
/// box with a quit button. The window quits once the returned task is done.
/// </summary>
internal static class FatalNotice
{
    public const string Title = "雾港灯影";

    /// <summary>Shown when no font could be loaded from the content.</summary>
    public const string NoFont = "游戏字体无法加载，游戏文件可能已损坏。请重新安装游戏。";

    /// <summary>Shown when the game's start-up failed; the log holds the cause.</summary>
    public const string StartFailed = "游戏启动失败，无法继续。请重新启动游戏；若问题仍在，请重新安装。";

    public const string QuitButton = "退出";

    public static Task Show(string message)
    {
        Log.Error("fatal: " + message);
        Console.Error.WriteLine(message);
        try
        {
            return MessageBox.Show(Title, message, [QuitButton]);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException)
        {
            Log.Error("the notice cannot be shown (" + e.Message + "); quitting");
            return Task.CompletedTask;
        }
    }
}
