using System.Numerics;
using Loom;
using Loom.Animation;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>The heartbeat meter: the nearer the nearest monster, the faster and stronger the heart beats.</summary>
public sealed class HeartBeatCtrl : Component
{
    public RectTransform? heart;
    public AudioClip? beatSound;

    /// <summary>The beat at full danger.</summary>
    public HeartBeatSet max = new() { gapTime = 0.3f, punchScale = 0.3f, duration = 0.15f, vibrato = 12 };

    /// <summary>The beat at no danger.</summary>
    public HeartBeatSet min = new();

    /// <summary>Maps progress 0..1 to danger; none is the straight line.</summary>
    public AnimationCurve? curve;

    /// <summary>The current danger after the curve.</summary>
    public float lerp;

    /// <summary>The last progress given.</summary>
    public float progressValue;

    private readonly HeartBeatSet curSet = new();
    private float countDown;

    public HeartBeatSet CurrentSet => curSet;

    public void SetProgress(float progress)
    {
        progressValue = progress;
        var t = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        lerp = curve?.Evaluate(t) ?? t;
        RefreshSet();
    }

    /// <summary>Takes the beat between the two sets at the current danger.</summary>
    public void RefreshSet()
    {
        var t = float.IsNaN(lerp) ? 0f : Math.Clamp(lerp, 0f, 1f);
        curSet.gapTime = MathF.Max(HeartBeatSet.MinGapTime, min.gapTime + t * (max.gapTime - min.gapTime));
        curSet.punchScale = min.punchScale + t * (max.punchScale - min.punchScale);
        curSet.duration = min.duration + t * (max.duration - min.duration);
        curSet.elasticity = min.elasticity + t * (max.elasticity - min.elasticity);
        curSet.vibrato = (int)MathF.Round(min.vibrato + t * (max.vibrato - min.vibrato), MidpointRounding.ToEven);
    }

    /// <summary>The beat clock: one beat whenever the countdown passes zero, however long the frame.</summary>
    public void UpdateLogic()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        countDown -= MiniGameUtil.WaitStep;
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
            MiniGameUtil.DOPunchBubbleScale(heart, new Vector3(curSet.punchScale, 0, 0), curSet.duration, curSet.vibrato, curSet.elasticity);
        }
        SoundPlayer.instance?.PlaySound(beatSound);
    }
}
