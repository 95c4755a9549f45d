using System.Numerics;
using Loom.Rendering;

namespace Loom.UI;

/// <summary>A component that paints with the debug GUI in every GUI pass while it is active and enabled.</summary>
public interface IDebugGuiPainter
{
    void OnGUI();
}

/// <summary>One control the last GUI pass drew: its kind ("button", "label", ...), caption and rect on screen (top-left origin).</summary>
public readonly record struct DebugGuiControl(string Kind, string Caption, Rect ScreenRect)
{
    /// <summary>The centre of the control as a pointer position (origin bottom left, y up).</summary>
    public Vector2 PointerPoint => new(ScreenRect.Center.X, Canvas.ReferenceSize.Y - ScreenRect.Center.Y);
}

/// <summary>
/// The immediate-mode debug GUI for developer tools: painters call its controls in their <see cref="IDebugGuiPainter.OnGUI"/>
/// during the GUI pass, which runs after the frame's late updates. Rects are in logical screen pixels with the origin
/// at the top left and y down; windows and scroll views move and clip what is drawn inside them. The pass keeps what
/// it drew for the draw pass (on top of every canvas) and the controls with their captions for the test driver.
/// While the pointer is over a control of the last pass, or a text field has the keyboard, the event system and the
/// game do not get that input.
/// </summary>
public static partial class DebugGui
{
    private static readonly List<Component> Painters = new();
    private static readonly List<DebugGuiControl> DrawnControls = new();
    private static readonly List<DebugGuiControl> PassControls = new();
    private static readonly List<GuiDraw> Draws = new();
    private static readonly List<GuiDraw> PassDraws = new();
    private static readonly Stack<(Vector2 Offset, Rect Clip)> Groups = new();
    private static readonly HashSet<Key> KeysDown = new();
    private static readonly Rect FullScreen = new(0, 0, Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y);
    private static Vector2 offset;
    private static Rect clip = FullScreen;
    private static Component? painter;
    private static string? activeControl;
    private static string? keyboardControl;
    private static string editText = "";
    private static int textGroup;
    private static bool registered;

    static DebugGui() => EngineState.Register(typeof(DebugGui), Reset);

    /// <summary>The style set the controls draw with; tools swap in their own and restore the previous one.</summary>
    public static DebugGuiSkin Skin { get; set; } = new();

    /// <summary>The controls drawn by the last complete pass, in drawing order.</summary>
    public static IReadOnlyList<DebugGuiControl> Controls => DrawnControls;

    /// <summary>Whether a text field has the keyboard (the game's keys are held back).</summary>
    public static bool HasKeyboard => keyboardControl != null;

    /// <summary>Adds a painter; it paints from the next pass on until it is destroyed or removed.</summary>
    public static void AddPainter<T>(T component) where T : Component, IDebugGuiPainter
    {
        EnsureRegistered();
        if (!Painters.Contains(component))
            Painters.Add(component);
    }

    public static void RemovePainter(Component component) => Painters.Remove(component);

    /// <summary>Whether the debug GUI takes the pointer at a pointer position (origin bottom left).</summary>
    public static bool TakesPointer(Vector2 pointerPosition)
    {
        if (activeControl != null)
            return true;
        var p = ToGui(pointerPosition);
        foreach (var c in DrawnControls)
        {
            if (c.ScreenRect.Contains(p))
                return true;
        }
        return false;
    }

    /// <summary>The last pass's control of a kind with a caption; fails naming what was drawn.</summary>
    public static DebugGuiControl Find(string caption, string? kind = null)
    {
        foreach (var c in DrawnControls)
        {
            if (c.Caption == caption && (kind == null || c.Kind == kind))
                return c;
        }
        throw new InvalidOperationException("the debug GUI drew no control \"" + caption + "\"; drawn: "
            + string.Join(" | ", DrawnControls.Select(c => c.Kind + ":" + c.Caption)));
    }

    /// <summary>Draws the last pass on top of the canvases; the draw pass calls it last.</summary>
    internal static void Emit(IUIRenderer renderer)
    {
        foreach (var d in Draws)
        {
            if (d.Quad is { } q)
                renderer.DrawQuad(q);
            else if (d.Text is { } t)
                renderer.DrawText(t);
        }
    }

    private static Vector2 ToGui(Vector2 pointer) => new(pointer.X, Canvas.ReferenceSize.Y - pointer.Y);

    private static Vector2 PointerInGui => ToGui(Input.PointerPosition);

    private static void EnsureRegistered()
    {
        if (registered)
            return;
        registered = true;
        Engine.RegisterSystem(InputGate.Instance);
        Engine.RegisterSystem(Pass.Instance);
    }

    /// <summary>Runs every painter once; the loop calls it after the late updates.</summary>
    internal static void RunPass()
    {
        PassControls.Clear();
        PassDraws.Clear();
        Groups.Clear();
        offset = Vector2.Zero;
        clip = FullScreen;
        textGroup = 0;
        Painters.RemoveAll(p => p.IsDestroyed);
        foreach (var p in Painters.ToArray())
        {
            if (!p.IsActiveAndEnabled || !p.SceneObject.ActiveInHierarchy)
                continue;
            painter = p;
            var saved = Skin;
            try
            {
                ((IDebugGuiPainter)p).OnGUI();
            }
            catch (Exception e)
            {
                Log.Error("debug GUI of " + p.SceneObject.Path + " failed: " + e.Message);
            }
            finally
            {
                Skin = saved;
                Groups.Clear();
                offset = Vector2.Zero;
                clip = FullScreen;
            }
        }
        painter = null;
        if (Input.GetPointerButtonUp(PointerButton.Left) || !Input.GetPointerButton(PointerButton.Left))
            activeControl = null;
        DrawnControls.Clear();
        DrawnControls.AddRange(PassControls);
        Draws.Clear();
        Draws.AddRange(PassDraws);
        if (keyboardControl != null && !DrawnControls.Any(c => c.Kind == "textField" && TextFieldKey(c.ScreenRect) == keyboardControl))
            keyboardControl = null;
    }

    private static void Reset()
    {
        Painters.Clear();
        DrawnControls.Clear();
        PassControls.Clear();
        Draws.Clear();
        PassDraws.Clear();
        Groups.Clear();
        KeysDown.Clear();
        offset = Vector2.Zero;
        clip = FullScreen;
        painter = null;
        activeControl = null;
        keyboardControl = null;
        Skin = new DebugGuiSkin();
    }

    // A text field keeps the keyboard by its place: its caption is the text being typed.
    private static string TextFieldKey(Rect screen) => "textField|" + screen;

    private static string Key(DebugGuiControl c) => c.Kind + "|" + c.Caption + "|" + c.ScreenRect;

    private readonly record struct GuiDraw(QuadDraw? Quad, TextDraw? Text);

    /// <summary>Before the event system: holds back the keys a focused text field takes.</summary>
    private sealed class InputGate : IFrameSystem
    {
        public static readonly InputGate Instance = new();

        public FramePhase Phase => FramePhase.Input;

        public int Order => -100;

        public void Run()
        {
            KeysDown.Clear();
            foreach (var k in Enum.GetValues<Key>())
            {
                if (Input.GetKeyDown(k))
                    KeysDown.Add(k);
            }
            if (keyboardControl == null)
                return;
            foreach (var k in KeysDown)
                Input.ConsumeKey(k);
        }

        public void Reset() => KeysDown.Clear();
    }

    /// <summary>The GUI pass, after the late updates.</summary>
    private sealed class Pass : IFrameSystem
    {
        public static readonly Pass Instance = new();

        public FramePhase Phase => FramePhase.LateUpdate;

        public int Order => int.MaxValue;

        public void Run() => RunPass();

        public void Reset()
        {
        }
    }
}
