using Loom;
using Vesk.Debug;

namespace Vesk.Scene;

/// <summary>Told whether the scene load succeeded.</summary>
public delegate void CbWhenSceneLoadComplete(bool succeeded);

/// <summary>A scene load in progress, as the loader sees it.</summary>
public interface ISceneLoadJob
{
    bool IsDone { get; }

    /// <summary>Raised once when the load completes.</summary>
    event Action Completed;
}

/// <summary>
/// Loads one scene at a time for the framework. Once marked done (the root is going) it refuses new loads and
/// ignores completions still pending.
/// </summary>
public sealed class SceneUtility
{
    private ISceneLoadJob? loadJob;
    private bool done;
    private readonly Func<string, ISceneLoadJob?> startLoad;

    public SceneUtility()
        : this(WorldSceneLoad.Start)
    {
    }

    internal SceneUtility(Func<string, ISceneLoadJob?> startLoad) => this.startLoad = startLoad;

    public bool IsLoading => loadJob != null;

    public bool IsDone => done;

    /// <summary>
    /// Starts loading the scene; false when the loader is done, busy or the scene cannot load. A load that is
    /// already complete reports to <paramref name="pull"/> at once.
    /// </summary>
    public bool LoadSceneAsync(string name, CbWhenSceneLoadComplete? pull)
    {
        if (done || loadJob != null)
            return false;
        var job = startLoad(name);
        if (job == null)
            return false;
        if (job.IsDone)
        {
            if (pull != null)
                WhenLoadComplete(this, pull);
            return true;
        }
        loadJob = job;
        void OnCompleted()
        {
            job.Completed -= OnCompleted;
            if (loadJob == job)
                loadJob = null;
            if (pull != null)
                WhenLoadComplete(this, pull);
        }
        job.Completed += OnCompleted;
        return true;
    }

    /// <summary>Reports a finished load; nothing once the loader is done. A failing callback is logged.</summary>
    public static void WhenLoadComplete(SceneUtility utility, CbWhenSceneLoadComplete pull)
    {
        if (utility.done)
            return;
        utility.loadJob = null;
        try
        {
            pull(true);
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.ToString());
        }
    }

    public void MarkDone()
    {
        loadJob = null;
        done = true;
    }

    /// <summary>The platform's scene loads.</summary>
    private sealed class WorldSceneLoad : ISceneLoadJob
    {
        private readonly SceneLoad load;

        private WorldSceneLoad(SceneLoad load) => this.load = load;

        public static WorldSceneLoad? Start(string name)
        {
            var load = World.LoadSceneAsync(name);
            return load == null ? null : new WorldSceneLoad(load);
        }

        public bool IsDone => load.IsDone;

        public event Action Completed
        {
            add => load.Completed += Forward(value);
            remove => load.Completed -= Forward(value);
        }

        private readonly Dictionary<Action, Action<SceneLoad>> forwards = new();

        private Action<SceneLoad> Forward(Action handler)
        {
            if (!forwards.TryGetValue(handler, out var forward))
                forwards[handler] = forward = _ => handler();
            return forward;
        }
    }
}
