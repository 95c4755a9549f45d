/*
 * Computes overlap and ray tests on world-space polygons and circles. The static factories build a
 * shape and work out its bounds; overlap tests compare those bounds first and then go to the exact
 * test for the pair of kinds. Polygon tests walk the edges with j trailing i, so the last point
 * joins back to the first and callers need not repeat it. Point, segment and distance helpers
 * underlie both overlaps and rays, with small tolerances so that contact at an edge counts.
 */
using System.Numerics;

namespace Loom.Physics2D;

/// <summary>The two kinds of world shape every collider reduces to.</summary>
internal enum ShapeKind
{
    Polygon,
    Circle,
}

/// <summary>
/// A collider's shape in world space at one moment: a polygon (boxes and polygons, with the transform's
/// rotation and scale applied) or a circle. All overlap and ray tests work on these.
/// Touching shapes count as overlapping, so a trigger fires as soon as two edges meet.
/// </summary>
internal readonly struct Shape2D
{
    private Shape2D(ShapeKind kind, Vector2[] points, Vector2 center, float radius, Rect bounds)
    {
        Kind = kind;
        Points = points;
        Center = center;
        Radius = radius;
        Bounds = bounds;
    }

    public ShapeKind Kind { get; }

    /// <summary>
    /// Points in order around the outline, empty for a circle. The array given to Polygon is kept,
    /// not copied, so changing it later would leave Center and Bounds out of step.
    /// </summary>
    public Vector2[] Points { get; }

    /// <summary>
    /// For a polygon this is the mean of its vertices, not its centre of area, and the tests here
    /// read it for circles only.
    /// </summary>
    public Vector2 Center { get; }

    public float Radius { get; }

    public Rect Bounds { get; }

    public static Shape2D Polygon(Vector2[] points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var sum = Vector2.Zero;
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            sum += p;
        }
        var center = points.Length == 0 ? Vector2.Zero : sum / points.Length;
        // With no points, min and max still hold their inverted starting extremes, so a default
        // rectangle is used instead.
        return new Shape2D(ShapeKind.Polygon, points, center, 0, points.Length == 0 ? default : Rect.FromMinMax(min, max));
    }

    public static Shape2D Circle(Vector2 center, float radius)
    {
        // A negative radius, such as one from a mirrored scale, would otherwise give bounds of
        // negative size.
        radius = MathF.Abs(radius);
        return new Shape2D(ShapeKind.Circle, [], center, radius,
            new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2));
    }

    /// <summary>An axis-aligned or rotated box around a centre (angle in degrees).</summary>
    public static Shape2D Box(Vector2 center, Vector2 size, float angleDegrees)
    {
        var h = size / 2;
        var rotation = Rotations.InPlane(angleDegrees * Mathf.Deg2Rad);
        // The corners run around the outline because neighbours in the array become edges; another
        // order could make the sides cross.
        Vector2[] corners =
        [
            new(-h.X, -h.Y), new(-h.X, h.Y), new(h.X, h.Y), new(h.X, -h.Y),
        ];
        // Each corner is turned about the origin before the centre is added; the reverse order
        // would swing the box around the world origin.
        for (var i = 0; i < corners.Length; i++)
            corners[i] = Vector2.Transform(corners[i], rotation) + center;
        return Polygon(corners);
    }

    public bool Contains(Vector2 p)
    {
        if (Kind == ShapeKind.Circle)
            return Vector2.DistanceSquared(p, Center) <= Radius * Radius;
        if (Points.Length < 3 || !Bounds.Contains(p))
            return false;
        // Even-odd rule; points on an edge count as inside.
        var inside = false;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            var a = Points[i];
            var b = Points[j];
            if (DistanceToSegmentSquared(p, a, b) <= 1e-10f)
                return true;
            // Counts edges crossed to the right of p. The strict comparison on both ends counts a
            // vertex shared by two edges once, and skips horizontal edges, so the division never
            // meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    public bool Overlaps(in Shape2D other)
    {
        if (!BoundsTouch(Bounds, other.Bounds))
            return false;
        if (Kind == ShapeKind.Circle && other.Kind == ShapeKind.Circle)
        {
            var r = Radius + other.Radius;
            return Vector2.DistanceSquared(Center, other.Center) <= r * r;
        }
        if (Kind == ShapeKind.Circle)
            return other.PolygonTouchesCircle(Center, Radius);
        if (other.Kind == ShapeKind.Circle)
            return PolygonTouchesCircle(other.Center, other.Radius);
        return PolygonsTouch(this, other);
    }

    private bool PolygonTouchesCircle(Vector2 center, float radius)
    {
        // Catches a circle lying wholly within the polygon, whose edges may all be farther away
        // than the radius.
        if (Contains(center))
            return true;
        var r2 = radius * radius;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            if (DistanceToSegmentSquared(center, Points[j], Points[i]) <= r2)
                return true;
        }
        return false;
    }

    private static bool PolygonsTouch(in Shape2D a, in Shape2D b)
    {
        // Edge crossings find partial overlaps; containment of a vertex finds one shape inside the other.
        for (int i = 0, j = a.Points.Length - 1; i < a.Points.Length; j = i++)
        {
            for (int k = 0, l = b.Points.Length - 1; k < b.Points.Length; l = k++)
            {
                if (SegmentsIntersect(a.Points[j], a.Points[i], b.Points[l], b.Points[k], out _))
                    return true;
            }
        }
        // With no edges crossing, a shape is either wholly inside the other or wholly outside, so
        // one vertex from each decides it.
        return (a.Points.Length > 0 && b.Contains(a.Points[0])) || (b.Points.Length > 0 && a.Contains(b.Points[0]));
    }

    /// <summary>
    /// Where a segment from <paramref name="from"/> along <paramref name="delta"/> first meets the shape, as a
    /// fraction 0..1 of the segment, with the surface normal there. A start inside the shape hits at 0.
    /// </summary>
    public bool Raycast(Vector2 from, Vector2 delta, out float fraction, out Vector2 normal)
    {
        fraction = 0;
        normal = Vector2.Zero;
        if (Contains(from))
        {
            // A start inside has no surface point, so the normal faces back along the ray; a zero
            // delta cannot be normalised and gives zero.
            normal = delta == Vector2.Zero ? Vector2.Zero : -Vector2.Normalize(delta);
            return true;
        }
        if (Kind == ShapeKind.Circle)
            return RaycastCircle(from, delta, out fraction, out normal);
        var best = float.MaxValue;
        for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
        {
            // Edges come in outline order, not ray order, so the smallest t is kept; on a tie the
            // earlier edge supplies the normal.
            if (!SegmentsIntersect(from, from + delta, Points[j], Points[i], out var t) || t >= best)
                continue;
            best = t;
            var edge = Points[i] - Points[j];
            var n = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            // Flipped to face against the ray, so the points may wind either way.
            normal = Vector2.Dot(n, delta) > 0 ? -n : n;
        }
        if (best == float.MaxValue)
            return false;
        fraction = best;
        return true;
    }

    private bool RaycastCircle(Vector2 from, Vector2 delta, out float fraction, out Vector2 normal)
    {
        fraction = 0;
        normal = Vector2.Zero;
        var m = from - Center;
        var a = Vector2.Dot(delta, delta);
        if (a <= 0)
            return false;
        var b = Vector2.Dot(m, delta);
        var c = Vector2.Dot(m, m) - Radius * Radius;
        // b is half the usual linear coefficient, so the factors 2 and 4 drop out. From (0,0)
        // along (10,0) to a circle at (5,0) of radius 1: a = 100, b = -50, c = 24, disc = 100, t =
        // 0.4.
        var disc = b * b - a * c;
        if (disc < 0)
            return false;
        // Only the nearer root is needed, since Raycast has already answered for starts inside the
        // circle.
        var t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0 || t > 1)
            return false;
        fraction = t;
        var point = from + delta * t;
        normal = point == Center ? Vector2.Zero : Vector2.Normalize(point - Center);
        return true;
    }

    internal static bool SegmentsIntersect(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2, out float t)
    {
        t = 0;
        var r = p2 - p;
        var s = q2 - q;
        var denominator = Cross(r, s);
        var qp = q - p;
        // Also reached when either segment has no length, since the cross product is then zero.
        if (MathF.Abs(denominator) < 1e-12f)
        {
            // Parallel: collinear segments that share a stretch touch.
            if (MathF.Abs(Cross(qp, r)) > 1e-6f)
                return false;
            var rr = Vector2.Dot(r, r);
            if (rr <= 0)
                return DistanceToSegmentSquared(p, q, q2) <= 1e-10f;
            // Projects q and q2 onto the first segment as fractions of it. For (0,0)-(4,0) against
            // (1,0)-(3,0), t0 = 0.25 and t1 = 0.75, so the shared stretch starts at t = 0.25.
            var t0 = Vector2.Dot(qp, r) / rr;
            var t1 = t0 + Vector2.Dot(s, r) / rr;
            var lo = MathF.Min(t0, t1);
            var hi = MathF.Max(t0, t1);
            if (hi < 0 || lo > 1)
                return false;
            t = MathF.Max(lo, 0);
            return true;
        }
        t = Cross(qp, s) / denominator;
        var u = Cross(qp, r) / denominator;
        // The slack is a fraction of each segment's length, not a distance, and keeps rounding
        // from losing hits at end points.
        const float slack = 1e-6f;
        return t >= -slack && t <= 1 + slack && u >= -slack && u <= 1 + slack;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal static float DistanceToSegmentSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = Vector2.Dot(ab, ab);
        // Clamping keeps the nearest point on the segment: for p (3,4) and (0,0)-(2,0), 1.5
        // becomes 1 and the result is 17. A zero-length segment is measured as the point a.
        var t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static bool BoundsTouch(Rect a, Rect b) =>
        a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;
}
