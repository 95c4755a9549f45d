/*
 * Tests how a stroke path judges drag moves, and how it shows its nodes and decorations. A path is
 * loaded from points, Redisplay starts a trace, and Drag then accepts or refuses a move, moving
 * the brush forward along the stroke and handing back the points to draw. The table of moves
 * covers the judgement itself, and the other tests cover the returned points, the closest point
 * geometry and the display.
 */
using System.Globalization;
using System.Numerics;
using Loom;
using Loom.Headless;
using Vesk.Stroke;
using Xunit;

namespace MistyHarbour.Tests.Framework.Stroke;

/// <summary>The tracing judgement on a stroke's nodes: pure geometry, one table.</summary>
[Collection(WorldCollection.Name)]
public sealed class StrokePathDragTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public StrokePathDragTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// Parses "x,y x,y" with exactly one space between pairs; a doubled space would give an empty
    /// entry that fails to parse. The invariant culture keeps "99.5" readable on machines that use
    /// a decimal comma.
    /// </summary>
    private static Vector2[] Points(string text) =>
        text.Split(' ').Select(p => p.Split(',')).Select(xy =>
            new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture))).ToArray();

    private static StrokePath PathOf(string nodes)
    {
        var path = StrokePath.Create(SceneObject.CreateUI("Root"));
        path.Load(new StrokePathData(null, Points(nodes)), null, null, null);
        return path;
    }

    /// <summary>
    /// A move 119 away from the line is accepted and one 120 away is refused. Moving back never
    /// pulls the brush back: from 50, a move to -60 is 110 away and accepted with the brush left in
    /// place, while -70 is 120 away and refused. Reaching the last segment completes the stroke, so
    /// on a two-point stroke a move to 50 already gives node index 1 and completion.
    /// </summary>
    public static TheoryData<string, string, string, string> Moves => new()
    {
        // nodes, moves, accepted per move (1/0), then after the last move: node index, completed (c/-), brush x,y
        { "0,0 100,0", "50,0", "1", "1 c 50,0" },
        { "0,0 100,0", "-50,0", "1", "0 - 0,0" },
        { "0,0 100,0 200,0", "150,10", "1", "2 c 150,0" },
        { "0,0 100,0 200,0", "50,119", "1", "0 - 50,0" },
        { "0,0 100,0 200,0", "50,120", "0", "0 - 0,0" },
        { "0,0 100,0 200,0", "50,0 -60,0", "1 1", "0 - 50,0" },
        { "0,0 100,0 200,0", "50,0 -70,0", "1 0", "0 - 50,0" },
        { "0,0 100,0 200,0", "60,0 30,100", "1 1", "0 - 60,0" },
        // Node 1 at (200,200) lies 200 from the move to (390,0); the landing point is right on the stroke.
        { "0,0 200,200 400,0", "390,0", "0", "0 - 0,0" },
        { "0,0 200,200 400,0", "210,180", "1", "2 c 215,185" },
        { "0,0 100,0 100,100 0,100", "100,50", "1", "1 - 100,50" },
        { "0,0 100,0 100,100 0,100", "100,50 50,100", "1 1", "3 c 50,100" },
        { "0,0 100,0", "50,0 60,0", "1 0", "1 c 50,0" },
        // Repeated points: segments of no length are passed, never divided by.
        { "0,0 0,0 100,0", "50,0", "1", "2 c 50,0" },
        { "0,0 0,0 100,0", "-50,0", "1", "0 - 0,0" },
        { "0,0 100,0 100,0 200,0", "100,0", "1", "1 - 100,0" },
        { "0,0 100,0 100,0 200,0", "100,0 150,0", "1 1", "3 c 150,0" },
        { "0,0 100,0 100,0 200,0", "99.5,0 100,0", "1 1", "2 - 100,0" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_move_is_judged_against_the_strokes_nodes(string nodes, string moves, string accepted, string after)
    {
        var path = PathOf(nodes);
        path.Redisplay(null);

        // Select is lazy, so no drag happens here. The moves run in order when string.Join
        // enumerates the answers, which is why that assertion must come before the checks on the
        // path's state, and why enumerating twice would drag twice.
        var answers = Points(moves).Select(m => path.Drag(m, out _, out _) ? "1" : "0");

        Assert.Equal(accepted, string.Join(' ', answers));
        var parts = after.Split(' ');
        Assert.Equal(int.Parse(parts[0], CultureInfo.InvariantCulture), path.currentNodeIndex);
        Assert.Equal(parts[1] == "c", path.hasCompleted);
        var brush = Points(parts[2])[0];
        Assert.Equal(brush.X, path.lastPosition.X, 3);
        Assert.Equal(brush.Y, path.lastPosition.Y, 3);
        // A segment of no length could turn a division into NaN, which would then spread through
        // the dragged length.
        Assert.True(float.IsFinite(path.draggedLength));
    }

    [Fact]
    public void An_accepted_move_hands_over_the_points_to_draw_and_a_wobble_hands_over_none()
    {
        var path = PathOf("0,0 100,0 200,0");
        path.Redisplay(null);

        Assert.True(path.Drag(new Vector2(150, 20), out var result, out var points));
        Assert.Equal(new Vector2(150, 0), result);
        // The list begins at the old brush position, includes the node passed on the way and ends
        // at the landing point, so drawing it leaves no gap at the corner.
        Assert.Equal([new Vector2(0, 0), new Vector2(100, 0), new Vector2(150, 0)], points);

        // The first drag completed the stroke, so this call is needed to put the brush back at the
        // start and let the path accept moves again.
        path.Redisplay(null);
        Assert.True(path.Drag(new Vector2(50, 0), out _, out _));
        // A move to 20 lies behind the brush at 50. It is accepted, so the trace goes on, but the
        // brush stays put and there is nothing new to draw.
        Assert.True(path.Drag(new Vector2(20, 5), out result, out points));
        Assert.Equal(new Vector2(50, 0), result);
        Assert.Empty(points);
    }

    [Fact]
    public void A_complete_stroke_refuses_every_further_move()
    {
        var path = PathOf("0,0 100,0");
        path.Redisplay(null);
        Assert.True(path.Drag(new Vector2(10, 0), out _, out _));

        Assert.True(path.hasCompleted);
        // Even a move straight to the end node is refused once the stroke is complete, and the
        // result reports where the brush stopped.
        Assert.False(path.Drag(new Vector2(100, 0), out var result, out _));
        Assert.Equal(new Vector2(10, 0), result);
    }

    /// <summary>
    /// With both ends equal the answer is that point. Otherwise the result is clamped to the
    /// segment: x = -30 gives 0 and x = 130 gives 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(7, 3, 1, 1, 1, 1, 1, 1)]
    [InlineData(50, 20, 0, 0, 100, 0, 50, 0)]
    [InlineData(-30, 20, 0, 0, 100, 0, 0, 0)]
    [InlineData(130, -20, 0, 0, 100, 0, 100, 0)]
    public void The_closest_point_of_a_segment_is_finite_for_segments_of_no_length(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var closest = StrokeUtils.ClosestPointOnLine(new Vector2(px, py), new Vector2(ax, ay), new Vector2(bx, by));

        Assert.Equal(new Vector2(cx, cy), closest);
        StrokeUtils.PointProjectOnLine(new Vector2(px, py), new Vector2(ax, ay), new Vector2(bx, by), out var foot, out var along);
        // The projection is only required to be finite, as its foot is not compared with the
        // clamped point.
        Assert.True(float.IsFinite(along) && float.IsFinite(foot.X) && float.IsFinite(foot.Y));
    }

    [Fact]
    public void Decorations_appear_on_even_nodes_only_and_stop_once_faded()
    {
        var decoration = Loom.Content.Template.Parse("""{ "$template": 1, "name": "Spark", "rect": { "sizeDelta": [8, 8] } }""", "Spark.json");
        var path = StrokePath.Create(SceneObject.CreateUI("Root"));
        path.Load(new StrokePathData(null, Points("0,0 10,0 20,0 30,0 40,0 50,0")), null, null, decoration);
        path.Redisplay(null);

        for (var i = 0; i < 4; i++)
            path.EnterNextNode();
        // Four steps cover nodes 0 to 3, and only the even ones, at x = 0 and x = 20, get a
        // decoration.
        Assert.Equal([new Vector2(0, 0), new Vector2(20, 0)], path.decorations!.Children.Select(c => new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y)));

        path.FadeoutDecoration();
        // The next step would be the turn of node 4, an even one, so an unchanged count of two
        // shows that fading has stopped new decorations. The old ones are still children because
        // no time has been stepped.
        path.EnterNextNode();
        Assert.Equal(2, path.decorations.ChildCount);
        Assert.Null(path.decoration);
    }

    [Fact]
    public void Nodes_are_hidden_icons_that_point_along_the_stroke_and_pop_in_when_shown()
    {
        var path = PathOf("0,0 0,100 100,100");

        // A node's length is the distance along the stroke from its start, not the length of one
        // segment.
        Assert.Equal([0f, 100f, 200f], path.nodes.Select(n => n.length));
        Assert.All(path.nodes, n => Assert.Equal(Vector3.Zero, n.transform.LocalScale));
        // Node 1 at (0, 100) leads to (100, 100), so its rotated up axis must point along +X. The
        // last node has no segment after it and keeps the identity rotation.
        var up = Vector3.Transform(Vector3.UnitY, path.nodes[1].transform.LocalRotation);
        Assert.Equal(1f, up.X, 4);
        Assert.Equal(Quaternion.Identity, path.nodes[2].transform.LocalRotation);

        // Nullable so that a callback that never ran can be told apart from one that reported (0,
        // 0), the first node's position.
        Vector2? shownAt = null;
        path.Redisplay(p => shownAt = p);
        host.StepSeconds(0.3 + 0.035 * 2 + 0.05);
        Assert.Equal(Vector2.Zero, shownAt);
        Assert.All(path.nodes, n => Assert.Equal(1f, n.transform.LocalScale.X, 3));
    }
}
