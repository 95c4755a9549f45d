/*
 * Plays OneStrokeDrawGame on a canvas built in code and checks its drawing state, stored progress
 * and finish callback. The constructor builds three hidden levels, Start optionally stores a
 * progress value and opens the game, and Trace drives the pointer over the points of the level
 * then shown. Progress lives in the player data under key_SpiderWebFix, so it must be set before
 * the game starts. Timed steps of the host clock then carry the game through its mended pause to
 * the next level or the finish.
 */
using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit.DragDrop;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Drawing;

/// <summary>
/// The one-stroke game with three small levels (a bent path A-B-C, a triangle, one segment), traced through the
/// real pointer: press on a point, move over the others one frame each, release; or click the points in turn.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class OneStrokeDrawGameTests : PuzzleWorld
{
    private readonly OneStrokeDrawGame game;
    private readonly SceneObject holder;

    public OneStrokeDrawGameTests()
    {
        holder = Box("Window", canvas, 0, 0, 900, 600);
        var root = Box("Game", holder, 0, 0, 900, 600);
        // The root covers the whole window, so its image is taken out of pointer hits and leaves
        // them to the points.
        root.GetComponent<Image>()!.RaycastTarget = false;
        game = root.AddComponent<OneStrokeDrawGame>();
        var lines = SceneObject.CreateUI("Lines", root);
        lines.RectTransform!.SizeDelta = new Vector2(900, 600);
        game.linesRoot = lines.RectTransform;
        game.tmpLine = Line("Line", root, false);
        game.connectLine = Line("Band", root, false);
        game.btnClose = Box("Close", root, 400, 250, 60, 60);
        // B and C name each other here, so the level lists three links but has two segments; the
        // first test relies on this repeat.
        game.levels.Add(Level(root, 0, [("A", -200, 0, "B"), ("B", 0, 150, "C"), ("C", 200, 0, "B")]));
        game.levels.Add(Level(root, 1, [("A", -200, -100, "B"), ("B", 200, -100, "C"), ("C", 0, 150, "A")]));
        game.levels.Add(Level(root, 2, [("A", -200, 0, "B"), ("B", 200, 0, "")]));
        host.Step();
    }

    private static Image Line(string name, SceneObject parent, bool active)
    {
        var line = Box(name, parent, 0, 0, 10, 8);
        var image = line.GetComponent<Image>()!;
        image.RaycastTarget = false;
        line.SetActive(active);
        return image;
    }

    private static SceneObject Level(SceneObject parent, int index, (string Name, float X, float Y, string To)[] points)
    {
        var level = SceneObject.CreateUI("Level" + index, parent);
        level.RectTransform!.SizeDelta = new Vector2(900, 600);
        // Points are created first and linked in a second pass, because a link may name a point
        // that comes later in the array, as A does with B.
        var made = points.ToDictionary(p => p.Name, p =>
        {
            var box = Box(p.Name, level, p.X, p.Y, 60, 60);
            box.AddComponent<TouchItem>();
            var point = box.AddComponent<OneStrokePoint>();
            point.imgBackGround = box.GetComponent<Image>();
            return point;
        });
        foreach (var p in points)
            made[p.Name]._lineConnectPoint = p.To.Length == 0 ? [] : [made[p.To]];
        // Levels start hidden so that the one the game opens is the single active one, which Shown
        // depends on.
        level.SetActive(false);
        return level;
    }

    /// <summary>
    /// Single throws when no level or more than one is active, so each use also checks that exactly
    /// one is shown.
    /// </summary>
    private SceneObject Shown => game.levels.Single(l => l!.ActiveSelf)!;

    private void Start(float? stored = null)
    {
        if (stored is { } value)
            flow.playerData!.SetFloat(OneStrokeDrawGame.key_SpiderWebFix, value);
        game.StartGame(flow, finishes.Add);
        host.Step();
    }

    private Vector2 At(string point) => Loom.Headless.TestDriver.CenterOf(Shown.FindDescendant(point)!);

    /// <summary>
    /// The first point is pressed and the rest are passed in order. Their centres are looked up
    /// before the pointer moves, while the level is still shown.
    /// </summary>
    private void Trace(params string[] points)
    {
        driver.PressAt(At(points[0]));
        driver.MoveAlong(points.Skip(1).Select(At).ToList());
        driver.ReleasePointer();
    }

    private float Stored => flow.playerData!.GetFloat(OneStrokeDrawGame.key_SpiderWebFix);

    [Fact]
    public void Levels_traced_in_one_stroke_each_store_the_web_and_the_last_finishes()
    {
        // The captured message says that a segment already exists; one entry is expected, for the
        // second listing of B-C.
        using var log = new LogCapture("已经存在线段");
        Start();
        Assert.Equal("Level0", Shown.Name);
        Assert.Equal(2, game.lineNumber); // B-C listed from both ends is one segment
        Assert.Single(log.Entries);
        Assert.True(game.btnClose!.ActiveSelf);

        Trace("A", "B", "C");
        Assert.Equal(OneStrokeDrawGame.DrawState.Success, game.drawState);
        // After 1.2 s the window is hidden and the step stored; 2.1 s more brings it back with the
        // next level. The second level waits the sum, 3.3 s, in one go.
        host.StepSeconds(1.2);
        Assert.False(holder.ActiveSelf);
        Assert.Equal(1f, Stored);
        host.StepSeconds(2.1);
        Assert.True(holder.ActiveSelf);
        Assert.Equal("Level1", Shown.Name);
        Assert.Equal(3, game.lineNumber);

        Trace("A", "B", "C", "A");
        host.StepSeconds(3.3);
        Assert.Equal(2f, Stored);
        Assert.Equal("Level2", Shown.Name);

        // The segment is authored from A to B and traced from B, so direction must not matter.
        Trace("B", "A");
        host.StepSeconds(0.3);
        Assert.Equal(3f, Stored);
        // The mended web stays a moment before the game finishes.
        Assert.Empty(finishes);
        host.StepSeconds(OneStrokeDrawGame.MendedSeconds);
        Assert.Equal([null], finishes);
        Assert.DoesNotContain(game.levels, l => l!.ActiveSelf);
        Assert.Empty(game.segments);
    }

    /// <summary>
    /// Level 0 has the segments A-B and B-C. The straight move from A to C passes 150 units away
    /// from B, so it cannot pick B up on the way and counts as a direct A-C move.
    /// </summary>
    [Theory]
    [InlineData("A C")] // no segment joins them
    [InlineData("A B A")] // back over a traced segment
    public void A_wrong_move_resets_the_whole_level_and_says_so(string stroke)
    {
        game.brokenTip = Box("Broken", holder, 0, -280, 400, 40);
        game.brokenTip.SetActive(false);
        Start();
        Trace(stroke.Split(' '));
        host.Step(2);
        Assert.True(game.brokenTip.ActiveSelf);
        host.StepSeconds(game.brokenTipSeconds + 0.1);
        Assert.False(game.brokenTip.ActiveSelf);

        Assert.Equal(OneStrokeDrawGame.DrawState.Idle, game.drawState);
        Assert.Equal(0, game.passNumber);
        Assert.All(game.segments, s => Assert.False(s.isPass));
        Assert.All(game.segments, s => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), s.line!.Color));
        Assert.False(game.connectLine!.SceneObject.ActiveSelf);

        // A full trace from A succeeds only if the reset also cleared the current point and the
        // passed segments.
        Trace("A", "B", "C");
        Assert.Equal(OneStrokeDrawGame.DrawState.Success, game.drawState);
    }

    [Fact]
    public void A_lift_keeps_the_stroke_and_clicks_draw_it_on_point_by_point()
    {
        Start();
        Trace("A", "B");
        host.Step(2);
        Assert.Equal(OneStrokeDrawGame.DrawState.Drawing, game.drawState);
        Assert.Equal(1, game.passNumber);

        // The lift left the stroke at B with one of two segments passed, so a click on C completes
        // B-C.
        driver.ClickAt(At("C"));
        Assert.Equal(OneStrokeDrawGame.DrawState.Success, game.drawState);
    }

    [Fact]
    public void A_quick_flick_across_a_point_still_reaches_it()
    {
        Start();
        var a = At("A");
        var c = At("C");
        var b = At("B");
        // One frame from A to a spot beyond B, straight across it, then one to C.
        driver.PressAt(a);
        // From A (-200, 0) to B (0, 150) the step is (200, 150), and a fifth of it overshoots B by
        // (40, 30). That is outside B's 60-unit box, so no frame has the pointer on B and the game
        // must find it along the path between frames.
        driver.MoveAlong([b + (b - a) * 0.2f, c]);
        driver.ReleasePointer();
        Assert.Equal(OneStrokeDrawGame.DrawState.Success, game.drawState);
    }

    /// <summary>
    /// The stored number is the count of mended steps and so the index of the next level: 1.9 drops
    /// its fraction and opens level 1, and a negative value opens level 0.
    /// </summary>
    [Theory]
    [InlineData(2f, "Level2")]
    [InlineData(1.9f, "Level1")]
    [InlineData(-3f, "Level0")]
    public void The_stored_web_state_picks_the_level_to_open_at(float stored, string level)
    {
        Start(stored);
        Assert.Equal(level, Shown.Name);
        Assert.Empty(finishes);
    }

    /// <summary>
    /// With three levels, 3 or more means nothing is left to trace, so the callback comes during
    /// the start and curLevel stays at -1.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(4f)]
    public void A_web_stored_whole_finishes_at_once_without_a_level(float stored)
    {
        Start(stored);

        Assert.Equal([null], finishes);
        Assert.DoesNotContain(game.levels, l => l!.ActiveSelf);
        Assert.Equal(-1, game.curLevel);
    }

    [Fact]
    public void A_game_destroyed_while_it_shows_a_mended_step_does_nothing_afterwards()
    {
        Start();
        Trace("A", "B", "C");
        // Half a second falls inside the pause before the step is stored. The 4 s after the
        // destruction outlast the whole 3.3 s sequence, so a leftover timer would show up as a
        // stored value or a finish.
        host.StepSeconds(0.5);

        SceneObject.Destroy(holder);
        host.StepSeconds(4);

        Assert.Equal(0f, Stored);
        Assert.Empty(finishes);
    }
}
