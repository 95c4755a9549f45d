/*
 * Checks that WalkMapGamePlay moves a Player to a target at the pace asked for, and that clearing
 * the target halts it. The constructor runs afresh for each test case and builds one line holding
 * the walker and its targets, so their x positions share one parent. Each test sets a target, then
 * lets Run drive UpdateLogic frame by frame before it reads the walker's position.
 */
using Loom;
using MistyHarbour.Tests.Story;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WalkMapGamePlayTests : CanvasWorld
{
    private readonly WalkMapGamePlay gamePlay;
    private readonly Player walker;
    private readonly SceneObject line;

    public WalkMapGamePlayTests()
    {
        line = SceneObject.CreateUI("WalkLine", canvas);
        gamePlay = new SceneObject("GamePlay").AddComponent<WalkMapGamePlay>();
        walker = SceneObject.CreateUI("Owner", line).AddComponent<Player>();
        // The walker's own speed, which the rows with zero or negative seconds must fall back to.
        walker.moveSpeed = 100f;
        host.Step();
    }

    private Loom.UI.RectTransform Point(float x)
    {
        var point = SceneObject.CreateUI("Point", line).RectTransform!;
        point.AnchoredPosition = new(x, 0);
        return point;
    }

    /// <summary>Runs the gameplay's per-frame hook, as the room does, for the given time.</summary>
    private void Run(double seconds)
    {
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        var frames = Loom.Headless.HeadlessHost.FramesFor(seconds);
        runner.StartRoutine(Frames(frames));
        // One step more than the routine has yields, so it gets past its last one.
        host.Step(frames + 1);
    }

    private IEnumerator<object?> Frames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            gamePlay.UpdateLogic(Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>
    /// Positive seconds give distance over time: 300 in 2 s is 150, and -600 in 3 s is 200, so the
    /// speed stays positive when walking left.
    /// </summary>
    [Theory]
    [InlineData(300f, 2f, 150f)]
    [InlineData(-600f, 3f, 200f)]
    [InlineData(300f, -1f, 100f)]
    [InlineData(300f, 0f, 100f)]
    public void A_timed_walk_target_sets_the_speed_so_the_figure_arrives_in_time(float x, float seconds, float speed)
    {
        gamePlay.SetMoveTarget(walker, Point(x), seconds);
        Assert.Equal(speed, walker.MoveSpeed, 2);

        // Half the walking time, so 300 at 150 runs 1 s and should stand near 150.
        Run(Math.Abs(x) / speed / 2);
        Assert.Equal(x / 2, walker.Visual.PosX, 0);
        Run(Math.Abs(x) / speed / 2 + 0.1);

        // It stands once within one frame's step of the target.
        Assert.InRange(walker.Visual.PosX, x - speed / 60f, x + speed / 60f);
        Assert.Equal(x > 0, walker.Visual.Dir);
    }

    [Fact]
    public void A_new_target_replaces_the_old_and_none_makes_the_figure_stand()
    {
        gamePlay.SetMoveTarget(walker, Point(1000f), 10f);
        Run(1.0);
        var reached = walker.Visual.PosX;
        Assert.Equal(100f, reached, 0);

        // A null target with -1 seconds must stop the walk; the exact comparison below allows no
        // drift at all.
        gamePlay.SetMoveTarget(walker, null, -1f);
        Run(1.0);

        Assert.Equal(reached, walker.Visual.PosX);
    }
}
