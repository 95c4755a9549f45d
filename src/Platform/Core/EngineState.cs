namespace Loom;

/// <summary>When a holder's reset runs within <see cref="EngineState.ResetAll"/>.</summary>
public enum ResetStage
{
    /// <summary>Running routines stop, so their clean-up runs while the scene still stands.</summary>
    Routines,

    /// <summary>The scene tree goes; OnDisable and OnDestroy run while every service still works.</summary>
    Scene,

    /// <summary>Everything else: loop modules, time, input, registries, preferences, application facts.</summary>
    Services,

    /// <summary>The kept log lines go last, so the lines of the tear-down itself do not reach the next world.</summary>
    Log,
}

/// <summary>
/// The one reset of everything the engine keeps in statics. Every class that holds such state registers its reset
/// here from its static constructor, so a class that was never touched has nothing to reset and one that was
/// cannot be forgotten. <see cref="ResetAll"/> brings the engine back to how a fresh process starts; the hosts run
/// it (through <see cref="Engine.Reset"/>) when they create a world and when they close.
/// </summary>
public static class EngineState
{
    private static readonly object Gate = new();
    private static readonly List<Holder> Holders = new();
    private static bool resetting;

    /// <summary>The classes whose state is reset, in the order their resets run.</summary>
    public static IReadOnlyList<Type> RegisteredHolders
    {
        get
        {
            lock (Gate)
                return InOrder().Select(h => h.Owner).ToArray();
        }
    }

    /// <summary>
    /// Registers the reset of <paramref name="owner"/>'s static state; registering a class again replaces its reset.
    /// Holders of one stage reset in the order they registered.
    /// </summary>
    public static void Register(Type owner, Action reset, ResetStage stage = ResetStage.Services)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            var index = Holders.FindIndex(h => h.Owner == owner);
            if (index >= 0)
                Holders[index] = Holders[index] with { Reset = reset, Stage = stage };
            else
                Holders.Add(new Holder(owner, reset, stage));
        }
    }

    /// <summary>Takes a class's reset out (tools and tests that registered their own); false when it had none.</summary>
    public static bool Unregister(Type owner)
    {
        lock (Gate)
            return Holders.RemoveAll(h => h.Owner == owner) > 0;
    }

    public static bool IsRegistered(Type owner)
    {
        lock (Gate)
            return Holders.Exists(h => h.Owner == owner);
    }

    /// <summary>
    /// Runs every registered reset, stage by stage. A reset that throws does not stop the others; a
    /// reset asked for from inside a reset (an OnDestroy resetting the engine) is refused with a warning. Failures
    /// are logged after the resets, so the new world's log shows them.
    /// </summary>
    public static void ResetAll()
    {
        Holder[] holders;
        lock (Gate)
        {
            if (resetting)
            {
                Log.Warning("engine reset asked for while one is running; ignored");
                return;
            }
            resetting = true;
            holders = InOrder().ToArray();
        }
        var failures = new List<string>();
        try
        {
            foreach (var holder in holders)
            {
                try
                {
                    holder.Reset();
                }
                catch (Exception e)
                {
                    failures.Add("resetting " + holder.Owner.Name + " failed: " + e);
                }
            }
        }
        finally
        {
            lock (Gate)
                resetting = false;
        }
        // Written after the log itself was reset, so the new world sees them.
        foreach (var failure in failures)
            Log.Error(failure);
    }

    // OrderBy is stable: registration order within a stage.
    private static IEnumerable<Holder> InOrder() => Holders.OrderBy(h => h.Stage);

    private sealed record Holder(Type Owner, Action Reset, ResetStage Stage);
}
