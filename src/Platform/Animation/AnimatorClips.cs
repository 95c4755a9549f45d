using Loom.Tweening;

namespace Loom.Animation;

/// <summary>What a state plays. The animator samples it at the state's time every frame.</summary>
public interface IAnimatorClip
{
    /// <summary>Seconds of one pass.</summary>
    float Length { get; }

    bool Loop { get; }

    void Begin(Animator animator, int layer);

    /// <summary>Shows the clip at <paramref name="time"/> seconds (already folded into one pass).</summary>
    void Sample(float time, float weight);

    void End();
}

/// <summary>Shows named pictures; put on the animator's object by the image or sprite that draws them.</summary>
public interface IFrameAnimationTarget
{
    void ShowFrame(string frameName, int index);
}

/// <summary>A skeletal figure on the animator's object; the media layer implements it.</summary>
public interface ISkeletalAnimationTarget
{
    /// <summary>The length of a named animation, false when the figure has none of that name.</summary>
    bool TryGetDuration(string animation, out float seconds);

    void PlayAnimation(string animation, bool loop, int layer);

    void SetAnimationTime(int layer, float seconds, float weight);
}

/// <summary>Keeps time over a fixed length and shows nothing.</summary>
internal sealed class EmptyClip(float length, bool loop) : IAnimatorClip
{
    public float Length => length;

    public bool Loop => loop;

    public void Begin(Animator animator, int layer)
    {
    }

    public void Sample(float time, float weight)
    {
    }

    public void End()
    {
    }
}

/// <summary>A tween sequence made when the state is entered and moved to the state's time, paused, every frame.</summary>
internal sealed class TweenClip(Func<Animator, Sequence> factory, float declaredLength, bool loop) : IAnimatorClip
{
    private readonly bool measureFromSequence = declaredLength <= 0;
    private Sequence? sequence;
    private float measured = declaredLength;

    public float Length => measured;

    public bool Loop => loop;

    public void Begin(Animator animator, int layer)
    {
        sequence?.Kill();
        sequence = factory(animator).KeepAfterComplete().WithTarget(animator);
        sequence.Pause();
        if (measureFromSequence)
            measured = sequence.TotalDuration;
    }

    public void Sample(float time, float weight) => sequence?.Goto(time);

    public void End()
    {
        sequence?.Kill();
        sequence = null;
    }
}

/// <summary>Pictures at a fixed rate, held on the last one when not looping.</summary>
internal sealed class FramesClip(IReadOnlyList<string> frames, float frameRate, float length, bool loop) : IAnimatorClip
{
    private IFrameAnimationTarget? target;
    private int shown = -1;

    public float Length => length > 0 ? length : frames.Count / Math.Max(frameRate, 0.001f);

    public bool Loop => loop;

    public void Begin(Animator animator, int layer)
    {
        target = animator.SceneObject.GetComponent<IFrameAnimationTarget>();
        if (target == null && frames.Count > 0)
            Log.Warning("animator on " + animator.SceneObject.Path + " has a frame clip but nothing to show frames");
        shown = -1;
    }

    public void Sample(float time, float weight)
    {
        if (frames.Count == 0 || target == null)
            return;
        var index = Math.Clamp((int)Math.Floor(time * frameRate + 1e-4), 0, frames.Count - 1);
        if (index == shown)
            return;
        shown = index;
        target.ShowFrame(frames[index], index);
    }

    public void End() => target = null;
}

/// <summary>A named animation of the object's skeletal figure.</summary>
internal sealed class SkeletalClip(string animation, float declaredLength, bool loop) : IAnimatorClip
{
    private ISkeletalAnimationTarget? figure;
    private readonly bool measureFromFigure = declaredLength <= 0;
    private int layer;
    private float measured = declaredLength;

    public float Length => measured;

    public bool Loop => loop;

    public void Begin(Animator animator, int layerIndex)
    {
        layer = layerIndex;
        figure = animator.SceneObject.GetComponent<ISkeletalAnimationTarget>();
        if (figure == null)
        {
            Log.Warning("animator on " + animator.SceneObject.Path + " plays skeletal animation " + animation + " but has no figure");
            return;
        }
        if (measureFromFigure)
            measured = figure.TryGetDuration(animation, out var seconds) ? seconds : 1f;
        figure.PlayAnimation(animation, loop, layer);
    }

    public void Sample(float time, float weight) => figure?.SetAnimationTime(layer, time, weight);

    public void End() => figure = null;
}
