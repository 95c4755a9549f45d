/*
 * Checks the account of what a frame spent its time on: routine steps, component hooks, noted
 * pieces of work, code compiled on first use and garbage collections. Small components produce one
 * known cost each, the host steps a frame, and the test reads both the figures and the text
 * description. Noting is off in a new world, so tests switch it on, and most set the threshold to
 * zero so that even the shortest step is named.
 */
using System.Collections;
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class FrameCostsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private sealed class Reader : Component
    {
        public bool Collect { get; set; }

        /// <summary>
        /// Starts at -1 so that the zero expected later can only have been written by the worker
        /// thread.
        /// </summary>
        public long WorkerStarted { get; private set; } = -1;

        /// <summary>One step that does a piece of noted work, then one that does nothing.</summary>
        public IEnumerator CorHeavyLine()
        {
            // Starting the routine runs it only up to here. The work below then falls into a step
            // made by the host's frame, where it can be measured.
            yield return null;
            var noted = FrameCosts.Started();
            var sum = 0L;
            for (var i = 0; i < 200_000; i++)
                sum += i % 7;
            // The description is handed over as a delegate. It uses the sum, which is above zero
            // after the loop, so the text ends in "done".
            FrameCosts.Note(noted, () => "the heavy work " + (sum > 0 ? "done" : "empty"));
            if (Collect)
                GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            // Work on a worker is not the frame's.
            var worker = new Thread(() => WorkerStarted = FrameCosts.Started());
            worker.Start();
            // Joining keeps the worker's answer inside this step, so the test can read it as soon
            // as the frame is over.
            worker.Join();
            yield return null;
        }
    }

    /// <summary>A value type no other code instantiates a list over, so its list's code is compiled where it is first run.</summary>
    private readonly record struct Fathom(int Depth);

    private sealed class FirstRun : Component
    {
        public int Sum { get; private set; }

        public IEnumerator CorFirstRun()
        {
            // Puts the first use of the list's code into a frame; without this wait it would run
            // while the routine is being started.
            yield return null;
            var soundings = new List<Fathom> { new(3), new(5) };
            soundings.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            foreach (var sounding in soundings)
                Sum += sounding.Depth;
        }
    }

    [Fact]
    public void Code_compiled_on_the_loop_in_a_frame_is_counted_and_named()
    {
        FrameCosts.Enabled = true;
        // With a threshold of zero, no cost is too short to be named.
        FrameCosts.NotedMilliseconds = 0;
        var runner = new SceneObject("first run").AddComponent<FirstRun>();
        runner.StartRoutine(runner.CorFirstRun());
        Assert.Equal(0, runner.Sum);

        // The frame whose routines ran the list's code is the one looked at.
        host.StepUntil(() => runner.Sum == 8, "the soundings summed", 3);

        Assert.True(FrameCosts.Compiled.Methods > 0, "the list's code was compiled in the frame");
        Assert.True(FrameCosts.Compiled.Milliseconds > 0);
        Assert.Contains("jit ", FrameCosts.Describe(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_routine_step_is_noted_by_its_method_with_its_work_and_counted_in_its_phase()
    {
        FrameCosts.Enabled = true;
        FrameCosts.NotedMilliseconds = 0;
        var reader = new SceneObject("reader").AddComponent<Reader>();
        reader.StartRoutine(reader.CorHeavyLine());

        host.Step();

        var step = Assert.Single(FrameCosts.RoutineSteps);
        Assert.Equal("Reader.CorHeavyLine", step.What);
        // Beside the component's own hooks (its first Start), the one piece of work is noted.
        var work = Assert.Single(FrameCosts.Noted, n => !n.What.StartsWith("Reader.", StringComparison.Ordinal));
        Assert.Equal("the heavy work done", work.What);
        // The times are nested: the work lies within the step, and the step within the routines
        // phase, so each is bounded by the next.
        Assert.InRange(work.Milliseconds, 0, step.Milliseconds);
        Assert.InRange(step.Milliseconds, 0, FrameCosts.PhaseMilliseconds(FramePhase.Routines));
        // Asked from another thread, the start mark is zero even though noting is switched on.
        Assert.Equal(0, reader.WorkerStarted);
        var account = FrameCosts.Describe();
        Assert.Contains("routines ", account, StringComparison.Ordinal);
        Assert.Contains("(Reader.CorHeavyLine ", account, StringComparison.Ordinal);
        Assert.Contains("in it the heavy work done ", account, StringComparison.Ordinal);

        // Steps under the threshold are not named, and the account is the new frame's own.
        FrameCosts.NotedMilliseconds = double.MaxValue;
        // This frame still runs the routine's last step, but no step can reach the threshold, so
        // empty lists show that the earlier entries are gone.
        host.Step();
        Assert.Empty(FrameCosts.RoutineSteps);
        Assert.Empty(FrameCosts.Noted);
        Assert.DoesNotContain("routines", FrameCosts.Describe(), StringComparison.Ordinal);
    }

    private sealed class Keeper : Component
    {
        public long Sum { get; private set; }

        protected override void Update()
        {
            for (var i = 0; i < 200_000; i++)
                Sum += i % 7;
        }
    }

    [Fact]
    public void A_components_update_is_noted_by_its_type_and_hook()
    {
        FrameCosts.Enabled = true;
        FrameCosts.NotedMilliseconds = 0;
        var keeper = new SceneObject("keeper").AddComponent<Keeper>();

        host.StepUntil(() => keeper.Sum > 0, "the keeper's first update", 3);

        // Exactly one entry is expected, since the hook runs once in the frame and entries of
        // earlier frames are not kept.
        var update = Assert.Single(FrameCosts.Noted, n => n.What == "Keeper.Update");
        Assert.InRange(update.Milliseconds, 0, FrameCosts.PhaseMilliseconds(FramePhase.Update));
        Assert.Contains("in it ", FrameCosts.Describe(), StringComparison.Ordinal);

        FrameCosts.NotedMilliseconds = double.MaxValue;
        host.Step();
        Assert.DoesNotContain(FrameCosts.Noted, n => n.What == "Keeper.Update");
    }

    [Fact]
    public void A_full_collection_in_the_frame_is_counted_with_its_pause()
    {
        // The threshold stays at its default here, because collections are counted without regard
        // to it.
        FrameCosts.Enabled = true;
        var reader = new SceneObject("reader").AddComponent<Reader>();
        reader.Collect = true;
        reader.StartRoutine(reader.CorHeavyLine());

        host.Step();

        // The forced collection is blocking and happens inside the routine's step, so it must fall
        // within this frame. Others may occur too, hence at least one.
        Assert.True(FrameCosts.Collections.Gen2 >= 1);
        Assert.True(FrameCosts.CollectionPauseMilliseconds > 0);
        Assert.Contains("gen2 GC ", FrameCosts.Describe(), StringComparison.Ordinal);
    }

    [Fact]
    public void Switched_off_and_in_a_new_world_nothing_is_noted()
    {
        // A zero threshold would name everything, so the empty lists below are due to the switch
        // alone.
        FrameCosts.NotedMilliseconds = 0;
        var reader = new SceneObject("reader").AddComponent<Reader>();
        reader.StartRoutine(reader.CorHeavyLine());
        host.Step();
        Assert.Empty(FrameCosts.RoutineSteps);
        Assert.Empty(FrameCosts.Noted);
        Assert.Equal("-", FrameCosts.Describe());

        FrameCosts.Enabled = true;
        // Both settings differ from their defaults at this point, so the assertions inside show
        // that creating a world resets them.
        using (HeadlessHost.Create())
        {
            Assert.False(FrameCosts.Enabled);
            Assert.Equal(FrameCosts.DefaultNotedMilliseconds, FrameCosts.NotedMilliseconds);
        }
    }

    /// <summary>
    /// Routine steps go by their component and method; for other types the reflection name is used,
    /// which for a generic type ends in a backtick and the number of its type parameters.
    /// </summary>
    [Theory]
    [InlineData(typeof(Reader), "Reader")]
    [InlineData(typeof(List<int>), "List`1")]
    public void A_type_that_is_no_iterator_goes_by_its_own_name(Type type, string name) =>
        Assert.Equal(name, FrameCosts.MethodOf(type));
}
