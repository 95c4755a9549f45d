/*
 * Checks that TextTrim shortens a label's text to the longest prefix that fits together with a
 * postfix. In single-line use the limit is the label's width less a safe distance; in multi-line
 * mode it is the height. Expected limits are measured with the same font the label uses, so the
 * tests do not depend on fixed glyph widths.
 */
using System.Numerics;
using Loom;
using Loom.Text;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit.Text;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Text;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TextTrimTests : CanvasWorld
{
    /// <summary>
    /// Read once for the whole test run and shared with the other text tests, which need a real
    /// font to measure with.
    /// </summary>
    internal static readonly FontAsset Font = new("DejaVuSans",
        File.ReadAllBytes(Path.Combine(ContentLocator.FindRoot()!, "Fonts", "DejaVuSans.ttf")));

    private Label MakeLabel(float width, float height = 60)
    {
        var item = SceneObject.CreateUI("Label", canvas);
        item.RectTransform!.SizeDelta = new Vector2(width, height);
        var label = item.AddComponent<Label>();
        label.Font = Font;
        label.FontSize = 30;
        return label;
    }

    /// <summary>
    /// Unlimited width and height keep the text from wrapping, so this is the length of a single
    /// line.
    /// </summary>
    private static float Width(Label label, string s) => label.GetPreferredValues(s, float.PositiveInfinity, float.PositiveInfinity).X;

    [Theory]
    [InlineData("")]
    [InlineData("Harbour")]
    public void A_text_that_fits_is_set_unchanged(string text)
    {
        var label = MakeLabel(400);

        TextTrim.SetTextWithTrim(label, text, 10, "...");

        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void A_text_too_wide_becomes_its_longest_prefix_that_fits_with_the_postfix()
    {
        const string text = "The lamp keeper climbs the stairs";
        var probe = MakeLabel(1);
        // One unit above the width of the expected result, so that "cl..." fits and "cli..." does
        // not.
        var limit = Width(probe, "The lamp keeper cl...") + 1;
        // The 10 added here is taken off again by the safe distance passed below, which leaves
        // exactly the limit.
        var label = MakeLabel(limit + 10);

        TextTrim.SetTextWithTrim(label, text, 10, "...");

        Assert.Equal("The lamp keeper cl...", label.Text);
        Assert.True(Width(label, label.Text) < limit);
        Assert.True(Width(label, "The lamp keeper cli...") >= limit);
    }

    [Fact]
    public void No_prefix_that_fits_leaves_the_postfix_alone()
    {
        // 12 less the safe distance of 10 leaves 2 units, too few for a letter at font size 30.
        var label = MakeLabel(12);

        TextTrim.SetTextWithTrim(label, "Lighthouse", 10, "...");

        Assert.Equal("...", label.Text);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(90)]
    [InlineData(120)]
    [InlineData(150)]
    [InlineData(200)]
    public void A_cut_never_splits_a_character_of_two_text_units(float width)
    {
        var label = MakeLabel(width);

        // Each symbol here takes two chars, and the widths in the theory make the cut fall at
        // different places among them.
        TextTrim.SetTextWithTrim(label, "ab\U0001F56F\U0001F56F\U0001F56Fcd\U0001F30A\U0001F30A", 10, "...");

        var text = label.Text;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]))
                Assert.True(i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]), text);
            else
                Assert.False(char.IsLowSurrogate(text[i]) && (i == 0 || !char.IsHighSurrogate(text[i - 1])), text);
        }
    }

    [Fact]
    public void Prefixes_end_between_whole_characters_longest_first()
    {
        // The text has 4 chars: 1 for "a", 2 for the symbol, 1 for "b". Length 2 is missing
        // because it would end inside the symbol.
        Assert.Equal([4, 3, 1], TextTrim.PrefixLengths("a\U0001F56Fb"));
        Assert.Empty(TextTrim.PrefixLengths(""));
    }

    [Fact]
    public void Multi_line_mode_looks_only_at_the_height()
    {
        var label = MakeLabel(200, 50);
        label.WordWrap = true;
        var trim = label.SceneObject.AddComponent<TextTrim>();
        trim.text = label;
        trim.multiLineMode = true;
        trim.safeDistance = 0;
        label.Text = "One line";

        trim.TrimSelf();
        Assert.Equal("One line", label.Text);

        label.Text = "A long text that wraps over many lines in this narrow label";
        trim.TrimSelf();
        Assert.EndsWith("...", label.Text, StringComparison.Ordinal);
        Assert.True(label.GetPreferredValues(label.Text, 200, float.PositiveInfinity).Y < 50);
    }
}
