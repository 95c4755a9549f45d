namespace Loom.Tweening;

/// <summary>Chainable options for every kind of tween; each returns the tween it was called on.</summary>
public static class TweenOptions
{
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Tween.Seconds(seconds);
        return tween;
    }

    public static T WithEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> passes (-1 for ever) in the given mode.</summary>
    public static T WithLoops<T>(this T tween, int loops, LoopMode mode = LoopMode.Restart) where T : Tween
    {
        tween.SetLoops(loops);
        tween.LoopMode = mode;
        return tween;
    }

    /// <summary>Runs on real time, untouched by the global time scale.</summary>
    public static T Unscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T WithTimeScale<T>(this T tween, float scale) where T : Tween
    {
        tween.TimeScale = scale;
        return tween;
    }

    public static T WithTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T WithId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Rounds written values to whole numbers (value tweens and vector motions).</summary>
    public static T WithSnapping<T>(this T tween, bool snapping = true) where T : Tween
    {
        switch (tween)
        {
            case ISnapping s:
                s.Snapping = snapping;
                break;
            default:
                Log.Warning(tween.GetType().Name + " has no snapping");
                break;
        }
        return tween;
    }

    /// <summary>Keeps the tween after it completes so that it can be restarted.</summary>
    public static T KeepAfterComplete<T>(this T tween) where T : Tween
    {
        tween.AutoKill = false;
        return tween;
    }

    /// <summary>Called once when the delay is over and the tween starts. Replaces an earlier start callback.</summary>
    public static T WhenStarted<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnStart(callback);
        return tween;
    }

    /// <summary>Called after every change of value. Replaces an earlier update callback.</summary>
    public static T WhenUpdated<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnUpdate(callback);
        return tween;
    }

    /// <summary>Called when the tween reaches its end (not when killed). Replaces an earlier completion callback.</summary>
    public static T WhenCompleted<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnComplete(callback);
        return tween;
    }

    /// <summary>Called when the tween is killed, by a call or after completing. Replaces an earlier kill callback.</summary>
    public static T WhenKilled<T>(this T tween, Action? callback) where T : Tween
    {
        tween.SetOnKill(callback);
        return tween;
    }
}

/// <summary>Tweens whose written values can be rounded.</summary>
internal interface ISnapping
{
    bool Snapping { get; set; }
}
