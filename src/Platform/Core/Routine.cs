using System.Collections;

namespace Loom;

/// <summary>
/// A frame-stepped routine started on a component. Yield <c>null</c> to wait one frame, an
/// <see cref="IEnumerator"/> to run a sub-routine inline (a finished sub-routine costs no frame), a
/// <see cref="Routine"/> or a <see cref="Task"/> to wait for it, or a <see cref="YieldInstruction"/>.
/// Anything else is an error that ends the routine. A task that faults or is cancelled ends the routine that
/// waits on it instead of letting it go on as if the work had succeeded.
/// <para>However a routine ends early (stopped, failed, its object switched off or destroyed), its steps are
/// disposed innermost sub-routine first, so their <c>finally</c> blocks and <c>using</c> scopes run.</para>
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;
    private int resumeFrame;
    private List<Routine>? waiters;
    private bool stepping;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        stack.Push(steps);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>The exception that ended the routine, if any (it is also logged).</summary>
    public Exception? Error { get; private set; }

    /// <summary>True when the routine was stopped before it finished (by a call, or with its object).</summary>
    public bool WasStopped { get; private set; }

    /// <summary>Raised once when the routine ends, whether finished, stopped or failed.</summary>
    public event Action<Routine>? Ended;

    internal bool WaitsForEndOfFrame => waitingOn is WaitEndOfFrame;

    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        WasStopped = true;
        waitingOn = null;
        Owner.Forget(this);
        Scheduler.Remove(this);
        // A routine that stops itself is inside a step; its steps are disposed once that step returns.
        if (!stepping)
            DisposeSteps();
        Ended?.Invoke(this);
    }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Advance(FramePhase phase)
    {
        if (IsDone)
            return;
        if (!Ready(phase))
            return;
        var guard = 0;
        while (!IsDone)
        {
            if (++guard > 100_000)
            {
                Fail(new InvalidOperationException("routine on " + Owner.Name + " never yields"));
                return;
            }
            var top = stack.Peek();
            bool moved;
            stepping = true;
            var started = FrameCosts.StepStarted();
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                FrameCosts.StepEnded(started, top);
                stepping = false;
                // The step that threw has run its own clean-up; the ones around it still wait for theirs.
                stack.Pop();
                Fail(e);
                return;
            }
            FrameCosts.StepEnded(started, top);
            stepping = false;
            if (IsDone)
            {
                DisposeSteps();
                return;
            }
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Finish();
                    return;
                }
                continue;
            }
            var current = top.Current;
            switch (current)
            {
                case null:
                    waitingOn = null;
                    resumeFrame = Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone)
                        continue;
                    waitingOn = other;
                    (other.waiters ??= new List<Routine>()).Add(this);
                    return;
                case Task task:
                    if (!task.IsCompleted)
                    {
                        waitingOn = task;
                        return;
                    }
                    if (EndedByTask(task))
                        return;
                    continue;
                case YieldInstruction instruction:
                    instruction.Begin();
                    if (instruction is not WaitEndOfFrame && instruction.IsSatisfied)
                        continue;
                    waitingOn = instruction;
                    return;
                default:
                    Fail(new InvalidOperationException("routine on " + Owner.Name + " yielded a value of unknown type "
                        + current.GetType().FullName + "; yield null, a routine, a task or a wait"));
                    return;
            }
        }
    }

    private bool Ready(FramePhase phase)
    {
        switch (waitingOn)
        {
            case null:
                return Time.FrameCount >= resumeFrame;
            case WaitEndOfFrame:
                if (phase != FramePhase.EndOfFrame)
                    return false;
                waitingOn = null;
                return true;
            case Routine other:
                if (!other.IsDone)
                    return false;
                waitingOn = null;
                return true;
            case Task task:
                if (!task.IsCompleted)
                    return false;
                waitingOn = null;
                return !EndedByTask(task);
            case YieldInstruction instruction:
                if (!instruction.IsSatisfied)
                    return false;
                waitingOn = null;
                return true;
            default:
                return true;
        }
    }

    /// <summary>Ends the routine when the task it waited on faulted or was cancelled; true when it did.</summary>
    private bool EndedByTask(Task task)
    {
        if (task.IsFaulted)
        {
            var error = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
            Fail(error, "the task it waited on failed");
            return true;
        }
        if (task.IsCanceled)
        {
            Log.Warning("routine on " + Owner.Name + " stopped: the task it waited on was cancelled");
            Stop();
            return true;
        }
        return false;
    }

    /// <summary>Disposes the steps still on the stack, innermost first; a failing clean-up is logged.</summary>
    private void DisposeSteps()
    {
        while (stack.Count > 0)
        {
            if (stack.Pop() is not IDisposable disposable)
                continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Log.Error("routine on " + Owner.Name + " failed while cleaning up: " + e);
            }
        }
    }

    private void Finish()
    {
        IsDone = true;
        DisposeSteps();
        Owner.Forget(this);
        Scheduler.Remove(this);
        Ended?.Invoke(this);
        // A routine waiting on this one resumes in the same step, as if the work had run inline.
        if (waiters == null)
            return;
        var list = waiters;
        waiters = null;
        foreach (var w in list)
        {
            if (!w.IsDone && w.waitingOn == this)
                w.Advance(Scheduler.CurrentPhase);
        }
    }

    private void Fail(Exception e, string why = "failed")
    {
        Error = e;
        Log.Error("routine on " + Owner.Name + " " + why + ": " + e);
        Finish();
    }
}

/// <summary>Keeps every running routine and steps them in the routine phase of each frame.</summary>
internal static class Scheduler
{
    private static readonly List<Routine> Running = new();

    static Scheduler() => EngineState.Register(typeof(Scheduler), Reset, ResetStage.Routines);

    public static FramePhase CurrentPhase { get; set; } = FramePhase.Idle;

    public static int Count => Running.Count;

    public static void Add(Routine r) => Running.Add(r);

    public static void Remove(Routine r) => Running.Remove(r);

    /// <summary>Steps the routines that existed when the phase began, in the order they were started.</summary>
    public static void Step(FramePhase phase)
    {
        if (Running.Count == 0)
            return;
        var snapshot = Running.ToArray();
        foreach (var r in snapshot)
        {
            if (r.IsDone)
                continue;
            if (phase == FramePhase.EndOfFrame && !r.WaitsForEndOfFrame)
                continue;
            r.Advance(phase);
        }
    }

    public static void Reset()
    {
        foreach (var r in Running.ToArray())
            r.Stop();
        Running.Clear();
        CurrentPhase = FramePhase.Idle;
    }
}
