namespace Loom.Animation;

/// <summary>What a curve gives before its first key or after its last one.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp,

    /// <summary>Repeats the keyed span from its start.</summary>
    Loop,

    /// <summary>Plays the keyed span forward, then backward, and so on.</summary>
    PingPong,
}

/// <summary>
/// One key of a curve: a value at a time, with the slopes the curve leaves it with (out) and arrives at it
/// with (in). An infinite tangent makes the curve hold the earlier key's value across that span (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// A value keyed over time (fades, speeds, weights authored in content): cubic Hermite between neighbouring keys,
/// wrapped outside the keyed span by <see cref="PreWrapMode"/> and <see cref="PostWrapMode"/>. Keys are kept in
/// time order; a curve without keys is 0 everywhere and a single key is constant.
/// <code>
/// "fade": { "keys": [ [0, 0], { "time": 1, "value": 1, "inTangent": 2 } ], "postWrapMode": "PingPong" }
/// </code>
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keys = new();

    public AnimationCurve()
    {
    }

    /// <summary>A curve through the given keys (sorted by time; a later key at the same time replaces the earlier).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys)
            AddKey(k);
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public int Length => keys.Count;

    public CurveWrapMode PreWrapMode { get; set; }

    public CurveWrapMode PostWrapMode { get; set; }

    /// <summary>A straight line from (t0, v0) to (t1, v1), clamped outside.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>One value from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Adds a key in time order and returns its index; a key at a time already keyed replaces that key.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            throw new ArgumentException("a curve key needs a finite time and value", nameof(key));
        var i = IndexAtOrAfter(key.Time);
        if (i < keys.Count && keys[i].Time == key.Time)
            keys[i] = key;
        else
            keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => keys.RemoveAt(index);

    public AnimationCurve Clone()
    {
        var copy = new AnimationCurve { PreWrapMode = PreWrapMode, PostWrapMode = PostWrapMode };
        copy.keys.AddRange(keys);
        return copy;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        if (keys.Count == 0)
            return 0;
        if (keys.Count == 1 || float.IsNaN(time))
            return keys[0].Value;
        var start = keys[0].Time;
        var end = keys[^1].Time;
        if (time < start)
            time = Wrap(time, start, end, PreWrapMode);
        else if (time > end)
            time = Wrap(time, start, end, PostWrapMode);
        if (time <= start)
            return keys[0].Value;
        if (time >= end)
            return keys[^1].Value;
        var i = IndexAtOrAfter(time);
        if (keys[i].Time == time)
            return keys[i].Value;
        return Segment(keys[i - 1], keys[i], time);
    }

    private static float Wrap(float time, float start, float end, CurveWrapMode mode)
    {
        var span = end - start;
        switch (mode)
        {
            case CurveWrapMode.Loop:
            {
                var offset = (time - start) % span;
                return start + (offset < 0 ? offset + span : offset);
            }
            case CurveWrapMode.PingPong:
            {
                var offset = (time - start) % (2 * span);
                if (offset < 0)
                    offset += 2 * span;
                return start + (offset <= span ? offset : 2 * span - offset);
            }
            default:
                return Math.Clamp(time, start, end);
        }
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        var dt = b.Time - a.Time;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>The index of the first key at or after <paramref name="time"/> (the count when none is).</summary>
    private int IndexAtOrAfter(float time)
    {
        int lo = 0, hi = keys.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time < time)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}
