using System.Numerics;

namespace Loom.UI;

public enum ScrollMovement
{
    Unrestricted,
    Elastic,
    Clamped,
}

/// <summary>
/// A scroll view: content moved inside a viewport by dragging (with inertia after release) and by the mouse
/// wheel, kept inside the viewport elastically or by clamping. <see cref="NormalizedPosition"/> is (0, 0)
/// at the bottom left of the content and (1, 1) at its top right.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private Vector2 velocity;
    private bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rect when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the elastic return takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Pixels moved per wheel unit.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UIEvent<Vector2> OnValueChanged { get; set => field = value ?? new(); } = new();

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>The keys scroll the view while it is on screen and uncovered (<see cref="ScrollKeys"/>).</summary>
    public bool ScrollsByKeys
    {
        get;
        set
        {
            field = value;
            if (value)
                ScrollKeys.Add(this);
            else
                ScrollKeys.Remove(this);
        }
    }

    /// <summary>The visible window's size.</summary>
    public Vector2 ViewSize => ViewBounds.Size;

    /// <summary>
    /// Moves the content by <paramref name="pixels"/> as the wheel does, kept in bounds: a positive amount shows
    /// what lies below (of a view that scrolls only sideways, what lies to the right).
    /// </summary>
    public void ScrollBy(float pixels)
    {
        if (Content == null)
            return;
        LayoutRebuilder.RebuildDirty();
        var delta = Vertical ? new Vector2(0, pixels) : new Vector2(-pixels, 0);
        var position = Content.AnchoredPosition + delta;
        position += CalculateOffset(position - Content.AnchoredPosition);
        velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    private RectTransform ViewRect => Viewport ?? RectTransform;

    protected override void Awake() => UISystems.EnsureRegistered();

    // ---------------------------------------------------------------- bounds

    private Rect ViewBounds => ViewRect.Rect;

    /// <summary>The content's rect in the viewport's space, grown to the viewport's size where smaller.</summary>
    private Rect ContentBounds()
    {
        if (Content == null)
            return default;
        var view = ViewRect;
        var corners = Content.GetWorldCorners();
        var inv = view.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, inv).XY();
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var viewSize = ViewBounds.Size;
        var size = max - min;
        var centre = (min + max) / 2;
        var pivot = Content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = viewSize[axis] - size[axis];
            if (excess > 0)
            {
                centre[axis] -= excess * (pivot[axis] - 0.5f);
                size[axis] = viewSize[axis];
            }
        }
        return new Rect(centre - size / 2, size);
    }

    /// <summary>How far the content must move (after moving it by <paramref name="delta"/>) to be back in bounds.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted || Content == null)
            return offset;
        var view = ViewBounds;
        var content = ContentBounds();
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            if (min.X > view.XMin + 0.001f)
                offset.X = view.XMin - min.X;
            else if (max.X < view.XMax - 0.001f)
                offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax - 0.001f)
                offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin + 0.001f)
                offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            var view = ViewBounds;
            var content = ContentBounds();
            var hidden = content.Width - view.Width;
            return hidden <= 0.001f ? 0 : (view.XMin - content.XMin) / hidden;
        }
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            var view = ViewBounds;
            var content = ContentBounds();
            var hidden = content.Height - view.Height;
            return hidden <= 0.001f ? (view.YMin > content.YMin ? 1 : 0) : (view.YMin - content.YMin) / hidden;
        }
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null)
            return;
        LayoutRebuilder.RebuildDirty();
        var view = ViewBounds;
        var content = ContentBounds();
        var hidden = content.Size[axis] - view.Size[axis];
        var newMin = view.Min[axis] - value * hidden;
        var move = newMin - content.Min[axis];
        if (MathF.Abs(move) < 0.001f)
            return;
        var p = Content.AnchoredPosition;
        p[axis] += move;
        SetContentPosition(p);
        velocity = Vector2.Zero;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null)
            return;
        var current = Content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Stops the glide after a release and an elastic return in progress; a drag goes on.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Moves the content by <paramref name="delta"/> as if it had been there all along: a drag in progress goes
    /// on from the new place instead of pulling the content back, and the glide keeps its speed. Lists that
    /// re-place their rows use this to keep what is on screen still.
    /// </summary>
    public void MoveContent(Vector2 delta)
    {
        if (Content == null || delta == Vector2.Zero)
            return;
        Content.AnchoredPosition += delta;
        contentStart += delta;
        previousPosition += delta;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---------------------------------------------------------------- pointer

    // Only the left button drags the content.
    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left)
            velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || Content == null)
            return;
        // From where the press began, so the content does not lag behind by the drag threshold.
        ViewRect.ScreenPointToLocal(e.PressPosition, out pointerStart);
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !dragging || Content == null)
            return;
        if (!ViewRect.ScreenPointToLocal(e.Position, out var local))
            return;
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = ViewBounds.Size;
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Left)
            dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content == null)
            return;
        LayoutRebuilder.RebuildDirty();
        var delta = e.ScrollDelta;
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            delta.X = delta.Y;
        // Turning the wheel away from the user shows what lies above (content moves down) or to the left.
        var position = Content.AnchoredPosition + new Vector2(delta.X, -delta.Y) * ScrollSensitivity;
        position += CalculateOffset(position - Content.AnchoredPosition); // nothing when unrestricted
        velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    // ---------------------------------------------------------------- motion

    protected override void LateUpdate()
    {
        if (Content == null)
            return;
        var dt = Time.UnscaledDeltaTime;
        if (dt <= 0)
            return;
        var position = Content.AnchoredPosition;
        if (dragging)
        {
            var newVelocity = (position - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
            previousPosition = position;
            return;
        }
        var offset = CalculateOffset(Vector2.Zero);
        if (offset != Vector2.Zero || velocity != Vector2.Zero)
        {
            for (var axis = 0; axis < 2; axis++)
            {
                if (MovementType == ScrollMovement.Elastic && offset[axis] != 0)
                {
                    var v = velocity[axis];
                    var target = position[axis] + offset[axis];
                    position[axis] = SmoothDamp(position[axis], target, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                    velocity[axis] = v;
                }
                else if (Inertia)
                {
                    velocity[axis] *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(velocity[axis]) < 1)
                        velocity[axis] = 0;
                    position[axis] += velocity[axis] * dt;
                }
                else
                {
                    velocity[axis] = 0;
                }
            }
            if (MovementType == ScrollMovement.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        previousPosition = Content.AnchoredPosition;
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
