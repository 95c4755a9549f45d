using System.Numerics;
using Loom.UI;

namespace Loom.Headless;

/// <summary>
/// Drives the UI the way a player would: finds objects by path or by the text they show, clicks and drags with
/// the real pointer through the event system (stepping frames between pointer changes), presses keys, types
/// text and reads the texts on screen in drawing order.
/// </summary>
public sealed class TestDriver
{
    private readonly HeadlessHost host;

    public TestDriver(HeadlessHost host) => this.host = host;

    public HeadlessHost Host => host;

    // ---------------------------------------------------------------- finding

    /// <summary>The object at a path from a root ("Game/Canvas/Ok"); fails naming the path.</summary>
    public SceneObject Find(string path) =>
        World.Find(path) ?? throw new InvalidOperationException("no object at path " + path);

    /// <summary>The active label whose shown text (markup excluded) is exactly <paramref name="text"/>; drawn ones first.</summary>
    public Label? FindLabel(string text)
    {
        Label? fallback = null;
        foreach (var label in World.FindAll<Label>())
        {
            if (!label.IsActiveAndEnabled || label.PlainText != text)
                continue;
            if (CanvasGroup.EffectiveAlpha(label.SceneObject) > 0)
                return label;
            fallback ??= label;
        }
        return fallback;
    }

    /// <summary>The object of the label showing <paramref name="text"/>; fails naming the text.</summary>
    public SceneObject FindByText(string text) =>
        FindLabel(text)?.SceneObject ?? throw new InvalidOperationException("no label shows \"" + text + "\"; on screen: " + string.Join(" | ", VisibleTexts()));

    /// <summary>A button by its path, or by the text of a label on or inside it.</summary>
    public Button FindButton(string pathOrText)
    {
        var byPath = World.Find(pathOrText);
        if (byPath != null)
        {
            var b = byPath.GetComponent<Button>() ?? byPath.GetComponentInChildren<Button>();
            if (b != null)
                return b;
        }
        var label = FindLabel(pathOrText);
        var button = label?.SceneObject.GetComponentInParent<Button>();
        return button ?? throw new InvalidOperationException("no button at path or with text \"" + pathOrText + "\"; on screen: "
            + string.Join(" | ", VisibleTexts()));
    }

    /// <summary>The centre of an object's rect in screen pixels.</summary>
    public static Vector2 CenterOf(SceneObject obj)
    {
        var rt = obj.RectTransform ?? throw new InvalidOperationException(obj.Path + " has no rect transform");
        LayoutRebuilder.RebuildDirty();
        return rt.LocalToScreenPoint(rt.Rect.Center);
    }

    // ---------------------------------------------------------------- pointer

    /// <summary>Moves the pointer and steps one frame.</summary>
    public void MoveTo(Vector2 screenPoint)
    {
        Input.SetPointer(screenPoint);
        host.Step();
    }

    /// <summary>Moves to a point, presses, steps, releases, steps: one real click through the event system.</summary>
    public void ClickAt(Vector2 screenPoint, PointerButton button = PointerButton.Left)
    {
        MoveTo(screenPoint);
        Input.SetPointerButton(button, true);
        host.Step();
        Input.SetPointerButton(button, false);
        host.Step();
    }

    /// <summary>Clicks the centre of an object.</summary>
    public void Click(SceneObject obj, PointerButton button = PointerButton.Left) => ClickAt(CenterOf(obj), button);

    public void Click(Component component, PointerButton button = PointerButton.Left) => Click(component.SceneObject, button);

    /// <summary>Clicks a button found by path or by its label's text.</summary>
    public void Click(string pathOrText) => Click(FindButton(pathOrText));

    /// <summary>
    /// Moves to a point (one frame), presses and steps a frame, keeping the button held: the first step of a
    /// drag or a hold that <see cref="MoveAlong"/> and <see cref="ReleasePointer"/> go on with.
    /// </summary>
    public void PressAt(Vector2 screenPoint, PointerButton button = PointerButton.Left)
    {
        MoveTo(screenPoint);
        Input.SetPointerButton(button, true);
        host.Step();
    }

    /// <summary>Presses on the centre of an object and keeps the button held.</summary>
    public void Press(SceneObject obj, PointerButton button = PointerButton.Left) => PressAt(CenterOf(obj), button);

    /// <summary>Keeps the pointer where it stands, its buttons as they are, for a number of frames.</summary>
    public void HoldStill(int frames) => host.Step(Math.Max(0, frames));

    /// <summary>Keeps the pointer still for simulated seconds.</summary>
    public void HoldStill(double seconds) => HoldStill(HeadlessHost.FramesFor(seconds));

    /// <summary>Presses at a point, stays there with the button held for a number of frames, then releases.</summary>
    public void HoldAt(Vector2 screenPoint, int frames, PointerButton button = PointerButton.Left)
    {
        PressAt(screenPoint, button);
        HoldStill(frames);
        ReleasePointer(button);
    }

    /// <summary>Presses at a point and holds it still for simulated seconds, then releases.</summary>
    public void HoldAt(Vector2 screenPoint, double seconds, PointerButton button = PointerButton.Left) =>
        HoldAt(screenPoint, HeadlessHost.FramesFor(seconds), button);

    /// <summary>
    /// Two clicks at one point, the second pressed <paramref name="gapSeconds"/> after the first was released,
    /// without the pointer moving in between: a double tap when the gap is short (a phone takes 0.8 s).
    /// </summary>
    public void DoubleTapAt(Vector2 screenPoint, double gapSeconds = 0.2, PointerButton button = PointerButton.Left)
    {
        ClickAt(screenPoint, button);
        HoldStill(gapSeconds);
        ClickAt(screenPoint, button);
    }

    /// <summary>A double tap on the centre of an object.</summary>
    public void DoubleTap(SceneObject obj, double gapSeconds = 0.2) => DoubleTapAt(CenterOf(obj), gapSeconds);

    /// <summary>Moves the pointer through the points in order, one frame each, with the buttons as they are.</summary>
    public void MoveAlong(IEnumerable<Vector2> points)
    {
        foreach (var point in points)
            MoveTo(point);
    }

    /// <summary>
    /// Presses at the first point, moves through the others (one frame each) and releases at the last: a drag
    /// along a path, such as an arc around a dial.
    /// </summary>
    public void DragAlong(IReadOnlyList<Vector2> path, PointerButton button = PointerButton.Left)
    {
        if (path.Count == 0)
            throw new ArgumentException("a drag needs at least one point", nameof(path));
        PressAt(path[0], button);
        MoveAlong(path.Skip(1));
        ReleasePointer(button);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> (one frame each), releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, PointerButton button = PointerButton.Left)
    {
        steps = Math.Max(1, steps);
        PressAt(from, button);
        MoveAlong(Enumerable.Range(1, steps).Select(i => Vector2.Lerp(from, to, i / (float)steps)));
        ReleasePointer(button);
    }

    public void Drag(SceneObject from, Vector2 to, int steps = 10) => Drag(CenterOf(from), to, steps);

    public void Drag(SceneObject from, SceneObject to, int steps = 10) => Drag(CenterOf(from), CenterOf(to), steps);

    /// <summary>Turns the wheel over a point for one frame.</summary>
    public void Scroll(Vector2 at, float amount)
    {
        MoveTo(at);
        Input.AddScroll(new Vector2(0, amount));
        host.Step();
    }

    // ---------------------------------------------------------------- debug GUI

    /// <summary>
    /// Clicks the debug GUI's control with a caption (drawn in the last pass) with the real pointer, then steps a
    /// frame: the click acts in the pass of the release, and the next pass draws its result.
    /// </summary>
    public void ClickGui(string caption, string? kind = null)
    {
        ClickAt(DebugGui.Find(caption, kind).PointerPoint);
        host.Step();
    }

    /// <summary>Presses the pointer on a debug-GUI control and keeps it held (release with <see cref="ReleasePointer"/>).</summary>
    public void PressGui(string caption, string? kind = null) => PressAt(DebugGui.Find(caption, kind).PointerPoint);

    /// <summary>Presses a button where the pointer stands and steps a frame: the press lands in the very next frame.</summary>
    public void PressPointer(PointerButton button = PointerButton.Left)
    {
        Input.SetPointerButton(button, true);
        host.Step();
    }

    /// <summary>Lets the pointer's button go and steps a frame.</summary>
    public void ReleasePointer(PointerButton button = PointerButton.Left)
    {
        Input.SetPointerButton(button, false);
        host.Step();
    }

    /// <summary>The captions of the debug GUI's controls of a kind drawn in the last pass.</summary>
    public List<string> GuiCaptions(string kind) => DebugGui.Controls.Where(c => c.Kind == kind).Select(c => c.Caption).ToList();

    // ---------------------------------------------------------------- keyboard

    /// <summary>Presses a key for one frame and releases it.</summary>
    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>Holds a key down for a number of frames, then releases it.</summary>
    public void HoldKey(Key key, int frames)
    {
        Input.SetKey(key, true);
        host.Step(Math.Max(1, frames));
        Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>Holds a key for simulated seconds.</summary>
    public void HoldKey(Key key, double seconds) => HoldKey(key, HeadlessHost.FramesFor(seconds));

    public void KeyDown(Key key) => Input.SetKey(key, true);

    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Delivers typed text (any script) as the window's text input would, and steps a frame.</summary>
    public void TypeText(string text)
    {
        Input.AddText(text);
        host.Step();
    }

    // ---------------------------------------------------------------- reading the screen

    /// <summary>The texts drawn this frame, in drawing order (one entry per label, lines joined by "\n").</summary>
    public List<string> VisibleTexts() => UIDrawPass.Record().VisibleTexts();

    /// <summary>Whether a text is on screen now, however its label wraps it (a text of one line read across the lines it is drawn on).</summary>
    public bool IsShown(string text)
    {
        foreach (var shown in VisibleTexts())
        {
            if (shown == text || (!text.Contains('\n', StringComparison.Ordinal) && shown.Contains('\n', StringComparison.Ordinal) && IsWrapOf(shown, text)))
                return true;
        }
        return false;
    }

    /// <summary>Whether the drawn lines are the text wrapped: broken where it had a space, or between two characters.</summary>
    private static bool IsWrapOf(string lines, string text) =>
        lines.Replace("\n", " ", StringComparison.Ordinal) == text || lines.Replace("\n", "", StringComparison.Ordinal) == text;

    /// <summary>Steps until a text is on screen; fails naming it.</summary>
    public int StepUntilShown(string text, int maxFrames = 600) =>
        host.StepUntil(() => IsShown(text), "the text \"" + text + "\" on screen", maxFrames);
}
