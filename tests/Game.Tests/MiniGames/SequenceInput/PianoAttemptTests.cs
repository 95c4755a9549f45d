/*
 * Checks how a piano attempt collects key indices and judges them against a melody. The result
 * stays Incomplete until as many notes are written as the melody has, even if those so far are
 * right.
 */
using MistyHarbour.MiniGames.SequenceInput;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SequenceInput;

public sealed class PianoAttemptTests
{
    [Theory]
    [InlineData(new[] { 2, 0 }, PianoAttempt.Incomplete)]
    [InlineData(new[] { 2, 0, 1 }, PianoAttempt.Right)]
    [InlineData(new[] { 2, 1, 0 }, PianoAttempt.Wrong)]
    public void The_attempt_is_judged_once_every_note_is_written(int[] keys, int expected)
    {
        var attempt = new PianoAttempt([2, 0, 1]);
        foreach (var key in keys)
            attempt.Write(key);
        Assert.Equal(expected, attempt.Result);
    }

    [Fact]
    public void Presses_after_the_last_note_are_ignored()
    {
        var attempt = new PianoAttempt([1, 1]);
        attempt.Write(1);
        attempt.Write(1);
        // Write returns false for the extra press and leaves Inputs alone, so a late key cannot
        // spoil a finished melody.
        Assert.False(attempt.Write(0));
        Assert.Equal([1, 1], attempt.Inputs);
        Assert.Equal(PianoAttempt.Right, attempt.Result);

        attempt.Reset();
        Assert.Equal(0, attempt.Written);
        Assert.Equal(PianoAttempt.Incomplete, attempt.Result);
    }
}
