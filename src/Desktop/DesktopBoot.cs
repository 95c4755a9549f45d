namespace Loom.Desktop;

/// <summary>What the desktop runs before its first frame: the same start-up as the headless host.</summary>
internal static class DesktopBoot
{
    /// <summary>False when no font could be loaded: the install is damaged and no text can be drawn.</summary>
    public static bool Start() => global::Game.Boot.GameBoot.Start(global::Game.Boot.BootContent.Open());
}
