using System.Numerics;

namespace Loom.Physics2D;

/// <summary>
/// A 2D shape on a scene object, placed by the object's transform (position, rotation about Z and scale).
/// Enabled colliders on active objects take part in overlap queries, ray casts and trigger contacts; the
/// collision layer is the object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract class Collider2D : Component
{
    private static int nextId;

    internal int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Shift of the shape's centre in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Triggers report contacts and never block; every collider here is a trigger in practice.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body on this object or the nearest one above it that moves this collider.</summary>
    public Rigidbody2D? AttachedRigidbody => SceneObjectOrNull?.GetComponentInParent<Rigidbody2D>(includeInactive: true);

    public int Layer => SceneObject.Layer;

    /// <summary>World-space bounding box of the shape now.</summary>
    public Rect Bounds => BuildShape().Bounds;

    /// <summary>Whether a world point lies in (or on the edge of) the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => BuildShape().Contains(worldPoint);

    /// <summary>Whether this shape and another touch or overlap now.</summary>
    public bool Overlaps(Collider2D other) => BuildShape().Overlaps(other.BuildShape());

    internal abstract Shape2D BuildShape();

    internal Vector2 ToWorld(Vector2 local) => Vector3.Transform(new Vector3(local, 0), Transform.LocalToWorld).XY();

    protected override void OnEnable() => PhysicsWorld2D.Add(this);

    protected override void OnDisable() => PhysicsWorld2D.Remove(this);
}

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D BuildShape()
    {
        var h = Size / 2;
        return Shape2D.Polygon(
        [
            ToWorld(Offset + new Vector2(-h.X, -h.Y)),
            ToWorld(Offset + new Vector2(-h.X, h.Y)),
            ToWorld(Offset + new Vector2(h.X, h.Y)),
            ToWorld(Offset + new Vector2(h.X, -h.Y)),
        ]);
    }
}

/// <summary>A circle of <see cref="Radius"/>; the larger of the object's X and Y scales scales it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape2D BuildShape()
    {
        var scale = Transform.LossyScale;
        var factor = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return Shape2D.Circle(ToWorld(Offset), Radius * factor);
    }
}

/// <summary>A closed polygon of local points (any simple outline, convex or not).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];

    public Vector2[] Points
    {
        get => points;
        set => points = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal override Shape2D BuildShape()
    {
        var world = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
            world[i] = ToWorld(Offset + points[i]);
        return Shape2D.Polygon(world);
    }
}
