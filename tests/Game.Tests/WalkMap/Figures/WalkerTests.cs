using Loom;
using Loom.Headless;
using MistyHarbour.WalkMap.Figures;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.Figures;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WalkerTests : IDisposable
{
    /// <summary>
    /// The distance of one frame at speed 300 and 60 frames a second: 5 units.
    /// </summary>
    private const float Step = 300f / 60f;

    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly SceneObject line;

    public WalkerTests()
    {
        Log.EchoToConsole = false;
        line = FigureKit.Rect(SceneObject.CreateUI("Canvas"), "Line", 0, 4000);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// Names the figure class for the test rows, since an attribute can hold an enum value but not
    /// a figure; Hiding builds a Monster_hyz.
    /// </summary>
    public enum Kind
    {
        Player,
        Monster,
        Hiding,
    }

    /// <summary>
    /// One frame of a figure 100 wide at 0 (extent -50..50) facing <paramref name="facesRight"/>, with a block
    /// just right of it (from 52) when asked: where it faces afterwards and where it stands.
    /// </summary>
    [Theory]
    [InlineData(Kind.Player, true, MoveLimitDir.Free, false, "right", true, Step)]
    [InlineData(Kind.Player, true, MoveLimitDir.Free, true, "right", true, 0f)]
    [InlineData(Kind.Player, true, MoveLimitDir.Free, true, "left", false, -Step)]
    [InlineData(Kind.Player, false, MoveLimitDir.Free, true, "right", true, 0f)]
    [InlineData(Kind.Player, false, MoveLimitDir.Left, false, "right", false, 0f)]
    [InlineData(Kind.Player, true, MoveLimitDir.Left, false, "left", false, -Step)]
    [InlineData(Kind.Player, false, MoveLimitDir.Right, false, "left", false, 0f)]
    [InlineData(Kind.Player, false, MoveLimitDir.Right, false, "right", true, Step)]
    [InlineData(Kind.Monster, true, MoveLimitDir.Free, false, "pace", true, Step)]
    [InlineData(Kind.Monster, true, MoveLimitDir.Free, true, "pace", false, 0f)]
    [InlineData(Kind.Monster, false, MoveLimitDir.Free, true, "pace", false, -Step)]
    [InlineData(Kind.Hiding, true, MoveLimitDir.Free, true, "pace", false, 0f)]
    [InlineData(Kind.Hiding, false, MoveLimitDir.Free, false, "pace", false, -Step)]
    public void One_frame_of_walking(Kind kind, bool facesRight, MoveLimitDir limit, bool blockOnTheRight, string move,
        bool facesRightAfter, float posAfter)
    {
        Walker figure = kind switch
        {
            Kind.Player => FigureKit.Figure<Player>(line, 0),
            Kind.Monster => FigureKit.Figure<Monster>(line, 0),
            _ => FigureKit.Figure<Monster_hyz>(line, 0),
        };
        // The figure's right edge is at 50 and the block starts at 52, so a step of 5 to the right
        // would reach 55 and is refused, while a step to the left goes further away and is
        // allowed.
        figure.Init(blockOnTheRight ? FigureKit.Blocks((52, 300)) : null);
        figure.MoveSpeed = 300;
        figure.Visual.Dir = facesRight;
        (figure as Player)?.SetMoveLimit(limit);
        host.Step();

        var walked = move switch
        {
            "right" => figure.WalkTowards(true),
            "left" => figure.WalkTowards(false),
            _ => Pace(figure),
        };

        // A blocked player still turns to the side asked for, but a move limit refuses the turn as
        // well as the step. A blocked monster spends the frame turning round and takes no step in
        // it.
        Assert.Equal(facesRightAfter, figure.Visual.Dir);
        Assert.Equal(posAfter, figure.Visual.PosX, 3);
        Assert.Equal(posAfter != 0, walked);
        if (figure is Player player)
            Assert.Equal(walked, player.IsWalking);
        if (figure is Monster_hyz hiding)
            Assert.Equal(walked, hiding.IsWalking);
    }

    /// <summary>
    /// UpdateLogic is how a monster paces, so whether it walked is worked out from its position
    /// before and after.
    /// </summary>
    private static bool Pace(Walker figure)
    {
        var before = figure.Visual.PosX;
        figure.UpdateLogic();
        return figure.Visual.PosX != before;
    }

    /// <summary>
    /// A target 3 away is closer than one step of 5 and counts as reached, so the figure does not
    /// move. Stepping on would carry it past the target and back again.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(-100f, true)]
    [InlineData(3f, false)]
    public void Walking_to_a_position_stops_within_one_step(float target, bool moves)
    {
        var player = FigureKit.Figure<Player>(line, 0);
        player.Init(null);
        player.MoveSpeed = 300;
        host.Step();
        player.WalkTo(target);
        Assert.Equal(moves, player.IsWalking);
        Assert.Equal(moves ? MathF.Sign(target) * Step : 0, player.Visual.PosX, 3);

        // The time the walk is said to take is the time it takes: that many frames of walking bring the figure
        // there, and two frames fewer do not yet.
        var frames = (int)MathF.Round(player.GetWalkToTime(target) * 60f);
        for (var frame = 0; frame < frames; frame++)
        {
            // For target 100 the first step leaves 95, which is 19 frames of 5. Before the walk of
            // frame 17 there are still 10 to go, more than a step. For target 3 the count is too
            // small for this check to run.
            if (frame == frames - 2)
                Assert.True(MathF.Abs(target - player.Visual.PosX) > Step, "arrived before the time said");
            player.WalkTo(target);
        }
        Assert.InRange(MathF.Abs(target - player.Visual.PosX), 0f, Step);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_prompt_above_a_figure_reads_the_right_way_whichever_way_it_faces(bool faceRight)
    {
        var player = FigureKit.Figure<Player>(line, 0);
        // The prompt is a child of the player, so it inherits the mirroring that turns the figure.
        player.interactiveButton = FigureKit.Rect(player.SceneObject, "Prompt", 0, 200).AddComponent<Loom.UI.Button>();
        player.Init(null);
        host.Step();
        player.WalkTowards(faceRight);
        player.ShowInteractiveButton(new MistyHarbour.WalkMap.Objects.InteractiveData
        {
            interactiveType = MistyHarbour.WalkMap.Objects.InteractiveType.ShowBtnOnPlayer,
        });
        var prompt = player.interactiveButton.Transform;
        // The product of both X scales is the prompt's direction relative to the line: a negative
        // one would show its words mirrored. It is checked again after a turn, since the prompt
        // must be flipped back while it is already showing.
        Assert.True(prompt.LocalScale.X * player.Transform.LocalScale.X > 0);
        Assert.True(player.interactiveButton.SceneObject.ActiveSelf);
        player.WalkTowards(!faceRight);
        Assert.True(prompt.LocalScale.X * player.Transform.LocalScale.X > 0);
    }

    [Fact]
    public void Under_fast_forward_a_step_grows_with_the_square_of_the_time_scale()
    {
        var monster = FigureKit.Figure<Monster>(line, 0);
        monster.Init(null);
        monster.MoveSpeed = 300;
        Time.TimeScale = 2;
        host.Step();
        monster.UpdateLogic();
        // The scale is static, so it is put back before the assert, which would otherwise leave it
        // at 2 for later tests when it fails.
        Time.TimeScale = 1;
        // At scale 2 the step is 20 units, not 10: the time scale counts twice in the distance.
        Assert.Equal(Step * 4, monster.Visual.PosX, 3);
    }
}
