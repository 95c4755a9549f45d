using MistyHarbour.MiniGames.Rotation;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Rotation;

public sealed class DialRulesTests
{
    [Theory]
    [InlineData(10f, 15f, 12f, 16f)] // the dial catches up with the disc and pushes it a degree ahead
    [InlineData(10f, 5f, 12f, 12f)] // turning away leaves it
    [InlineData(15f, 10f, 12f, 9f)] // the other way round
    [InlineData(10f, 11f, 12f, 12f)] // not yet reached
    [InlineData(-175f, 175f, 180f, 174f)] // across the half turn
    [InlineData(100f, -100f, 10f, 10f)] // a pair straddling the far side of the circle sweeps nothing
    public void The_dial_carries_a_disc_it_sweeps_over(float oldAngle, float newAngle, float disc, float expected)
    {
        float[] angles = [newAngle, disc];
        DialRules.Carry(angles, oldAngle, newAngle);
        Assert.Equal(expected, angles[1], 3);
    }

    [Fact]
    public void A_pushed_disc_pushes_the_next_in_turn()
    {
        float[] angles = [15f, 12f, 14f];
        DialRules.Carry(angles, 10f, 15f);
        Assert.Equal([15f, 16f, 17f], angles);
    }

    [Theory]
    [InlineData(0f, 8f, 10f, 8f)]
    [InlineData(0f, 10f, 10f, 10f)] // the largest turn itself is taken
    [InlineData(0f, 10.5f, 10f, null)] // a jump further turns nothing
    [InlineData(355f, 3f, 10f, 8f)]
    public void One_drag_event_turns_the_dial_by_at_most_the_largest_turn(float last, float pointer, float max, float? expected)
    {
        var turn = DialRules.Turn(last, pointer, max);
        Assert.Equal(expected.HasValue, turn.HasValue);
        if (expected.HasValue)
            Assert.Equal(expected.Value, turn!.Value, 3);
    }

    [Theory]
    [InlineData(-60f, 60f, -120f, true)]
    [InlineData(-50f, 70f, -130f, true)] // exactly the tolerance away counts as right
    [InlineData(-49.9f, 60f, -120f, false)]
    [InlineData(300f, 420f, 240f, true)] // whole turns do not matter
    [InlineData(-60f, -120f, 60f, false)]
    public void The_safe_opens_with_every_element_within_the_tolerance(float dial, float disc1, float disc2, bool expected)
    {
        Assert.Equal(expected, DialRules.IsOpen([dial, disc1, disc2], [-60f, 60f, -120f], 10f));
    }
}
