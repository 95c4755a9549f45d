using System.Runtime.CompilerServices;
using Loom.Headless;

namespace Loom.Desktop.Tests;

/// <summary>
/// Before any test of this assembly runs, the data folder the engine falls back to becomes the run's own temporary
/// folder, so a test whose world was reset under it by a test running beside it can never write saves,
/// preferences or logs into the player's data folder.
/// </summary>
internal static class TestRunSetup
{
    [ModuleInitializer]
    internal static void ClaimRunFolder() => TestRunFolder.Claim();
}
