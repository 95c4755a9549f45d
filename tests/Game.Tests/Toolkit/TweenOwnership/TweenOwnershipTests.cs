/*
 * Exercises the ownership of tweens by scene objects and the time scale that controllers hand
 * down. TweenerDestroyHelper records a tween or sequence on an owner, whose TweenerHolder lists it
 * until it completes or is killed; the tests step the headless host and read the tweened values,
 * the holder's list and the callbacks collected in finished. The controller tests build nested
 * TimeControllers, set a scale at the top or send it by signal, and read what arrived at the
 * recorded targets. World time moves only when a test steps the host, so each result can be
 * counted in frames.
 */
using Loom;
using Loom.Media.Particles;
using Loom.Tweening;
using Xunit;
using MistyHarbour.Toolkit.TweenOwnership;

namespace MistyHarbour.Tests.Toolkit.TweenOwnership;

/// <summary>
/// Time.TimeScale and the log are static, and xUnit runs the classes of one collection one after
/// another, so these tests cannot disturb others that share them.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TweenOwnershipTests : IDisposable
{
    private readonly ToolkitScene scene = new();
    /// <summary>
    /// Callbacks add their names here in the order they run, so one comparison checks which ran,
    /// how often and in what order.
    /// </summary>
    private readonly List<string> finished = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A one-second tween of a plain value, with no target, so only its holder can stop it.</summary>
    private static Tween Counter(float[] value, float seconds = 1) => Tweens.To(() => value[0], v => value[0] = v, 10, seconds);

    [Fact]
    public void A_recorded_tween_that_completes_leaves_the_list_and_calls_back_once()
    {
        var owner = SceneObject.CreateUI("Owner", scene.Canvas);
        var value = new float[1];
        // Record's callback takes the place of the one set by WhenCompleted: after completion the
        // list holds "done" and no "replaced".
        TweenerDestroyHelper.Record(owner, Counter(value).WhenCompleted(() => finished.Add("replaced")), () => finished.Add("done"));
        Assert.True(TweenerDestroyHelper.IsTweening(owner));
        // A little more than the tween's one second, so rounding of the frame time cannot leave it
        // unfinished.
        scene.Host.StepSeconds(1.1);
        Assert.Equal(["done"], finished);
        Assert.Empty(owner.GetComponent<TweenerHolder>()!.Tweens);
        Assert.False(TweenerDestroyHelper.IsTweening(owner));
    }

    [Theory]
    [InlineData(true, new[] { "t", "s" })]
    [InlineData(false, new string[0])]
    public void Killing_by_owner_completes_only_when_asked(bool complete, string[] callbacks)
    {
        var owner = SceneObject.CreateUI("Owner", scene.Canvas);
        var value = new float[1];
        var tween = Counter(value);
        // The sequence wraps a tween of its own, which is not recorded; only the sequence is tied
        // to the owner.
        var sequence = Tweens.Sequence().Append(Counter(new float[1]));
        TweenerDestroyHelper.Record(owner, tween, () => finished.Add("t"));
        TweenerDestroyHelper.Record(owner, sequence, () => finished.Add("s"));
        scene.Host.Step(3);

        // Three frames into a one-second tween the value lies strictly between 0 and 10, so a jump
        // to the end can be told from a stop in place.
        var midway = value[0];
        TweenerDestroyHelper.KillTween(owner, complete);
        scene.Host.Step(3);
        Assert.True(tween.IsKilled && sequence.IsKilled);
        Assert.Equal(callbacks, finished);
        Assert.InRange(midway, 0.01f, 9.99f);
        // The three steps after the kill prove the value is at rest: 10 when completion was asked
        // for, otherwise still what it was at the kill.
        Assert.Equal(complete ? 10f : midway, value[0]);
        Assert.False(TweenerDestroyHelper.IsTweening(owner));
    }

    [Fact]
    public void Objects_without_a_holder_get_none_from_asking_or_killing_and_a_missing_tween_records_nothing()
    {
        var owner = SceneObject.CreateUI("Owner", scene.Canvas);
        Assert.False(TweenerDestroyHelper.IsTweening(owner));
        TweenerDestroyHelper.KillTween(owner, true);
        // The casts choose between the Tween and Sequence overloads, which a bare null would leave
        // ambiguous.
        TweenerDestroyHelper.Record(owner, (Tween?)null);
        TweenerDestroyHelper.Record(owner, (Sequence?)null);
        Assert.Null(owner.GetComponent<TweenerHolder>());
    }

    [Fact]
    public void Destroying_the_object_kills_its_tweens_paused_ones_included_without_calling_back()
    {
        var owner = SceneObject.CreateUI("Owner", scene.Canvas);
        var playing = new float[1];
        var paused = new float[1];
        var playingTween = Counter(playing);
        var pausedTween = Counter(paused);
        var pausedSequence = Tweens.Sequence().Append(Counter(new float[1]));
        TweenerDestroyHelper.Record(owner, playingTween, () => finished.Add("playing"));
        TweenerDestroyHelper.Record(owner, pausedTween, () => finished.Add("paused"));
        TweenerDestroyHelper.Record(owner, pausedSequence, () => finished.Add("sequence"));
        scene.Host.Step(3);
        pausedTween.Pause();
        pausedSequence.Pause();

        // Killing by owner leaves paused tweens alone but keeps them listed.
        TweenerDestroyHelper.KillTween(owner);
        Assert.True(playingTween.IsKilled);
        Assert.False(pausedTween.IsKilled);
        var holder = owner.GetComponent<TweenerHolder>()!;
        // Tweens lists the paused tween but not the paused sequence, although that one is still
        // alive and is killed with the object below.
        Assert.Equal([pausedTween], holder.Tweens);

        SceneObject.Destroy(owner);
        scene.Host.Step();
        Assert.True(pausedTween.IsKilled);
        Assert.True(pausedSequence.IsKilled);
        var frozen = paused[0];
        // Play on a killed tween must not revive it: after more than its full length the value is
        // unchanged, and no callback has run.
        pausedTween.Play();
        scene.Host.StepSeconds(1.1);
        Assert.Equal(frozen, paused[0]);
        Assert.Empty(finished);

        var late = Counter(new float[1]);
        // A holder whose object is destroyed refuses new tweens: the late one is neither listed
        // nor killed, so it stays with its caller.
        holder.Setup(late, () => finished.Add("late"));
        Assert.True(holder.destroying);
        Assert.Empty(holder.Tweens);
        Assert.False(late.IsKilled);
    }

    /// <summary>
    /// Keeps the last scale it was given, which shows whether a controller reached a recorded
    /// target.
    /// </summary>
    private sealed class Speed : Component, ITimeScaleControlable
    {
        public float scale = 1;

        public void SetTimeScale(float value) => scale = value;
    }

    private static TimeController Controller(SceneObject parent, string name) =>
        SceneObject.CreateUI(name, parent).AddComponent<TimeController>();

    [Fact]
    public void A_controller_scale_reaches_tweens_targets_particles_and_every_descendant()
    {
        var root = Controller(scene.Canvas, "Root");
        var child = Controller(root.SceneObject, "Child");
        var grandchild = Controller(child.SceneObject, "Grandchild");
        // Starting from 3 shows that a parent's scale replaces the child's own: 0.5 is expected
        // below, where multiplying would give 1.5.
        child.timeScale = 3;
        var speed = root.SceneObject.AddComponent<Speed>();
        var particles = grandchild.SceneObject.AddComponent<ParticleEmitter>();
        var tween = Counter(new float[1]);
        TweenerDestroyHelper.Record(root.SceneObject, tween);
        root.RecordTimeControl(speed);
        root.RecordTimeControl(speed);
        root.RecordTimeControl(child);
        child.RecordTimeControl(grandchild);
        grandchild.RecordTimeControl(particles);
        // Two recordings of speed and one of child leave a single entry, so duplicates are dropped
        // and child controllers are not kept in this list.
        Assert.Single(root.timeControllerTargetList);
        Assert.Equal(1, speed.scale);

        root.timeScale = 0.5f;
        Assert.Equal(0.5f, tween.TimeScale);
        Assert.Equal(0.5f, speed.scale);
        Assert.Equal(0.5f, child.timeScale);
        Assert.Equal(0.5f, grandchild.timeScale);
        Assert.Equal(0.5f, particles.SimulationSpeed);
    }

    [Fact]
    public void A_cycle_of_controllers_is_logged_and_skipped()
    {
        var a = Controller(scene.Canvas, "A");
        var b = Controller(a.SceneObject, "B");
        var c = Controller(b.SceneObject, "C");
        // The lists are filled directly to close the ring A, B, C, A. Setting A's scale must still
        // reach C and its target, then stop at A with an error that gives A's path.
        a.childrenList.Add(b);
        b.childrenList.Add(c);
        c.childrenList.Add(a);
        var speed = c.SceneObject.AddComponent<Speed>();
        c.RecordTimeControl(speed);

        a.timeScale = 2;
        Assert.Equal(2f, c.timeScale);
        Assert.Equal(2f, speed.scale);
        Assert.Contains(ToolkitScene.Messages(LogLevel.Error), m => m.Contains("Canvas/A is below itself"));
    }

    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// At 60 frames a second, controller scale 0.5 stretches one second to 2 s, or 120 frames.
    /// Global scale 2 counts twice, so each frame is worth 4/60 s and the wait ends after 15.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 119, 121)]
    [InlineData(1f, 2f, 14, 16)]
    public void Waiting_under_a_controller_counts_its_scale_and_the_global_scale_twice(float controllerScale, float globalScale,
        int minFrames, int maxFrames)
    {
        var controller = Controller(scene.Canvas, "Clock");
        controller.timeScale = controllerScale;
        Time.TimeScale = globalScale;
        scene.Host.Step();
        var routine = scene.Canvas.AddComponent<Runner>().StartRoutine(controller.Wait(1));
        var frames = 0;
        // The cap turns a wait that never ends into a failed range check instead of a hang.
        while (!routine.IsDone && frames < 1000)
        {
            scene.Host.Step();
            frames++;
        }
        Assert.InRange(frames, minFrames, maxFrames);
        // A wait of zero is over inside StartRoutine, before any step.
        Assert.True(scene.Canvas.AddComponent<Runner>().StartRoutine(controller.Wait(0)).IsDone);
    }

    /// <summary>
    /// The returned flag says whether the signal was recognised, not whether its value was good:
    /// "fast", "NaN", "-1" and null are handled yet logged, and the old scale stays. An unknown
    /// method returns false and logs nothing, even with a numeric argument.
    /// </summary>
    [Theory]
    [InlineData("timeScale", "0.25", true, 0.25f, false)]
    [InlineData("timeScale", "2", true, 2f, false)]
    [InlineData("timeScale", "fast", true, 0.5f, true)]
    [InlineData("timeScale", "NaN", true, 0.5f, true)]
    [InlineData("timeScale", "-1", true, 0.5f, true)]
    [InlineData("timeScale", null, true, 0.5f, true)]
    [InlineData("OnDone", "1", false, 0.5f, false)]
    public void A_sequences_time_scale_signal_sets_the_scale_and_refuses_what_is_no_scale(string method, string? argument,
        bool handled, float scale, bool logged)
    {
        var controller = Controller(scene.Canvas, "Clock");
        var speed = controller.SceneObject.AddComponent<Speed>();
        controller.RecordTimeControl(speed);
        // Set after recording so the target holds 0.5 too; a refused value must leave both at 0.5
        // and not fall back to 1.
        controller.timeScale = 0.5f;

        Assert.Equal(handled, controller.OnSignal(method, argument));
        Assert.Equal(scale, controller.timeScale);
        Assert.Equal(scale, speed.scale);
        Assert.Equal(logged, ToolkitScene.Messages(LogLevel.Error).Any(m => m.Contains("收到的时间缩放不是数字", StringComparison.Ordinal)));
    }
}
