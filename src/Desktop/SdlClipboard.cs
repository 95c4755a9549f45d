/*
 * Binds three SDL functions to delegates once, in TryCreate, and serves the clipboard interface
 * through them. Text crosses the boundary as UTF-8 in unmanaged memory, so each call also releases
 * the buffer it used, through the allocator that buffer came from.
 */
using System.Runtime.InteropServices;

namespace Loom.Desktop;

/// <summary>
/// The window system's clipboard through the SDL library that MonoGame's desktop build already runs on. When the
/// library or its clipboard calls cannot be found, <see cref="TryCreate"/> gives none and the platform keeps its
/// own clipboard.
/// </summary>
internal sealed class SdlClipboard : IClipboardBackend
{
    private readonly SetText setText;
    private readonly GetText getText;
    private readonly Free free;

    private SdlClipboard(SetText setText, GetText getText, Free free)
    {
        this.setText = setText;
        this.getText = getText;
        this.free = free;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetText(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(IntPtr memory);

    /// <summary>
    /// All three exports must be found before an instance is made, so the clipboard methods can
    /// call their delegates without testing for null.
    /// </summary>
    public static SdlClipboard? TryCreate()
    {
        var library = SdlLibrary.Load();
        if (library == IntPtr.Zero)
            return null;
        if (!NativeLibrary.TryGetExport(library, "SDL_SetClipboardText", out var set) ||
            !NativeLibrary.TryGetExport(library, "SDL_GetClipboardText", out var get) ||
            !NativeLibrary.TryGetExport(library, "SDL_free", out var free))
            return null;
        return new SdlClipboard(Marshal.GetDelegateForFunctionPointer<SetText>(set),
            Marshal.GetDelegateForFunctionPointer<GetText>(get), Marshal.GetDelegateForFunctionPointer<Free>(free));
    }

    string IClipboardBackend.GetText()
    {
        var text = getText();
        if (text == IntPtr.Zero)
            return "";
        try
        {
            return Marshal.PtrToStringUTF8(text) ?? "";
        }
        finally
        {
            // SDL allocated this buffer and leaves it to the caller to release with SDL_free. The
            // text is already copied into a managed string by now, and the finally block covers a
            // conversion that throws.
            free(text);
        }
    }

    void IClipboardBackend.SetText(string text)
    {
        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            // SDL returns zero on success. The buffer allocated above is freed on both paths.
            if (setText(utf8) != 0)
                throw new InvalidOperationException("SDL_SetClipboardText failed");
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }
}
