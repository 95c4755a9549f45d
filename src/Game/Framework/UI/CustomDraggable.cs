using System.Numerics;
using Loom;
using Loom.Physics2D;
using Loom.Tweening;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// A drag handle that moves its object in its parent's space: lifted above the pointer on press, kept inside a
/// restricted area with optional axis locks, tweened back to its stable position on release, and reporting
/// what its collider overlaps while it is dragged. Pointer positions are UI points, so they convert into the
/// parent's space through the parent's rect. While <see cref="draggable"/> is off it ignores the pointer.
/// </summary>
public class CustomDraggable : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, ITriggerHandler2D
{
    public Action<CustomDraggable>? onTouchBegin;
    public Action<CustomDraggable>? onTouchEnd;
    public Action<CustomDraggable>? onDragBegin;
    public Action<CustomDraggable>? onDrag;
    public Action<CustomDraggable>? onDragEnd;
    public Action<CustomDraggable, PointerEventData>? onDragEndEx;
    public Action<CustomDraggable, SceneObject>? onTriggerEnter;
    public Action<CustomDraggable, SceneObject>? onTriggerExit;

    public bool draggable = true;
    public bool alignCenter;
    public bool autoTopLayer = true;
    public bool enableOffset = true;
    public Vector2 offset = new(0, 64);
    public float offsetDuration = 0.3f;
    public Ease offsetEase = Ease.InOutSine;
    public bool autoRecovery = true;
    public float autoRecoveryDuration = 0.3f;
    public Ease autoRecoveryEase = Ease.InOutSine;
    public Collider2D? selfCollider;
    public bool dragTrigger = true;
    public bool rigidbodyTrigger;
    public bool enableRestricted;

    /// <summary>x and y are the area's centre in the parent's space, width and height its size.</summary>
    public Rect restrictedArea = new(0, 0, 2000, 2000);

    public bool vertical = true;
    public bool horizontal = true;
    public Vector2 mTouchOffset;
    public Collider2D?[] mCollider2Ds = new Collider2D?[1];
    public SceneObject? mLastOverlapObject;

    /// <summary>The local position the object returns to.</summary>
    public Vector3 stablePosition { get; set; }

    protected override void Awake()
    {
        if (rigidbodyTrigger)
        {
            foreach (var collider in SceneObject.GetComponentsInChildren<Collider2D>(true))
                collider.IsTrigger = true;
            var body = SceneObject.GetComponent<Rigidbody2D>() ?? SceneObject.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
        }
        ResetStablePostion();
    }

    public void ResetStablePostion() => stablePosition = Transform.LocalPosition;

    public Vector2 Pointer2LocalPosition(PointerEventData e)
    {
        if (Transform.Parent is RectTransform parent && parent.ScreenPointToLocal(e.Position, out var local))
            return local;
        return e.Position;
    }

    public Vector2 Restrict(Vector2 p)
    {
        if (!enableRestricted)
            return p;
        var a = restrictedArea;
        return new Vector2(Math.Clamp(p.X, a.X - a.Width / 2, a.X + a.Width / 2),
            Math.Clamp(p.Y, a.Y - a.Height / 2, a.Y + a.Height / 2));
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!draggable)
            return;
        var p = Pointer2LocalPosition(e);
        var local = Transform.LocalPosition;
        mTouchOffset = alignCenter ? Vector2.Zero : new Vector2(local.X, local.Y) - p;
        Tweens.Kill(Transform);
        if (enableOffset)
        {
            mTouchOffset += offset;
            Transform.MoveLocal(new Vector3(Restrict(p + mTouchOffset), 0), offsetDuration).WithEase(offsetEase);
        }
        else
        {
            Transform.LocalPosition = new Vector3(Restrict(p + mTouchOffset), 0);
        }
        if (autoTopLayer)
            SceneObject.SetAsLastSibling();
        onTouchBegin?.Invoke(this);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!draggable)
            return;
        Tweens.Kill(Transform);
        if (autoRecovery)
        {
            var back = Restrict(new Vector2(stablePosition.X, stablePosition.Y));
            Transform.MoveLocal(new Vector3(back, 0), autoRecoveryDuration).WithEase(autoRecoveryEase);
        }
        onTouchEnd?.Invoke(this);
        UpdateOverlap(null);
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!draggable)
            return;
        Tweens.Kill(Transform);
        onDragBegin?.Invoke(this);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!draggable)
            return;
        var q = Restrict(Pointer2LocalPosition(e) + mTouchOffset);
        if (enableRestricted)
        {
            var current = Transform.LocalPosition;
            if (!horizontal)
                q.X = current.X;
            if (!vertical)
                q.Y = current.Y;
        }
        Transform.LocalPosition = new Vector3(q, 0);
        onDrag?.Invoke(this);
        UpdateOverlap(Overlap());
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (!draggable)
            return;
        onDragEnd?.Invoke(this);
        onDragEndEx?.Invoke(this, e);
    }

    /// <summary>The object of the first collider overlapping <see cref="selfCollider"/> while drag triggers are on.</summary>
    public SceneObject? Overlap()
    {
        if (!dragTrigger || selfCollider == null || selfCollider.IsDestroyed)
            return null;
        var buffer = new Collider2D[1];
        var n = Physics2D.OverlapCollider(selfCollider, buffer);
        mCollider2Ds[0] = n > 0 ? buffer[0] : null;
        return n > 0 ? buffer[0].SceneObject : null;
    }

    public Collider2D?[]? OverlapAll(int max)
    {
        if (!dragTrigger || selfCollider == null || selfCollider.IsDestroyed)
            return null;
        var found = new Collider2D[Math.Max(0, max)];
        Physics2D.OverlapCollider(selfCollider, found);
        return found;
    }

    /// <summary>Reports a change of the overlapped object: exit for the previous one, enter for the new one.</summary>
    public void UpdateOverlap(SceneObject? o)
    {
        if (o == mLastOverlapObject)
            return;
        if (mLastOverlapObject != null && !mLastOverlapObject.IsDestroyed)
            onTriggerExit?.Invoke(this, mLastOverlapObject);
        if (o != null)
            onTriggerEnter?.Invoke(this, o);
        mLastOverlapObject = o;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (rigidbodyTrigger)
            onTriggerEnter?.Invoke(this, other.SceneObject);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (rigidbodyTrigger)
            onTriggerExit?.Invoke(this, other.SceneObject);
    }
}
