namespace Loom;

/// <summary>
/// The runtime's young generation collected where a frame has room for it. A young collection comes whenever the
/// loop has allocated its budget, and its pause grows with what has just been made and still lives: in the frame
/// that builds a page's whole tree it stalls the frame the screen uncovers in. Collected on purpose in a frame
/// that only shows a cover, the build that follows starts on a fresh budget and is not interrupted.
/// </summary>
public static class YoungGeneration
{
    static YoungGeneration() => EngineState.Register(typeof(YoungGeneration), () => Collections = 0);

    /// <summary>How many collections were asked for in this world (for the checks that a change asks for one).</summary>
    public static int Collections { get; private set; }

    /// <summary>Collects the young generation now, blocking the loop for its pause; noted in the frame's costs.</summary>
    public static void Collect()
    {
        var started = FrameCosts.Started();
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        Collections++;
        FrameCosts.Note(started, () => "young collection");
    }
}
