/*
 * Checks the arithmetic of steps round a ring of numbered places, where counting past either end
 * wraps to the other.
 */
using MistyHarbour.MiniGames.Ring;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Ring;

public sealed class RingStepTests
{
    /// <summary>
    /// In a ring of two, both ways lead to the same neighbour and the expected answer is 1, not -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(2, 0, 0, 0)]
    [InlineData(2, 1, 0, 1)]
    [InlineData(2, 0, 1, 1)]
    [InlineData(8, 4, 3, 1)]
    [InlineData(8, 2, 3, -1)]
    [InlineData(8, 0, 7, 1)]
    [InlineData(8, 7, 0, -1)]
    [InlineData(8, 5, 3, RingStep.Jump)]
    [InlineData(8, 3, 3, 0)]
    public void A_press_steps_by_one_either_way_or_jumps(int count, int index, int last, int signed) =>
        Assert.Equal(signed, RingStep.Signed(index, last, count));

    /// <summary>
    /// From 3 to 2 in a ring of eight, 2 - 3 = -1 wraps to 7.
    /// </summary>
    [Theory]
    [InlineData(8, 2, 3, 7)]
    [InlineData(8, 5, 3, 2)]
    [InlineData(2, 0, 1, 1)]
    [InlineData(1, 0, 0, 0)]
    public void The_forward_step_never_goes_negative(int count, int index, int last, int forward) =>
        Assert.Equal(forward, RingStep.Forward(index, last, count));

    /// <summary>
    /// Eight places take seven steps: 3 + 7 = 10 wraps to 2.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(3, -1, 4)]
    [InlineData(0, -1, 1)]
    [InlineData(7, 1, 6)]
    public void A_trace_of_eight_ends_beside_its_start_on_the_other_side(int start, int direction, int end) =>
        Assert.Equal(end, RingStep.End(start, direction, 8));

    [Fact]
    public void A_trace_runs_from_its_start_to_its_last_press_round_the_ring()
    {
        Assert.Equal([6, 7, 0, 1], RingStep.Trace(6, 1, 1, 8));
        Assert.Equal([1, 0, 7], RingStep.Trace(1, 7, -1, 8));
        // Start and last press coincide, so direction 0 yields one place.
        Assert.Equal([4], RingStep.Trace(4, 4, 0, 8));
    }
}
