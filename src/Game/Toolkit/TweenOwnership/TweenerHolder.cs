using Loom;
using Loom.Tweening;

namespace MistyHarbour.Toolkit.TweenOwnership;

/// <summary>
/// The tweens and sequences recorded on one scene object (added on first use by <see cref="TweenerDestroyHelper"/>).
/// A recorded tween leaves the list when it completes; one killed without completing stays listed until
/// <see cref="KillTween(bool)"/> or the object's destruction. The holder does not own the tweens; it keeps
/// references and kills through the tween runner.
/// </summary>
public sealed class TweenerHolder : Component
{
    private readonly List<Tween> myTweenerList = new();
    private readonly List<Sequence> mySequenceList = new();

    /// <summary>Set when the object is being destroyed; nothing is recorded after that.</summary>
    public bool destroying { get; private set; }

    public IReadOnlyList<Tween> Tweens => myTweenerList;

    public IReadOnlyList<Sequence> Sequences => mySequenceList;

    /// <summary>
    /// Records a tween: its completion handler becomes the holder's (leave the list, then <paramref name="finish"/>),
    /// replacing one set before. A handler set on the tween afterwards replaces the holder's, and the tween then
    /// stays listed after it completes.
    /// </summary>
    public void Setup(Tween tween, Action? finish)
    {
        if (destroying)
            return;
        myTweenerList.RemoveAll(t => t.IsKilled);
        tween.WhenCompleted(() => OnTweenFinish(tween, finish));
        myTweenerList.Add(tween);
    }

    public void Setup(Sequence sequence, Action? finish)
    {
        if (destroying)
            return;
        mySequenceList.RemoveAll(s => s.IsKilled);
        sequence.WhenCompleted(() => OnSequenceFinish(sequence, finish));
        mySequenceList.Add(sequence);
    }

    public void OnTweenFinish(Tween tween, Action? finish)
    {
        myTweenerList.Remove(tween);
        finish?.Invoke();
    }

    public void OnSequenceFinish(Sequence sequence, Action? finish)
    {
        mySequenceList.Remove(sequence);
        finish?.Invoke();
    }

    /// <summary>Whether any recorded tween, then any recorded sequence, is playing (alive, not paused, not complete).</summary>
    public bool IsTweening() => myTweenerList.Any(t => t.IsPlaying) || mySequenceList.Any(s => s.IsPlaying);

    /// <summary>
    /// Kills every playing recorded tween, then sequence, completing each first when <paramref name="complete"/>
    /// (which runs its finish callback). Paused ones are not killed and stay listed, so that they still die
    /// with the object; killed ones are forgotten.
    /// </summary>
    public void KillTween(bool complete)
    {
        var tweens = myTweenerList.ToArray();
        var sequences = mySequenceList.ToArray();
        myTweenerList.Clear();
        mySequenceList.Clear();
        foreach (var t in tweens)
        {
            if (t.IsPlaying)
                t.Kill(complete);
            else if (t.IsActive && t.IsPaused)
                myTweenerList.Add(t);
        }
        foreach (var s in sequences)
        {
            if (s.IsPlaying)
                s.Kill(complete);
            else if (s.IsActive && s.IsPaused)
                mySequenceList.Add(s);
        }
    }

    /// <summary>Kills one tween when it is playing, without completing it.</summary>
    public void KillTween(Tween tween)
    {
        if (tween.IsPlaying)
            tween.Kill();
    }

    /// <summary>Kills one sequence when it is playing, without completing it.</summary>
    public void KillSequence(Sequence sequence)
    {
        if (sequence.IsPlaying)
            sequence.Kill();
    }

    /// <summary>Sets the speed of every listed tween, then sequence (absolute, not multiplied).</summary>
    public void SetTimeScale(float scale)
    {
        foreach (var t in myTweenerList)
            t.TimeScale = scale;
        foreach (var s in mySequenceList)
            s.TimeScale = scale;
    }

    /// <summary>
    /// Kills every listed tween and sequence still alive, paused ones included, without completing: nothing may
    /// resume one later onto a destroyed object. Finish callbacks do not run.
    /// </summary>
    protected override void OnDestroy()
    {
        destroying = true;
        foreach (var t in myTweenerList.ToArray())
        {
            if (t.IsActive)
                t.Kill();
        }
        foreach (var s in mySequenceList.ToArray())
        {
            if (s.IsActive)
                s.Kill();
        }
        myTweenerList.Clear();
        mySequenceList.Clear();
    }
}
