/*
 * Checks how animator states are turned into figure animations, using a real figure from the
 * content folder. The constructor spawns the figure, adds the handle and fills its two tables:
 * state name to animation, and a pair of animations to the one played between them. Tests then
 * enter states through an Animator or call the handle directly, and step the host by animation
 * lengths to see what plays next.
 */
using Loom.Animation;
using Loom.Content;
using Loom.Media.Figures;
using MistyHarbour.Boot;
using MistyHarbour.Toolkit.Animation;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Animation;

[Collection(WorldCollection.Name)]
public sealed class RigelGraphicAnimationHandleTests : IDisposable
{
    /// <summary>
    /// Only "stand" has a speed of its own, so the figure's time scale shows whether a state's
    /// speed is applied on entry. "unmapped" has no row in the handle's table.
    /// </summary>
    private const string Graph = """
        {
          "$type": "AnimatorGraph",
          "Parameters": [ { "Name": "Raise", "Type": "Bool" } ],
          "Layers": [ { "Name": "Base", "DefaultState": "stand",
            "States": [
              { "Name": "stand", "Speed": 2, "Behaviours": [ "MotusToAnimationHandle" ],
                "Transitions": [ { "To": "raise", "Conditions": [ { "Parameter": "Raise", "Mode": "If" } ] } ] },
              { "Name": "raise", "Behaviours": [ "MotusToAnimationHandle" ] },
              { "Name": "unmapped", "Behaviours": [ "MotusToAnimationHandle" ] }
            ] } ]
        }
        """;

    private readonly ToolkitScene scene = new();
    private readonly RigelGraphicAnimationHandle handle;
    private readonly UIFigure figure;

    public RigelGraphicAnimationHandleTests()
    {
        var content = new ContentFolderResolver(ContentLocator.FindRoot()!);
        var data = (FigureData)content.Resolve("Figures/lamp_keeper.figure", typeof(FigureData))!;
        figure = UIFigure.Spawn(scene.Canvas, data, "Keeper");
        handle = figure.SceneObject.AddComponent<RigelGraphicAnimationHandle>();
        handle.skeletonAnimation = figure;
        handle.statesAndAnimations.Add(new() { stateName = "stand", animation = "idle" });
        handle.statesAndAnimations.Add(new() { stateName = "raise", animation = "raise_lantern" });
        // These two rows are used in different ways: the first puts "flicker" between idle and the
        // raised lantern, the second puts "idle" on the way back after "flicker" was played as a
        // one-shot.
        handle.transitions.Add(new() { from = "idle", to = "raise_lantern", transition = "flicker" });
        handle.transitions.Add(new() { from = "flicker", to = "raise_lantern", transition = "idle" });
    }

    public void Dispose() => scene.Dispose();

    private FigureAnimation Anim(string name) => figure.Data!.FindAnimation(name)!;

    /// <summary>
    /// Reads track 0, the same track the tests play on.
    /// </summary>
    private string Current => handle.GetCurrentAnimation(0)!.Name;

    private float Seconds(string name) => Anim(name).Duration;

    /// <summary>
    /// Raising the parameter swaps idle at speed 2 for "flicker" at speed 1, played once. When it
    /// ends, the target follows directly and loops; the flicker-to-raise row does not put idle in
    /// between here.
    /// </summary>
    [Fact]
    public void An_animator_state_plays_its_animation_through_the_transition_then_loops_it()
    {
        var animator = figure.SceneObject.AddComponent<Animator>();
        animator.Graph = AnimatorGraph.FromJson(Graph, "KeeperStates");
        scene.Host.Step();
        Assert.Equal("idle", Current);
        Assert.True(figure.Figure.GetCurrent(0)!.Loop);
        Assert.Equal(2f, figure.TimeScale);

        animator.SetBool("Raise", true);
        scene.Host.Step();
        Assert.Equal("flicker", Current);
        Assert.False(figure.Figure.GetCurrent(0)!.Loop);
        Assert.Equal(1f, figure.TimeScale);

        // Waits for the transition's own length plus a small margin, so the queued animation has
        // surely taken over.
        scene.Host.StepSeconds(Seconds("flicker") + 0.1);
        Assert.Equal("raise_lantern", Current);
        Assert.True(figure.Figure.GetCurrent(0)!.Loop);
        Assert.Same(Anim("raise_lantern"), handle.TargetAnimation);
    }

    [Fact]
    public void An_unmapped_state_leaves_the_animation_and_a_one_shot_returns_to_the_target()
    {
        // Nothing is playing yet, so there is no pair to look up and the animation starts without
        // a transition.
        handle.PlayAnimationForState("raise", 0);
        Assert.Equal("raise_lantern", Current);
        handle.PlayAnimationForState("unmapped", 0);
        Assert.Equal("raise_lantern", Current);
        Assert.Null(handle.GetAnimationForState("unmapped"));

        // The one-shot does not replace the target. After "flicker" the table leads through "idle"
        // back to "raise_lantern", hence the two waits below.
        handle.PlayOneShot(Anim("flicker"), 0);
        Assert.Equal("flicker", Current);
        scene.Host.StepSeconds(Seconds("flicker") + 0.05);
        Assert.Equal("idle", Current);
        scene.Host.StepSeconds(Seconds("idle") + 0.05);
        Assert.Equal("raise_lantern", Current);
        Assert.Same(Anim("raise_lantern"), handle.TargetAnimation);
    }

    [Fact]
    public void Entering_the_animation_already_playing_with_a_transition_to_itself_plays_it_once_then_loops()
    {
        // A row from an animation to itself makes re-entry visible: without it, a test could not
        // tell a restart from idle simply going on.
        handle.transitions.Add(new() { from = "idle", to = "idle", transition = "flicker" });
        handle.PlayNewAnimation(Anim("idle"), 0);
        Assert.Equal("idle", Current);
        handle.PlayAnimationForState("stand", 0);
        Assert.Equal("flicker", Current);
        scene.Host.StepSeconds(Seconds("flicker") + 0.05);
        Assert.Equal("idle", Current);
        Assert.True(figure.Figure.GetCurrent(0)!.Loop);
    }

    /// <summary>
    /// The facing starts at -1, so the zero case proves that it is kept. Only the sign of the input
    /// counts: -3 gives -1 and 0.5 gives 1, not a stretched figure.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(-3f, -1f)]
    [InlineData(0.5f, 1f)]
    public void Flipping_follows_the_sign_and_zero_keeps_the_facing(float horizontal, float scale)
    {
        figure.Figure.ScaleX = -1f;
        handle.SetFlip(horizontal);
        Assert.Equal(scale, figure.Figure.ScaleX);
    }

    [Fact]
    public void State_names_hash_as_the_animator_hashes_them()
    {
        // The handle's hash must equal the animator's, since the lookup below takes a hash made by
        // the animator.
        Assert.Equal(Animator.StringToHash("stand"), RigelGraphicAnimationHandle.StringToHash("stand"));
        Assert.Same(Anim("idle"), handle.GetAnimationForState(Animator.StringToHash("stand")));
    }
}
