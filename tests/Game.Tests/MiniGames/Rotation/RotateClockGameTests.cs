/*
 * Drives a clock face with two draggable hands through simulated pointer input. The constructor
 * builds the face, hands, shadows and target angles in code and steps the host once. Each test
 * then starts the game, drags the hands with Turn or the raw driver, and reads the results from
 * the inherited finishes list. An angle of nought points straight up and grows counter-clockwise.
 */
using System.Numerics;
using Loom;
using Loom.Headless;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.Toolkit.DragDrop;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Rotation;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RotateClockGameTests : PuzzleWorld
{
    private readonly RotateClockGame game;
    private readonly SceneObject face;

    public RotateClockGameTests()
    {
        face = Box("Face", canvas, 0, 0, 500, 500);
        game = face.AddComponent<RotateClockGame>();
        game.hourShadow = Box("HourShadow", face, 0, 0, 30, 110).RectTransform;
        game.minuteShadow = Box("MinuteShadow", face, 0, 0, 20, 180).RectTransform;
        game.hour = Hand("Hour", 30, 110);
        game.minute = Hand("Minute", 20, 180);
        // The minute hand starts 60 degrees short of its target of 150, well outside its tolerance
        // of 8, so it has to be dragged before the clock can be right.
        game.minute.Transform.LocalRotationZ = 90f;
        game.targetHourAngle = -105f;
        game.hourToleranceAngle = 10f;
        game.targetMinuteAngle = 150f;
        game.minuteToleranceAngle = 8f;
        host.Step();
    }

    private TouchItem Hand(string name, float width, float length)
    {
        var hand = Box(name, face, 0, 0, width, length);
        // With the pivot at the middle of its lower end, the hand swings round its foot, so its
        // centre, where Turn first presses, lies halfway along it.
        hand.RectTransform!.Pivot = new Vector2(0.5f, 0);
        return hand.AddComponent<TouchItem>();
    }

    /// <summary>Drags a hand from its middle round the face to point at an angle, a few degrees per frame.</summary>
    private void Turn(TouchItem hand, float to)
    {
        var from = hand.Transform.LocalRotationZ;
        var rect = face.RectTransform!;
        // Keeps each move under six degrees: from 0 to -100 gives 17 + 1 = 18 moves of about 5.6
        // degrees. The added one also avoids dividing by zero when the hand already stands at its
        // goal.
        var steps = (int)Math.Ceiling(Math.Abs(to - from) / 6f) + 1;
        var path = new List<Vector2> { TestDriver.CenterOf(hand.SceneObject) };
        for (var i = 0; i <= steps; i++)
        {
            // Adds a quarter turn because a hand at nought points up, while cosine and sine
            // measure from the right.
            var angle = (from + (to - from) * i / steps + 90f) * MathF.PI / 180f;
            path.Add(ScreenOf(rect, 150f * new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
        }
        driver.DragAlong(path);
    }

    [Fact]
    public void Both_hands_dragged_to_the_time_finish_the_clock_and_their_shadows_follow()
    {
        game.StartGame(flow, finishes.Add);
        Turn(game.hour!, -100f);
        Assert.Equal(-100f, game.hour!.Transform.LocalRotationZ, 1);
        Assert.Equal(-100f, game.hourShadow!.LocalRotationZ, 1);
        host.StepSeconds(1.1);
        Assert.Empty(finishes); // the minute hand is still wrong

        Turn(game.minute!, 155f);
        host.StepSeconds(1.1);
        Assert.Equal([null], finishes);
        // Compared as a difference of angles, so a reading a whole turn away from 155 would still
        // match.
        Assert.Equal(0f, MistyHarbour.Toolkit.Angles.GetDegreeDelta(game.minuteShadow!.LocalRotationZ, 155f), 1);
    }

    [Fact]
    public void The_time_is_judged_only_when_a_drag_ends()
    {
        game.StartGame(flow, finishes.Add);
        Turn(game.hour!, -100f);
        driver.PressAt(TestDriver.CenterOf(game.minute!.SceneObject));
        var rect = face.RectTransform!;
        // Ends at 156, six degrees from the target and so within the tolerance, with the pointer
        // still held down.
        for (var angle = 90f; angle <= 156f; angle += 6f)
        {
            var radians = (angle + 90f) * MathF.PI / 180f;
            driver.MoveTo(ScreenOf(rect, 150f * new Vector2(MathF.Cos(radians), MathF.Sin(radians))));
        }
        host.StepSeconds(1.1);
        Assert.Empty(finishes);
        driver.ReleasePointer();
        host.StepSeconds(1.1);
        Assert.Equal([null], finishes);
    }
}
