namespace Loom;

/// <summary>The places in one frame where the loop hands control out, in the order they run.</summary>
public enum FramePhase
{
    Idle,
    Input,
    Update,
    Routines,
    LateUpdate,
    Tweens,
    Destroy,
    Layout,
    Draw,
    EndOfFrame,
}

/// <summary>A platform module that runs at a fixed place in every frame (the event system, tweens, layout...).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    /// <summary>Lower runs first among systems of the same phase.</summary>
    int Order => 0;

    void Run();

    /// <summary>Forget all state: the world is being reset.</summary>
    void Reset();
}

/// <summary>
/// The frame loop. One frame, always in this order:
/// <list type="number">
/// <item>focus, pause and resume changes the host reported since the last frame are raised
/// (<see cref="Application.FocusChanged"/>, <see cref="Application.Paused"/>, <see cref="Application.Resumed"/>);
/// while the application is unfocused or paused and may not run in the background
/// (<see cref="Application.IsHeldInBackground"/>) the frame ends here: no time passes and nothing below runs;</item>
/// <item>time advances; scene loads that were asked for complete;</item>
/// <item><see cref="FramePhase.Input"/>: the host's input becomes this frame's state, the debug GUI holds back
/// the keys a focused text field of its takes, then the event system delivers pointer events (none over a control
/// the debug GUI drew last), the scroll views that read by keys take theirs (<see cref="UI.ScrollKeys"/>) and the
/// keyboard's focus moves and presses (<see cref="UI.KeyboardFocus"/>);</item>
/// <item><see cref="FramePhase.Update"/>: Start for components that have not started, then Update, in hierarchy
/// order;</item>
/// <item><see cref="FramePhase.Routines"/>: routines step, then awaited task continuations run and frame waits
/// (<see cref="LoopTasks"/>) are checked;</item>
/// <item><see cref="FramePhase.LateUpdate"/>: LateUpdate in hierarchy order, then the debug GUI pass
/// (<see cref="UI.DebugGui"/>: its painters draw and read the pointer and keys);</item>
/// <item><see cref="FramePhase.Tweens"/>: tweens advance;</item>
/// <item><see cref="FramePhase.Destroy"/>: objects destroyed this frame go: their routines stop and clean up,
/// their lifetime tokens are cancelled, and flows awaiting on those tokens resume cancelled in the next routine
/// phase;</item>
/// <item><see cref="FramePhase.Layout"/>: root canvases take the screen's size, dirty layouts rebuild, then
/// recycling lists place their rows (binding rows that scrolled in, parking those that scrolled out), then the
/// keyboard's focus follows the screen (a new screen's first control, or the control a closed popup had covered,
/// takes it) and its frame is placed;</item>
/// <item><see cref="FramePhase.Draw"/>: cameras with a target render into it (their world drawables, then the
/// canvases placed under them), then the host draws the screen's canvases with the debug GUI's last pass on top
/// (nothing headless);</item>
/// <item><see cref="FramePhase.EndOfFrame"/>: routines waiting for the end of the frame resume.</item>
/// </list>
/// </summary>
public static class Engine
{
    private static readonly List<IFrameSystem> Systems = new();
    private static IFrameSystem[] systemsInOrder = [];

    static Engine() => EngineState.Register(typeof(Engine), ResetLoop);

    /// <summary>The phase running now; <see cref="FramePhase.Idle"/> between frames.</summary>
    public static FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>The thread that runs the loop.</summary>
    public static int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Called by the host in the draw phase.</summary>
    public static Action? DrawHandler { get; set; }

    /// <summary>Raised at the start of every frame that runs, before its time advances (diagnostics and tests).</summary>
    public static event Action? FrameStarted;

    /// <summary>Raised at the end of every frame (diagnostics and tests).</summary>
    public static event Action? FrameEnded;

    /// <summary>Adds a module to the loop once; it survives resets (its own Reset is called).</summary>
    public static void RegisterSystem(IFrameSystem system)
    {
        if (Systems.Contains(system))
            return;
        Systems.Add(system);
        Systems.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
        systemsInOrder = Systems.ToArray();
    }

    /// <summary>Takes a module out of the loop (tools and tests that add their own).</summary>
    public static void UnregisterSystem(IFrameSystem system)
    {
        if (Systems.Remove(system))
            systemsInOrder = Systems.ToArray();
    }

    public static T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in Systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    /// <summary>Binds the loop to the calling thread and installs the loop's synchronisation context.</summary>
    public static void BindToCurrentThread()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(LoopTasks.Context);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    public static void Step(double realDeltaSeconds)
    {
        if (Phase != FramePhase.Idle)
            throw new InvalidOperationException("Engine.Step called from inside a frame");
        Application.RaiseLifecycleChanges();
        if (Application.IsHeldInBackground)
            return;
        FrameStarted?.Invoke();
        FrameCosts.BeginFrame();
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            World.RunPendingLoads();

            Run(FramePhase.Input);
            Input.BeginFrame();
            RunSystems(FramePhase.Input);

            Run(FramePhase.Update);
            RunUpdates();
            RunSystems(FramePhase.Update);

            Run(FramePhase.Routines);
            Scheduler.Step(FramePhase.Routines);
            LoopTasks.RunFrame();
            RunSystems(FramePhase.Routines);

            Run(FramePhase.LateUpdate);
            RunLateUpdates();
            RunSystems(FramePhase.LateUpdate);

            Run(FramePhase.Tweens);
            RunSystems(FramePhase.Tweens);

            Run(FramePhase.Destroy);
            World.FlushDestroyQueue();
            RunSystems(FramePhase.Destroy);

            Run(FramePhase.Layout);
            RunSystems(FramePhase.Layout);

            Run(FramePhase.Draw);
            RunSystems(FramePhase.Draw);
            DrawHandler?.Invoke();

            Run(FramePhase.EndOfFrame);
            Scheduler.Step(FramePhase.EndOfFrame);
            RunSystems(FramePhase.EndOfFrame);
        }
        finally
        {
            Phase = FramePhase.Idle;
            Scheduler.CurrentPhase = FramePhase.Idle;
            FrameCosts.EndFrame();
        }
        FrameEnded?.Invoke();
    }

    private static void Run(FramePhase phase)
    {
        FrameCosts.Enter(phase);
        Phase = phase;
        Scheduler.CurrentPhase = phase;
    }

    private static void RunSystems(FramePhase phase)
    {
        // The array is replaced, never changed, when modules come or go, so one may register itself from inside
        // another module's step.
        foreach (var s in systemsInOrder)
        {
            if (s.Phase != phase)
                continue;
            try
            {
                s.Run();
            }
            catch (Exception e)
            {
                Log.Error(s.GetType().Name + " failed: " + e);
            }
        }
    }

    private enum Hook
    {
        Start,
        Update,
        LateUpdate,
    }

    private static void RunUpdates()
    {
        // A snapshot: components made or enabled during Start or Update wait for the next frame.
        var batch = World.EnabledComponents();
        for (var i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (!c.IsStarted && c.IsActiveAndEnabled)
                Guard(c, Hook.Start);
        }
        for (var i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.IsStarted && c.IsActiveAndEnabled && c.HasUpdate)
                Guard(c, Hook.Update);
        }
    }

    private static void RunLateUpdates()
    {
        var batch = World.EnabledComponents();
        for (var i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.IsStarted && c.HasLateUpdate && c.IsActiveAndEnabled)
                Guard(c, Hook.LateUpdate);
        }
    }

    private static void Guard(Component c, Hook hook)
    {
        var started = FrameCosts.Started();
        try
        {
            switch (hook)
            {
                case Hook.Start:
                    c.RunStart();
                    break;
                case Hook.Update:
                    c.RunUpdate();
                    break;
                default:
                    c.RunLateUpdate();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error(c.GetType().Name + " on " + c.SceneObject.Path + " failed: " + e);
        }
        finally
        {
            FrameCosts.HookEnded(started, c, hook == Hook.Start ? "Start" : hook == Hook.Update ? "Update" : "LateUpdate");
        }
    }

    /// <summary>
    /// Destroys the world and resets every piece of engine state (<see cref="EngineState.ResetAll"/>): a fresh
    /// start. The hosts call it when they create a world and when they close.
    /// </summary>
    public static void Reset() => EngineState.ResetAll();

    /// <summary>The loop's own part of a reset: every module forgets its state (modules stay in the loop).</summary>
    private static void ResetLoop()
    {
        Phase = FramePhase.Idle;
        foreach (var s in Systems.ToArray())
            s.Reset();
        FrameStarted = null;
        FrameEnded = null;
        DrawHandler = null;
    }
}
