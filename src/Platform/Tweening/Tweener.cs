using System.Numerics;

namespace Loom.Tweening;

/// <summary>
/// A tween of one value read by a getter and written by a setter, from the value it finds when it starts (or a
/// "from" value) to an end value.
/// </summary>
public sealed class Tweener<T> : Tween, ISnapping where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly ITweenMath<T> math;
    private readonly float duration;
    private T endValue;
    private T startValue;
    private bool startFixed;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, ITweenMath<T> math)
        : base(Easing.Default)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.duration = Seconds(duration);
        this.math = math;
    }

    /// <summary>The end value counts from the start value instead of being absolute.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>Round every written value to whole numbers.</summary>
    public bool Snapping { get; set; }

    public T StartValue => startValue;

    public T EndValue => endValue;

    internal override double PassLength => duration;

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> AsRelative()
    {
        if (HasStarted || startFixed)
            Log.Warning("relative set on a tween that already has its start value; ignored");
        else
            IsRelative = true;
        return this;
    }

    /// <summary>
    /// Plays backwards: jumps to the end value now (an offset from the current value when
    /// <paramref name="relative"/>) and tweens to the current value.
    /// </summary>
    public Tweener<T> From(bool relative = false)
    {
        if (!CanFixStart())
            return this;
        var current = getter();
        var from = relative ? math.Add(current, endValue) : endValue;
        return FixStart(from, current);
    }

    /// <summary>Starts from <paramref name="value"/> (written now) instead of the value found at start.</summary>
    public Tweener<T> From(T value)
    {
        if (!CanFixStart())
            return this;
        var end = IsRelative ? math.Add(value, endValue) : endValue;
        return FixStart(value, end);
    }

    /// <summary>Changes the end value; a started tween continues from its start value towards the new end.</summary>
    public Tweener<T> ChangeEndValue(T value)
    {
        endValue = value;
        return this;
    }

    private bool CanFixStart()
    {
        if (!HasStarted && !startFixed)
            return true;
        Log.Warning("from set on a tween that already has its start value; ignored");
        return false;
    }

    private Tweener<T> FixStart(T from, T to)
    {
        startValue = from;
        endValue = to;
        IsRelative = false;
        startFixed = true;
        try
        {
            setter(Snapping ? math.Snap(from) : from);
        }
        catch (Exception e)
        {
            Fail(e);
        }
        return this;
    }

    private protected override void Startup()
    {
        if (startFixed)
            return;
        startValue = getter();
        if (IsRelative)
            endValue = math.Add(startValue, endValue);
        startFixed = true;
    }

    private protected override void RenderPass(double fraction, int incrementalPass)
    {
        var eased = Easing.Evaluate(Ease, fraction);
        var value = math.Lerp(startValue, endValue, eased);
        if (incrementalPass > 0)
            value = math.Add(value, math.Scale(math.Subtract(endValue, startValue), incrementalPass));
        if (Snapping)
            value = math.Snap(value);
        setter(value);
    }
}

/// <summary>Arithmetic a value tween needs for its value type.</summary>
internal interface ITweenMath<T>
{
    T Lerp(T a, T b, double t);

    T Add(T a, T b);

    T Subtract(T a, T b);

    T Scale(T a, int factor);

    T Snap(T value);
}

internal sealed class FloatMath : ITweenMath<float>
{
    public static readonly FloatMath Instance = new();

    public float Lerp(float a, float b, double t) => (float)(a + (b - (double)a) * t);

    public float Add(float a, float b) => a + b;

    public float Subtract(float a, float b) => a - b;

    public float Scale(float a, int factor) => a * factor;

    public float Snap(float value) => MathF.Round(value);
}

internal sealed class IntMath : ITweenMath<int>
{
    public static readonly IntMath Instance = new();

    public int Lerp(int a, int b, double t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);

    public int Add(int a, int b) => a + b;

    public int Subtract(int a, int b) => a - b;

    public int Scale(int a, int factor) => a * factor;

    public int Snap(int value) => value;
}

internal sealed class Vector2Math : ITweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new();

    public Vector2 Lerp(Vector2 a, Vector2 b, double t) => a + (b - a) * (float)t;

    public Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public Vector2 Scale(Vector2 a, int factor) => a * factor;

    public Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
}

internal sealed class Vector3Math : ITweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new();

    public Vector3 Lerp(Vector3 a, Vector3 b, double t) => a + (b - a) * (float)t;

    public Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public Vector3 Scale(Vector3 a, int factor) => a * factor;

    public Vector3 Snap(Vector3 value) => new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
}

internal sealed class ColorMath : ITweenMath<Color>
{
    public static readonly ColorMath Instance = new();

    public Color Lerp(Color a, Color b, double t) => Color.LerpUnclamped(a, b, (float)t);

    public Color Add(Color a, Color b) => a + b;

    public Color Subtract(Color a, Color b) => a - b;

    public Color Scale(Color a, int factor) => a * factor;

    /// <summary>Colours snap to 8-bit channel steps.</summary>
    public Color Snap(Color value)
    {
        var (r, g, b, a) = value.ToBytes();
        return Color.FromBytes(r, g, b, a);
    }
}
