using System.Numerics;
using System.Text;

namespace Loom;

/// <summary>Keys the game reads. The desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    BackQuote, Minus, Equals, Comma, Period, Slash,
}

/// <summary>The pointer's buttons, numbered as <see cref="Input.GetPointerButton(int)"/> counts them.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// Keyboard and pointer state for the current frame. Hosts write into the pending state at any time; the loop
/// makes it current at the start of each frame, so "down this frame" holds for exactly one frame.
/// </summary>
public static class Input
{
    private const int MouseButtons = 3;
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Previous = new();
    private static readonly HashSet<Key> Pending = new();
    private static readonly HashSet<Key> PressedSinceLastFrame = new();
    private static readonly HashSet<Key> Consumed = new();
    private static readonly bool[] MouseHeld = new bool[MouseButtons];
    private static readonly bool[] MousePrevious = new bool[MouseButtons];
    private static readonly bool[] MousePending = new bool[MouseButtons];
    private static readonly bool[] MousePressedSinceLastFrame = new bool[MouseButtons];
    private static readonly StringBuilder PendingText = new();
    private static Vector2 pendingPointer;
    private static Vector2 pendingScroll;

    static Input() => EngineState.Register(typeof(Input), Reset);

    /// <summary>Pointer position in screen pixels from the bottom left (logical resolution).</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public static Vector2 ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, including text-input events for non-Latin scripts.</summary>
    public static string TextThisFrame { get; private set; } = "";

    /// <summary>Whether a pointer is present (false while the window has no mouse over it).</summary>
    public static bool PointerPresent { get; set; } = true;

    public static bool GetKey(Key key) => Held.Contains(key);

    /// <summary>Whether the key went down this frame and nobody has consumed it yet.</summary>
    public static bool GetKeyDown(Key key) => Held.Contains(key) && !Previous.Contains(key) && !Consumed.Contains(key);

    /// <summary>Whether the key came up this frame and nobody has consumed it yet.</summary>
    public static bool GetKeyUp(Key key) => !Held.Contains(key) && Previous.Contains(key) && !Consumed.Contains(key);

    /// <summary>
    /// Marks this frame's press (or release) of a key as handled: for the rest of the frame
    /// <see cref="GetKeyDown"/> and <see cref="GetKeyUp"/> report false for it, so the page below the one that
    /// handled Escape does not handle it too. <see cref="GetKey"/> still reports the key as held.
    /// </summary>
    public static void ConsumeKey(Key key) => Consumed.Add(key);

    /// <summary>Whether the key went down this frame unconsumed; if so, consumes it.</summary>
    public static bool TakeKeyDown(Key key)
    {
        if (!GetKeyDown(key))
            return false;
        Consumed.Add(key);
        return true;
    }

    public static bool GetPointerButton(PointerButton button) => GetPointerButton((int)button);

    public static bool GetPointerButtonDown(PointerButton button) => GetPointerButtonDown((int)button);

    public static bool GetPointerButtonUp(PointerButton button) => GetPointerButtonUp((int)button);

    public static bool GetPointerButton(int button) => button is >= 0 and < MouseButtons && MouseHeld[button];

    public static bool GetPointerButtonDown(int button) =>
        button is >= 0 and < MouseButtons && MouseHeld[button] && !MousePrevious[button];

    public static bool GetPointerButtonUp(int button) =>
        button is >= 0 and < MouseButtons && !MouseHeld[button] && MousePrevious[button];

    // ---------------------------------------------------------------- host side

    public static void SetKey(Key key, bool down)
    {
        lock (Pending)
        {
            if (down)
            {
                Pending.Add(key);
                PressedSinceLastFrame.Add(key);
            }
            else
            {
                Pending.Remove(key);
            }
        }
    }

    public static void SetPointer(Vector2 screenPosition)
    {
        lock (Pending)
            pendingPointer = screenPosition;
    }

    public static void SetPointerButton(PointerButton button, bool down) => SetPointerButton((int)button, down);

    public static void SetPointerButton(int button, bool down)
    {
        if (button is < 0 or >= MouseButtons)
            return;
        lock (Pending)
        {
            MousePending[button] = down;
            if (down)
                MousePressedSinceLastFrame[button] = true;
        }
    }

    public static void AddScroll(Vector2 delta)
    {
        lock (Pending)
            pendingScroll += delta;
    }

    public static void AddText(string text)
    {
        lock (Pending)
            PendingText.Append(text);
    }

    /// <summary>Makes the pending input current; called by the loop at the start of a frame.</summary>
    internal static void BeginFrame()
    {
        lock (Pending)
        {
            Previous.Clear();
            Previous.UnionWith(Held);
            Held.Clear();
            Held.UnionWith(Pending);
            // A key pressed and released between two frames still counts as down for one frame.
            foreach (var k in PressedSinceLastFrame)
            {
                if (!Held.Contains(k) && !Previous.Contains(k))
                    Held.Add(k);
            }
            PressedSinceLastFrame.Clear();
            Consumed.Clear();
            for (var i = 0; i < MouseButtons; i++)
            {
                MousePrevious[i] = MouseHeld[i];
                MouseHeld[i] = MousePending[i] || (MousePressedSinceLastFrame[i] && !MousePrevious[i]);
                MousePressedSinceLastFrame[i] = false;
            }
            PointerPosition = pendingPointer;
            ScrollDelta = pendingScroll;
            pendingScroll = Vector2.Zero;
            TextThisFrame = PendingText.ToString();
            PendingText.Clear();
        }
    }

    internal static void Reset()
    {
        lock (Pending)
        {
            Held.Clear();
            Previous.Clear();
            Pending.Clear();
            PressedSinceLastFrame.Clear();
            Consumed.Clear();
            Array.Clear(MouseHeld);
            Array.Clear(MousePrevious);
            Array.Clear(MousePending);
            Array.Clear(MousePressedSinceLastFrame);
            pendingPointer = Vector2.Zero;
            pendingScroll = Vector2.Zero;
            PendingText.Clear();
            PointerPosition = Vector2.Zero;
            ScrollDelta = Vector2.Zero;
            TextThisFrame = "";
            PointerPresent = true;
        }
    }
}
