using Loom;
using Loom.Storage;
using MistyHarbour.Core;

namespace MistyHarbour.Pages.Settings;

/// <summary>
/// The remembered screen mode: 0 windowed at 1024 × 768, 1 windowed at the display's resolution, 2 full screen.
/// The stored value is a user-editable preference, so one outside the table reads as the default.
/// </summary>
public static class ScreenModeSetting
{
    public const string Key = "ScreenMode";
    public const int Windowed = 0;
    public const int WindowedAtDisplay = 1;
    public const int FullScreen = 2;
    public const int Default = WindowedAtDisplay;
    public const int ModeCount = 3;
    public const int WindowedWidth = 1024;
    public const int WindowedHeight = 768;

    /// <summary>Switches the window to the mode and remembers it.</summary>
    public static void Choose(int mode)
    {
        switch (mode)
        {
            case Windowed:
                Screen.SetWindowed(WindowedWidth, WindowedHeight);
                break;
            case WindowedAtDisplay:
                Screen.SetWindowedAtDisplayResolution();
                break;
            case FullScreen:
                Screen.SetBorderlessFullScreen();
                break;
            default:
                MGLogger.LogError("unknown screen mode, the window is left as it is: " + mode.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
        }
        Prefs.SetInt(Key, mode);
    }

    /// <summary>
    /// The mode the window is in now, as an index of the mode table: full screen, a window as large as the display,
    /// a window of 1024 × 768; -1 for a window of any other size (the first start's window, one the player dragged).
    /// </summary>
    public static int CurrentIndex()
    {
        var now = Screen.Current;
        if (now.Mode == WindowMode.FullScreen)
            return FullScreen;
        if ((now.Width, now.Height) == Screen.DisplayResolution)
            return WindowedAtDisplay;
        if ((now.Width, now.Height) == (WindowedWidth, WindowedHeight))
            return Windowed;
        return -1;
    }

    /// <summary>A change of the window by any way (the settings, F11, Alt+Enter) is remembered when it is one of the modes.</summary>
    private static void Remember(WindowSettings settings)
    {
        var mode = CurrentIndex();
        if (mode >= 0)
            Prefs.SetInt(Key, mode);
    }

    /// <summary>
    /// At start-up: a mode the player chose before is put back; without one the window stays as it starts. From
    /// then on every change of the window's mode is remembered.
    /// </summary>
    public static void ApplyStored()
    {
        Screen.Changed -= Remember;
        Screen.Changed += Remember;
        if (!Prefs.HasKey(Key))
            return;
        var stored = Prefs.GetInt(Key, Default);
        if (stored is >= 0 and < ModeCount)
            Choose(stored);
        else
            MGLogger.LogError("ScreenMode 超出范围，窗口保持不变：" + stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
