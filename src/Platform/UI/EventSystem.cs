using System.Numerics;

namespace Loom.UI;

/// <summary>
/// The one event system: each frame, in the input phase, it finds the topmost raycast target under the pointer
/// (by canvas sorting and hierarchy order, through canvas groups, masks and hit tests) and delivers pointer
/// enter, exit, move, down, up, click, drag (after <see cref="DragThreshold"/> pixels of movement), drop and
/// scroll to handler interfaces. The release goes to the object that took the press and comes before the end
/// of a drag. Disabled components and non-interactable targets receive nothing.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    public static readonly EventSystem Current = new();

    private readonly PointerEventData data = new();
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private SceneObject? lastPressed;

    private EventSystem()
    {
    }

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Pixels the pointer must move with the button held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two presses that still count as one multi-click.</summary>
    public float MultiClickInterval { get; set; } = 0.3f;

    /// <summary>When false the pointer reaches nothing (a full-screen blocker, loading screens).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The selected object (a focused input field, the last pressed control).</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Whether the pointer is over a raycast target this frame (the world under the UI should ignore it).</summary>
    public bool IsPointerOverUI => data.CurrentRaycast.IsValid;

    /// <summary>The pointer's current state (read-only for callers).</summary>
    public PointerEventData Pointer => data;

    /// <summary>The topmost raycast target at a screen point.</summary>
    public static RaycastResult Raycast(Vector2 screenPoint) =>
        new(TargetsAt(screenPoint).FirstOrDefault(), screenPoint);

    /// <summary>Every raycast target at a screen point, topmost first.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint) =>
        TargetsAt(screenPoint).Select(g => new RaycastResult(g, screenPoint)).ToList();

    private static IEnumerable<Graphic> TargetsAt(Vector2 screenPoint)
    {
        var graphics = UIOrder.Graphics();
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            if (graphics[i].Raycast(screenPoint))
                yield return graphics[i];
        }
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
        data.Reset();
        data.Delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        data.Position = pos;
        data.ScrollDelta = Input.ScrollDelta;
        lastPosition = pos;
        hasLastPosition = true;

        var hit = Enabled && Input.PointerPresent ? Raycast(pos) : new RaycastResult(null, pos);
        data.CurrentRaycast = hit;
        var hitObj = hit.SceneObject;

        if (Input.GetPointerButtonDown(0))
            Press(hit);
        if (Input.GetPointerButtonUp(0) || (!Input.GetPointerButton(0) && data.PointerPress != null && !Input.GetPointerButtonDown(0)))
            Release(hitObj);
        Hover(hitObj);
        if (Input.GetPointerButton(0))
            Drag();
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

    private void Press(RaycastResult hit)
    {
        var hitObj = hit.SceneObject;
        data.PressPosition = data.Position;
        data.PressRaycast = hit;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.Delta = Vector2.Zero;

        SetSelected(ExecuteEvents.GetEventHandler<ISelectHandler>(hitObj));

        var pressed = ExecuteEvents.GetEventHandler<IPointerDownHandler>(hitObj);
        if (pressed != null && Allowed(pressed))
            ExecuteEvents.Execute<IPointerDownHandler>(pressed, h => h.OnPointerDown(data));
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitObj);
        if (!Allowed(pressed))
            pressed = null;

        var now = Time.UnscaledTime;
        if (pressed != null && pressed == lastPressed && now - data.ClickTime < MultiClickInterval)
            data.ClickCount++;
        else
            data.ClickCount = 1;
        data.ClickTime = now;
        lastPressed = pressed;

        data.PointerPress = pressed;
        data.RawPointerPress = hitObj;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hitObj);
        if (!Allowed(data.PointerDrag))
            data.PointerDrag = null;
        if (data.PointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Release(SceneObject? hitObj)
    {
        var pressed = data.PointerPress;
        if (pressed != null && Allowed(pressed))
            ExecuteEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitObj);
        if (pressed != null && pressed == clickTarget && data.EligibleForClick && Allowed(pressed))
            ExecuteEvents.Execute<IPointerClickHandler>(pressed, h => h.OnPointerClick(data));
        if (data.PointerDrag != null && data.Dragging && hitObj != null)
        {
            var dropTarget = ExecuteEvents.GetEventHandler<IDropHandler>(hitObj);
            if (Allowed(dropTarget))
                ExecuteEvents.Execute<IDropHandler>(dropTarget, h => h.OnDrop(data));
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag != null && data.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void Hover(SceneObject? hitObj)
    {
        if (hitObj != data.PointerEnter || (hitObj != null && data.Hovered.Count == 0))
        {
            var chain = new List<SceneObject>();
            for (var o = hitObj; o != null; o = o.Parent)
                chain.Add(o);
            foreach (var o in data.Hovered.ToArray())
            {
                if (chain.Contains(o))
                    continue;
                data.Hovered.Remove(o);
                if (!o.IsDestroyed)
                    ExecuteEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(data));
            }
            data.PointerEnter = hitObj;
            for (var i = chain.Count - 1; i >= 0; i--)
            {
                var o = chain[i];
                if (data.Hovered.Contains(o))
                    continue;
                data.Hovered.Add(o);
                if (Allowed(o))
                    ExecuteEvents.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(data));
            }
            data.Hovered.Sort((a, b) => Depth(b).CompareTo(Depth(a)));
        }
        if (data.Delta != Vector2.Zero)
        {
            foreach (var o in data.Hovered.ToArray())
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

    private void Drag()
    {
        var drag = data.PointerDrag;
        if (drag == null || drag.IsDestroyed)
            return;
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(data));
            data.Dragging = true;
            // Dragging something other than what took the press releases that press without a click.
            if (data.PointerPress != null && data.PointerPress != drag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler>(drag, h => h.OnDrag(data));
    }

    public void Reset()
    {
        Selected = null;
        lastPressed = null;
        hasLastPosition = false;
        lastPosition = Vector2.Zero;
        Enabled = true;
        data.Hovered.Clear();
        data.PointerEnter = null;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.ClickCount = 0;
        data.ClickTime = 0;
    }
}
