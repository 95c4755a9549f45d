using System.Numerics;

namespace Loom.UI;

/// <summary>
/// The one event system: each frame, in the input phase, it finds the topmost raycast target under the pointer
/// (by canvas sorting and hierarchy order, through canvas groups, masks and hit tests) and delivers pointer
/// enter, exit, move, down, up, click, drag (after <see cref="DragThreshold"/> pixels of movement), drop and
/// scroll to handler interfaces. Presses, releases, clicks and drags are tracked for the left, right and middle
/// buttons apart, each with its own <see cref="PointerEventData"/> naming the button; the built-in controls act
/// on the left button only. The release goes to the object that took the press and comes before the end of a
/// drag. Disabled components and non-interactable targets receive nothing.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    public static readonly EventSystem Current = new();

    private readonly List<SceneObject> hovered = new();
    private readonly PointerEventData[] buttons;

    /// <summary>The left button's state: hover, move and scroll events carry it.</summary>
    private readonly PointerEventData data;
    private readonly SceneObject?[] lastPressed;
    private Vector2 lastPosition;
    private bool hasLastPosition;

    private EventSystem()
    {
        buttons = [new(PointerButton.Left, hovered), new(PointerButton.Right, hovered), new(PointerButton.Middle, hovered)];
        data = buttons[0];
        lastPressed = new SceneObject?[buttons.Length];
    }

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Pixels the pointer must move with the button held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two presses that still count as one multi-click.</summary>
    public float MultiClickInterval { get; set; } = 0.3f;

    /// <summary>When false the pointer reaches nothing (a full-screen blocker, loading screens).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The selected object (a focused input field, the last object pressed with the left button).</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Whether the pointer is over a raycast target this frame (the world under the UI should ignore it).</summary>
    public bool IsPointerOverUI => data.CurrentRaycast.IsValid;

    /// <summary>The pointer's current state as the left button sees it (read-only for callers).</summary>
    public PointerEventData Pointer => data;

    /// <summary>The state of one button's press, click and drag (read-only for callers).</summary>
    public PointerEventData PointerFor(PointerButton button) => buttons[(int)button];

    /// <summary>The topmost raycast target at a screen point.</summary>
    public static RaycastResult Raycast(Vector2 screenPoint)
    {
        var graphics = UIOrder.Graphics();
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            if (graphics[i].Raycast(screenPoint))
                return new RaycastResult(graphics[i], screenPoint);
        }
        return new RaycastResult(null, screenPoint);
    }

    /// <summary>
    /// Every raycast target at a screen point, topmost first. An array: a list of results is code the release
    /// build cannot precompile, compiled in the frame that first asks (a key's first move on a screen).
    /// </summary>
    public static RaycastResult[] RaycastAll(Vector2 screenPoint)
    {
        var hit = new List<Graphic>();
        var graphics = UIOrder.Graphics();
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            if (graphics[i].Raycast(screenPoint))
                hit.Add(graphics[i]);
        }
        var results = new RaycastResult[hit.Count];
        for (var i = 0; i < results.Length; i++)
            results[i] = new RaycastResult(hit[i], screenPoint);
        return results;
    }

    public void SetSelected(SceneObject? obj)
    {
        if (obj == Selected)
            return;
        var old = Selected;
        Selected = obj;
        if (old != null && !old.IsDestroyed)
            ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (obj != null)
            ExecuteEvents.Execute<ISelectHandler>(obj, h => h.OnSelect());
    }

    public void Run()
    {
        var pos = Input.PointerPosition;
        var delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLastPosition = true;

        var hit = Enabled && Input.PointerPresent && !DebugGui.TakesPointer(pos) ? Raycast(pos) : new RaycastResult(null, pos);
        foreach (var d in buttons)
        {
            d.Reset();
            d.Delta = delta;
            d.Position = pos;
            d.ScrollDelta = Input.ScrollDelta;
            d.CurrentRaycast = hit;
        }
        var hitObj = hit.SceneObject;

        foreach (var d in buttons)
        {
            var button = d.Button;
            if (Input.GetPointerButtonDown(button))
                Press(d, hit);
            if (Input.GetPointerButtonUp(button) || (!Input.GetPointerButton(button) && d.PointerPress != null && !Input.GetPointerButtonDown(button)))
                Release(d, hitObj);
        }
        Hover(hitObj);
        foreach (var d in buttons)
        {
            if (Input.GetPointerButton(d.Button))
                Drag(d);
        }
        if (data.ScrollDelta != Vector2.Zero && hitObj != null)
        {
            var target = ExecuteEvents.GetEventHandler<IScrollHandler>(hitObj);
            if (Allowed(target))
                ExecuteEvents.Execute<IScrollHandler>(target, h => h.OnScroll(data));
        }
        if (Selected != null)
        {
            if (Selected.IsDestroyed)
                Selected = null;
            else
                ExecuteEvents.Execute<IUpdateSelectedHandler>(Selected, h => h.OnUpdateSelected());
        }
    }

    /// <summary>Whether a target may receive pointer events: present, and interactable as far as it says.</summary>
    private static bool Allowed(SceneObject? target)
    {
        if (target == null || !target.ActiveInHierarchy)
            return false;
        if (!CanvasGroup.IsInteractable(target))
            return false;
        foreach (var c in target.Components)
        {
            if (c is Selectable s && c.IsActiveAndEnabled && !s.IsInteractable())
                return false;
        }
        return true;
    }

    private void Press(PointerEventData d, RaycastResult hit)
    {
        var hitObj = hit.SceneObject;
        d.PressPosition = d.Position;
        d.PressRaycast = hit;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.Delta = Vector2.Zero;

        if (d.Button == PointerButton.Left)
            SetSelected(ExecuteEvents.GetEventHandler<ISelectHandler>(hitObj));

        var pressed = ExecuteEvents.GetEventHandler<IPointerDownHandler>(hitObj);
        if (pressed != null && Allowed(pressed))
            ExecuteEvents.Execute<IPointerDownHandler>(pressed, h => h.OnPointerDown(d));
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitObj);
        if (!Allowed(pressed))
            pressed = null;

        var now = Time.UnscaledTime;
        var index = (int)d.Button;
        if (pressed != null && pressed == lastPressed[index] && now - d.ClickTime < MultiClickInterval)
            d.ClickCount++;
        else
            d.ClickCount = 1;
        d.ClickTime = now;
        lastPressed[index] = pressed;

        d.PointerPress = pressed;
        d.RawPointerPress = hitObj;
        d.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hitObj);
        if (!Allowed(d.PointerDrag))
            d.PointerDrag = null;
        if (d.PointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(d.PointerDrag, h => h.OnInitializePotentialDrag(d));
    }

    private static void Release(PointerEventData d, SceneObject? hitObj)
    {
        var pressed = d.PointerPress;
        if (pressed != null && Allowed(pressed))
            ExecuteEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(d));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitObj);
        if (pressed != null && pressed == clickTarget && d.EligibleForClick && Allowed(pressed))
            ExecuteEvents.Execute<IPointerClickHandler>(pressed, h => h.OnPointerClick(d));
        if (d.PointerDrag != null && d.Dragging && hitObj != null)
        {
            var dropTarget = ExecuteEvents.GetEventHandler<IDropHandler>(hitObj);
            if (Allowed(dropTarget))
                ExecuteEvents.Execute<IDropHandler>(dropTarget, h => h.OnDrop(d));
        }
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        if (d.PointerDrag != null && d.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(d.PointerDrag, h => h.OnEndDrag(d));
        d.Dragging = false;
        d.PointerDrag = null;
    }

    private void Hover(SceneObject? hitObj)
    {
        if (hitObj != data.PointerEnter || (hitObj != null && hovered.Count == 0))
        {
            var chain = new List<SceneObject>();
            for (var o = hitObj; o != null; o = o.Parent)
                chain.Add(o);
            foreach (var o in hovered.ToArray())
            {
                if (chain.Contains(o))
                    continue;
                hovered.Remove(o);
                if (!o.IsDestroyed)
                    ExecuteEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(data));
            }
            foreach (var d in buttons)
                d.PointerEnter = hitObj;
            for (var i = chain.Count - 1; i >= 0; i--)
            {
                var o = chain[i];
                if (hovered.Contains(o))
                    continue;
                hovered.Add(o);
                if (Allowed(o))
                    ExecuteEvents.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(data));
            }
            hovered.Sort((a, b) => Depth(b).CompareTo(Depth(a)));
        }
        if (data.Delta != Vector2.Zero)
        {
            foreach (var o in hovered.ToArray())
            {
                if (Allowed(o))
                    ExecuteEvents.Execute<IPointerMoveHandler>(o, h => h.OnPointerMove(data));
            }
        }
    }

    private static int Depth(SceneObject o)
    {
        var d = 0;
        for (var p = o.Parent; p != null; p = p.Parent)
            d++;
        return d;
    }

    private void Drag(PointerEventData d)
    {
        var drag = d.PointerDrag;
        if (drag == null || drag.IsDestroyed)
            return;
        if (!d.Dragging && Vector2.Distance(d.Position, d.PressPosition) >= DragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(d));
            d.Dragging = true;
            // Dragging something other than what took the press releases that press without a click.
            if (d.PointerPress != null && d.PointerPress != drag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(d.PointerPress, h => h.OnPointerUp(d));
                d.EligibleForClick = false;
                d.PointerPress = null;
                d.RawPointerPress = null;
            }
        }
        if (d.Dragging && d.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler>(drag, h => h.OnDrag(d));
    }

    public void Reset()
    {
        Selected = null;
        Array.Clear(lastPressed);
        hasLastPosition = false;
        lastPosition = Vector2.Zero;
        Enabled = true;
        hovered.Clear();
        foreach (var d in buttons)
        {
            d.PointerEnter = null;
            d.PointerPress = null;
            d.RawPointerPress = null;
            d.PointerDrag = null;
            d.Dragging = false;
            d.EligibleForClick = false;
            d.ClickCount = 0;
            d.ClickTime = 0;
        }
    }
}
