using Loom;
using Loom.UI;
using MistyHarbour.Toolkit.TweenOwnership;

namespace MistyHarbour.Toolkit.Animation;

/// <summary>
/// Plays a frame clip: while playing, each frame the clock advances by the frame's step times the global time
/// scale, <see cref="speed"/> and <see cref="timeScale"/>, and the picture for the clock is shown. The frame's
/// step already follows the global time scale, so fast-forward acts twice. Every operation that needs a clip
/// does nothing without one; the clock still runs.
/// </summary>
public class BaseFrameAnimator : Component, ITimeScaleControlable
{
    private RectTransform? cachedRectTransform;

    public FrameAnimatorClip? curClip;

    /// <summary>Where the clip starts, as a fraction of its length; clamped to [0, 1] when the animator starts.</summary>
    public float startProgress;

    /// <summary>The animator's clock in seconds.</summary>
    public float progressTime;

    public bool isPlaying;
    public float speed = 1f;
    public float timeScale = 1f;

    public RectTransform? rectTransform => cachedRectTransform ??= SceneObject.GetComponent<RectTransform>();

    /// <summary>How far the clock moves in one frame.</summary>
    public float FrameStep => Time.DeltaTime * Time.TimeScale * speed * timeScale;

    protected override void Start() => SetToStartPoint();

    protected override void Update()
    {
        if (!isPlaying)
            return;
        UpdateProgress();
        RefreshImage();
    }

    /// <summary>Resumes from the current clock.</summary>
    public void Play() => isPlaying = true;

    public void Play(bool rewind)
    {
        if (rewind)
            Rewind();
        isPlaying = true;
    }

    public void PlayClip(FrameAnimatorClip? clip, bool rewind)
    {
        curClip = clip;
        Play(rewind);
    }

    /// <summary>Back to the clip's start; playing or paused stays as it was.</summary>
    public void Rewind()
    {
        progressTime = 0f;
        RefreshImage();
    }

    public void Pause() => isPlaying = false;

    public void SetProgressPercent(float percent)
    {
        if (curClip == null)
            return;
        progressTime = Math.Clamp(percent, 0f, 1f) * curClip.duration;
        RefreshImage();
    }

    /// <summary>The clock at a time wrapped into the clip (the remainder keeps the time's sign); a clip without length puts it at 0.</summary>
    public void SetProgressTime(float time)
    {
        if (curClip == null)
            return;
        progressTime = curClip.duration > 0f ? time % curClip.duration : 0f;
        RefreshImage();
    }

    public void SetToStartPoint()
    {
        if (curClip == null)
            return;
        startProgress = Math.Clamp(startProgress, 0f, 1f);
        progressTime = startProgress * curClip.duration;
        RefreshImage();
    }

    /// <summary>Advances the clock by one frame without changing the picture.</summary>
    public void UpdateProgress() => progressTime += FrameStep;

    public virtual void SetTimeScale(float scale) => timeScale = scale;

    /// <summary>Shows the picture for the clock; the base shows nothing.</summary>
    public virtual void RefreshImage()
    {
    }

    /// <summary>The frame for the clock, or none without a clip or frames.</summary>
    protected Loom.Graphics.Sprite? CurrentPicture(out bool hasFrame)
    {
        var frame = curClip?.GetFrameByTime(progressTime);
        hasFrame = frame != null;
        return frame?.sprite;
    }
}
