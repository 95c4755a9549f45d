using System.Numerics;

namespace Loom.Physics2D;

/// <summary>
/// Settings, overlap queries and ray casts over the enabled colliders. Layer masks are bit sets over
/// <see cref="SceneObject.Layer"/>; results come in the order the colliders were enabled, so runs are repeatable.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    static Physics2D() => EngineState.Register(typeof(Physics2D), () =>
    {
        FixedDeltaTime = 1f / 60f;
        MaxStepsPerFrame = 8;
        QueriesHitTriggers = true;
    });

    /// <summary>Seconds of scaled time per physics step.</summary>
    public static float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Steps run at most in one frame; the rest of a long frame is dropped.</summary>
    public static int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Whether queries and ray casts see trigger colliders.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        First(Shape2D.Circle(point, 0), layerMask, null);

    public static List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = AllLayers) =>
        All(Shape2D.Circle(point, 0), layerMask, null);

    /// <summary>Colliders touching a box of <paramref name="size"/> centred on a point, turned by degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0, int layerMask = AllLayers) =>
        First(Shape2D.Box(center, size, angle), layerMask, null);

    public static List<Collider2D> OverlapBoxAll(Vector2 center, Vector2 size, float angle = 0, int layerMask = AllLayers) =>
        All(Shape2D.Box(center, size, angle), layerMask, null);

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers) =>
        First(Shape2D.Circle(center, radius), layerMask, null);

    public static List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers) =>
        All(Shape2D.Circle(center, radius), layerMask, null);

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders touching <paramref name="collider"/> (itself and
    /// colliders of the same body left out) and returns how many it wrote.
    /// </summary>
    public static int OverlapCollider(Collider2D collider, Collider2D[] results, int layerMask = AllLayers)
    {
        var found = All(collider.BuildShape(), layerMask, collider);
        var n = Math.Min(found.Count, results.Length);
        for (var i = 0; i < n; i++)
            results[i] = found[i];
        return n;
    }

    /// <summary>The nearest collider along a segment from <paramref name="origin"/>; null when nothing is hit.</summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = RaycastAll(origin, direction, distance, layerMask);
        return hits.Count == 0 ? null : hits[0];
    }

    /// <summary>Every collider along the segment, nearest first (equal distances keep enabling order).</summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        if (direction == Vector2.Zero)
            return hits;
        var dir = Vector2.Normalize(direction);
        if (float.IsPositiveInfinity(distance) || distance > 1e7f)
            distance = 1e7f;
        var delta = dir * distance;
        foreach (var c in PhysicsWorld2D.All)
        {
            if (!Passes(c, layerMask, null))
                continue;
            if (c.BuildShape().Raycast(origin, delta, out var fraction, out var normal))
                hits.Add(new RaycastHit2D(c, origin + delta * fraction, normal, distance * fraction, fraction));
        }
        // OrderBy is stable: equal distances keep enabling order.
        return hits.OrderBy(h => h.Fraction).ToList();
    }

    private static Collider2D? First(Shape2D shape, int mask, Collider2D? exclude) => Overlapping(shape, mask, exclude).FirstOrDefault();

    private static List<Collider2D> All(Shape2D shape, int mask, Collider2D? exclude) => Overlapping(shape, mask, exclude).ToList();

    private static IEnumerable<Collider2D> Overlapping(Shape2D shape, int mask, Collider2D? exclude)
    {
        foreach (var c in PhysicsWorld2D.All)
        {
            if (Passes(c, mask, exclude) && shape.Overlaps(c.BuildShape()))
                yield return c;
        }
    }

    private static bool Passes(Collider2D c, int mask, Collider2D? exclude)
    {
        if (c == exclude || !c.IsActiveAndEnabled)
            return false;
        if (exclude != null && exclude.AttachedRigidbody is { } body && c.AttachedRigidbody == body)
            return false;
        if (c.IsTrigger && !QueriesHitTriggers)
            return false;
        var layer = c.SceneObject.Layer;
        return (uint)layer < 32 && (mask & (1 << layer)) != 0;
    }

    /// <summary>Runs one fixed step now (tools and tests that move things outside the frame loop).</summary>
    public static void Simulate(float seconds) => PhysicsWorld2D.Step(seconds);

    /// <summary>Whether the last step found the two colliders touching.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) => PhysicsWorld2D.InContact(a, b);
}
