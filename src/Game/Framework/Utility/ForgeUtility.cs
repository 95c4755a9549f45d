using System.Runtime.InteropServices;

namespace Vesk.Utility;

/// <summary>Cached application folders, clock readings and small engine-object helpers of the framework.</summary>
public static partial class ForgeUtility
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The folder the application runs from.</summary>
    public static string GetDataPath() => AppContext.BaseDirectory;

    // The two folders below are resolved once and cached by the application itself, which also lets a host
    // (or a test) move them before the game starts; asking it each time keeps the framework in step.

    /// <summary>The packaged read-only content folder.</summary>
    public static string GetStreamingPath() => Loom.Application.StreamingAssetsPath;

    /// <summary>The writable data folder (saves, logs, downloaded bundles), created when missing.</summary>
    public static string GetPersistentPath() => Loom.Application.PersistentDataPath;

    /// <summary>Scaled game time at the start of this frame, in seconds.</summary>
    public static double ForgeTime() => Loom.Time.TimeSinceStart;

    /// <summary>Milliseconds from 1970-01-01 00:00 to the local wall-clock time as it reads (zone offset included).</summary>
    public static double NowTime() => (DateTime.Now - UnixEpoch).TotalMilliseconds;

    public static long NowTimeInt() => (long)NowTime();

    public static void Quit() => Loom.Application.Quit();

    /// <summary>The operating system's description of this machine.</summary>
    public static string GetIosSystemInfo() => RuntimeInformation.OSDescription;
}
