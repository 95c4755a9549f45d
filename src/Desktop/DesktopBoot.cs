namespace Loom.Desktop;

/// <summary>What the desktop runs before its first frame: the same start-up as the headless host.</summary>
internal static class DesktopBoot
{
    public static void Start() => global::Game.Boot.GameBoot.Start(global::Game.Boot.BootContent.Open());
}
