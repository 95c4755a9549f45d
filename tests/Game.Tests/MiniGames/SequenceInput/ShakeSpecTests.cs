/*
 * Checks the parsing of shake texts, three numbers joined by underscores in the order angle,
 * vibrato, elasticity.
 */
using MistyHarbour.MiniGames.SequenceInput;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SequenceInput;

public sealed class ShakeSpecTests
{
    [Theory]
    [InlineData("30_10_1", 30f, 10, 1f)]
    [InlineData("-12.5_4_0.5", -12.5f, 4, 0.5f)]
    public void A_well_formed_shake_reads_its_three_numbers(string text, float angle, int vibrato, float elasticity)
    {
        Assert.True(ShakeSpec.TryParse(text, out var spec));
        Assert.Equal(new ShakeSpec(angle, vibrato, elasticity), spec);
    }

    /// <summary>
    /// Vibrato must be a whole number, so 1.5 is refused there, and a decimal comma is refused in
    /// the angle whatever the machine's culture.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("30_10")]
    [InlineData("30_10_1_2")]
    [InlineData("30_ten_1")]
    [InlineData("30_1.5_1")]
    [InlineData("30,5_10_1")]
    public void A_malformed_shake_is_refused(string? text)
    {
        Assert.False(ShakeSpec.TryParse(text, out _));
    }
}
