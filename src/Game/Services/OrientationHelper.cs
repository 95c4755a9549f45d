/*
 * Checks the device's orientation against the allowed set and reports it once a wait ends; a
 * separate start-up hook for the platform sits beside it. SetAutoOrientation stores the setting
 * and, on a mismatch, runs a routine on the shared helper that polls until the orientation fits or
 * time runs out, then raises OnScreenOrientationChanged. Both static classes of state are cleared
 * through callbacks registered with EngineState.
 */
using System.Collections;
using Loom;

namespace MV.Avg;

public enum ScreenOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
    FaceUp,
    FaceDown,
}

/// <summary>The screen orientations the game allows.</summary>
public sealed record AutoOrientationSetting(bool autorotateToPortrait, bool autorotateToPortraitUpsideDown,
    bool autorotateToLandscapeLeft, bool autorotateToLandscapeRight)
{
    /// <summary>
    /// AutoRotation fits even when all four flags are false, while Unknown, FaceUp and FaceDown
    /// never fit, so a device lying flat goes through the wait.
    /// </summary>
    public bool IsFit(ScreenOrientation orientation) => orientation switch
    {
        ScreenOrientation.Portrait => autorotateToPortrait,
        ScreenOrientation.PortraitUpsideDown => autorotateToPortraitUpsideDown,
        ScreenOrientation.LandscapeLeft => autorotateToLandscapeLeft,
        ScreenOrientation.LandscapeRight => autorotateToLandscapeRight,
        ScreenOrientation.AutoRotation => true,
        _ => false,
    };
}

/// <summary>
/// Limits the screen to the allowed orientations. A desktop window is always landscape; the device's
/// orientation is whatever <see cref="CurrentOrientation"/> reports.
/// </summary>
public sealed class OrientationHelper : Component
{
    public const float SettleSeconds = 5f;

    private static OrientationHelper? current;

    static OrientationHelper() => EngineState.Register(typeof(OrientationHelper), () =>
    {
        current = null;
        OnScreenOrientationChanged = null;
        CurrentOrientation = () => ScreenOrientation.LandscapeLeft;
        Allowed = null;
    });

    public static event Action<ScreenOrientation>? OnScreenOrientationChanged;

    /// <summary>The device's orientation now.</summary>
    public static Func<ScreenOrientation> CurrentOrientation { get; set; } = () => ScreenOrientation.LandscapeLeft;

    /// <summary>The permissions set last.</summary>
    public static AutoOrientationSetting? Allowed { get; private set; }

    public static OrientationHelper instance
    {
        get
        {
            // A destroyed helper is passed over, because the routine needs a live component to run
            // on; one already in the world is preferred to creating another.
            if (current is { IsDestroyed: false })
                return current;
            current = World.FindFirst<OrientationHelper>() ?? new SceneObject("OrientationHelper").AddComponent<OrientationHelper>();
            return current;
        }
    }

    public static void SetAutoOrientation(AutoOrientationSetting setting)
    {
        Allowed = setting;
        // An orientation that already fits raises no event.
        if (setting.IsFit(CurrentOrientation()))
            return;
        instance.StartRoutine(CorWaitForOrientation(setting));
    }

    private static IEnumerator CorWaitForOrientation(AutoOrientationSetting setting)
    {
        var budget = SettleSeconds;
        // The budget shrinks by frame time: at 0.5 s a frame, 5 s lasts ten passes.
        while (!setting.IsFit(CurrentOrientation()) && budget > 0)
        {
            budget -= Time.DeltaTime;
            yield return null;
        }
        // Reached on timeout too, so a handler may receive an orientation the setting does not
        // allow.
        OnScreenOrientationChanged?.Invoke(CurrentOrientation());
    }
}

/// <summary>The platform's own start-up hook.</summary>
public abstract class PlatformImpl
{
    public abstract void InitSdk();
}

/// <summary>The platform hook of builds without a platform SDK: nothing to start.</summary>
public sealed class BasePlatform : PlatformImpl
{
    public override void InitSdk()
    {
    }
}

public static class Platform
{
    static Platform() => EngineState.Register(typeof(Platform), () => Instance = null);

    public static PlatformImpl? Instance { get; private set; }

    public static void Init()
    {
        // Repeated calls do nothing until the registered reset clears Instance.
        if (Instance != null)
            return;
        Instance = new BasePlatform();
        Instance.InitSdk();
    }
}
