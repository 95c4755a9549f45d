/*
 * Pins down which strings InvariantNumber accepts as floats and integers, and that a rejected
 * string, null included, yields false together with zero.
 */
using MistyHarbour.Tests.Story;
using Xunit;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Toolkit;

public sealed class InvariantNumberTests
{
    /// <summary>
    /// The value 1e39 is well formed but exceeds the float maximum of about 3.4e38, so it is
    /// refused instead of becoming infinity.
    /// </summary>
    [Theory]
    [InlineData("2", true, 2f)]
    [InlineData("-0.25", true, -0.25f)]
    [InlineData("+.5e1", true, 5f)]
    [InlineData("3.", true, 3f)]
    [InlineData("1e", false, 0f)]
    [InlineData(".", false, 0f)]
    [InlineData("-", false, 0f)]
    [InlineData(" 1", false, 0f)]
    [InlineData("1 ", false, 0f)]
    [InlineData("1,5", false, 0f)]
    [InlineData("1,000", false, 0f)]
    [InlineData("0x10", false, 0f)]
    [InlineData("NaN", false, 0f)]
    [InlineData("-Infinity", false, 0f)]
    [InlineData("1e39", false, 0f)]
    [InlineData("", false, 0f)]
    [InlineData(null, false, 0f)]
    public void Floats_read_only_in_plain_finite_decimal_form(string? text, bool ok, float expected)
    {
        // German uses the comma as decimal separator, so a parser that followed the current
        // culture would accept "1,5" here.
        using var comma = new CultureScope("de-DE");

        // Tuple elements are evaluated left to right, so value is already assigned when the second
        // element reads it.
        Assert.Equal((ok, expected), (InvariantNumber.TryParseFloat(text, out var value), value));
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue, so overflow is reported as a failed parse, not
    /// wrapped or thrown.
    /// </summary>
    [Theory]
    [InlineData("-12", true, -12)]
    [InlineData("+7", true, 7)]
    [InlineData("1.0", false, 0)]
    [InlineData(" 3", false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void Integers_read_only_as_sign_and_digits(string? text, bool ok, int expected)
    {
        Assert.Equal((ok, expected), (InvariantNumber.TryParseInt(text, out var value), value));
    }
}
