using System.Numerics;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit.TweenOwnership;

namespace MistyHarbour.Toolkit.Motion;

/// <summary>
/// A tween configured in the layout instead of in code: one property of its own object tweened to its end value,
/// punched or shaken, with delay, ease and loops. The chained components of <see cref="extraList"/> play, stop,
/// rewind and jump to the end with it; every chained call reaches each component once, so a list that holds the
/// component itself or a loop is logged and walked only once.
/// </summary>
public sealed class GlideHelper : Component, ITimeScaleControlable
{
    public bool playWhenEnabled;
    public bool rewindWhenDisabled;
    public TweenFunc tweenFunc;
    public TweenTarget tweenTarget;
    public float startFloatValue;
    public float targetFloatValue;
    public float delay;
    public Vector3 startVectorValue;
    public Vector3 targetVectorValue;
    public Color startColorValue = Color.White;
    public Color targetColorValue = Color.White;
    public Ease ease = Easing.Default;
    public float duration;
    public int loops = 1;
    public LoopMode loopType = LoopMode.Yoyo;
    public float strength = 3;
    public int vibrato = 10;
    public float elasticity = 1;
    public float randomness = 90;
    public bool ignoreZAxis = true;
    public bool fadeOut = true;
    public List<GlideHelper?> extraList = new();

    private Tween? tweener;
    private Graphic? cacheGraphic;
    private CanvasGroup? cacheCanvasGroup;

    /// <summary>The tween the last play made, while it runs.</summary>
    public Tween? RunningTween => tweener is { IsActive: true } ? tweener : null;

    public TweenValueType GetTweenValueType() => tweenTarget switch
    {
        TweenTarget.MoveAside or TweenTarget.MoveAsideByParent => TweenValueType.Vector3,
        TweenTarget.Color => TweenValueType.Color,
        _ => TweenValueType.Float,
    };

    /// <summary>Stops the chain, then starts each component's tween (or jumps to its end value) in chain order.</summary>
    public void PlayTween()
    {
        StopTween();
        ForEachInChain(nameof(PlayTween), g => g.PlayOwn());
    }

    /// <summary>Kills the running tweens of the chain without completing them.</summary>
    public void StopTween() => ForEachInChain(nameof(StopTween), g => g.StopOwn());

    /// <summary>Takes the current value of each component's property as its start value.</summary>
    public void RecordCurrent() => ForEachInChain(nameof(RecordCurrent), g => g.RecordOwn());

    /// <summary>Writes each component's start value into its property.</summary>
    public void Rewind() => ForEachInChain(nameof(Rewind), g => g.WriteValue(start: true));

    /// <summary>Writes each component's end value into its property.</summary>
    public void SetToEnd() => ForEachInChain(nameof(SetToEnd), g => g.WriteValue(start: false));

    public void RewindAndPlay()
    {
        Rewind();
        PlayTween();
    }

    public void RewindAndStop()
    {
        Rewind();
        StopTween();
    }

    /// <summary>Sets the speed of the running tweens only: a tween played later starts at its own speed again.</summary>
    public void SetTimeScale(float scale) => ForEachInChain(nameof(SetTimeScale), g =>
    {
        if (g.tweener is { IsActive: true })
            g.tweener.TimeScale = scale;
    });

    protected override void OnEnable()
    {
        if (playWhenEnabled)
            RewindAndPlay();
    }

    protected override void OnDisable()
    {
        if (rewindWhenDisabled)
            Rewind();
    }

    protected override void OnDestroy() => StopOwn();

    /// <summary>This component first, then its chain depth first in list order; each component once.</summary>
    private void ForEachInChain(string operation, Action<GlideHelper> step)
    {
        var visited = new HashSet<GlideHelper>();
        var path = new HashSet<GlideHelper>();
        Visit(this, operation, step, visited, path);
    }

    private static void Visit(GlideHelper helper, string operation, Action<GlideHelper> step, HashSet<GlideHelper> visited,
        HashSet<GlideHelper> path)
    {
        visited.Add(helper);
        path.Add(helper);
        step(helper);
        foreach (var next in helper.extraList)
        {
            if (next == null || next.IsDestroyed)
                continue;
            if (path.Contains(next))
            {
                Log.Error("GlideHelper " + operation + ": " + helper.PathName + " chains " + next.PathName
                    + ", which is already on the chain; that link is skipped");
                continue;
            }
            if (!visited.Contains(next))
                Visit(next, operation, step, visited, path);
        }
        path.Remove(helper);
    }

    private string PathName => IsDestroyed ? Name : SceneObject.Path;

    private void StopOwn()
    {
        tweener?.Kill();
        tweener = null;
    }

    private void PlayOwn()
    {
        if (!HasProperty())
            return;
        var kind = GetTweenValueType();
        if (duration <= 0)
        {
            WriteValue(start: false);
            return;
        }
        Tween tween = tweenFunc switch
        {
            TweenFunc.Shake => Tweens.Shake(ReadVector, WriteVector, duration, strength, vibrato, randomness, fadeOut, ignoreZAxis),
            TweenFunc.Punch => Tweens.Punch(ReadVector, WriteVector, targetVectorValue, duration, vibrato, elasticity),
            _ => kind switch
            {
                TweenValueType.Vector3 => Tweens.To(ReadVector, WriteVector, targetVectorValue, duration),
                TweenValueType.Color => Tweens.To(ReadColor, WriteColor, targetColorValue, duration),
                _ => Tweens.To(ReadFloat, WriteFloat, targetFloatValue, duration),
            },
        };
        tweener = tween.WithTarget(this).WithDelay(delay).WithEase(ease).WithLoops(loops, loopType);
    }

    private void RecordOwn()
    {
        if (!HasProperty())
            return;
        switch (GetTweenValueType())
        {
            case TweenValueType.Vector3:
                startVectorValue = ReadVector();
                break;
            case TweenValueType.Color:
                startColorValue = ReadColor();
                break;
            default:
                startFloatValue = ReadFloat();
                break;
        }
    }

    private void WriteValue(bool start)
    {
        if (!HasProperty())
            return;
        switch (GetTweenValueType())
        {
            case TweenValueType.Vector3:
                WriteVector(start ? startVectorValue : targetVectorValue);
                break;
            case TweenValueType.Color:
                WriteColor(start ? startColorValue : targetColorValue);
                break;
            default:
                WriteFloat(start ? startFloatValue : targetFloatValue);
                break;
        }
    }

    /// <summary>
    /// Whether the property exists on this object: the alpha and colour targets need a graphic or a canvas group.
    /// Without one the component is logged and left out, and the rest of the chain carries on.
    /// </summary>
    private bool HasProperty()
    {
        var missing = tweenTarget switch
        {
            TweenTarget.GraphicAlpha or TweenTarget.Color when Graphic == null => "graphic",
            TweenTarget.CanvasGroupAlpha when Group == null => "canvas group",
            TweenTarget.MoveAside or TweenTarget.MoveAsideByParent when SceneObject.RectTransform == null => "rect transform",
            _ => null,
        };
        if (missing == null)
            return true;
        Log.Error("GlideHelper on " + SceneObject.Path + ": " + tweenTarget + " needs a " + missing + " on the object; skipped");
        return false;
    }

    private Graphic? Graphic => cacheGraphic != null && !cacheGraphic.IsDestroyed ? cacheGraphic
        : cacheGraphic = SceneObject.GetComponent<Graphic>();

    private CanvasGroup? Group => cacheCanvasGroup != null && !cacheCanvasGroup.IsDestroyed ? cacheCanvasGroup
        : cacheCanvasGroup = SceneObject.GetComponent<CanvasGroup>();

    /// <summary>The property as a float (the scale pairs read x; the vector and colour targets read 0).</summary>
    public float ReadFloat()
    {
        var t = Transform;
        return tweenTarget switch
        {
            TweenTarget.LocalEulerAngles => t.LocalEulerAngles.Z,
            TweenTarget.LocalPositionX => t.LocalPosition.X,
            TweenTarget.LocalPositionY => t.LocalPosition.Y,
            TweenTarget.LocalPositionZ => t.LocalPosition.Z,
            TweenTarget.LocalScaleX or TweenTarget.LocalScaleXY or TweenTarget.LocalScaleXYZ => t.LocalScale.X,
            TweenTarget.LocalScaleY => t.LocalScale.Y,
            TweenTarget.LocalScaleZ => t.LocalScale.Z,
            TweenTarget.GraphicAlpha => Graphic?.Color.A ?? 0,
            TweenTarget.CanvasGroupAlpha => Group?.Alpha ?? 0,
            _ => 0,
        };
    }

    /// <summary>Writes the property from a float; the vector and colour targets ignore it.</summary>
    public void WriteFloat(float v)
    {
        var t = Transform;
        switch (tweenTarget)
        {
            case TweenTarget.LocalEulerAngles:
                t.LocalEulerAngles = t.LocalEulerAngles with { Z = v };
                break;
            case TweenTarget.LocalPositionX:
                t.LocalPosition = t.LocalPosition with { X = v };
                break;
            case TweenTarget.LocalPositionY:
                t.LocalPosition = t.LocalPosition with { Y = v };
                break;
            case TweenTarget.LocalPositionZ:
                t.LocalPosition = t.LocalPosition with { Z = v };
                break;
            case TweenTarget.LocalScaleX:
                t.LocalScale = t.LocalScale with { X = v };
                break;
            case TweenTarget.LocalScaleY:
                t.LocalScale = t.LocalScale with { Y = v };
                break;
            case TweenTarget.LocalScaleZ:
                t.LocalScale = t.LocalScale with { Z = v };
                break;
            case TweenTarget.LocalScaleXY:
                t.LocalScale = t.LocalScale with { X = v, Y = v };
                break;
            case TweenTarget.LocalScaleXYZ:
                t.LocalScale = new Vector3(v);
                break;
            case TweenTarget.GraphicAlpha when Graphic != null:
                Graphic.Color = Graphic.Color with { A = v };
                break;
            case TweenTarget.CanvasGroupAlpha when Group != null:
                Group.Alpha = v;
                break;
        }
    }

    /// <summary>The property as a vector: single coordinates sit on their own axis, the move-asides are fractions.</summary>
    public Vector3 ReadVector()
    {
        var t = Transform;
        switch (tweenTarget)
        {
            case TweenTarget.LocalEulerAngles:
                return t.LocalEulerAngles;
            case TweenTarget.LocalPositionX or TweenTarget.LocalScaleX or TweenTarget.GraphicAlpha:
                return new Vector3(ReadFloat(), 0, 0);
            case TweenTarget.LocalPositionY or TweenTarget.LocalScaleY:
                return new Vector3(0, ReadFloat(), 0);
            case TweenTarget.LocalPositionZ or TweenTarget.LocalScaleZ:
                return new Vector3(0, 0, ReadFloat());
            case TweenTarget.LocalScaleXY or TweenTarget.LocalScaleXYZ:
                return t.LocalScale;
            case TweenTarget.MoveAside when SceneObject.RectTransform is { } rect:
                var size = rect.Rect.Size;
                var at = rect.AnchoredPosition;
                return new Vector3(size.X == 0 ? 0 : at.X / size.X, size.Y == 0 ? 0 : at.Y / size.Y, 0);
            case TweenTarget.MoveAsideByParent when SceneObject.RectTransform is { } rect:
                return new Vector3(ElementPlacement.GetMoveAsidePosInParent(rect), 0);
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>Writes the property from a vector; the canvas-group alpha and the colour ignore it.</summary>
    public void WriteVector(Vector3 v)
    {
        switch (tweenTarget)
        {
            case TweenTarget.LocalEulerAngles or TweenTarget.LocalPositionZ or TweenTarget.LocalScaleZ:
                WriteFloat(v.Z);
                break;
            case TweenTarget.LocalPositionX or TweenTarget.LocalScaleX or TweenTarget.GraphicAlpha:
                WriteFloat(v.X);
                break;
            case TweenTarget.LocalPositionY or TweenTarget.LocalScaleY:
                WriteFloat(v.Y);
                break;
            case TweenTarget.LocalScaleXY:
                Transform.LocalScale = new Vector3(v.X, v.Y, Transform.LocalScale.Z);
                break;
            case TweenTarget.LocalScaleXYZ:
                Transform.LocalScale = v;
                break;
            case TweenTarget.MoveAside or TweenTarget.MoveAsideByParent when SceneObject.RectTransform is { } rect:
                // Placed directly rather than through MoveAside, which would kill the tween that is writing here.
                rect.AnchoredPosition = ElementPlacement.GetMoveAsideTargetPos(rect, v.X, v.Y,
                    tweenTarget == TweenTarget.MoveAsideByParent);
                break;
        }
    }

    public Color ReadColor() => Graphic?.Color ?? Color.White;

    public void WriteColor(Color c)
    {
        if (tweenTarget == TweenTarget.Color && Graphic != null)
            Graphic.Color = c;
    }
}
