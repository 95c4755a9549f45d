namespace Loom.Tweening;

/// <summary>
/// Advances every tween once a frame in the tween phase of the loop, after late updates. Scaled tweens follow
/// the global time scale; unscaled ones follow real time. A tween made during the phase first moves next frame.
/// </summary>
internal sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> tweens = new();
    private Tween[] batch = [];
    private double lastScaled;
    private double lastUnscaled;

    public TweenRunner()
    {
        // Made in the middle of a run: this frame's time counts only if its tween phase is still to come.
        var frameBegun = Engine.Phase is not (FramePhase.Idle or FramePhase.Tweens or FramePhase.Destroy or FramePhase.Layout or FramePhase.Draw or FramePhase.EndOfFrame);
        lastScaled = Clock.ScaledTime - (frameBegun ? Time.DeltaTime : 0);
        lastUnscaled = Clock.UnscaledTime - (frameBegun ? Time.UnscaledDeltaTime : 0);
    }

    public FramePhase Phase => FramePhase.Tweens;

    public IReadOnlyList<Tween> Tweens => tweens;

    public void Add(Tween tween) => tweens.Add(tween);

    public void Run()
    {
        // The loop's double clock, so that long tweens and sequence times do not drift.
        var scaled = Math.Max(0, Clock.ScaledTime - lastScaled);
        var unscaled = Math.Max(0, Clock.UnscaledTime - lastUnscaled);
        lastScaled = Clock.ScaledTime;
        lastUnscaled = Clock.UnscaledTime;
        if (tweens.Count == 0)
            return;
        if (batch.Length < tweens.Count)
            batch = new Tween[tweens.Count * 2];
        var count = tweens.Count;
        tweens.CopyTo(batch);
        for (var i = 0; i < count; i++)
        {
            var t = batch[i];
            batch[i] = null!;
            if (t.IsKilled || t.Parent != null)
                continue;
            if (t.TargetIsGone)
            {
                t.KillQuietly();
                continue;
            }
            t.Advance(t.IsUnscaled ? unscaled : scaled);
        }
        Sweep();
    }

    /// <summary>Drops killed tweens and tweens that a sequence took over.</summary>
    public void Sweep() => tweens.RemoveAll(t => t.IsKilled || t.Parent != null);

    public void Reset()
    {
        foreach (var t in tweens.ToArray())
            t.KillQuietly();
        tweens.Clear();
        // The world's clock starts again from zero.
        lastScaled = 0;
        lastUnscaled = 0;
    }
}
