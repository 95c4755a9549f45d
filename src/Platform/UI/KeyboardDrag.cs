using System.Numerics;

namespace Loom.UI;

/// <summary>
/// The keyboard's way of dragging a piece that only knows the pointer's drag: Enter or Space pick it up (its
/// press and the start of its drag at its centre), each arrow carries the drag point a step that way (held, it
/// keeps going), and Enter or Space put it down there (the end of the drag and the release). The piece's own
/// handlers do the rest, as for a drag by the mouse, so a game that drops by the release's place needs nothing
/// more. While a piece is carried the arrows are its own.
/// </summary>
public sealed class KeyboardDrag
{
    /// <summary>Screen pixels one arrow press carries the drag point.</summary>
    public const float Step = 40f;

    /// <summary>Screen pixels a second an arrow held past <see cref="HoldDelay"/> carries it.</summary>
    public const float HeldSpeed = 700f;

    public const float HoldDelay = 0.3f;

    private readonly SceneObject target;
    private PointerEventData? carried;
    private float heldFor;

    public KeyboardDrag(SceneObject target) => this.target = target;

    /// <summary>Whether the piece is picked up now.</summary>
    public bool IsCarried => carried != null;

    /// <summary>Where the drag point is now (screen pixels), while carried.</summary>
    public Vector2 Point => carried?.Position ?? Vector2.Zero;

    /// <summary>Enter or Space: picks the piece up, or puts it down.</summary>
    public void Toggle()
    {
        if (carried == null)
            PickUp();
        else
            PutDown();
    }

    /// <summary>A press and its release at the piece's centre, for a piece that is tapped rather than dragged.</summary>
    public void Tap()
    {
        if (carried != null || target.IsDestroyed || target.RectTransform == null)
            return;
        var at = KeyboardFocus.CentreOf(target);
        var e = new PointerEventData { Position = at, PressPosition = at, PointerPress = target, RawPointerPress = target };
        foreach (var h in target.GetComponents<IPointerDownHandler>())
            h.OnPointerDown(e);
        foreach (var h in target.GetComponents<IPointerUpHandler>())
            h.OnPointerUp(e);
    }

    public void PickUp()
    {
        if (carried != null || target.IsDestroyed || target.RectTransform == null)
            return;
        var at = KeyboardFocus.CentreOf(target);
        var e = new PointerEventData { Position = at, PressPosition = at, PointerPress = target, RawPointerPress = target, PointerDrag = target };
        carried = e;
        heldFor = 0f;
        foreach (var h in target.GetComponents<IPointerDownHandler>())
            h.OnPointerDown(e);
        e.Dragging = true;
        foreach (var h in target.GetComponents<IBeginDragHandler>())
            h.OnBeginDrag(e);
    }

    public void PutDown()
    {
        if (carried is not { } e)
            return;
        carried = null;
        if (target.IsDestroyed)
            return;
        foreach (var h in target.GetComponents<IEndDragHandler>())
            h.OnEndDrag(e);
        e.Dragging = false;
        foreach (var h in target.GetComponents<IPointerUpHandler>())
            h.OnPointerUp(e);
    }

    /// <summary>An arrow on the carried piece carries it a step; false (left to the focus) while it is not carried.</summary>
    public bool Carry(FocusDirection direction)
    {
        if (carried == null)
            return false;
        MoveBy(Along(direction) * Step);
        return true;
    }

    /// <summary>Once a frame while carried: an arrow held past a moment keeps carrying the piece.</summary>
    public void Follow(float deltaTime)
    {
        if (carried == null)
            return;
        var held = Vector2.Zero;
        if (Input.GetKey(Key.Left))
            held += Along(FocusDirection.Left);
        if (Input.GetKey(Key.Right))
            held += Along(FocusDirection.Right);
        if (Input.GetKey(Key.Up))
            held += Along(FocusDirection.Up);
        if (Input.GetKey(Key.Down))
            held += Along(FocusDirection.Down);
        if (held == Vector2.Zero)
        {
            heldFor = 0f;
            return;
        }
        heldFor += deltaTime;
        if (heldFor > HoldDelay)
            MoveBy(held * HeldSpeed * deltaTime);
    }

    private void MoveBy(Vector2 by)
    {
        var e = carried!;
        var to = Vector2.Clamp(e.Position + by, Vector2.Zero, Canvas.ReferenceSize);
        e.Delta = to - e.Position;
        e.Position = to;
        if (target.IsDestroyed)
            return;
        foreach (var h in target.GetComponents<IDragHandler>())
            h.OnDrag(e);
    }

    private static Vector2 Along(FocusDirection direction) => direction switch
    {
        FocusDirection.Up => new Vector2(0, 1),
        FocusDirection.Down => new Vector2(0, -1),
        FocusDirection.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };
}
