using System.Numerics;
using Loom;
using Loom.Animation;
using Loom.Audio;
using Loom.Tweening;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>
/// The heart meter of the walk map: the closer the nearest monster, the faster and harder the heart beats. The
/// room feeds the closeness (0 far, 1 on top of the player); the curve maps it to danger, which blends the beat
/// between the calm and the full-danger set.
/// </summary>
public sealed class HeartBeatCtrl : Component
{
    public Transform? heart;
    public AudioClip? beatSound;

    /// <summary>The beat at full danger.</summary>
    public HeartBeatSet max = new() { gapTime = 0.3f, punchScale = 0.3f, duration = 0.15f, vibrato = 12 };

    /// <summary>The beat at no danger.</summary>
    public HeartBeatSet min = new();

    /// <summary>The danger after the curve.</summary>
    public float lerp;

    /// <summary>Maps closeness 0..1 to danger; without keys the danger is the closeness itself.</summary>
    public AnimationCurve? curve;

    public float progressValue;

    private readonly HeartBeatSet curSet = new();
    private float countDown;

    /// <summary>The beat in use.</summary>
    public HeartBeatSet CurrentSet => curSet;

    protected override void Awake() => RefreshSet();

    public void SetProgress(float progress)
    {
        progressValue = progress;
        var t = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        lerp = curve is { Length: > 0 } ? curve.Evaluate(t) : t;
        RefreshSet();
    }

    public void RefreshSet() => curSet.Blend(min, max, lerp);

    /// <summary>The beat clock; a frame that overshoots several gaps gives one beat.</summary>
    public void UpdateLogic()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        countDown -= TimedWaits.WaitStep;
        if (countDown >= 0)
            return;
        var gap = MathF.Max(HeartBeatSet.MinGapTime, curSet.gapTime);
        countDown += MathF.Ceiling(-countDown / gap) * gap;
        Beat();
    }

    private void Beat()
    {
        if (heart != null)
        {
            Tweens.Kill(heart);
            heart.LocalScale = Vector3.One;
            ElementTweens.DOPunchBubbleScale(heart, new Vector3(curSet.punchScale, 0, 0), curSet.duration, curSet.vibrato,
                curSet.elasticity, false);
        }
        SoundPlayer.instance?.PlaySound(beatSound);
    }
}
