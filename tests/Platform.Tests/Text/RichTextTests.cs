/*
 * Parses short colour-tag samples and checks both the visible text and the colour on its
 * characters. A tag with a readable colour vanishes from PlainText, while one without stays there
 * as typed.
 */
using Loom.Text;
using Xunit;

namespace Loom.Tests.Text;

public sealed class RichTextTests
{
    [Theory]
    [InlineData("<color=magenta>a</color>", "#FF00FFFF")]
    [InlineData("<color=\"cyan\">a</color>", "#00FFFFFF")]
    [InlineData("<color=#102030>a</color>", "#102030FF")]
    [InlineData("<colour=Clear>a</colour>", "#00000000")]
    public void Colour_tags_take_names_and_hex_forms(string markup, string expected)
    {
        var text = RichText.Parse(markup);
        Assert.Equal("a", text.PlainText);
        Assert.Equal(expected, text.Characters[0].Color!.Value.ToHtml());
    }

    /// <summary>
    /// Bare 102030 is refused for want of the leading #, though the same digits pass with it.
    /// </summary>
    [Theory]
    [InlineData("<color=102030>a")]
    [InlineData("<color=nocolour>a")]
    public void An_unknown_colour_stays_as_text(string markup)
    {
        var text = RichText.Parse(markup);
        Assert.Equal(markup, text.PlainText);
        Assert.All(text.Characters, c => Assert.Null(c.Color));
    }
}
