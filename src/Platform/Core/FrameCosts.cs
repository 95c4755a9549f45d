using System.Diagnostics;

namespace Loom;

/// <summary>One thing a frame spent its time on: a phase of the frame or a routine's step.</summary>
public readonly record struct FrameCost(string What, double Milliseconds);

/// <summary>
/// What the frame that just ended spent its time on, when switched on (a frame-time benchmark or a frame log): the
/// time of each phase, every routine step over <see cref="NotedMilliseconds"/> by the method that ran, the pieces
/// of work the engine notes (templates built, entries decoded on the loop, a component's long Start or Update) and the garbage collections that ran
/// in the frame with their pause. Off, it costs one test per routine step.
/// Read it when the frame has ended (<see cref="Engine.FrameEnded"/>).
/// </summary>
public static class FrameCosts
{
    /// <summary>What is noted by default: a millisecond.</summary>
    public const double DefaultNotedMilliseconds = 1.0;

    private static readonly Dictionary<FramePhase, double> Phases = new();
    private static readonly List<FrameCost> Steps = new();
    private static readonly List<FrameCost> Notes = new();
    private static FramePhase phase = FramePhase.Idle;
    private static long phaseStarted;
    private static int gen0;
    private static int gen1;
    private static int gen2;
    private static TimeSpan pause;
    private static TimeSpan jitTime;
    private static long jitMethods;
    private static int loopThread;

    static FrameCosts() => EngineState.Register(typeof(FrameCosts), Reset);

    /// <summary>Whether frames are costed; off by default and in every new world.</summary>
    public static bool Enabled { get; set; }

    /// <summary>A phase, routine step or piece of work shorter than this is not named in the account.</summary>
    public static double NotedMilliseconds { get; set; } = DefaultNotedMilliseconds;

    /// <summary>The routine steps of the last frame that took longer than <see cref="NotedMilliseconds"/>, in the order they ran.</summary>
    public static IReadOnlyList<FrameCost> RoutineSteps => Steps;

    /// <summary>The noted pieces of work of the last frame over <see cref="NotedMilliseconds"/> (a template built, an entry decoded on the loop), in the order they ended.</summary>
    public static IReadOnlyList<FrameCost> Noted => Notes;

    /// <summary>
    /// The timestamp a piece of work starts at, for <see cref="Note"/>; 0 when costing is off or the work runs off the
    /// loop's thread (a worker's decode is not the frame's time).
    /// </summary>
    public static long Started() => Enabled && Environment.CurrentManagedThreadId == loopThread ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Notes a piece of work that began at <paramref name="started"/> when it took long; <paramref name="what"/> is asked only then.</summary>
    public static void Note(long started, Func<string> what)
    {
        ArgumentNullException.ThrowIfNull(what);
        if (started == 0)
            return;
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (ms >= NotedMilliseconds)
            Notes.Add(new FrameCost(what(), ms));
    }

    /// <summary>Notes a component's Start, Update or LateUpdate that took long, as "Type.Hook".</summary>
    internal static void HookEnded(long started, Component component, string hook)
    {
        if (started == 0)
            return;
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (ms >= NotedMilliseconds)
            Notes.Add(new FrameCost(component.GetType().Name + "." + hook, ms));
    }

    /// <summary>The collections of each generation that ran in the last frame (a collection counts in its own and the younger ones).</summary>
    public static (int Gen0, int Gen1, int Gen2) Collections { get; private set; }

    /// <summary>The time the runtime was paused for collections in the last frame.</summary>
    public static double CollectionPauseMilliseconds { get; private set; }

    /// <summary>
    /// The time the loop's thread spent compiling methods in the last frame, and how many it compiled: code run for
    /// the first time that the build's precompilation could not cover (generic code over value types of another
    /// assembly, lambdas of generic methods) is compiled where it is first called.
    /// </summary>
    public static (double Milliseconds, long Methods) Compiled { get; private set; }

    /// <summary>The time of a phase in the last frame (0 when it did not run or costing is off).</summary>
    public static double PhaseMilliseconds(FramePhase framePhase) => Phases.GetValueOrDefault(framePhase);

    /// <summary>
    /// A short account of the last frame for a log line: its phases of at least <see cref="NotedMilliseconds"/>, its noted routine
    /// steps and its collections, e.g. "routines 31.2 (StoryTeller.CorPlayDialogue 30.8), gen2 GC 12.0".
    /// </summary>
    public static string Describe()
    {
        var parts = new List<string>();
        foreach (var (framePhase, ms) in Phases.OrderByDescending(p => p.Value))
        {
            if (ms < NotedMilliseconds)
                continue;
            var part = Name(framePhase) + " " + Ms(ms);
            if (framePhase == FramePhase.Routines && Steps.Count > 0)
                part += " (" + string.Join(", ", Steps.OrderByDescending(s => s.Milliseconds).Take(3).Select(s => s.What + " " + Ms(s.Milliseconds))) + ")";
            parts.Add(part);
        }
        if (Notes.Count > 0)
            parts.Add("in it " + string.Join(", ", Notes.OrderByDescending(n => n.Milliseconds).Take(12).Select(n => n.What + " " + Ms(n.Milliseconds))));
        if (Compiled.Methods > 0 && Compiled.Milliseconds >= NotedMilliseconds)
            parts.Add("jit " + Ms(Compiled.Milliseconds) + " (" + Compiled.Methods.ToString(System.Globalization.CultureInfo.InvariantCulture) + " methods)");
        var (young, middle, full) = Collections;
        if (young + middle + full > 0)
            parts.Add((full > 0 ? "gen2" : middle > 0 ? "gen1" : "gen0") + " GC " + Ms(CollectionPauseMilliseconds));
        return parts.Count == 0 ? "-" : string.Join(", ", parts);
    }

    internal static void BeginFrame()
    {
        if (!Enabled)
            return;
        Phases.Clear();
        Steps.Clear();
        Notes.Clear();
        loopThread = Environment.CurrentManagedThreadId;
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
        pause = GC.GetTotalPauseDuration();
        jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        phase = FramePhase.Idle;
        phaseStarted = Stopwatch.GetTimestamp();
    }

    /// <summary>The frame moves on to a phase; the time since the last change goes to the phase it leaves.</summary>
    internal static void Enter(FramePhase next)
    {
        if (!Enabled)
            return;
        var now = Stopwatch.GetTimestamp();
        Phases[phase] = Phases.GetValueOrDefault(phase) + Stopwatch.GetElapsedTime(phaseStarted, now).TotalMilliseconds;
        phase = next;
        phaseStarted = now;
    }

    internal static void EndFrame()
    {
        if (!Enabled)
            return;
        Enter(FramePhase.Idle);
        Collections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        CollectionPauseMilliseconds = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
        Compiled = ((System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethods);
    }

    /// <summary>The timestamp a routine step starts at, or 0 when costing is off.</summary>
    internal static long StepStarted() => Started();

    /// <summary>Notes a routine step that took long, by the method whose code it ran.</summary>
    internal static void StepEnded(long started, object steps)
    {
        if (started == 0)
            return;
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (ms >= NotedMilliseconds)
            Steps.Add(new FrameCost(MethodOf(steps.GetType()), ms));
    }

    /// <summary>"Owner.Method" for the class the compiler writes for an iterator method, else the type's own name.</summary>
    internal static string MethodOf(Type type)
    {
        var name = type.Name;
        var open = name.IndexOf('<', StringComparison.Ordinal);
        var close = name.IndexOf('>', StringComparison.Ordinal);
        if (open != 0 || close < 1)
            return name;
        var method = name[1..close];
        return type.DeclaringType is { } owner ? owner.Name + "." + method : method;
    }

    private static string Name(FramePhase framePhase) => framePhase == FramePhase.Idle ? "loads" : framePhase.ToString().ToLowerInvariant();

    private static string Ms(double ms) => ms.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    private static void Reset()
    {
        Enabled = false;
        NotedMilliseconds = DefaultNotedMilliseconds;
        Phases.Clear();
        Steps.Clear();
        Notes.Clear();
        Collections = default;
        CollectionPauseMilliseconds = 0;
        Compiled = default;
        phase = FramePhase.Idle;
        loopThread = 0;
    }
}
