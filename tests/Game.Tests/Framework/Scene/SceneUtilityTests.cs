/*
 * Exercises a scene loader that accepts one load at a time and reports each through a callback.
 * LoadSceneAsync answers at once whether the load was taken; a taken one normally completes while
 * the host steps a frame, which frees the loader for the next. The constructor registers two tiny
 * scenes, Cellar and Attic, and the callbacks collect their results in a shared list. One test
 * swaps in a load job that is already finished.
 */
using Loom;
using Loom.Headless;
using Vesk.Scene;
using Xunit;

namespace MistyHarbour.Tests.Framework.Scene;

[Collection(WorldCollection.Name)]
public sealed class SceneUtilityTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly List<bool> reports = new();

    public SceneUtilityTests()
    {
        Log.EchoToConsole = false;
        World.RegisterScene("Cellar", () => _ = new SceneObject("CellarStairs"));
        World.RegisterScene("Attic", () => _ = new SceneObject("AtticHatch"));
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    [Fact]
    public void One_load_at_a_time_reported_when_it_completes()
    {
        var loader = new SceneUtility();

        Assert.True(loader.LoadSceneAsync("Cellar", reports.Add));
        // Refused because Cellar is still pending. The single true in the list after the step
        // shows that the refused call's callback is not kept for later.
        Assert.False(loader.LoadSceneAsync("Attic", reports.Add));
        Assert.Empty(reports);
        host.Step();

        Assert.Equal([true], reports);
        Assert.Equal("Cellar", World.ActiveSceneName);
        Assert.False(loader.IsLoading);
        // A null callback is accepted, and the load still has to free the loader, which the last
        // line of this test checks.
        Assert.True(loader.LoadSceneAsync("Attic", null));
        host.Step();
        Assert.Equal("Attic", World.ActiveSceneName);
        Assert.True(loader.LoadSceneAsync("Cellar", null));
    }

    [Fact]
    public void Unknown_scenes_are_refused()
    {
        var loader = new SceneUtility();
        Assert.False(loader.LoadSceneAsync("Nowhere", reports.Add));
        // A refusal must not leave the loader marked as loading, or each later load would be
        // refused as well.
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void After_MarkDone_loads_are_refused_and_a_pending_completion_calls_nothing()
    {
        var loader = new SceneUtility();
        Assert.True(loader.LoadSceneAsync("Cellar", reports.Add));
        // MarkDone comes between the start and the frame that completes the load, so the
        // completion finds the loader already closed and must stay silent.
        loader.MarkDone();
        host.Step();

        Assert.Empty(reports);
        Assert.False(loader.LoadSceneAsync("Attic", reports.Add));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_loader_stays_usable()
    {
        var loader = new SceneUtility();
        Assert.True(loader.LoadSceneAsync("Cellar", _ => throw new InvalidOperationException("lantern dropped")));
        host.Step();

        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("lantern dropped", StringComparison.Ordinal));
        // Accepted only if the loading state was cleared despite the exception; the callback's
        // failure must not block the next load.
        Assert.True(loader.LoadSceneAsync("Attic", reports.Add));
        host.Step();
        Assert.Equal([true], reports);
    }

    [Fact]
    public void A_load_that_is_already_complete_is_reported_at_once()
    {
        // The factory passed here replaces the real scene load, so no frame is needed and the
        // report must arrive before LoadSceneAsync returns.
        var loader = new SceneUtility(_ => new FinishedLoad());

        Assert.True(loader.LoadSceneAsync("Cellar", reports.Add));
        Assert.Equal([true], reports);
        Assert.False(loader.IsLoading);
    }

    /// <summary>
    /// A job that is done from the start. Subscribing to Completed throws, so the test fails if the
    /// loader waits for an event instead of checking IsDone first.
    /// </summary>
    private sealed class FinishedLoad : ISceneLoadJob
    {
        public bool IsDone => true;

        public event Action Completed
        {
            add => throw new InvalidOperationException("a finished load is never waited on");
            remove { }
        }
    }
}
