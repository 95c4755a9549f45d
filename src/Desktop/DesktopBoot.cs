namespace Loom.Desktop;

/// <summary>What the desktop runs before its first frame: the same start-up as the headless host.</summary>
internal static class DesktopBoot
{
    private static MistyHarbour.Boot.BootPreparation? preparation;

    /// <summary>
    /// Starts opening the content, reading the start screen's assets and warming up the start task's reads while the
    /// window is being made.
    /// </summary>
    public static void Prepare() => preparation = MistyHarbour.Boot.BootPreparation.Begin();

    /// <summary>
    /// Waits for that preparation (or opens the content now when none was begun). Called before the engine's
    /// fresh start, which the worker must not meet halfway.
    /// </summary>
    public static Loom.Content.IAssetResolver TakeContent()
    {
        var content = preparation?.Take() ?? MistyHarbour.Boot.BootContent.Open();
        preparation = null;
        return content;
    }

    /// <summary>
    /// False when no font could be loaded: the install is damaged and no text can be drawn. The developer's
    /// <paramref name="frameworkStart"/> takes the framework's own start path instead of the game's.
    /// </summary>
    public static bool Start(Loom.Content.IAssetResolver content, bool frameworkStart) =>
        MistyHarbour.Boot.GameBoot.Start(content, frameworkStart);
}
