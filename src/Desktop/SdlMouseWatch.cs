using System.Runtime.InteropServices;

namespace Loom.Desktop;

/// <summary>
/// Listens to the SDL library's mouse button and motion events as the window system delivers them (an event watch, called
/// while the frame loop pumps the window's events) and hands each to <see cref="PointerEvents"/>. Without the
/// library or its watch call, the shell reads the polled mouse alone.
/// </summary>
internal sealed class SdlMouseWatch
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;

    private readonly PointerEvents events;
    private readonly EventFilter filter;

    private SdlMouseWatch(PointerEvents events)
    {
        this.events = events;
        filter = OnEvent;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(EventFilter filter, IntPtr userData);

    /// <summary>Starts the watch; none when the library has no watch call.</summary>
    public static SdlMouseWatch? TryStart(PointerEvents events)
    {
        var library = SdlLibrary.Load();
        if (library == IntPtr.Zero || !NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add))
            return null;
        var watch = new SdlMouseWatch(events);
        Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add)(watch.filter, IntPtr.Zero);
        events.FollowsMoveEvents = true;
        return watch;
    }

    /// <summary>
    /// An SDL_MouseButtonEvent: type, timestamp, window id and mouse id (four 32-bit words), then the button
    /// (1 left, 2 middle, 3 right) and its state as bytes, two more bytes, and the window position x and y. An
    /// SDL_MouseMotionEvent has the same four words, the held buttons' mask, and the window position at the same
    /// place.
    /// </summary>
    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        if (type == MouseMotion)
            events.CollectMove(Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24));
        else if (type is MouseButtonDown or MouseButtonUp)
        {
            var button = Marshal.ReadByte(sdlEvent, 16) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            events.Collect(button, type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24));
        }
        return 1;
    }
}
