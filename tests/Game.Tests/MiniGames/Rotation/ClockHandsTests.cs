using System.Numerics;
using MistyHarbour.MiniGames.Rotation;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Rotation;

public sealed class ClockHandsTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)] // straight up
    [InlineData(-1f, 0f, 90f)] // to the left is a quarter counter-clockwise
    [InlineData(1f, 0f, -90f)]
    public void A_hand_points_at_the_pointer_with_up_as_nought(float x, float y, float expected)
    {
        Assert.Equal(expected, ClockHands.HandAngle(new Vector2(x, y)), 3);
    }

    [Theory]
    [InlineData(-90f, 10f, true)]
    [InlineData(-99.9f, 10f, true)]
    [InlineData(-100f, 10f, false)] // exactly the tolerance is not accepted
    [InlineData(270f, 10f, true)] // the same angle a turn round
    [InlineData(-80f, 10f, false)] // exactly the tolerance the other way
    public void A_hand_is_right_only_strictly_within_its_tolerance(float minuteAngle, float tolerance, bool expected)
    {
        Assert.Equal(expected, ClockHands.IsSet(-60f, -60f, 5f, minuteAngle, -90f, tolerance));
    }

    [Theory]
    [InlineData(190f, 0f, -170f)]
    [InlineData(-190f, 0f, 170f)]
    [InlineData(540f, 0f, 180f)]
    public void A_difference_is_brought_into_a_half_turn_either_way(float angle, float target, float expected)
    {
        Assert.Equal(expected, ClockHands.Difference(angle, target), 3);
    }
}
