/*
 * Drives a Vector3 through a getter and a setter, leaving the shape of the motion to the
 * subclasses. Startup reads the current value once into StartValue and then calls Prepare, where a
 * shake draws its random offsets and a path adds up its distances. RenderPass eases the fraction,
 * asks Sample for the vector at that progress and passes it to the setter. Sample relies on
 * StartValue and on what Prepare built, so it must not run before Startup.
 */
using System.Numerics;

namespace Loom.Tweening;

/// <summary>
/// A tween that moves a vector along a shape measured from the value found at start: a punch, a shake or a
/// path. Snapping rounds each written vector.
/// </summary>
public abstract class VectorMotion : Tween, ISnapping
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly float duration;

    private protected VectorMotion(Func<Vector3> getter, Action<Vector3> setter, float duration)
        : base(Easing.Default)
    {
        this.getter = getter;
        this.setter = setter;
        this.duration = Seconds(duration);
    }

    public bool Snapping { get; set; }

    /// <summary>The value found when the motion started.</summary>
    public Vector3 StartValue { get; private set; }

    internal override double PassLength => duration;

    private protected override void Startup()
    {
        StartValue = getter();
        Prepare();
    }

    /// <summary>Builds the shape once the start value is known.</summary>
    private protected virtual void Prepare()
    {
    }

    /// <summary>The value at eased progress <paramref name="t"/> (0..1).</summary>
    private protected abstract Vector3 Sample(double t);

    private protected override void RenderPass(double fraction, int incrementalPass)
    {
        var value = Sample(Easing.Evaluate(Ease, fraction));
        // Only the written vector is rounded; StartValue stays exact, so with Snapping on a punch
        // or shake ends on the rounded start value.
        setter(Snapping ? Vector3Math.Instance.Snap(value) : value);
    }
}

/// <summary>A knock towards a direction that swings back and settles on the start value.</summary>
internal sealed class PunchMotion : VectorMotion
{
    private readonly Vector3 punch;
    private readonly int swings;
    private readonly float elasticity;

    public PunchMotion(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(getter, setter, duration)
    {
        this.punch = punch;
        // At least one half-wave, so a vibrato of zero or less still moves the value.
        swings = Math.Max(1, vibrato);
        // Math.Clamp lets NaN through, and it would spread into the written vector, so NaN counts
        // as full elasticity.
        this.elasticity = float.IsNaN(elasticity) ? 1 : Math.Clamp(elasticity, 0, 1);
    }

    private protected override Vector3 Sample(double t)
    {
        if (t >= 1)
            return StartValue;
        // A sine of whole half-waves, shrinking linearly to nothing; the swings past the start are scaled by the elasticity.
        var wave = Math.Sin(Math.PI * swings * t);
        // Odd half-waves go towards the punch, even ones past the start. With 2 swings and
        // elasticity 0.5, t = 0.25 gives 1 * 0.75 = 0.75 of the punch, and t = 0.75 gives -0.5 *
        // 0.25 = -0.125 of it.
        if (wave < 0)
            wave *= elasticity;
        return StartValue + punch * (float)(wave * (1 - t));
    }
}

/// <summary>Random jolts around the start value that end on it.</summary>
internal sealed class ShakeMotion : VectorMotion
{
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool fadeOut;
    private readonly bool ignoreZ;
    private Vector3[] offsets = [Vector3.Zero, Vector3.Zero];

    public ShakeMotion(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, bool ignoreZ)
        : base(getter, setter, duration)
    {
        this.strength = Vector3.Abs(strength);
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = float.IsNaN(randomness) ? 0 : Math.Clamp(randomness, 0, 180);
        this.fadeOut = fadeOut;
        this.ignoreZ = ignoreZ;
    }

    private protected override void Prepare()
    {
        // Two segments are the least that leave a random offset between the zero ends. A vibrato
        // of 10 over a Duration of 0.5 gives 5 segments and 6 offsets, of which 1 to 4 are random.
        var jolts = Math.Max(2, (int)Math.Round(vibrato * Duration));
        var random = RandomSource.Current;
        offsets = new Vector3[jolts + 1];
        var angle = random.NextDouble() * 360;
        var lift = random.NextDouble() * 2 - 1;
        for (var i = 1; i < jolts; i++)
        {
            // With 5 segments the fading sizes run 1, 0.8, 0.6, 0.4.
            var size = fadeOut ? 1 - (double)(i - 1) / jolts : 1;
            // A randomness of 90 turns the angle by 90 to 270 degrees, so successive jolts lie on
            // roughly opposite sides.
            var turn = 180 + (random.NextDouble() * 2 - 1) * randomness;
            angle = (angle + turn) % 360;
            var radians = angle * Math.PI / 180;
            // The lift changes sign with each jolt and keeps 50 to 100 percent of its size, so the
            // z part dwindles even without fadeOut.
            var direction = ignoreZ
                ? new Vector3((float)Math.Cos(radians), (float)Math.Sin(radians), 0)
                : Direction3D(radians, lift = -lift * (0.5 + random.NextDouble() * 0.5));
            offsets[i] = direction * strength * (float)size;
        }
        offsets[0] = Vector3.Zero;
        offsets[jolts] = Vector3.Zero;
    }

    private static Vector3 Direction3D(double radians, double z)
    {
        // Shortens the flat part so that the whole direction has length 1.
        var flat = Math.Sqrt(Math.Max(0, 1 - z * z));
        return new Vector3((float)(Math.Cos(radians) * flat), (float)(Math.Sin(radians) * flat), (float)z);
    }

    private protected override Vector3 Sample(double t)
    {
        if (t >= 1)
            return StartValue;
        var segments = offsets.Length - 1;
        var at = Math.Clamp(t, 0, 1) * segments;
        // With 5 segments, t = 0.5 gives 2.5, halfway between offsets 2 and 3. The limit keeps
        // index + 1 inside the array should the product round up to the segment count.
        var index = Math.Min((int)at, segments - 1);
        var offset = Vector3.Lerp(offsets[index], offsets[index + 1], (float)(at - index));
        if (ignoreZ)
            offset.Z = 0;
        return StartValue + offset;
    }
}

/// <summary>Straight lines from the start value through each point, at an even speed.</summary>
internal sealed class PathMotion : VectorMotion
{
    private readonly Vector3[] waypoints;
    private Vector3[] points = [];
    private double[] distances = [];

    public PathMotion(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration)
        : base(getter, setter, duration)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        // Copied, so later changes to the caller's list do not bend the path.
        this.waypoints = waypoints.ToArray();
    }

    private protected override void Prepare()
    {
        points = new Vector3[waypoints.Length + 1];
        points[0] = StartValue;
        waypoints.CopyTo(points, 1);
        distances = new double[points.Length];
        // Running length up to each point: x positions 0, 3 and 4 give distances 0, 3 and 4.
        for (var i = 1; i < points.Length; i++)
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    private protected override Vector3 Sample(double t)
    {
        if (points.Length == 1)
            return points[0];
        var total = distances[^1];
        // All points coincide, so there is no length to divide by.
        if (total <= 0)
            return points[^1];
        var wanted = Math.Clamp(t, 0, 1) * total;
        var i = 1;
        // Finds the segment holding the wanted distance. With distances 0, 3, 4 and t = 0.5,
        // wanted is 2, which lies in the first segment at 2/3, giving x = 2. The search stops at
        // the last segment.
        while (i < distances.Length - 1 && distances[i] < wanted)
            i++;
        var span = distances[i] - distances[i - 1];
        var along = span <= 0 ? 1 : (wanted - distances[i - 1]) / span;
        return Vector3.Lerp(points[i - 1], points[i], (float)along);
    }
}
