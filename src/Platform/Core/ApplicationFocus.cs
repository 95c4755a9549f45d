namespace Loom;

/// <summary>
/// Focus, pause and running in the background. The host reports the window's state at any time (the desktop
/// when the window loses or regains focus or is minimised, the headless host on demand); the loop raises the
/// changes at the start of the next frame, in the order they were reported.
/// </summary>
public static partial class Application
{
    private static readonly object LifecycleLock = new();
    private static readonly Queue<(bool IsPause, bool Value)> PendingLifecycle = new();
    private static bool reportedFocused = true;
    private static bool reportedPaused;

    /// <summary>Whether the window has the keyboard focus (as of this frame's start).</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Whether the application is paused: its window minimised (as of this frame's start).</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>
    /// Whether frames keep running while the window is unfocused or minimised. When false the loop holds still
    /// there (no time passes, nothing updates) until focus returns.
    /// </summary>
    public static bool RunInBackground { get; set; } = true;

    /// <summary>Whether the loop is holding still: unfocused or paused while it may not run in the background.</summary>
    public static bool IsHeldInBackground => !RunInBackground && (!IsFocused || IsPaused);

    /// <summary>Raised with true when the window gains focus and false when it loses it.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised when the application goes to the background (minimised); after the focus loss.</summary>
    public static event Action? Paused;

    /// <summary>Raised when the application comes back from the background; before focus returns.</summary>
    public static event Action? Resumed;

    /// <summary>
    /// Host side: the window gained or lost focus. Gaining focus also ends a pause (a focused window is not
    /// minimised). Safe from any thread; raised at the start of the next frame.
    /// </summary>
    public static void ReportFocus(bool focused)
    {
        lock (LifecycleLock)
        {
            if (focused && reportedPaused)
                Enqueue(isPause: true, false);
            if (focused != reportedFocused)
                Enqueue(isPause: false, focused);
        }
    }

    /// <summary>
    /// Host side: the application went to the background (minimised) or came back. Going to the background
    /// also loses focus first. Safe from any thread; raised at the start of the next frame.
    /// </summary>
    public static void ReportPaused(bool paused)
    {
        lock (LifecycleLock)
        {
            if (paused && reportedFocused)
                Enqueue(isPause: false, false);
            if (paused != reportedPaused)
                Enqueue(isPause: true, paused);
        }
    }

    private static void Enqueue(bool isPause, bool value)
    {
        if (isPause)
            reportedPaused = value;
        else
            reportedFocused = value;
        PendingLifecycle.Enqueue((isPause, value));
    }

    /// <summary>Raises the reported changes; called by the loop at the start of a frame.</summary>
    internal static void RaiseLifecycleChanges()
    {
        while (true)
        {
            (bool IsPause, bool Value) change;
            lock (LifecycleLock)
            {
                if (!PendingLifecycle.TryDequeue(out change))
                    return;
            }
            if (change.IsPause)
            {
                IsPaused = change.Value;
                RaiseEach(change.Value ? Paused : Resumed, d => ((Action)d)(), change.Value ? "pause" : "resume");
            }
            else
            {
                IsFocused = change.Value;
                RaiseFocusChanged(change.Value);
            }
        }
    }

    // Its own method, so the handler's closure is made only when focus changes, not on every frame's check.
    private static void RaiseFocusChanged(bool focused) =>
        RaiseEach(FocusChanged, d => ((Action<bool>)d)(focused), "focus");

    /// <summary>Calls every subscriber apart, so one that fails does not keep the news from the others.</summary>
    private static void RaiseEach(Delegate? handlers, Action<Delegate> call, string what)
    {
        if (handlers == null)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                call(d);
            }
            catch (Exception e)
            {
                Log.Error("application " + what + " handler failed: " + e);
            }
        }
    }

    private static void ResetLifecycle()
    {
        lock (LifecycleLock)
        {
            PendingLifecycle.Clear();
            reportedFocused = true;
            reportedPaused = false;
        }
        IsFocused = true;
        IsPaused = false;
        RunInBackground = true;
        FocusChanged = null;
        Paused = null;
        Resumed = null;
    }
}
