using System.Numerics;
using Loom.UI;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.DragDrop;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Rotation;

/// <summary>
/// Where the clock of the content takes a hand: a press anywhere along a hand, from near the pin to its tip and a
/// finger's width either side of it, drags that hand; where two hands are near, the nearer one; away from both,
/// none. Played by the pointer on the clock's own template.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ClockHandGripTests : PuzzleWorld
{
    private const float MinuteLength = 169f;
    private const float HourLength = 110f;

    private readonly RotateClockGame game;

    public ClockHandGripTests()
    {
        game = LoadWithoutTexts<RotateClockGame>("Puzzles/Clock.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step();
    }

    private RectTransform Face => (RectTransform)game.hour!.Transform.Parent!;

    private TouchItem HandNamed(string name) => name == "minute" ? game.minute! : game.hour!;

    /// <summary>A point of the face along a hand's angle, at a distance from the pin and an offset to its left (negative: its right).</summary>
    private Vector2 Along(float handAngle, float distance, float offset)
    {
        var radians = (handAngle + 90f) * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var left = new Vector2(-along.Y, along.X);
        return ScreenOf(Face, distance * along + offset * left);
    }

    /// <summary>Presses at a point and drags round the face, a few degrees per frame, to point at an angle.</summary>
    private void DragFrom(Vector2 press, float from, float to)
    {
        var path = new List<Vector2> { press };
        for (var i = 1; i <= 20; i++)
            path.Add(Along(from + Angles.GetDegreeDelta(from, to) * i / 20f, 150f, 0f));
        driver.DragAlong(path);
    }

    [Theory]
    [InlineData("minute", 0.5f, 0f)]    // its middle
    [InlineData("minute", 0.5f, 20f)]   // beside its middle, off the drawn hand
    [InlineData("minute", 0.5f, -20f)]
    [InlineData("minute", 0.15f, 0f)]   // near the pin
    [InlineData("minute", 0.95f, -18f)] // beside its tip
    [InlineData("minute", 1.05f, 0f)]   // just past its tip
    [InlineData("hour", 0.5f, 0f)]
    [InlineData("hour", 0.5f, 22f)]
    [InlineData("hour", 0.25f, 16f)]
    [InlineData("hour", 0.95f, 20f)]
    public void A_press_anywhere_along_a_hand_drags_that_hand(string name, float along, float offset)
    {
        var hand = HandNamed(name);
        var other = hand == game.hour ? game.minute! : game.hour!;
        var from = hand.Transform.LocalRotationZ;
        var otherAngle = other.Transform.LocalRotationZ;
        var target = from - 100f;

        DragFrom(Along(from, along * (hand == game.hour ? HourLength : MinuteLength), offset), from, target);

        Assert.Equal(0f, Angles.GetDegreeDelta(hand.Transform.LocalRotationZ, target), 1);
        Assert.Equal(otherAngle, other.Transform.LocalRotationZ);
    }

    [Theory]
    [InlineData(2f, "minute")]  // nearer the minute hand, on the hour hand's drawn edge
    [InlineData(9f, "hour")]
    public void Where_both_hands_are_near_the_nearer_one_is_taken(float offsetFromMinute, string taken)
    {
        // The hour hand just clockwise of the minute hand, both standing up; the press between them, left of the hour hand.
        game.minute!.Transform.LocalRotationZ = 0f;
        game.hour!.Transform.LocalRotationZ = -8f;
        var hand = HandNamed(taken);
        var other = hand == game.hour ? game.minute : game.hour;
        var otherAngle = other.Transform.LocalRotationZ;

        DragFrom(Along(0f, 90f, -offsetFromMinute), hand.Transform.LocalRotationZ, 100f);

        Assert.Equal(0f, Angles.GetDegreeDelta(hand.Transform.LocalRotationZ, 100f), 1);
        Assert.Equal(otherAngle, other.Transform.LocalRotationZ);
    }

    [Fact]
    public void A_press_on_the_face_away_from_both_hands_turns_neither()
    {
        var hour = game.hour!.Transform.LocalRotationZ;
        var minute = game.minute!.Transform.LocalRotationZ;

        DragFrom(Along(-150f, 100f, 0f), -150f, -60f);
        DragFrom(Along(hour, 60f, 60f), hour, hour - 90f);

        Assert.Equal(hour, game.hour.Transform.LocalRotationZ);
        Assert.Equal(minute, game.minute.Transform.LocalRotationZ);
    }
}
