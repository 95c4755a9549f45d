using System.Numerics;

namespace Loom.Tweening;

/// <summary>
/// Makes tweens and finds them again. Every tween made here plays from the next tween phase of the loop;
/// the shortcuts in <see cref="TweenShortcuts"/> build on these.
/// </summary>
public static class Tweens
{
    private static readonly TweenRunner Runner = new();

    internal static T Track<T>(T tween) where T : Tween
    {
        Engine.RegisterSystem(Runner);
        Runner.Add(tween);
        return tween;
    }

    /// <summary>
    /// The value tweens' own types, one per kind of value: generic code over values, which the release build's
    /// precompilation leaves to the runtime. A game compiles them ahead (<see cref="CodeWarmUp"/>) so that the first
    /// tween of a kind, a text revealed or a panel moved, compiles nothing in its frame.
    /// </summary>
    public static IReadOnlyList<Type> ValueTweenTypes { get; } =
        [typeof(Tweener<float>), typeof(Tweener<int>), typeof(Tweener<Vector2>), typeof(Tweener<Vector3>), typeof(Tweener<Color>)];

    // ---------------------------------------------------------------- value tweens

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Track(new Tweener<float>(getter, setter, endValue, duration, FloatMath.Instance));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Track(new Tweener<int>(getter, setter, endValue, duration, IntMath.Instance));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Track(new Tweener<Vector2>(getter, setter, endValue, duration, Vector2Math.Instance));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Track(new Tweener<Vector3>(getter, setter, endValue, duration, Vector3Math.Instance));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Track(new Tweener<Color>(getter, setter, endValue, duration, ColorMath.Instance));

    // ---------------------------------------------------------------- punch, shake, path

    /// <summary>
    /// Knocks a value towards <paramref name="punch"/> and lets it swing back to where it was. <paramref name="vibrato"/>
    /// is the number of swings; <paramref name="elasticity"/> (0..1) is how far a swing goes past the start.
    /// </summary>
    public static VectorMotion Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Track(new PunchMotion(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>
    /// Shakes a value around where it was, at most <paramref name="strength"/> away on each axis, about
    /// <paramref name="vibrato"/> times a second; each new direction turns up to <paramref name="randomness"/>
    /// degrees away from the opposite of the last. Ends where it started.
    /// </summary>
    public static VectorMotion Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool ignoreZ = true) =>
        Track(new ShakeMotion(getter, setter, duration, strength, vibrato, randomness, fadeOut, ignoreZ));

    public static VectorMotion Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength = 3f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool ignoreZ = true) =>
        Shake(getter, setter, duration, new Vector3(strength), vibrato, randomness, fadeOut, ignoreZ);

    /// <summary>Moves a value along straight lines from where it is through <paramref name="points"/>, at an even speed.</summary>
    public static VectorMotion Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration) =>
        Track(new PathMotion(getter, setter, points, duration));

    // ---------------------------------------------------------------- sequences and calls

    /// <summary>An empty sequence; fill it before the next frame.</summary>
    public static Sequence Sequence() => Track(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (a tween of no length).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = Track(new Sequence());
        call.AppendCallback(callback);
        call.Delay = Tween.Seconds(delay);
        return call;
    }

    // ---------------------------------------------------------------- finding and killing

    /// <summary>Tweens the runner plays (not those inside sequences), killed ones excluded.</summary>
    public static IReadOnlyList<Tween> Active
    {
        get
        {
            Runner.Sweep();
            return Runner.Tweens.ToArray();
        }
    }

    /// <summary>Kills every tween with this target, completing each first when asked; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => ForEach(t => Equals(t.Target, target), t => t.Kill(complete));

    public static int KillById(object id, bool complete = false) => ForEach(t => Equals(t.Id, id), t => t.Kill(complete));

    public static int KillAll(bool complete = false) => ForEach(_ => true, t => t.Kill(complete));

    /// <summary>Completes every tween with this target; returns how many.</summary>
    public static int Complete(object target) => ForEach(t => Equals(t.Target, target) && !t.IsComplete, t => t.Complete());

    public static int Pause(object target) => ForEach(t => Equals(t.Target, target) && !t.IsPaused, t => t.Pause());

    public static int Play(object target) => ForEach(t => Equals(t.Target, target) && t.IsPaused, t => t.Play());

    /// <summary>Whether any tween with this target is playing.</summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in Runner.Tweens)
        {
            if (t.IsPlaying && t.Parent == null && Equals(t.Target, target))
                return true;
        }
        return false;
    }

    private static int ForEach(Func<Tween, bool> match, Action<Tween> action)
    {
        var count = 0;
        foreach (var t in Runner.Tweens.ToArray())
        {
            if (t.IsKilled || t.Parent != null || !match(t))
                continue;
            count++;
            action(t);
        }
        Runner.Sweep();
        return count;
    }
}
