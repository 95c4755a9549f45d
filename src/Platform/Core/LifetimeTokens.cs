namespace Loom;

/// <summary>The cancellation behind the lifetime tokens of scene objects and components.</summary>
internal static class LifetimeTokens
{
    /// <summary>Handed out once the lifetime a token stands for is already over.</summary>
    public static CancellationToken Cancelled { get; } = new(canceled: true);

    /// <summary>Cancels and forgets a lifetime's source (not disposed: tokens handed out stay readable); a failing callback is logged, the others still run.</summary>
    public static void Cancel(ref CancellationTokenSource? source, object owner)
    {
        var s = source;
        if (s == null)
            return;
        source = null;
        try
        {
            s.Cancel();
        }
        catch (AggregateException e)
        {
            foreach (var inner in e.InnerExceptions)
                Log.Error("cancellation callback of " + owner + " failed: " + inner);
        }
    }
}
