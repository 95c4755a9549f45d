using System.Numerics;
using Loom;
using Loom.Headless;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.DragDrop;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Rotation;

/// <summary>The puzzle room's rotation games as the content builds them, solved through taps and drags.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RotationContentTests : PuzzleWorld
{
    protected override void Reset()
    {
        RandomSource.Use(null);
        base.Reset();
    }

    [Theory]
    [InlineData("Puzzles/TurnTiles.prefab")]
    [InlineData("Puzzles/MirrorTiles.prefab")]
    public void The_tiles_are_put_right_by_taps(string address)
    {
        RandomSource.UseSeed(5);
        var game = Load<WireConnectGame>(address);
        game.StartGame(flow, finishes.Add);
        host.Step();
        for (var i = 0; i < game.Items.Count; i++)
        {
            var rect = game.Items[i].SceneObject.RectTransform!;
            while (game.Tiles[i].dir != 0)
            {
                var dir = game.Tiles[i].dir;
                var nearTop = game.useMirror && (dir & TileTurn.MirrorAcross) == 0;
                driver.ClickAt(ScreenOf(rect, rect.Rect.Center + (nearTop ? new Vector2(0, rect.Rect.Height * 0.45f) : Vector2.Zero)));
            }
        }
        host.StepSeconds(1.1);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_clock_is_set_by_dragging_both_hands()
    {
        var game = Load<RotateClockGame>("Puzzles/Clock.prefab");
        game.StartGame(flow, finishes.Add);
        DragHand(game, game.hour!, game.targetHourAngle);
        DragHand(game, game.minute!, game.targetMinuteAngle);
        host.StepSeconds(1.2);
        Assert.Equal([null], finishes);
    }

    private void DragHand(RotateClockGame game, TouchItem hand, float target)
    {
        var face = (Loom.UI.RectTransform)game.hour!.Transform.Parent!;
        var from = hand.Transform.LocalRotationZ;
        var turn = MiniGameUtil.GetDegreeDelta(from, target);
        var path = new List<Vector2> { TestDriver.CenterOf(hand.SceneObject) };
        for (var i = 0; i <= 30; i++)
        {
            var radians = (from + turn * i / 30f + 90f) * MathF.PI / 180f;
            path.Add(ScreenOf(face, 160f * new Vector2(MathF.Cos(radians), MathF.Sin(radians))));
        }
        driver.DragAlong(path);
    }

    [Fact]
    public void The_safe_opens_to_the_three_turns_of_its_hints()
    {
        var game = Load<RotateLockGame>("Puzzles/Safe.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step(2);
        var targets = game.targetDegrees;
        var (dial, outer, inner) = (game.lockList[0], game.lockList[1], game.lockList[2]);
        var parent = (Loom.UI.RectTransform)dial.Transform.Parent!;
        var pointer = 0f;

        void TurnUntil(float direction, Func<bool> done)
        {
            Vector2 At(float degrees) => ScreenOf(parent, 150f * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)));
            driver.PressAt(At(pointer));
            for (var step = 0; step < 400 && !done(); step++)
            {
                pointer += 4f * direction;
                driver.MoveTo(At(pointer));
            }
            driver.ReleasePointer();
        }

        static bool Near(float angle, float target) => Math.Abs(MiniGameUtil.GetDegreeDelta(angle, target)) <= 2.5f;

        TurnUntil(-1, () => Near(inner.LocalRotationZ, targets[2]) && Near(outer.LocalRotationZ, inner.LocalRotationZ + 1f));
        TurnUntil(1, () => Near(outer.LocalRotationZ, targets[1]));
        TurnUntil(-1, () => Near(dial.LocalRotationZ, targets[0]));
        host.StepSeconds(1.5);
        Assert.Equal([null], finishes);
    }
}
