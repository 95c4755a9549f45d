using System.Numerics;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.SequenceInput;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.DragDrop;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>
/// Solves the puzzle room's boards the way a player would, through the real pointer: clicks, taps, drags and
/// path drags on the screen, stepping the clock between them. The answers are read from the boards' content.
/// </summary>
internal sealed class PuzzleSolver(TestDriver driver)
{
    private HeadlessHost Host => driver.Host;

    /// <summary>Where a point of a rect's local space shows on the screen.</summary>
    public static Vector2 ScreenOf(RectTransform rect, Vector2 local)
    {
        LayoutRebuilder.RebuildDirty();
        return rect.LocalToScreenPoint(local);
    }

    /// <summary>Clicks a button once it is enabled again (games disable their buttons while they animate).</summary>
    public void ClickWhenReady(Button button)
    {
        Host.StepUntil(() => button.Enabled && button.SceneObject.ActiveInHierarchy, button.SceneObject.Name + " ready", 900);
        driver.Click(button);
    }

    public void Alchemy(AlchemyGame game)
    {
        foreach (var tube in game.recipe!.rightMixture)
            ClickWhenReady(game.tubeList[tube]);
        ClickWhenReady(game.bottle!);
    }

    /// <summary>A wrong tune first (every key once from the left), then the melody.</summary>
    public void Piano(PianoGame game)
    {
        for (var key = 0; key < game.correctPassword.Length; key++)
            driver.Click(game.keyDatas[key % game.keyDatas.Count].btn!);
        Host.StepSeconds(0.5);
        foreach (var key in game.correctPassword)
            driver.Click(game.keyDatas[key].btn!);
        Host.StepSeconds(0.5);
    }

    /// <summary>Every gear clicked off the frame, then three quick knocks on it, not waiting for each piece to fall.</summary>
    public void PhotoFrame(MistyHarbour.MiniGames.Scenes.PhotoFrameGame frame)
    {
        foreach (var gear in frame.gearList.Select(g => g!))
            driver.Click(gear);
        Host.StepSeconds(1.2);
        for (var knock = 0; knock < 3; knock++)
        {
            driver.Click(frame.nextStepTap!);
            Host.Step(6);
        }
    }

    /// <summary>A wrong press first (the last button), then the order.</summary>
    public void Mechanism(TapByOrderGame game)
    {
        ClickWhenReady(game.btnList[^1]);
        foreach (var button in game.orderList)
            ClickWhenReady(button);
    }

    /// <summary>Clicks the blocks by name, one move at a time.</summary>
    public void ClickBlocks(KlotskiGame game, params string[] names)
    {
        foreach (var name in names)
        {
            driver.Click(Block(game, name));
            Host.StepSeconds(0.3);
        }
    }

    /// <summary>Drags blocks by name, each by a screen offset.</summary>
    public void DragBlocks(KlotskiGame game, params (string Name, Vector2 By)[] moves)
    {
        foreach (var (name, by) in moves)
        {
            var from = TestDriver.CenterOf(Block(game, name).SceneObject);
            driver.Drag(from, from + by, steps: 6);
            Host.StepSeconds(0.3);
        }
    }

    public static KlotskiItem Block(KlotskiGame game, string name) => game.itemList.Single(i => i.SceneObject.Name == name);

    /// <summary>The shunting board's solution from item2, item3, item1: a null block is a slide of the lower part.</summary>
    public void Shunting(KlotskiGame2 game)
    {
        TouchItem one = game.item1!, two = game.item2!, three = game.item3!;
        (TouchItem? Block, int Step)[] solution =
        [
            (null, -1), (one, 1), (null, 1), (two, 1), (null, 1), (three, 1), (one, -1), (null, -1), (three, -1), (null, -1), (two, -1),
        ];
        foreach (var (block, step) in solution)
        {
            var from = block == null
                ? TestDriver.CenterOf(game.downPart!.SceneObject) + new Vector2(0, -25)
                : TestDriver.CenterOf(block.SceneObject);
            var by = block == null ? new Vector2(120 * step, 0) : new Vector2(0, 120 * step);
            driver.Drag(from, from + by, steps: 4);
            Host.StepSeconds(0.15);
        }
    }

    /// <summary>Taps every tile right: a tap beside its middle turns it (or flips it across), near its top edge flips it up and down.</summary>
    public void Tiles(WireConnectGame game)
    {
        for (var i = 0; i < game.Items.Count; i++)
        {
            var rect = game.Items[i].SceneObject.RectTransform!;
            for (var taps = 0; !game.Tiles[i].LooksRight && taps < 4; taps++)
            {
                var nearTop = game.useMirror && (game.Tiles[i].dir & TileTurn.MirrorAcross) == 0;
                // Near the top edge flips it upside down; towards a side (not its very middle, where either may be read) flips it across.
                driver.ClickAt(ScreenOf(rect, rect.Rect.Center + (nearTop ? new Vector2(0, rect.Rect.Height * 0.45f) : new Vector2(rect.Rect.Width * 0.3f, 0))));
            }
        }
    }

    public void Clock(RotateClockGame game)
    {
        DragHand(game, game.hour!, game.targetHourAngle);
        DragHand(game, game.minute!, game.targetMinuteAngle);
    }

    /// <summary>Presses the hand's middle and drags round the face to its target, the shorter way.</summary>
    private void DragHand(RotateClockGame game, TouchItem hand, float target)
    {
        var face = (RectTransform)game.hour!.Transform.Parent!;
        var from = hand.Transform.LocalRotationZ;
        var turn = Angles.GetDegreeDelta(from, target);
        var path = new List<Vector2> { TestDriver.CenterOf(hand.SceneObject) };
        for (var i = 0; i <= 30; i++)
        {
            var radians = (from + turn * i / 30f + 90f) * MathF.PI / 180f;
            path.Add(ScreenOf(face, 160f * new Vector2(MathF.Cos(radians), MathF.Sin(radians))));
        }
        driver.DragAlong(path);
    }

    /// <summary>
    /// The dial's three turns, four degrees per frame, each one held drag: clockwise until both discs ride along
    /// and the inner one stands at its target; anticlockwise a full turn until the outer one is carried to its
    /// target; clockwise until the dial itself stands at its target.
    /// </summary>
    public void Safe(RotateLockGame game)
    {
        var targets = game.targetDegrees;
        var (dial, outer, inner) = (game.lockList[0], game.lockList[1], game.lockList[2]);
        var parent = (RectTransform)dial.Transform.Parent!;
        var pointer = 0f;

        Vector2 At(float degrees) =>
            ScreenOf(parent, 150f * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)));

        void TurnUntil(float direction, Func<bool> done)
        {
            driver.PressAt(At(pointer));
            for (var step = 0; step < 400 && !done(); step++)
            {
                pointer += 4f * direction;
                driver.MoveTo(At(pointer));
            }
            driver.ReleasePointer();
        }

        static bool Near(float angle, float target) => Math.Abs(Angles.GetDegreeDelta(angle, target)) <= 2.5f;

        TurnUntil(-1, () => Near(inner.LocalRotationZ, targets[2]) && Near(outer.LocalRotationZ, inner.LocalRotationZ + 1f));
        TurnUntil(1, () => Near(outer.LocalRotationZ, targets[1]));
        TurnUntil(-1, () => Near(dial.LocalRotationZ, targets[0]));
    }

    /// <summary>Wipes the mist in strokes from left to right, row by row from the top, until the game has had enough.</summary>
    public void Clean(CleanGame game)
    {
        var glass = game.customPainter!.target!.RectTransform!;
        var size = glass.Rect.Size;
        for (var y = size.Y / 2 - 20; y > -size.Y / 2 && !game.IsFinish; y -= 50)
        {
            var path = new List<Vector2>();
            for (var x = -size.X / 2 + 10; x < size.X / 2; x += 40)
                path.Add(ScreenOf(glass, new Vector2(x, y)));
            driver.DragAlong(path);
        }
    }

    /// <summary>Traces each level of the web in one stroke: an Euler path over the level's segments, found from the level itself.</summary>
    public void Spiderweb(OneStrokeDrawGame game)
    {
        for (var level = game.curLevel; level < game.levels.Count; level++)
        {
            driver.DragAlong(OneStrokePath(game.segments).Select(p => Loom.Headless.TestDriver.CenterOf(p.SceneObject)).ToList());
            if (level == game.levels.Count - 1)
                return;
            // The mended step shows in the room with the game hidden; then the next level comes up.
            var shown = level;
            Host.StepUntil(() => game.curLevel > shown && game.drawState == OneStrokeDrawGame.DrawState.Idle && game.SceneObject.ActiveInHierarchy,
                "the web's level " + shown + " mended", 600);
            Host.Step(2);
        }
    }

    /// <summary>The points of a walk using every segment once (from an odd point when there is one).</summary>
    public static List<OneStrokePoint> OneStrokePath(IReadOnlyList<OneStrokeDrawGame.Segment> segments)
    {
        var unused = segments.Select(s => (s.point1!, s.point2!)).ToList();
        var points = unused.SelectMany(s => new[] { s.Item1, s.Item2 }).Distinct().ToList();
        var start = points.FirstOrDefault(p => unused.Count(s => s.Item1 == p || s.Item2 == p) % 2 == 1) ?? points[0];
        var stack = new Stack<OneStrokePoint>([start]);
        var path = new List<OneStrokePoint>();
        while (stack.Count > 0)
        {
            var at = stack.Peek();
            var next = unused.FindIndex(s => s.Item1 == at || s.Item2 == at);
            if (next < 0)
            {
                path.Add(stack.Pop());
                continue;
            }
            var (a, b) = unused[next];
            unused.RemoveAt(next);
            stack.Push(a == at ? b : a);
        }
        path.Reverse();
        return path;
    }
}
