using System.Numerics;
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
    private sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public readonly List<Vector2> DragPoints = new();

        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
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
        Assert.Equal(frame + 2, Time.FrameCount);

        driver.MoveTo(Spot + new Vector2(40, 0));
        Assert.Equal(["down", "begindrag", "drag"], log.Events);
        driver.MoveTo(Spot + new Vector2(80, 0));
        Assert.Equal(frame + 4, Time.FrameCount);
        Assert.Equal(2, log.DragPoints.Count);
        Assert.True(Input.GetPointerButton(PointerButton.Left));

        driver.ReleasePointer();
        Assert.Equal(["down", "begindrag", "drag", "drag", "up", "enddrag"], log.Events);
        Assert.False(Input.GetPointerButton(PointerButton.Left));
    }

    [Fact]
    public void A_drag_along_a_path_reports_each_point_in_turn()
    {
        var log = Target();
        var centre = new Vector2(500, 500);
        var path = Enumerable.Range(0, 8)
            .Select(i => centre + 150 * new Vector2(MathF.Cos(i * 0.2f), MathF.Sin(i * 0.2f)))
            .ToArray();

        driver.DragAlong(path);

        Assert.Equal(path.Skip(1), log.DragPoints);
        Assert.Equal("down", log.Events[0]);
        Assert.Equal("enddrag", log.Events[^1]);
    }

    [Fact]
    public void A_path_of_no_points_is_refused()
    {
        Assert.Throws<ArgumentException>(() => driver.DragAlong(Array.Empty<Vector2>()));
    }
}
