namespace Loom.Tweening;

/// <summary>What a tween does when one pass ends and more passes follow.</summary>
public enum LoopMode
{
    /// <summary>Every pass starts again from the start value.</summary>
    Restart,

    /// <summary>Passes go forwards and backwards in turn.</summary>
    Yoyo,

    /// <summary>Every pass continues from where the last one ended, adding the change again.</summary>
    Incremental,
}

/// <summary>
/// Something that changes over time and is advanced once a frame by the tween runner (or by the sequence that
/// holds it). A tween waits out its delay, then starts (reading its start value), plays its passes and
/// completes; it is killed after completing unless <see cref="AutoKill"/> is off. Options are set with the
/// chainable methods of <see cref="TweenOptions"/>.
/// </summary>
public abstract class Tween
{
    private Action? onStart;
    private Action? onUpdate;
    private Action? onComplete;
    private Action? onKill;
    private double delayElapsed;
    private double position;
    private int renderedLoop = -1;
    private float timeScale = 1f;

    internal Tween(Ease ease) => Ease = ease;

    /// <summary>A length of time as tweens take it: negative and not-a-number count as zero.</summary>
    internal static float Seconds(float value) => float.IsNaN(value) ? 0 : Math.Max(0, value);

    /// <summary>The object this tween animates, used to find and kill tweens by target.</summary>
    public object? Target { get; internal set; }

    /// <summary>A free id for finding and killing tweens.</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Length of one pass in seconds.</summary>
    public float Duration => (float)PassLength;

    /// <summary>Number of passes; -1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>Ignores the global time scale (the tween keeps running while the game is paused).</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>This tween's own speed factor, on top of the global time scale.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Kill the tween when it completes (on by default). Off keeps it for <see cref="Restart"/>.</summary>
    public bool AutoKill { get; set; } = true;

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsKilled;

    public bool IsComplete { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Active, not paused and not complete (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => !IsKilled && !IsPaused && !IsComplete;

    /// <summary>The delay is over and the start value has been read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds played since the start, over all passes, without the delay.</summary>
    public float Elapsed => (float)position;

    /// <summary>The length of all passes (infinity when looping for ever), without the delay.</summary>
    public float TotalDuration => (float)FullLength;

    /// <summary>Passes played to their end.</summary>
    public int CompletedLoops => PassLength <= 0 ? (IsComplete ? Math.Max(Loops, 1) : 0) : (int)Math.Floor(position / PassLength + 1e-9);

    /// <summary>The sequence that owns this tween, or null for a tween the runner advances itself.</summary>
    public Sequence? Parent { get; internal set; }

    internal abstract double PassLength { get; }

    internal double FullLength => Loops < 0 ? double.PositiveInfinity : PassLength * Loops;

    internal double SlotLength => Delay + (Loops < 0 ? PassLength : PassLength * Loops);

    internal bool TargetIsGone => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>Sets the number of passes (below 0 for ever); a tween inside a sequence must end, so it plays one.</summary>
    internal void SetLoops(int loops)
    {
        if (Parent != null && loops < 0)
        {
            Log.Warning("an endless tween inside a sequence plays one pass");
            loops = 1;
        }
        Loops = loops < 0 ? -1 : Math.Max(loops, 1);
    }

    internal void SetOnStart(Action? action) => onStart = action;

    internal void SetOnUpdate(Action? action) => onUpdate = action;

    internal void SetOnComplete(Action? action) => onComplete = action;

    internal void SetOnKill(Action? action) => onKill = action;

    // ---------------------------------------------------------------- controls

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (IsKilled)
            return;
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsKilled)
            return;
        IsPaused = true;
    }

    public void TogglePause()
    {
        if (IsPaused)
            Play();
        else
            Pause();
    }

    /// <summary>Back to the start value and playing again; the delay is waited again when <paramref name="includeDelay"/>.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (IsKilled || !OwnedByRunner("restart"))
            return;
        Rewind(includeDelay);
        IsPaused = false;
    }

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (IsKilled || !OwnedByRunner("rewind"))
            return;
        if (HasStarted)
        {
            Render(0);
            OnRewound();
        }
        position = 0;
        renderedLoop = -1;
        IsComplete = false;
        delayElapsed = includeDelay ? 0 : Delay;
        IsPaused = true;
    }

    /// <summary>Jumps to the end value and completes (an endless tween ends its current pass).</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete || !OwnedByRunner("complete"))
            return;
        delayElapsed = Delay;
        if (!EnsureStarted())
            return;
        var end = FullLength;
        if (double.IsPositiveInfinity(end))
            end = PassLength * (Math.Floor(position / Math.Max(PassLength, 1e-9)) + 1);
        MoveTo(end, finish: true);
    }

    /// <summary>Kills the tween, completing it first when <paramref name="complete"/>. Killed tweens do nothing more.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (complete && Parent == null && !TargetIsGone)
            Complete();
        if (IsKilled)
            return;
        MarkKilled();
        Invoke(onKill, "kill");
    }

    /// <summary>Moves to a point in time (seconds over all passes, without the delay) and optionally plays on from there.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (IsKilled || !OwnedByRunner("goto"))
            return;
        delayElapsed = Delay;
        if (!EnsureStarted())
            return;
        IsComplete = false;
        MoveTo(Seconds(seconds), finish: true);
        if (!IsKilled)
            IsPaused = !andPlay;
    }

    /// <summary>A routine yield that ends when the tween completes or is killed.</summary>
    public YieldInstruction WaitForCompletion() => new TweenWait(this, TweenWait.Until.CompletedOrKilled);

    /// <summary>A routine yield that ends when the tween is killed (completion alone does not end it unless that kills).</summary>
    public YieldInstruction WaitForKill() => new TweenWait(this, TweenWait.Until.Killed);

    /// <summary>A routine yield that ends when the tween has started (its delay is over).</summary>
    public YieldInstruction WaitForStart() => new TweenWait(this, TweenWait.Until.Started);

    // ---------------------------------------------------------------- stepping

    /// <summary>Advances a tween the runner owns by <paramref name="delta"/> seconds of its time source.</summary>
    internal void Advance(double delta)
    {
        if (IsKilled || IsPaused || IsComplete)
            return;
        delta *= timeScale;
        if (delayElapsed < Delay - Clock.Epsilon)
        {
            delayElapsed += delta;
            if (delayElapsed < Delay - Clock.Epsilon)
                return;
            delta = Math.Max(0, delayElapsed - Delay);
            delayElapsed = Delay;
        }
        if (!EnsureStarted())
            return;
        MoveTo(position + delta, finish: true);
    }

    /// <summary>Renders a tween inside a sequence at <paramref name="slotTime"/> seconds after its slot begins.</summary>
    internal void RenderInSequence(double slotTime)
    {
        if (IsKilled)
            return;
        if (TargetIsGone)
        {
            MarkKilled();
            return;
        }
        var at = slotTime - Delay;
        if (at < 0)
        {
            if (at < -Clock.Epsilon && !HasStarted)
                return;
            at = 0;
        }
        if (!EnsureStarted())
            return;
        if (IsComplete && at < FullLength - Clock.Epsilon)
            IsComplete = false;
        MoveTo(at, finish: false);
    }

    /// <summary>Sets the tween to its initial, not-started state inside a rewound sequence.</summary>
    internal void ResetInSequence()
    {
        position = 0;
        renderedLoop = -1;
        IsComplete = false;
    }

    private void MoveTo(double target, bool finish)
    {
        var full = FullLength;
        var done = target >= full - Clock.Epsilon;
        if (done)
            target = full;
        Render(target);
        if (IsKilled)
            return;
        position = target;
        Invoke(onUpdate, "update");
        if (!done || IsComplete || IsKilled)
            return;
        IsComplete = true;
        Invoke(onComplete, "complete");
        if (finish && AutoKill && Parent == null && !IsKilled)
        {
            MarkKilled();
            Invoke(onKill, "kill");
        }
    }

    private void Render(double at)
    {
        var pass = PassLength;
        int loop;
        double local;
        if (pass <= 0)
        {
            loop = Loops < 0 ? 0 : Math.Max(Loops - 1, 0);
            local = 0;
        }
        else if (at >= FullLength)
        {
            loop = Loops - 1;
            local = pass;
        }
        else
        {
            loop = (int)Math.Floor(at / pass);
            local = at - loop * pass;
            if (local < 0)
                local = 0;
        }
        if (renderedLoop >= 0 && loop != renderedLoop && pass > 0)
            CrossPasses(renderedLoop, loop);
        renderedLoop = loop;
        var reversed = LoopMode == LoopMode.Yoyo && loop % 2 == 1;
        var fraction = pass <= 0 ? 1.0 : local / pass;
        if (reversed)
            fraction = 1 - fraction;
        try
        {
            RenderPass(fraction, LoopMode == LoopMode.Incremental ? loop : 0);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>Passes from pass <paramref name="from"/> into pass <paramref name="to"/>; sequences settle their children.</summary>
    private protected virtual void CrossPasses(int from, int to)
    {
    }

    /// <summary>Shows the state at <paramref name="fraction"/> (0..1 of one pass, before easing) of pass <paramref name="incrementalPass"/>.</summary>
    private protected abstract void RenderPass(double fraction, int incrementalPass);

    /// <summary>Reads start values when the tween starts.</summary>
    private protected virtual void Startup()
    {
    }

    private bool EnsureStarted()
    {
        if (HasStarted)
            return true;
        HasStarted = true;
        try
        {
            Startup();
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
        Invoke(onStart, "start");
        return !IsKilled;
    }

    private protected void Fail(Exception e)
    {
        if (!TargetIsGone)
            Log.Error("tween on " + DescribeTarget() + " failed and was killed: " + e.Message);
        if (!IsKilled)
            MarkKilled();
    }

    private string DescribeTarget() => Target switch
    {
        Component c => c.GetType().Name + " of " + (c.IsDestroyed ? c.Name : c.SceneObject.Path),
        SceneObject o => o.Path,
        null => "(no target)",
        _ => Target.ToString() ?? "",
    };

    /// <summary>Kills without completing or calling back (the target is gone, or the owner was killed).</summary>
    internal void MarkKilled()
    {
        IsKilled = true;
        OnKilled();
    }

    private protected virtual void OnKilled()
    {
    }

    /// <summary>The tween went back to its start; sequences forget what they have played.</summary>
    private protected virtual void OnRewound()
    {
    }

    private bool OwnedByRunner(string what)
    {
        if (Parent == null)
            return true;
        Log.Warning("tween inside a sequence cannot " + what + " on its own; control the sequence");
        return false;
    }

    private protected static void Invoke(Action? action, string what)
    {
        if (action == null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error("tween " + what + " callback failed: " + e);
        }
    }
}

/// <summary>The wait behind <see cref="Tween.WaitForCompletion"/> and its siblings.</summary>
internal sealed class TweenWait(Tween tween, TweenWait.Until until) : YieldInstruction
{
    internal enum Until
    {
        CompletedOrKilled,
        Killed,
        Started,
    }

    public override bool IsSatisfied => until switch
    {
        Until.CompletedOrKilled => tween.IsComplete || tween.IsKilled,
        Until.Killed => tween.IsKilled,
        _ => tween.HasStarted || tween.IsKilled,
    };
}
