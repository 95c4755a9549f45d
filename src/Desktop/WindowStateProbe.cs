/*
 * Looks up SDL_GetWindowFlags once, in the constructor, and keeps it as a delegate that
 * IsMinimised calls with a window handle. The library is searched for by name first, then at the
 * paths where it may be packaged. When the search fails, a warning is logged, the delegate stays
 * null and every query answers false.
 */
using System.Runtime.InteropServices;

namespace Loom.Desktop;

/// <summary>
/// Asks the window library MonoGame runs on whether the game window is minimised, which MonoGame itself does
/// not tell. Without the library (another MonoGame back end) the window simply never counts as minimised.
/// </summary>
internal sealed class WindowStateProbe
{
    private const uint MinimisedFlag = 0x40;
    private const uint HiddenFlag = 0x08;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlags(IntPtr window);

    private readonly GetWindowFlags? getWindowFlags;

    public WindowStateProbe()
    {
        if (!TryLoadWindowLibrary(out var library) || !NativeLibrary.TryGetExport(library, "SDL_GetWindowFlags", out var export))
        {
            Log.Warning("window library not found: minimising the window will not pause the game");
            return;
        }
        getWindowFlags = Marshal.GetDelegateForFunctionPointer<GetWindowFlags>(export);
    }

    public bool IsMinimised(IntPtr window)
    {
        if (getWindowFlags == null || window == IntPtr.Zero)
            return false;
        // A hidden window counts as well. The combined mask is 0x48: flags of 0x44 leave 0x40,
        // giving true, while flags of 0x04 leave 0, giving false.
        return (getWindowFlags(window) & (MinimisedFlag | HiddenFlag)) != 0;
    }

    private static bool TryLoadWindowLibrary(out IntPtr library)
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var monoGame = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in names)
        {
            // Lets the runtime resolve the bare name beside the MonoGame assembly and in the
            // system's directories before explicit paths are tried.
            if (NativeLibrary.TryLoad(name, monoGame, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out library))
                return true;
            foreach (var path in PackagedPaths(name))
            {
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out library))
                    return true;
            }
        }
        library = IntPtr.Zero;
        return false;
    }

    /// <summary>Where the MonoGame package puts its native libraries beside the program.</summary>
    private static IEnumerable<string> PackagedPaths(string name)
    {
        var runtimes = Path.Combine(AppContext.BaseDirectory, "runtimes");
        yield return Path.Combine(AppContext.BaseDirectory, name);
        yield return Path.Combine(runtimes, RuntimeInformation.RuntimeIdentifier, "native", name);
        var os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        var arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        // The runtime identifier above can name a particular system version, so the plain pair is
        // tried too: on 64-bit Intel Linux, "linux" and the lower-cased X64 give linux-x64.
        yield return Path.Combine(runtimes, os + "-" + arch, "native", name);
        yield return Path.Combine(runtimes, os, "native", name);
    }
}
