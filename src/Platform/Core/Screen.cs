namespace Loom;

/// <summary>How the window shows: in a frame, or borderless over the whole display.</summary>
public enum WindowMode
{
    Windowed,
    FullScreen,
}

/// <summary>A window request: its mode and its size in pixels (the display's size when full screen).</summary>
public readonly record struct WindowSettings(WindowMode Mode, int Width, int Height);

/// <summary>
/// The game's window: the requests the settings page, the command line and the full-screen keys make, and the
/// display's resolution. Headless the last request is only recorded; the desktop host applies each one to its
/// window as it is made.
/// </summary>
public static class Screen
{
    /// <summary>The window the game opens with.</summary>
    public static readonly WindowSettings DefaultWindow = new(WindowMode.Windowed, 1280, 720);

    /// <summary>The display the headless host pretends to have.</summary>
    public static readonly (int Width, int Height) HeadlessDisplay = (1920, 1080);

    /// <summary>The smallest window side a request may ask for.</summary>
    public const int MinimumWindowSide = 320;

    private static Func<(int Width, int Height)>? displayQuery;
    private static (int Width, int Height) lastWindowedSize = (DefaultWindow.Width, DefaultWindow.Height);

    static Screen() => EngineState.Register(typeof(Screen), Reset);

    /// <summary>The window as last requested (or as the user last resized it).</summary>
    public static WindowSettings Current { get; private set; } = DefaultWindow;

    public static WindowMode Mode => Current.Mode;

    public static bool IsFullScreen => Current.Mode == WindowMode.FullScreen;

    /// <summary>Raised with each new request; the desktop host applies it to its window.</summary>
    public static event Action<WindowSettings>? Changed;

    /// <summary>The display's current resolution in pixels, as the host's display reports it now.</summary>
    public static (int Width, int Height) DisplayResolution
    {
        get
        {
            var size = displayQuery?.Invoke() ?? HeadlessDisplay;
            return size.Width > 0 && size.Height > 0 ? size : HeadlessDisplay;
        }
    }

    /// <summary>Host side: how to ask the display for its resolution (headless it is <see cref="HeadlessDisplay"/>).</summary>
    public static void SetDisplayQuery(Func<(int Width, int Height)>? query) => displayQuery = query;

    /// <summary>A framed window of the given size (1024x768 among the settings' choices).</summary>
    public static void SetWindowed(int width, int height)
    {
        if (width < MinimumWindowSide || height < MinimumWindowSide)
        {
            Log.Error($"refused window size {width}x{height}: each side needs at least {MinimumWindowSide} pixels");
            return;
        }
        lastWindowedSize = (width, height);
        Request(new WindowSettings(WindowMode.Windowed, width, height));
    }

    /// <summary>A framed window as large as the display.</summary>
    public static void SetWindowedAtDisplayResolution()
    {
        var (width, height) = DisplayResolution;
        SetWindowed(width, height);
    }

    /// <summary>Borderless full screen at the display's resolution (the display mode is never switched).</summary>
    public static void SetBorderlessFullScreen()
    {
        var (width, height) = DisplayResolution;
        Request(new WindowSettings(WindowMode.FullScreen, width, height));
    }

    /// <summary>The full-screen keys: full screen goes back to the last window size, a window goes full screen.</summary>
    public static void ToggleFullScreen()
    {
        if (IsFullScreen)
            SetWindowed(lastWindowedSize.Width, lastWindowedSize.Height);
        else
            SetBorderlessFullScreen();
    }

    /// <summary>Host side: the user resized the framed window; remembered without a new request.</summary>
    public static void ReportWindowSize(int width, int height)
    {
        if (IsFullScreen || width <= 0 || height <= 0)
            return;
        lastWindowedSize = (width, height);
        Current = new WindowSettings(WindowMode.Windowed, width, height);
    }

    private static void Request(WindowSettings settings)
    {
        Current = settings;
        var handlers = Changed;
        if (handlers == null)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<WindowSettings>)d)(settings);
            }
            catch (Exception e)
            {
                Log.Error("window change failed: " + e);
            }
        }
    }

    internal static void Reset()
    {
        Current = DefaultWindow;
        lastWindowedSize = (DefaultWindow.Width, DefaultWindow.Height);
        displayQuery = null;
        Changed = null;
    }
}
