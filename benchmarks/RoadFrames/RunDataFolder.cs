using System.Runtime.CompilerServices;
using Loom.Headless;

namespace Lantern.RoadFrames;

/// <summary>
/// Before anything of this assembly runs, the data folder the engine falls back to (and the temporary folder)
/// become a folder of this run's own, removed when the process ends, so a benchmark never writes saves,
/// preferences or logs into the player's data folder. The processes it starts inherit the same folder.
/// </summary>
internal static class RunDataFolder
{
    [ModuleInitializer]
    internal static void Claim() => TestRunFolder.Claim();
}
