using Loom;
using Loom.Media.Figures;
using MistyHarbour.Core;

namespace MistyHarbour.Toolkit.Animation;

/// <summary>
/// Maps the states of an animator to named animations of a UI figure, with transition animations played once
/// between two of them. A state's animation loops on the track of the animator layer; a one-shot returns to
/// the looping animation last requested (<see cref="TargetAnimation"/>).
/// <code>{ "$type": "RigelGraphicAnimationHandle", "skeletonAnimation": { "$ref": ".", "$component": "UIFigure" },
///   "statesAndAnimations": [ { "stateName": "stand", "animation": "idle" } ],
///   "transitions": [ { "from": "idle", "to": "raise_lantern", "transition": "flicker" } ] }</code>
/// </summary>
public sealed class RigelGraphicAnimationHandle : Component
{
    public UIFigure? skeletonAnimation;
    public List<StateNameToAnimationReference> statesAndAnimations = new();
    public List<AnimationTransition> transitions = new();

    /// <summary>The looping animation last requested; none before the first.</summary>
    public FigureAnimation? TargetAnimation { get; private set; }

    private FigureTracks? Tracks => skeletonAnimation?.Figure.AnimationState;

    /// <summary>Resolves every reference once, so a name the figure lacks is reported when the handle is made.</summary>
    protected override void Awake()
    {
        foreach (var entry in statesAndAnimations)
            Resolve(entry?.animation);
        foreach (var transition in transitions)
        {
            Resolve(transition?.from);
            Resolve(transition?.to);
            Resolve(transition?.transition);
        }
    }

    public static int StringToHash(string s) => Loom.Animation.Animator.StringToHash(s);

    public void PlayAnimationForState(int shortNameHash, int layerIndex)
    {
        if (GetAnimationForState(shortNameHash) is { } animation)
            PlayNewAnimation(animation, layerIndex);
    }

    public void PlayAnimationForState(string stateShortName, int layerIndex) =>
        PlayAnimationForState(StringToHash(stateShortName), layerIndex);

    public FigureAnimation? GetAnimationForState(string stateShortName) => GetAnimationForState(StringToHash(stateShortName));

    /// <summary>The animation of the first mapping whose state name hashes to the given hash; none when unmapped.</summary>
    public FigureAnimation? GetAnimationForState(int shortNameHash)
    {
        foreach (var entry in statesAndAnimations)
        {
            if (entry != null && StringToHash(entry.stateName) == shortNameHash)
                return Resolve(entry.animation);
        }
        return null;
    }

    /// <summary>Loops the target on the track, through the authored transition from what the track plays when there is one.</summary>
    public void PlayNewAnimation(FigureAnimation target, int layerIndex)
    {
        if (Tracks is not { } tracks)
            return;
        var from = GetCurrentAnimation(layerIndex);
        if (from != null && TryGetTransition(from, target) is { } transition)
        {
            tracks.SetAnimation(layerIndex, transition, false);
            tracks.AddAnimation(layerIndex, target, true, 0f);
        }
        else
        {
            tracks.SetAnimation(layerIndex, target, true);
        }
        TargetAnimation = target;
    }

    /// <summary>Plays an animation once, then returns (through a transition when one is authored) to the target animation.</summary>
    public void PlayOneShot(FigureAnimation oneShot, int layerIndex)
    {
        if (Tracks is not { } tracks)
            return;
        tracks.SetAnimation(layerIndex, oneShot, false);
        if (TargetAnimation == null)
            return;
        if (TryGetTransition(oneShot, TargetAnimation) is { } transition)
            tracks.AddAnimation(layerIndex, transition, false, 0f);
        tracks.AddAnimation(layerIndex, TargetAnimation, true, 0f);
    }

    public FigureAnimation? GetCurrentAnimation(int layerIndex) => Tracks?.GetCurrent(layerIndex)?.Animation;

    public FigureAnimation? TryGetTransition(FigureAnimation from, FigureAnimation to)
    {
        foreach (var entry in transitions)
        {
            if (entry != null && ReferenceEquals(Resolve(entry.from), from) && ReferenceEquals(Resolve(entry.to), to))
                return Resolve(entry.transition);
        }
        return null;
    }

    /// <summary>Faces right for a positive value and left for a negative one; 0 keeps the facing.</summary>
    public void SetFlip(float horizontal)
    {
        if (horizontal == 0f || skeletonAnimation == null)
            return;
        skeletonAnimation.Figure.ScaleX = horizontal > 0f ? 1f : -1f;
    }

    public void ChangeTimeScale(float timeScale)
    {
        if (skeletonAnimation != null)
            skeletonAnimation.TimeScale = timeScale;
    }

    /// <summary>The figure's animation of a name; a name the figure lacks reads as none and is logged.</summary>
    private FigureAnimation? Resolve(string? animationName)
    {
        if (string.IsNullOrEmpty(animationName) || skeletonAnimation?.Data is not { } data)
            return null;
        var animation = data.FindAnimation(animationName);
        if (animation == null)
            MGLogger.LogError("骨骼动画不存在：" + animationName + " (" + SceneObject.Name + ")");
        return animation;
    }

    /// <summary>Which animation one animator state plays.</summary>
    public sealed class StateNameToAnimationReference
    {
        public string stateName = "";
        public string animation = "";
    }

    /// <summary>An animation played once when the figure changes from one animation to another.</summary>
    public sealed class AnimationTransition
    {
        public string from = "";
        public string to = "";
        public string transition = "";
    }
}
