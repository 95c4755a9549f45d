/*
 * Reads the application's screen size and safe area afresh on each call and keeps no copy here.
 */
namespace Vesk.Utility;

/// <summary>Screen and safe-area sizes in pixels.</summary>
public static class ScreenUtility
{
    public static int GetScreenWidth() => Loom.Application.ScreenSize.Width;

    public static int GetScreenHeight() => Loom.Application.ScreenSize.Height;

    /// <summary>
    /// The cast drops any fraction, so a width of 1079.6 gives 1079.
    /// </summary>
    public static int GetScreenSafeWidth() => (int)Loom.Application.SafeArea.Width;

    public static int GetScreenSafeHeight() => (int)Loom.Application.SafeArea.Height;
}
