/*
 * Checks how `ForgeTool.ByteConversion` writes a byte count as text: the unit, the rounding and
 * the decimal mark. The mark comes from the current culture, so the test sets that first and
 * restores it even when the check fails.
 */
using System.Globalization;
using Vesk.Forge;
using Xunit;

namespace MistyHarbour.Tests.Framework.Forge;

[Collection(WorldCollection.Name)]
public sealed class ByteConversionTests
{
    /// <summary>
    /// The unit is chosen before rounding, so 1048575 stays in KB and shows as 1024KB. Ties go to
    /// the even digit: 1.5 and 2.5 KB both give 2KB, and 1.125 MB gives 1.12MB.
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(1023, "1023B")]
    [InlineData(1023.5, "1024B")]
    [InlineData(1024, "1KB")]
    [InlineData(1536, "2KB")]
    [InlineData(2560, "2KB")]
    [InlineData(1048575, "1024KB")]
    [InlineData(1048576, "1MB")]
    [InlineData(2621440, "2.5MB")]
    [InlineData(1179648, "1.12MB")]
    [InlineData(1441792, "1.38MB")]
    [InlineData(1073741823, "1024MB")]
    [InlineData(1073741824, "1GB")]
    [InlineData(1073741824d * 1500, "1500GB")]
    [InlineData(1073741824d * 3.14159, "3.14GB")]
    [InlineData(2621440, "2,5MB", "de-DE")]
    public void Picks_the_unit_and_rounds_to_even_with_the_players_decimal_mark(double length, string expected, string culture = "")
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(expected, ForgeTool.ByteConversion(length));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
