/*
 * Plays stroke boards from loading to the closing shake, with the pointer as the only input. A
 * board goes through its strokes twice, first tracing and then colouring, and reports a completed
 * step after each pass. BoardWorld steps the frames, performs the drags and records states and
 * callbacks; UntilPlaying must come before each new drag, because the brush can be grabbed only in
 * play. Besides whole runs, the tests cover joined strokes, rejected moves, reloading and the
 * brush's hue.
 */
using System.Numerics;
using Loom.Headless;
using Loom.Tweening;
using Vesk.Stroke;
using Xunit;
using static MistyHarbour.Tests.Framework.Stroke.StencilFixture;

namespace MistyHarbour.Tests.Framework.Stroke;

/// <summary>Whole boards played through the event system by dragging the brush.</summary>
[Collection(WorldCollection.Name)]
public sealed class StrokeBoardTests : IDisposable
{
    private readonly BoardWorld world = new();

    public void Dispose() => world.Dispose();

    private StrokeStencil Board => world.Board;

    /// <summary>
    /// The three strokes are placed on purpose: Arch ends at (80, -60), about 3.6 units from the
    /// start of Rise, so one drag covers both, while Beam begins some 200 units from the end of
    /// Rise and needs a new press.
    /// </summary>
    private static readonly Vector2[] Arch = Polyline(-80, -60, 0, 60, 79, -58.5f, 80, -60);
    private static readonly Vector2[] Rise = Polyline(83, -62, 90, 0, 100, 60, 100, 64);
    private static readonly Vector2[] Beam = Polyline(-100, 90, 0, 100, 60, 95);

    /// <summary>
    /// Adds a point 10 units past the end, in the direction of the last segment, so that the drag
    /// surely moves forward over the final node: (0, 0), (100, 0) gains (110, 0). The last two
    /// points must differ, since a zero vector cannot be normalised.
    /// </summary>
    private static Vector2[] Overshoot(Vector2[] stroke)
    {
        var last = stroke[^1];
        var direction = Vector2.Normalize(last - stroke[^2]);
        return [.. stroke, last + direction * 10];
    }

    /// <summary>
    /// Pixels holds four bytes per pixel with alpha last, so index % 4 == 3 picks the alpha values.
    /// Any one above zero counts as paint.
    /// </summary>
    private static bool HasPaint(Vesk.Stroke.StrokeCanvas canvas) => canvas.canvasTexture!.Pixels.Where((_, i) => i % 4 == 3).Any(a => a > 0);

    [Fact]
    public void A_whole_board_is_traced_then_coloured_and_reports_each_step_and_the_end()
    {
        world.Load(Arch, Rise, Beam);
        Assert.Equal(StrokeStencil.State.start, Board.state);
        Assert.Equal(["__Canvas", "__PathRootNode", "__Brush"], Board.SceneObject.Children.Select(c => c.Name));

        for (var pass = 0; pass < 2; pass++)
        {
            world.UntilPlaying();
            Assert.Equal(0, Board.currentStrokeIndex);
            // The arch ends within reach of the rise: the brush goes on without lifting.
            world.Trace([.. Arch, .. Overshoot(Rise)]);
            Assert.Equal(2, Board.currentStrokeIndex);
            if (pass == 0)
                Assert.NotEqual(Board.stencil!.Pixels, Board.canvasComponent.mainTexture!.Pixels);
            world.UntilPlaying();
            world.Trace(Overshoot(Beam));
            Assert.Equal(3, Board.currentStrokeIndex);
            Assert.Equal(pass + 1, world.StepsCompleted);
            // Only the tracing pass is followed by a change of mode. The colouring pass leads to
            // the closing shake, which is awaited after the loop.
            if (pass == 0)
            {
                world.StepUntil(() => Board.currentMode == StrokeStencil.Mode.write, "the switch to colouring");
                Assert.Same(Board.canvasComponent.paintMaterial, Board.canvasComponent.currentLook);
                // Colouring must begin on an empty canvas, with nothing left over from the
                // tracing.
                Assert.False(HasPaint(Board.canvasComponent));
            }
        }

        world.StepUntil(() => world.Finished == 1, "the closing shake");
        Assert.Equal(2, world.StepsCompleted);
        Assert.Equal(1f, Board.canvasComponent.paintMaterial.GetFloat(StrokeCanvas.BLEND_TO_COLORFUL));
        Assert.True(HasPaint(Board.canvasComponent));
        // Each pass adds hint and play twice, once for the joined Arch and Rise and once for Beam,
        // and then finish. With the single start that makes 11 entries.
        Assert.Equal(
            ["start", "hint", "play", "hint", "play", "finish", "hint", "play", "hint", "play", "finish"],
            world.States);
        // Runs on for 120 frames to make sure that neither callback is raised again after the end.
        world.Step(120);
        Assert.Equal((2, 1), (world.StepsCompleted, world.Finished));
    }

    [Fact]
    public void A_stroke_whose_last_point_repeats_is_finished_by_tracing_it()
    {
        // The repeated point gives the stroke a last segment of zero length, which has no
        // direction to follow. The drag goes on to x = 110, and the stroke must still complete.
        world.Load(Polyline(0, 0, 100, 0, 100, 0));
        world.UntilPlaying();
        world.Trace(Polyline(0, 0, 100, 0, 110, 0));

        Assert.Equal(1, Board.currentStrokeIndex);
        world.StepUntil(() => world.StepsCompleted == 1, "the tracing to finish");
    }

    [Fact]
    public void A_board_loaded_again_during_the_fade_to_colouring_starts_over_in_tracing()
    {
        var line = Polyline(0, 0, 100, 0);
        world.Load(line);
        world.UntilPlaying();
        world.Trace(Overshoot(line));
        world.StepUntil(() => Tweens.IsTweening(Board.canvasComponent.blendMaterial), "the fade to colouring");

        world.Load(line);
        // Gives a fade left over from the first load a full second in which it could wrongly
        // switch the new board to colouring.
        world.Step(HeadlessHost.FramesFor(1));
        Assert.Equal(StrokeStencil.Mode.stroke, Board.currentMode);
        world.UntilPlaying();
        Assert.Equal(StrokeStencil.Mode.stroke, Board.currentMode);
        Assert.Equal(0, Board.currentStrokeIndex);
    }

    [Theory]
    [InlineData(7f, "play")]
    [InlineData(8f, "hint")]
    public void A_next_stroke_starting_within_8_units_goes_on_without_lifting(float gap, string stateAfter)
    {
        // The first stroke ends at x = 100 and the second starts at 107 or 108. A distance of 7 is
        // within reach, while exactly 8 is not, so the limit itself is excluded.
        world.Load(Polyline(0, 0, 95, 0, 100, 0), Polyline(100 + gap, 0, 100 + gap, 100, 100 + gap, 110));
        world.UntilPlaying();

        // Stops at x = 90, short of the last segment, with the button still down. The jump to 110
        // then crosses the end of the first stroke in a single frame.
        world.Trace(Polyline(0, 0, 90, 0), release: false);
        world.JumpTo(new Vector2(110, 0));

        Assert.Equal(1, Board.currentStrokeIndex);
        // The stroke index has already moved on, but the state is checked one frame later because
        // the state machine changes state only in its next update.
        world.Step();
        Assert.Equal(stateAfter, Board.activeStateName);
        Assert.Equal(stateAfter == "play", Board.brushComponent.eventCover.RaycastTarget);
        world.Release();
    }

    [Fact]
    public void A_rejected_tracing_move_keeps_the_progress_and_the_brush_is_pressed_again()
    {
        world.Load(Polyline(0, 0, 0, 100, 100, 100));
        world.UntilPlaying();

        // Follows the first segment up to (0, 60), then leaves the stroke sideways. Tracing keeps
        // the 60 units gained and stays in play but ends the drag, so the player must press again.
        world.Trace(Polyline(0, 0, 0, 60, -200, 60), release: false);

        var path = Board.paths[0];
        Assert.Equal(0, path.currentNodeIndex);
        Assert.Equal(60f, path.lastPosition.Y, 3);
        Assert.False(Board.brushComponent.dragging);
        Assert.Equal("play", Board.activeStateName);
        world.Release();

        // The new drag starts at (0, 60), where the brush was left, not at the start of the
        // stroke.
        world.Trace(Overshoot(Polyline(0, 60, 0, 100, 100, 100)));
        Assert.True(path.hasCompleted);
    }

    [Fact]
    public void A_rejected_colouring_move_resets_its_stroke_and_drops_its_colouring()
    {
        var first = Polyline(0, 0, 90, 0, 100, 0);
        var second = Polyline(0, 60, 90, 60, 100, 60);
        world.Load(first, second);
        world.UntilPlaying();
        world.Trace(Overshoot(first));
        world.UntilPlaying();
        world.Trace(Overshoot(second));
        world.StepUntil(() => Board.currentMode == StrokeStencil.Mode.write, "the switch to colouring");
        world.UntilPlaying();
        world.Trace(Overshoot(first));
        world.UntilPlaying();
        Assert.Equal(1, Board.currentStrokeIndex);
        // Cloned so that the comparison below holds even if the texture goes on writing to the
        // same array.
        var committed = (byte[])Board.canvasComponent.targetTexture!.Pixels.Clone();

        // Colours 40 units of the second stroke and then leaves it upwards. Unlike in tracing, the
        // board goes back to hint, and the canvas must equal the snapshot, which still holds the
        // first stroke's colour.
        world.Trace(Polyline(0, 60, 40, 60, 40, 300), release: false);

        Assert.Equal(StrokeStencil.State.hint, Board.state);
        Assert.Equal(committed, Board.canvasComponent.canvasTexture!.Pixels);
        world.Release();
        world.UntilPlaying();
        // -1 means that not even the first node has been reached, so the stroke starts again from
        // (0, 60).
        Assert.Equal(-1, Board.paths[1].currentNodeIndex);
        Assert.Equal(new Vector2(0, 60), Board.paths[1].lastPosition);
    }

    [Fact]
    public void The_colouring_brush_follows_the_pointer_while_the_tracing_brush_keeps_its_grab_offset()
    {
        world.Load(Polyline(0, 0, 0, 100, 0, 110));
        world.UntilPlaying();
        var brush = Board.brushComponent;

        // The press lands at (10, 5) with the brush at (0, 0), so the offset, brush minus pointer,
        // is (-10, -5). With the pointer at (10, 30) the brush then sits at (0, 25).
        world.Trace(Polyline(10, 5, 10, 30), release: false);
        Assert.Equal(new Vector3(-10, -5, 0), brush.grabOffset);
        Assert.Equal(0f, brush.Transform.LocalPosition.X, 3);
        Assert.Equal(25f, brush.Transform.LocalPosition.Y, 3);

        // A second press while held changes nothing.
        world.Driver.Host.Step();
        Assert.Equal(new Vector3(-10, -5, 0), brush.grabOffset);
        world.Release();

        // A new press measures the offset afresh: the brush waits at (0, 25) and the pointer at
        // (-5, 25), which gives (5, 0).
        world.Trace(Polyline(-5, 25, -5, 40), release: false);
        Assert.Equal(new Vector3(5, 0, 0), brush.grabOffset);
        world.Release();
    }

    /// <summary>The whole-degree hue of the colouring brush's last line.</summary>
    private int BrushHue()
    {
        var colour = Board.canvasComponent.brushMaterial.GetColor(StrokeCanvas.BRUSH_COLOR);
        // Tries all 360 whole degrees at full saturation and value and takes the one whose RGB
        // differs least in sum, which avoids a separate conversion back to hue.
        return Enumerable.Range(0, 360).MinBy(h =>
        {
            var c = Loom.Rendering.Effects.ColorMath.FromHsv(h, 1, 1);
            return MathF.Abs(c.R - colour.R) + MathF.Abs(c.G - colour.G) + MathF.Abs(c.B - colour.B);
        });
    }

    /// <summary>
    /// Loads a one-stroke board, traces it to reach colouring mode and then drags along the given
    /// points. With release false the button stays down, so the caller can continue the same stroke
    /// with MoveThrough.
    /// </summary>
    private void ColourFrom(Vector2[] line, IReadOnlyList<Vector2> colouring, bool release)
    {
        world.Load(line);
        world.UntilPlaying();
        world.Trace(Overshoot(line));
        world.StepUntil(() => Board.currentMode == StrokeStencil.Mode.write, "the switch to colouring");
        world.UntilPlaying();
        world.Trace(colouring, release);
    }

    [Fact]
    public void The_rainbow_goes_on_from_the_last_board_when_the_board_is_loaded_again()
    {
        // Several segments: a stroke is done at the first move forward on its last one.
        var line = Polyline(0, 0, 25, 0, 50, 0, 75, 0, 100, 0);
        ColourFrom(line, Polyline(0, 0, 12, 0), release: false);
        var early = BrushHue();
        Assert.InRange(early, 1, 4);
        // Continues the held drag from x = 12 past the end of the line, so the hue grows with the
        // distance coloured.
        world.MoveThrough(Overshoot(Polyline(12, 0, 100, 0)));
        world.Release();
        world.StepUntil(() => world.Finished == 1, "the closing shake");
        var lastOfFirst = BrushHue();
        Assert.True(lastOfFirst > early + 5, "the first board's colouring moved the hue on");

        ColourFrom(line, Polyline(0, 0, 12, 0), release: false);

        // The same 12-unit drag must add the same few degrees to where the first board stopped: a
        // first hue of 2 and a last of 20 would give 22. The sum is not wrapped at 360, so the
        // line has to stay short.
        Assert.Equal(lastOfFirst + early, BrushHue());
        world.Release();
    }
}
