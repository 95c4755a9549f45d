using System.Numerics;

namespace Loom.UI;

/// <summary>What the pointer hit: the graphic and its object.</summary>
public readonly record struct RaycastResult(Graphic? Graphic, Vector2 ScreenPosition)
{
    public SceneObject? SceneObject => Graphic?.SceneObject;

    public bool IsValid => Graphic != null;
}

/// <summary>The pointer's state handed to every pointer handler.</summary>
public sealed class PointerEventData
{
    public PointerEventData(PointerButton button = PointerButton.Left)
        : this(button, new List<SceneObject>())
    {
    }

    internal PointerEventData(PointerButton button, List<SceneObject> hovered)
    {
        Button = button;
        Hovered = hovered;
    }

    /// <summary>
    /// The button whose press, release, click or drag this is; hover, move and scroll carry the left button.
    /// Handlers that only mean the primary button check for <see cref="PointerButton.Left"/>.
    /// </summary>
    public PointerButton Button { get; }

    /// <summary>Pointer position in logical screen pixels (bottom left origin).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public RaycastResult CurrentRaycast { get; internal set; }

    public RaycastResult PressRaycast { get; internal set; }

    /// <summary>The object under the pointer that received enter.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the press (its down handler, or its click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that was hit when the button went down, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object being dragged (its drag handler).</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether releasing now still counts as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    public int ClickCount { get; internal set; }

    public double ClickTime { get; internal set; }

    /// <summary>A handler marks the event used to tell later code it was consumed.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>The objects the pointer is over, innermost first (the same list for every button).</summary>
    public List<SceneObject> Hovered { get; }
}

/// <summary>Marker of all handler interfaces the event system delivers to.</summary>
public interface IEventHandler
{
}

public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IPointerMoveHandler : IEventHandler
{
    void OnPointerMove(PointerEventData e);
}

/// <summary>Told when a drag may start (the button went down over a drag handler).</summary>
public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}

public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IDropHandler : IEventHandler
{
    void OnDrop(PointerEventData e);
}

public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData e);
}

public interface ISelectHandler : IEventHandler
{
    void OnSelect();
}

public interface IDeselectHandler : IEventHandler
{
    void OnDeselect();
}

/// <summary>Called every frame while its object is selected (text entry reads the keyboard here).</summary>
public interface IUpdateSelectedHandler : IEventHandler
{
    void OnUpdateSelected();
}

/// <summary>Finds handlers on objects and calls them.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls the handler on the object itself (enabled components only); true when one ran.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventHandler
    {
        if (target == null || !target.ActiveInHierarchy)
            return false;
        var ran = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled)
                continue;
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                Log.Error(typeof(T).Name + " on " + target.Path + " failed: " + ex);
            }
            ran = true;
        }
        return ran;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of the kind.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventHandler
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy)
                return null;
            foreach (var c in o.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                    return o;
            }
        }
        return null;
    }

    /// <summary>Calls the first handler from <paramref name="start"/> upwards; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class, IEventHandler
    {
        var target = GetEventHandler<T>(start);
        if (target != null)
            Execute(target, call);
        return target;
    }
}
