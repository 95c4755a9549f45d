namespace Loom.Tweening;

/// <summary>
/// Advances every tween once a frame in the tween phase of the loop, after late updates. Scaled tweens follow
/// the global time scale; unscaled ones follow real time. A tween made during the phase first moves next frame.
/// </summary>
internal sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> tweens = new();
    private Tween[] batch = [];

    public FramePhase Phase => FramePhase.Tweens;

    public IReadOnlyList<Tween> Tweens => tweens;

    public void Add(Tween tween) => tweens.Add(tween);

    public void Run()
    {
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
                t.MarkKilled();
                continue;
            }
            t.Advance(t.IsUnscaled ? Clock.UnscaledDelta : Clock.ScaledDelta);
        }
        Sweep();
    }

    /// <summary>Drops killed tweens and tweens that a sequence took over.</summary>
    public void Sweep() => tweens.RemoveAll(t => t.IsKilled || t.Parent != null);

    public void Reset()
    {
        foreach (var t in tweens.ToArray())
            t.MarkKilled();
        tweens.Clear();
    }
}
