/*
 * Drives Animator through a headless host and checks parameters, transitions, layers, clips and
 * the handling of faulty graphs. Most tests start from Make, which puts the lantern graph on a new
 * object; the others write a small graph for one rule. The usual path is to set a parameter, step
 * the host and read the current state or its normalized time. Times are counted in frames of a
 * sixtieth of a second, so 30 steps are half a second. Log entries are static, so a test that
 * counts warnings clears them first.
 */
using System.Numerics;
using Loom.Animation;
using Loom.Content;
using Loom.Headless;
using Loom.Tweening;
using Xunit;

namespace Loom.Tests.Animation;

[Collection(WorldCollection.Name)]
public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The idle state loops and leaves in two ways: at once by the Hop trigger, or at half a pass
    /// when Mood is above 2. The defaults (Mood 1, Awake true, Pace 1) satisfy no transition, so an
    /// untouched animator stays idle. Glow lasts 3 frames / 6 a second = 0.5 seconds, and sleep has
    /// no clip at all.
    /// </summary>
    private const string LanternGraph = """
        {
          "parameters": [
            { "name": "Hop", "type": "Trigger" },
            { "name": "Mood", "type": "Int", "defaultInt": 1 },
            { "name": "Awake", "type": "Bool", "defaultBool": true },
            { "name": "Pace", "type": "Float", "defaultFloat": 1 }
          ],
          "layers": [
            {
              "name": "Base",
              "defaultState": "idle",
              "anyStateTransitions": [
                { "to": "sleep", "conditions": [ { "parameter": "Awake", "mode": "IfNot" } ] }
              ],
              "states": [
                { "name": "idle", "clip": { "kind": "None", "length": 1, "loop": true }, "speedParameter": "Pace",
                  "transitions": [
                    { "to": "hop", "conditions": [ { "parameter": "Hop", "mode": "If" } ] },
                    { "to": "glow", "hasExitTime": true, "exitTime": 0.5, "conditions": [ { "parameter": "Mood", "mode": "Greater", "threshold": 2 } ] }
                  ] },
                { "name": "hop", "clip": { "kind": "None", "length": 0.5 },
                  "transitions": [ { "to": "idle", "hasExitTime": true, "exitTime": 1 } ] },
                { "name": "glow", "clip": { "kind": "Frames", "frames": [ "dim", "warm", "bright" ], "frameRate": 6 } },
                { "name": "sleep", "speed": 2 }
              ]
            },
            { "name": "Face", "weight": 0, "states": [ { "name": "blank" } ] }
          ]
        }
        """;

    /// <summary>
    /// Stands in for the visual that a frame clip drives and keeps the frame names in the order
    /// they were shown.
    /// </summary>
    private sealed class FrameRecorder : Component, IFrameAnimationTarget
    {
        public readonly List<string> Shown = new();

        public void ShowFrame(string frameName, int index) => Shown.Add(frameName);
    }

    /// <summary>
    /// Logs enter and exit calls in one list, so that adding the same instance to two states shows
    /// the order between them.
    /// </summary>
    private sealed class Counter : AnimatorStateBehaviour
    {
        public readonly List<string> Calls = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) => Calls.Add("enter " + state.Name);

        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) => Calls.Add("exit " + state.Name);
    }

    /// <summary>
    /// Setting the graph enters the default state straight away; tests can read "idle" before any
    /// step.
    /// </summary>
    private static Animator Make(out SceneObject obj)
    {
        obj = new SceneObject("lamp");
        obj.AddComponent<FrameRecorder>();
        var animator = obj.AddComponent<Animator>();
        animator.Graph = AnimatorGraph.FromJson(LanternGraph, "lamp")!;
        return animator;
    }

    [Fact]
    public void Parameters_set_and_read_by_name_and_unknown_names_change_nothing()
    {
        var animator = Make(out _);
        Assert.Equal(1, animator.GetInteger("Mood"));
        Assert.True(animator.GetBool("Awake"));
        animator.SetInteger("Mood", 4);
        animator.SetFloat("Pace", 0.5f);
        animator.SetBool("Awake", true);
        Assert.Equal(4, animator.GetInteger("Mood"));
        Assert.Equal(0.5f, animator.GetFloat("Pace"));
        Log.ClearEntries();
        animator.SetInteger("Missing", 3);
        animator.SetFloat("Mood", 9);
        Assert.Equal(0, animator.GetInteger("Missing"));
        Assert.Equal(4, animator.GetInteger("Mood"));
        // The three warnings come from writing an unknown name, writing an Int parameter as a
        // Float, and reading an unknown name. The mistyped write leaves Mood at 4.
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Names are matched with case, a state is looked for only in the layer asked about, and a
    /// layer index out of range answers false without throwing.
    /// </summary>
    [Theory]
    [InlineData("idle", 0, true)]
    [InlineData("sleep", 0, true)]
    [InlineData("blank", 1, true)]
    [InlineData("blank", 0, false)]
    [InlineData("Idle", 0, false)]
    [InlineData("idle", 2, false)]
    [InlineData("idle", -1, false)]
    public void Has_state_answers_by_name_in_one_layer(string state, int layer, bool expected)
    {
        var animator = Make(out _);
        Assert.Equal(expected, animator.HasState(state, layer));
    }

    [Fact]
    public void An_animator_without_a_graph_has_no_states()
    {
        var animator = new SceneObject("bare").AddComponent<Animator>();
        Assert.False(animator.HasState("idle"));
    }

    [Fact]
    public void Trigger_is_used_once_and_exit_time_brings_the_state_back()
    {
        var animator = Make(out _);
        var ended = new List<string>();
        animator.StateEnded += (info, _) => ended.Add(info.Name);
        Assert.Equal("idle", animator.CurrentStateName());
        animator.SetTrigger("Hop");
        host.Step();
        Assert.Equal("hop", animator.CurrentStateName());
        // Taking the transition uses up the trigger. Left set, it would send the animator back to
        // hop as soon as idle returned.
        Assert.False(animator.IsTriggerSet("Hop"));
        // The frame that enters hop adds no time to it, so its half second needs 30 more frames:
        // after 29 it still plays, and the next one reaches exit time 1.
        host.Step(29);
        Assert.Equal("hop", animator.CurrentStateName());
        host.Step();
        Assert.Equal("idle", animator.CurrentStateName());
        // Only hop is reported: idle was left by the trigger before its pass was over.
        Assert.Equal(["hop"], ended);
        host.Step(30);
        Assert.Equal("idle", animator.CurrentStateName());

        animator.SetTrigger("Hop");
        // A trigger withdrawn before the next frame is never seen by the transitions.
        animator.ResetTrigger("Hop");
        host.Step();
        Assert.Equal("idle", animator.CurrentStateName());
    }

    [Fact]
    public void Condition_waits_for_the_exit_time_in_every_pass()
    {
        var animator = Make(out var obj);
        // At half pace, 30 frames advance idle by 0.5 * 0.5 = 0.25 of its one second pass. Mood
        // then meets the condition, but the transition waits for 0.5, which is reached at frame 60
        // and not at 59.
        animator.SetFloat("Pace", 0.5f);
        host.Step(30);
        Assert.Equal(0.25f, animator.NormalizedTime(), 3);
        animator.SetInteger("Mood", 3);
        host.Step(29);
        Assert.Equal("idle", animator.CurrentStateName());
        host.Step();
        Assert.Equal("glow", animator.CurrentStateName());
        host.Step(30);
        // Each frame is shown once, although every one of them lasts ten host frames.
        Assert.Equal(["dim", "warm", "bright"], obj.GetComponent<FrameRecorder>()!.Shown);
        Assert.Equal(1f, animator.NormalizedTime(), 3);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().Length);
    }

    [Theory]
    [InlineData("walk", 0.5f)]
    [InlineData("stand", 1f)]
    public void State_info_reports_the_speed_the_state_plays_at(string state, float multiplier)
    {
        var animator = new SceneObject("keeper").AddComponent<Animator>();
        // Pace is a Float and scales the state it is named in. Steps is an Int, which cannot serve
        // as a speed, so stand plays at multiplier 1 and not at 3.
        animator.Graph = AnimatorGraph.FromJson("""
            { "parameters": [ { "name": "Pace", "type": "Float", "defaultFloat": 0.5 }, { "name": "Steps", "type": "Int", "defaultInt": 3 } ],
              "layers": [ { "states": [
                { "name": "walk", "speedParameter": "Pace", "clip": { "length": 1, "loop": true } },
                { "name": "stand", "speedParameter": "Steps", "clip": { "length": 1, "loop": true } } ] } ] }
            """, "keeper")!;
        animator.Play(state);
        host.Step(30);
        var info = animator.GetCurrentStateInfo();
        Assert.Equal(multiplier, info.SpeedMultiplier);
        Assert.Equal(0.5f * multiplier, info.NormalizedTime, 3);
    }

    [Fact]
    public void Any_state_transition_and_behaviours_see_enter_and_exit()
    {
        var animator = Make(out _);
        var counter = new Counter();
        animator.AddBehaviour("sleep", counter);
        animator.AddBehaviour("idle", counter);
        animator.SetBool("Awake", false);
        host.Step();
        Assert.Equal("sleep", animator.CurrentStateName());
        // The old state's exit comes before the new state's enter.
        Assert.Equal(["exit idle", "enter sleep"], counter.Calls);
        host.Step(15);
        // A state without a clip counts as one second long: 15 frames at speed 2 give 0.25 * 2 =
        // 0.5. Awake is still false here, so this also shows that the any-state transition does
        // not restart the state it leads to.
        Assert.Equal(0.5f, animator.NormalizedTime(), 3);
        Assert.Equal("sleep", animator.CurrentStateName());
        // The counter was added to two states, yet it is listed once.
        Assert.Same(counter, animator.GetBehaviours<Counter>().Single());
    }

    [Fact]
    public void Layers_have_weights_that_tweens_can_move()
    {
        var animator = Make(out _);
        Assert.Equal(2, animator.LayerCount);
        Assert.Equal(1, animator.GetLayerIndex("Face"));
        Assert.Equal("blank", animator.CurrentStateName(1));
        Assert.Equal(0, animator.GetLayerWeight(1));
        animator.LayerWeightTo(1, 1, 0.5f).WithEase(Ease.Linear);
        host.Step(15);
        Assert.Equal(0.5f, animator.GetLayerWeight(1), 3);
        // Kill finds the tween by its target, the animator, and returns how many it ended. With
        // complete set, the weight jumps to the tween's end value instead of staying at 0.5.
        Assert.Equal(1, Tweens.Kill(animator, complete: true));
        Assert.Equal(1, animator.GetLayerWeight(1));
        // The base layer keeps its full weight; setting it has no effect.
        animator.SetLayerWeight(0, 0);
        Assert.Equal(1, animator.GetLayerWeight(0));
    }

    [Fact]
    public void Tween_clip_follows_the_state_time()
    {
        var obj = new SceneObject("door");
        var animator = obj.AddComponent<Animator>();
        // The clip name in the graph is looked up among registered clips, so the registration
        // comes before the graph is set and its first state entered.
        animator.RegisterTweenClip("swing", a => Tweens.Sequence()
            .Append(a.Transform.MoveLocalX(10, 1).WithEase(Ease.Linear))
            .Append(a.Transform.MoveLocalX(0, 1).WithEase(Ease.Linear)));
        animator.Graph = AnimatorGraph.FromJson("""
            { "layers": [ { "states": [ { "name": "open", "speed": 2, "clip": { "kind": "Tween", "name": "swing", "loop": true } } ] } ] }
            """)!;
        // The length is that of the sequence, 1 + 1 seconds, and is not divided by the state's
        // speed.
        Assert.Equal(2f, animator.GetCurrentStateInfo().Length);
        // At speed 2, 15 frames reach 0.5 seconds of the sequence, halfway out. 30 more reach 1.5,
        // halfway back, and another 30 reach 2.5, which loops to 0.5. X is 5 at all three points.
        host.Step(15);
        Assert.Equal(5, obj.Transform.LocalPosition.X, 3);
        host.Step(30);
        Assert.Equal(5, obj.Transform.LocalPosition.X, 3);
        host.Step(30);
        Assert.Equal(5, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(new Vector3(5, 0, 0), obj.Transform.LocalPosition with { X = MathF.Round(obj.Transform.LocalPosition.X) });
    }

    [Fact]
    public void Data_asset_loader_fills_the_same_graph()
    {
        // Trimming puts the opening brace at index 0, so the type entry lands at index 1 as the
        // first member the reader meets.
        var json = LanternGraph.TrimStart().Insert(1, "\"$type\": \"AnimatorGraph\",");
        var graph = DataAssetReader.Read<AnimatorGraph>(json, "Anim/lamp.asset");
        // The graph is named after the asset's file name, without folder or extension.
        Assert.Equal("lamp", graph.Name);
        Assert.Equal(4, graph.Parameters.Count);
        Assert.Equal(AnimatorParameterType.Trigger, graph.Parameters[0].Type);
        Assert.Equal(AnimatorConditionMode.Greater, graph.Layers[0].States[0].Transitions[1].Conditions[0].Mode);
        Assert.Equal(AnimatorClipKind.Frames, graph.Layers[0].States[2].Clip!.Kind);
    }

    [Fact]
    public void Broken_graphs_are_reported_and_their_faults_skipped()
    {
        // Text that cannot be parsed gives null and an error carrying the given name, not an
        // exception.
        Assert.Null(AnimatorGraph.FromJson("{ not json", "bad"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad"));

        Log.ClearEntries();
        var animator = new SceneObject("odd").AddComponent<Animator>();
        animator.Graph = AnimatorGraph.FromJson("""
            { "parameters": [ { "name": "Go", "type": "Trigger" } ],
              "layers": [ { "defaultState": "nowhere", "states": [
                { "name": "a", "transitions": [ { "to": "ghost", "conditions": [ { "parameter": "Go", "mode": "If" } ] },
                                                 { "to": "b" },
                                                 { "to": "b", "conditions": [ { "parameter": "Nope", "mode": "If" } ] } ] },
                { "name": "b" } ] } ] }
            """, "odd")!;
        // One warning for each fault: the unknown default state, the unknown target, the
        // transition with neither condition nor exit time, and the unknown parameter. The first
        // state then serves as the default.
        Assert.Equal(4, Log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal("a", animator.CurrentStateName());
        animator.SetTrigger("Go");
        // Go is the condition of the transition to the unknown state, so setting it moves nothing.
        // The two faulty transitions to b must not fire either, or the state would change within
        // these frames.
        host.Step(5);
        Assert.Equal("a", animator.CurrentStateName());
    }

    /// <summary>
    /// Each case puts one null into a different list of the graph and names the place the warning
    /// must give. The any-state case ends in a space because its layer has no name.
    /// </summary>
    [Theory]
    [InlineData("\"parameters\": [ null ], \"layers\": [ { \"states\": [ { \"name\": \"a\" }, { \"name\": \"b\" } ] } ]", "parameters")]
    [InlineData("\"layers\": [ null, { \"states\": [ { \"name\": \"a\" }, { \"name\": \"b\" } ] } ]", "layers")]
    [InlineData("\"layers\": [ { \"name\": \"L\", \"states\": [ null, { \"name\": \"a\" }, { \"name\": \"b\" } ] } ]", "states of layer L")]
    [InlineData("\"layers\": [ { \"states\": [ { \"name\": \"a\", \"transitions\": [ null ] }, { \"name\": \"b\" } ] } ]", "transitions of state a")]
    [InlineData("\"layers\": [ { \"anyStateTransitions\": [ null ], \"states\": [ { \"name\": \"a\" }, { \"name\": \"b\" } ] } ]", "any-state transitions of layer ")]
    [InlineData("\"layers\": [ { \"states\": [ { \"name\": \"a\", \"transitions\": [ { \"to\": \"b\", \"hasExitTime\": true, \"conditions\": [ null ] } ] }, { \"name\": \"b\" } ] } ]", "conditions of the transition from a to b")]
    [InlineData("\"layers\": [ { \"states\": [ { \"name\": \"a\", \"behaviours\": [ null ] }, { \"name\": \"b\" } ] } ]", "behaviours of state a")]
    [InlineData("\"layers\": [ { \"states\": [ { \"name\": \"a\", \"clip\": { \"kind\": \"Frames\", \"frames\": [ null ] } }, { \"name\": \"b\" } ] } ]", "frames of state a")]
    public void A_null_element_of_a_graph_is_dropped_with_a_warning_and_the_rest_plays(string members, string where)
    {
        var graph = AnimatorGraph.FromJson("{ " + members + " }", "odd");
        Assert.NotNull(graph);
        // Cleared after parsing, so the warning counted below is the one logged when the graph is
        // set or played.
        Log.ClearEntries();
        var animator = new SceneObject("odd").AddComponent<Animator>();

        animator.Graph = graph;
        host.Step(3);

        // Exactly one warning after three frames means the null is dropped once and not met again
        // on each step.
        var warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("animator graph odd: 1 empty element(s) in the " + where + "; dropped", warning.Message);
        Assert.Equal("a", animator.CurrentStateName());
    }
}
