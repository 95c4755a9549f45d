/*
 * Checks the test driver's pointer gestures by what a component under the pointer receives. Target
 * builds a panel with a PointerLog and steps once; the driver then presses, moves, holds or taps
 * and steps the host itself, so the tests read the log straight after each call. The log keeps
 * order, positions, frames and click times apart, as each test is about another of them.
 */
using System.Numerics;
using Loom.Headless;
using Loom.Tests.UI;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.Headless;

[Collection(WorldCollection.Name)]
public sealed class TestDriverTests : UIWorld
{
    private static readonly Vector2 Spot = new(500, 500);

    /// <summary>Records each pointer event with where the pointer stood.</summary>
    private sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public readonly List<Vector2> DragPoints = new();
        /// <summary>
        /// Down and up frames in turn, so index 1 minus index 0 is the length of the first press.
        /// </summary>
        public readonly List<int> DownUpFrames = new();
        public readonly List<(double Time, Vector2 At)> Clicks = new();

        public void OnPointerDown(PointerEventData e)
        {
            Events.Add("down");
            DownUpFrames.Add(Time.FrameCount);
        }

        public void OnPointerUp(PointerEventData e)
        {
            Events.Add("up");
            DownUpFrames.Add(Time.FrameCount);
        }

        public void OnPointerClick(PointerEventData e) => Clicks.Add((e.ClickTime, e.Position));
        public void OnBeginDrag(PointerEventData e) => Events.Add("begindrag");

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            DragPoints.Add(e.Position);
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("enddrag");
    }

    private PointerLog Target()
    {
        var canvas = Canvas("Game");
        var log = Panel("Target", canvas.SceneObject, new Vector2(300, 300), new Vector2(400, 400)).SceneObject.AddComponent<PointerLog>();
        host.Step();
        return log;
    }

    [Fact]
    public void Press_move_and_release_are_separate_steps_of_one_frame_each()
    {
        var log = Target();
        var frame = Time.FrameCount;

        driver.PressAt(Spot);
        Assert.Equal(["down"], log.Events);
        // The press takes two frames and each move one, so the two moves below end at frame + 4.
        Assert.Equal(frame + 2, Time.FrameCount);

        driver.MoveTo(Spot + new Vector2(40, 0));
        // The first move both begins the drag and reports it, within one frame; later moves add
        // only "drag".
        Assert.Equal(["down", "begindrag", "drag"], log.Events);
        driver.MoveTo(Spot + new Vector2(80, 0));
        Assert.Equal(frame + 4, Time.FrameCount);
        Assert.Equal(2, log.DragPoints.Count);
        Assert.True(Input.GetPointerButton(PointerButton.Left));

        driver.ReleasePointer();
        // The up event comes before the end of the drag, and both arrive in the release.
        Assert.Equal(["down", "begindrag", "drag", "drag", "up", "enddrag"], log.Events);
        Assert.False(Input.GetPointerButton(PointerButton.Left));
    }

    [Fact]
    public void A_drag_along_a_path_reports_each_point_in_turn()
    {
        var log = Target();
        var centre = new Vector2(500, 500);
        // Eight points on an arc of radius 150, 0.2 radians or about 30 units apart.
        var path = Enumerable.Range(0, 8)
            .Select(i => centre + 150 * new Vector2(MathF.Cos(i * 0.2f), MathF.Sin(i * 0.2f)))
            .ToArray();

        driver.DragAlong(path);

        // The first point is where the button goes down, so seven drags remain. Exact equality
        // shows that points are neither merged nor filled in between.
        Assert.Equal(path.Skip(1), log.DragPoints);
        Assert.Equal("down", log.Events[0]);
        Assert.Equal("enddrag", log.Events[^1]);
    }

    [Fact]
    public void A_path_of_no_points_is_refused()
    {
        Assert.Throws<ArgumentException>(() => driver.DragAlong(Array.Empty<Vector2>()));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(90)]
    public void A_hold_presses_stays_still_for_its_frames_and_releases_without_a_drag(int frames)
    {
        var log = Target();

        driver.HoldAt(Spot, frames);

        Assert.Equal(["down", "up"], log.Events);
        // The up comes one frame after the held ones: 2 frames after the down for a hold of 1, and
        // 91 for 90.
        Assert.Equal(frames + 1, log.DownUpFrames[1] - log.DownUpFrames[0]);
        // Even the long hold still counts as a click on release.
        Assert.Single(log.Clicks);
        Assert.False(Input.GetPointerButton(PointerButton.Left));
    }

    [Fact]
    public void Holding_still_after_a_move_keeps_the_button_down_and_sends_no_more_drags()
    {
        var log = Target();
        driver.PressAt(Spot);
        driver.MoveTo(Spot + new Vector2(60, 0));
        // Counted after the move, so the comparison covers only the two seconds of holding still.
        var drags = log.DragPoints.Count;

        driver.HoldStill(2.0);

        Assert.Equal(drags, log.DragPoints.Count);
        Assert.True(Input.GetPointerButton(PointerButton.Left));
        driver.ReleasePointer();
        // Standing still does not end the drag; the release does.
        Assert.Equal("enddrag", log.Events[^1]);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.5)]
    public void A_double_tap_clicks_twice_at_one_point_the_gap_apart(double gap)
    {
        var log = Target();

        driver.DoubleTapAt(Spot, gap);

        Assert.Equal(2, log.Clicks.Count);
        Assert.All(log.Clicks, c => Assert.Equal(Spot, c.At));
        var apart = log.Clicks[1].Time - log.Clicks[0].Time;
        // The gap is a lower bound, and the frames of the taps themselves may add up to four: at
        // 0.5 s the clicks are at most about 0.57 s apart.
        Assert.InRange(apart, gap, gap + 4 * HeadlessHost.FrameSeconds);
        Assert.True(apart < 0.8);
        Assert.DoesNotContain("drag", log.Events);
    }
}
