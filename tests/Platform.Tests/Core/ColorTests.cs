/*
 * Checks the parsing of colour text into bytes, for hex forms and for names in any letter case,
 * and what is returned when the text is refused.
 */
using Xunit;

namespace Loom.Tests.Core;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("FF800040", 255, 128, 0, 64)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F804", 255, 136, 0, 68)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("White", 255, 255, 255, 255)]
    [InlineData("black", 0, 0, 0, 255)]
    [InlineData("BLUE", 0, 0, 255, 255)]
    [InlineData("green", 0, 255, 0, 255)]
    [InlineData("cyan", 0, 255, 255, 255)]
    [InlineData("magenta", 255, 0, 255, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("clear", 0, 0, 0, 0)]
    [InlineData("orange", 255, 128, 0, 255)]
    [InlineData("teal", 0, 128, 128, 255)]
    public void Parses_hex_forms_and_names(string text, int r, int g, int b, int a)
    {
        // Short forms double each digit: #F804 becomes FF, 88, 00 and 44, which is 255, 136, 0 and
        // 68. Eight digits also pass without the hash sign.
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("reddish")]
    [InlineData("#red")]
    [InlineData("F80")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void Refuses_what_is_neither_hex_nor_a_name(string? text)
    {
        Assert.False(Color.TryParseHtml(text, out var c));
        // A refused text still sets the out value, to white, so a caller that ignores the result
        // draws in white.
        Assert.Equal(Color.White, c);
    }
}
