/*
 * Turns a safe's dial and its two discs by simulated drags and checks where each of them comes to
 * rest. The constructor builds the safe with the discs at 30 and 90 degrees. PointerAt turns an
 * angle into a screen point, and TurnUntil makes one whole drag, from press to release, until a
 * condition holds. One test plays the full three-turn solution, the other checks how a sudden jump
 * of the pointer is treated.
 */
using System.Numerics;
using Loom;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.DragDrop;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Rotation;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RotateLockGameTests : PuzzleWorld
{
    private const float Radius = 150f;
    private readonly RotateLockGame game;
    private readonly SceneObject safe;
    /// <summary>
    /// Carries the pointer's angle from one TurnUntil to the next, so a new drag presses where the
    /// last one let go.
    /// </summary>
    private float pointerAngle;

    public RotateLockGameTests()
    {
        safe = SceneObject.CreateUI("Safe", canvas);
        safe.RectTransform!.SizeDelta = new Vector2(500, 500);
        game = safe.AddComponent<RotateLockGame>();
        var discOuter = Box("DiscOuter", safe, 0, 0, 460, 460);
        var discInner = Box("DiscInner", safe, 0, 0, 430, 430);
        var dial = Box("Dial", safe, 0, 0, 400, 400);
        discOuter.Transform.LocalRotationZ = 30f;
        discInner.Transform.LocalRotationZ = 90f;
        game.rotator = dial.AddComponent<TouchItem>();
        // The order here has to match targetDegrees, entry by entry: dial to -60, outer disc to
        // 60, inner disc to -120.
        game.lockList.AddRange([dial.RectTransform!, discOuter.RectTransform!, discInner.RectTransform!]);
        game.targetDegrees.AddRange([-60f, 60f, -120f]);
        host.Step();
    }

    private Vector2 PointerAt(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return ScreenOf(safe.RectTransform!, Radius * new Vector2(MathF.Cos(radians), MathF.Sin(radians)));
    }

    /// <summary>One drag round the dial, five degrees per frame in a direction (negative is clockwise), until done.</summary>
    private void TurnUntil(float direction, Func<bool> done)
    {
        var path = new List<Vector2> { PointerAt(pointerAngle) };
        driver.PressAt(path[0]);
        // Gives up after 400 moves, or 2000 degrees, without failing; the asserts after the call
        // have to notice that the goal was missed.
        for (var step = 0; step < 400 && !done(); step++)
        {
            pointerAngle += 5f * direction;
            driver.MoveTo(PointerAt(pointerAngle));
        }
        driver.ReleasePointer();
    }

    /// <summary>
    /// Accepts a window six degrees wide, wider than the five-degree moves of TurnUntil, so a
    /// turning part cannot step over its target unseen.
    /// </summary>
    private static bool Near(float angle, float target) => Math.Abs(Angles.GetDegreeDelta(angle, target)) <= 3f;

    [Fact]
    public void The_three_turns_of_the_solution_open_the_safe()
    {
        game.StartGame(flow, finishes.Add);
        host.Step();
        var dial = game.lockList[0];
        var outer = game.lockList[1];
        var inner = game.lockList[2];

        // Waits for the outer disc to lie beside the inner one as well, so that both have been
        // gathered up before the dial turns back.
        TurnUntil(-1, () => Near(inner.LocalRotationZ, -120f) && Near(outer.LocalRotationZ, inner.LocalRotationZ + 1f));
        Assert.Equal(dial.LocalRotationZ - 1f, outer.LocalRotationZ, 2); // both discs ride along, a degree apart
        host.StepSeconds(1.1);
        Assert.Empty(finishes);

        TurnUntil(1, () => Near(outer.LocalRotationZ, 60f));
        Assert.True(Near(inner.LocalRotationZ, -120f)); // left behind
        // The last turn brings back the dial alone, from beside the outer disc at 60 down to -60.
        TurnUntil(-1, () => Near(dial.LocalRotationZ, -60f));
        Assert.True(Near(outer.LocalRotationZ, 60f));

        host.StepSeconds(1.1);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void A_jump_larger_than_the_largest_turn_turns_nothing_but_moves_the_reference()
    {
        game.StartGame(flow, finishes.Add);
        host.Step();
        var dial = game.lockList[0];
        driver.PressAt(PointerAt(0));
        driver.MoveTo(PointerAt(5));
        driver.MoveTo(PointerAt(8));
        Assert.Equal(8f, dial.LocalRotationZ, 2);
        driver.MoveTo(PointerAt(40)); // a flick
        Assert.Equal(8f, dial.LocalRotationZ, 2);
        // Five degrees on from 40 adds five to the dial, 8 to 13. Had the reference stayed at 8,
        // this move would have counted as a jump of 37 and turned nothing.
        driver.MoveTo(PointerAt(45));
        Assert.Equal(13f, dial.LocalRotationZ, 2);
        driver.ReleasePointer();
    }
}
