/*
 * Checks how a Label turns marked-up text into placed, coloured runs, from parsing and measuring
 * through wrapping, overflow, alignment, links and shrinking. Tests build labels with Make on the
 * canvas from the constructor, then look at the result from one of two sides: the label's own
 * numbers, such as CurrentLayout and PreferredWidth, or the text calls of a recorded draw pass,
 * through Runs. Properties are set first and the layout read afterwards, since a layout held in a
 * local describes the label as it was when read. The numbers assume the label's default size of 32
 * px. Widths for Chinese and Japanese text are given as a number of glyph advances, so they follow
 * the font.
 */
using System.Numerics;
using Loom.Rendering;
using Loom.Text;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with one another. These tests
/// need that, because UIDrawPass.Record is a static call that is not told which canvas to draw.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class LabelTests : UIWorld
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so labels made by one case are
    /// not on the canvas of the next.
    /// </summary>
    private readonly Canvas canvas;

    public LabelTests()
    {
        canvas = Canvas("Game");
    }

    /// <summary>
    /// The default rect is wide enough to keep the short texts on one line; tests about wrapping or
    /// overflow pass a tighter one. The font stays as the Label helper left it, so a test with
    /// Chinese or Japanese text must set Font before it reads a layout.
    /// </summary>
    private Label Make(string text, float width = 1200, float height = 200)
    {
        var l = Label("L", canvas.SceneObject, text);
        l.RectTransform.SizeDelta = new Vector2(width, height);
        return l;
    }

    /// <summary>
    /// Records the whole UI, not one label, and keeps the text calls in draw order. A test with two
    /// labels gets the runs of both and has to tell them apart by Source.
    /// </summary>
    private static List<TextDraw> Runs() =>
        UIDrawPass.Record().Calls.OfType<TextCall>().Select(c => c.Text).ToList();

    /// <summary>
    /// A tag the parser does not know stays in the text as typed, as do bare angle brackets. The
    /// last case shows that tags are judged one at a time: the opening tag has a bad colour and
    /// stays, while its closing tag is still taken out.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", 0)]
    [InlineData("<color=#FF0000>Red</color> and <b>bold</b>", "Red and bold", 0)]
    [InlineData("<color=#11223344>a</color><size=40>b</size><size=150%>c</size><i>d</i>", "abcd", 0)]
    [InlineData("<link=\"clue\">key</link> and <link=door>door</link>", "key and door", 2)]
    [InlineData("<foo>x</bar>", "<foo>x</bar>", 0)]
    [InlineData("one<br>two", "one\ntwo", 0)]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", 0)]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x", 0)]
    public void Markup_is_read_and_characters_are_counted_without_it(string source, string shown, int links)
    {
        var rich = RichText.Parse(source);
        Assert.Equal(shown, rich.PlainText);
        // The character list runs parallel to the plain text, one entry per char, so an index into
        // one is valid in the other. The br tag becomes a newline and counts as one character.
        Assert.Equal(shown.Length, rich.Characters.Count);
        Assert.Equal(links, rich.Links.Count);
    }

    [Fact]
    public void Tags_give_colour_size_bold_and_link_ranges()
    {
        // Without its tags the text is "abcdef", so c is character 2, d is 3, and the link starts
        // at 4 and is 2 long.
        var rich = RichText.Parse("<color=#FF000080>ab</color><b>c<size=20>d</size></b><link=\"x\">ef</link>");
        // The last two hex digits are the alpha: 80 in hex is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), rich.Characters[0].Color);
        Assert.Null(rich.Characters[2].Color);
        Assert.True(rich.Characters[2].Bold);
        // ResolveSize takes the label's size as its argument: d has a size tag and ignores it,
        // while c has none and gives the 32 back.
        Assert.Equal(20, rich.Characters[3].ResolveSize(32));
        Assert.Equal(32, rich.Characters[2].ResolveSize(32));
        Assert.Equal(new TextLink("x", 4, 2), rich.Links[0]);
    }

    [Fact]
    public void Preferred_width_matches_the_font_systems_own_measure()
    {
        // FontStashSharp measures "AVAWa b." at 32 px in DejaVu Sans as 132 px (advances with kerning).
        var l = Make("AVAWa b.");
        Assert.Equal(132, l.PreferredWidth);
        // The text has no break and fits on one line, so its height is exactly one line height.
        Assert.Equal(l.Font!.GetLineMetrics(32).LineHeight, l.PreferredHeight);
    }

    /// <summary>
    /// Counts refer to characters on screen, so 3 reveals "Red" even though the source starts with
    /// a colour tag, and 5 reaches past the closing tag into the plain text.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "Red")]
    [InlineData(5, "Red a")]
    [InlineData(12, "Red and bold")]
    [InlineData(Loom.UI.Label.AllCharacters, "Red and bold")]
    public void Max_visible_characters_reveals_shown_characters_only(int visible, string drawn)
    {
        var l = Make("<color=#FF0000>Red</color> and <b>bold</b>");
        l.MaxVisibleCharacters = visible;
        Assert.Equal(12, l.CharacterCount);
        // CharacterCount stays at 12 whatever is revealed, while RenderedCharacterCount follows
        // the limit. The AllCharacters case goes through the same Math.Min, so that constant has
        // to be at least 12.
        Assert.Equal(Math.Min(visible, 12), l.RenderedCharacterCount);
        // Tags split the text into several runs, so they are joined before comparing. With nothing
        // visible there is nothing to join and the result is the empty string.
        Assert.Equal(drawn, string.Concat(Runs().Select(r => r.Text)));
    }

    [Fact]
    public void Runs_carry_their_tag_colours_and_sit_on_one_baseline()
    {
        var l = Make("<color=#FF0000>Red</color> <size=48>big</size>");
        // The label's colour multiplies the tag's colour: opaque red times white at half alpha
        // gives red at half alpha, which is checked below.
        l.Color = new Color(1, 1, 1, 0.5f);
        var runs = Runs();
        // The space stands between two differently styled pieces and so becomes a run of its own,
        // yet the driver reports the label's text as one string.
        Assert.Equal(["Red", " ", "big"], runs.Select(r => r.Text));
        Assert.Equal(["Red big"], driver.VisibleTexts());
        var red = runs.Single(r => r.Text == "Red");
        var big = runs.Single(r => r.Text == "big");
        Assert.Equal(new Color(1, 0, 0, 0.5f), red.Color);
        Assert.Equal(48, big.Size);
        // Origin.Y is the top of a run and y grows upwards, so subtracting the ascent gives the
        // baseline. The 32 px and 48 px runs have different tops but must agree here, to three
        // decimals.
        Assert.Equal(red.Origin.Y - red.Ascent, big.Origin.Y - big.Ascent, 3);
    }

    [Fact]
    public void Link_hit_test_finds_the_link_under_the_pointer_among_drawn_characters()
    {
        var l = Make("Ask <link=\"mill\">the miller</link> first");
        // In "Ask the miller first" character 8 is the m of "miller", inside the link, and
        // character 0 is outside it. Character rects are local to the label, whereas the hit test
        // takes screen points, hence the conversion.
        var miller = l.RectTransform.LocalToScreenPoint(l.GetCharacterRect(8).Center);
        var ask = l.RectTransform.LocalToScreenPoint(l.GetCharacterRect(0).Center);
        // The result is an index into the label's links, with -1 for no hit.
        Assert.Equal(0, l.FindLinkAt(miller));
        Assert.True(l.TryGetLinkAt(miller, out var link));
        Assert.Equal("mill", link.Id);
        Assert.Equal(-1, l.FindLinkAt(ask));
        // The label is 200 px tall, so 300 px above one of its characters is outside it.
        Assert.Equal(-1, l.FindLinkAt(miller + new Vector2(0, 300)));
        // Six characters show "Ask th". The link has begun by then, but the character under the
        // pointer is not drawn, so it can no longer be hit.
        l.MaxVisibleCharacters = 6;
        Assert.Equal(-1, l.FindLinkAt(miller));
    }

    [Fact]
    public void Wrapping_keeps_lines_inside_the_width_and_breaks_at_spaces()
    {
        var l = Make("the quick brown fox jumps over the lazy dog", width: 260, height: 1000);
        var layout = l.CurrentLayout;
        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= 260));
        // The first line is skipped because no break put it there. For the others, the space at
        // which the text was broken must not be carried over to the start of the new line.
        foreach (var line in layout.Lines.Skip(1))
            Assert.NotEqual(' ', (char)layout.Characters[line.FirstCharacter].Codepoint);
        // The next read of CurrentLayout already reflects the change, with no frame stepped in
        // between. Unwrapped, the line runs past the 260 px rect and is as wide as PreferredWidth.
        l.WordWrap = false;
        Assert.Single(l.CurrentLayout.Lines);
        Assert.Equal(l.PreferredWidth, l.CurrentLayout.Width);
    }

    [Fact]
    public void Truncation_drops_lines_below_the_rect_and_ellipsis_marks_it()
    {
        // A 40 px rect has room for one line of this text but not for two, so wrapping at 200 px
        // pushes the rest below the rect and the three overflow modes give different results.
        var l = Make("one two three four five six seven eight", width: 200, height: 40);
        l.Overflow = TextOverflow.Overflow;
        var all = l.RenderedCharacterCount;
        Assert.Equal(l.CharacterCount, all);
        l.Overflow = TextOverflow.Truncate;
        Assert.Single(l.CurrentLayout.Lines);
        Assert.True(l.RenderedCharacterCount < l.CharacterCount);
        l.Overflow = TextOverflow.Ellipsis;
        var texts = Runs().Select(r => r.Text).ToList();
        // The ellipsis is drawn as a run of its own after the text that was kept, so it is the
        // last entry.
        Assert.Equal(TextLayout.EllipsisText, texts[^1]);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f)]
    [InlineData(TextAnchor.UpperRight, 1f)]
    public void Alignment_places_the_line_inside_the_rect(TextAnchor anchor, float fraction)
    {
        var l = Make("AVAWa b.", width: 400);
        l.Alignment = anchor;
        var run = Runs().Single();
        var left = l.RectTransform.WorldRect.XMin;
        // The text is 132 px wide in a 400 px rect, which leaves 268 px free. The run therefore
        // starts 0, 134 or 268 px from the left edge.
        Assert.Equal(left + (400 - 132) * fraction, run.Origin.X, 3);
    }

    [Fact]
    public void Line_spacing_and_explicit_breaks_set_the_height()
    {
        var l = Make("a\nb\nc");
        var lh = l.Font!.GetLineMetrics(32).LineHeight;
        Assert.Equal(3 * lh, l.PreferredHeight);
        l.LineSpacing = 2;
        // Spacing scales the steps between lines and not the last line itself: two steps of 2 line
        // heights plus one line make 5, not 6.
        Assert.Equal(5 * lh, l.PreferredHeight);
        Assert.Equal(["a\nb\nc"], driver.VisibleTexts());
    }

    [Fact]
    public void Fallback_font_measures_chinese_like_the_font_system_does()
    {
        // FontStashSharp with DejaVu Sans then Droid Sans Fallback measures "Ab灯笼" at 32 px as 84 px.
        var l = Make("Ab灯笼");
        l.Font = FontWithFallback;
        Assert.Equal(84, l.PreferredWidth);
        // These two checks show that the measured width really depends on the fallback: the glyph
        // is found through the chain and is missing from the plain font.
        Assert.True(FontWithFallback.GetGlyph('灯', 32).Found);
        Assert.False(Font.GetGlyph('灯', 32).Found);
    }

    /// <summary>
    /// The comma is the tenth character. With 8 columns the line simply fills up, with 9 it gives
    /// up a character that would have fitted, and with 10 the comma fits too.
    /// </summary>
    [Theory]
    [InlineData(8, "灯笼坳的夜晚很安")]
    [InlineData(9, "灯笼坳的夜晚很安")] // "静" would fit, but then "，" would open the next line
    [InlineData(10, "灯笼坳的夜晚很安静，")]
    public void ChineseWrapsBetweenCharactersButNeverStartsALineWithClosingPunctuation(int columns, string firstLine)
    {
        // Widths are built from the advance of one full-width glyph plus 4 px, a small margin that
        // does not make room for another column.
        var advance = FontWithFallback.GetGlyph('灯', 32).Advance;
        var l = Make("灯笼坳的夜晚很安静，风吹过磨坊。", width: advance * columns + 4, height: 1000);
        l.Font = FontWithFallback;
        var layout = l.CurrentLayout;
        Assert.True(layout.Lines.Count >= 2);
        Assert.All(layout.Lines, line => Assert.True(line.Width <= advance * columns + 4));
        var first = layout.Lines[0];
        Assert.Equal(firstLine, string.Concat(layout.Characters.Skip(first.FirstCharacter).Take(first.CharacterCount).Select(c => (char)c.Codepoint)));
        foreach (var line in layout.Lines)
            Assert.DoesNotContain((char)layout.Characters[line.FirstCharacter].Codepoint, "，。");
        // Moving characters to the next line must not lose them; the rect is 1000 px tall, so
        // nothing is cut for lack of height.
        Assert.Equal(l.CharacterCount, l.RenderedCharacterCount);
    }

    [Fact]
    public void Linked_overflow_continues_in_the_next_label_with_its_styles()
    {
        var first = Make("one two <color=#00FF00>three four</color> five six", width: 200, height: 40);
        first.Overflow = TextOverflow.Linked;
        // The label's own text gives way to whatever the first label could not show, as the
        // PlainText check below proves.
        var second = Make("ignored", width: 1200, height: 200);
        second.RectTransform.AnchoredPosition = new Vector2(0, -300);
        first.LinkedLabel = second;
        var lines = first.CurrentLayout.Lines.Count;
        Assert.Equal(1, lines);
        var rest = first.PlainText[first.FirstOverflowCharacterIndex..];
        Assert.Equal(rest, second.PlainText);
        // The slice up to the overflow index still includes the space at the break, which the
        // first label does not show, hence TrimEnd.
        Assert.Equal([first.PlainText[..first.FirstOverflowCharacterIndex].TrimEnd(), rest], driver.VisibleTexts());
        // The green tag was opened in the first label's source, yet its characters must stay green
        // when the second label draws them.
        Assert.Contains(Runs(), r => r.Source == second && r.Color == new Color(0, 1, 0));
        // Once the first label holds its whole text, the second is left empty; it does not return
        // to "ignored".
        first.Text = "short";
        Assert.Equal("", second.PlainText);
    }

    [Theory]
    [InlineData("ちょっと待ってください。画面サイズを選んでください。")]
    [InlineData("「フルスクリーン」ボタンを押すと、ウィンドウが画面いっぱいになります。")]
    [InlineData("灯塔的火（还亮着）——雾又起来了！“快走。”")]
    public void Wrapped_lines_never_start_with_small_kana_or_closing_marks_nor_end_with_opening_ones(string text)
    {
        var advance = FontWithFallback.GetGlyph('灯', 32).Advance;
        // Each width moves the breaks to other characters, so a range of them brings the marks to
        // line edges in many ways. Labels from earlier rounds stay on the canvas, which does no
        // harm because the layout is read from the new label and not through Runs.
        for (var columns = 3; columns <= 12; columns++)
        {
            var l = Make(text, width: advance * columns + 4, height: 1000);
            l.Font = FontWithFallback;
            var layout = l.CurrentLayout;
            foreach (var line in layout.Lines.Skip(1))
                Assert.DoesNotContain((char)layout.Characters[line.FirstCharacter].Codepoint, "ぁぃぅぇぉっゃゅょァィゥェォッャュョー、。，！？）」』”");
            // Empty lines are filtered out first, as they have no last character to look up. The
            // final line is then dropped because it ends where the text ends, not at a chosen
            // break.
            foreach (var line in layout.Lines.Where(line => line.CharacterCount > 0).SkipLast(1))
                Assert.DoesNotContain((char)layout.Characters[line.FirstCharacter + line.CharacterCount - 1].Codepoint, "「『（“");
        }
    }

    [Fact]
    public void A_label_meant_for_one_line_shrinks_to_fit_instead_of_breaking_inside_a_word()
    {
        var advance = FontWithFallback.GetGlyph('画', 32).Advance;
        // Five characters in four columns, in a rect with height for one line: the text has to
        // shrink to roughly four fifths of its size. ShrinkToFit is not set here, so this happens
        // without it.
        var l = Make("画面サイズ", width: advance * 4 + 4, height: 48);
        l.Font = FontWithFallback;
        var layout = l.CurrentLayout;
        Assert.Single(layout.Lines);
        Assert.InRange(layout.Characters[0].Size, 32 * Loom.UI.Label.SmallestShrink, 31.9f);
        Assert.True(layout.Width <= advance * 4 + 4);
        Assert.Equal(l.CharacterCount, l.RenderedCharacterCount);

        // With room for a second line the same text wraps instead and keeps its full size.
        var tall = Make("画面サイズ", width: advance * 4 + 4, height: 400);
        tall.Font = FontWithFallback;
        Assert.Equal(2, tall.CurrentLayout.Lines.Count);
        Assert.Equal(32, tall.CurrentLayout.Characters[0].Size);
    }

    [Theory]
    [InlineData(300, 800, 200)]
    [InlineData(120, 600, 150)]
    [InlineData(60, 1500, 240)]
    public void A_label_that_shrinks_to_fit_shows_a_long_text_whole_inside_its_rect(int length, float width, float height)
    {
        const string words = "灯塔楼下的储藏室黑着灯，守灯人说字条就压在箱子上。";
        // The sentence has 25 characters. One copy more than the division gives ensures there is
        // enough to cut from: for 120 that is 5 copies, 125 characters, cut back to 120.
        var text = string.Concat(Enumerable.Repeat(words, length / words.Length + 1))[..length];
        var l = Make(text, width, height);
        l.Font = FontWithFallback;
        // Has to be read before ShrinkToFit is set, because it records whether the text was too
        // tall at full size and so decides which size is expected at the end.
        var runsPast = l.CurrentLayout.Height > height;

        l.ShrinkToFit = true;
        var layout = l.CurrentLayout;

        Assert.True(layout.Height <= height + 0.01f, "the text is " + layout.Height + " tall in a rect " + height + " tall");
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width + 0.01f));
        Assert.Equal(l.CharacterCount, l.RenderedCharacterCount);
        // Fitting must come from a smaller size and not from dropping text, so the kept count
        // equals the full length.
        Assert.Equal(length, layout.KeptCharacterCount);
        // A text that fits keeps its size; one that ran past is set smaller, no smaller than the least share.
        if (runsPast)
            Assert.InRange(layout.Characters[0].Size, 32 * Loom.UI.Label.SmallestFit, 31.9f);
        else
            Assert.Equal(32, layout.Characters[0].Size);
    }

    [Fact]
    public void A_label_that_does_not_shrink_runs_a_long_text_past_its_rect()
    {
        // This makes 390 characters. The rect has height for more than one line, so the shrinking
        // of one-line labels does not apply, and the text stays at 32 px and runs over.
        var l = Make(string.Concat(Enumerable.Repeat("守灯人说字条就压在箱子上。", 30)), 800, 200);
        l.Font = FontWithFallback;

        Assert.True(l.CurrentLayout.Height > 200);
        Assert.Equal(32, l.CurrentLayout.Characters[0].Size);
    }

    [Theory]
    [InlineData("設定を初期状態に戻すには、ボタンを長押ししてください。")]
    [InlineData("保存していない進行は失われます。タイトルに戻りますか？")]
    [InlineData("未保存的进度会丢失，确定返回标题吗？")]
    [InlineData("灯塔楼下的储藏室黑着灯。\n守灯人说字条就压在箱子上。")]
    public void A_wrapped_cjk_paragraph_never_ends_on_a_line_of_one_or_two_characters(string text)
    {
        var advance = FontWithFallback.GetGlyph('灯', 32).Advance;
        for (var columns = 4; columns <= 16; columns++)
        {
            var l = Make(text, width: advance * columns + 4, height: 2000);
            l.Font = FontWithFallback;
            var layout = l.CurrentLayout;
            // Rebuilds a line's text from its slice of the character list. A newline belongs to
            // the line it ends, which the EndsWith checks below rely on.
            string Line(Loom.Text.TextLine line) =>
                string.Concat(layout.Characters.Skip(line.FirstCharacter).Take(line.CharacterCount).Select(c => (char)c.Codepoint));
            var lines = layout.Lines.Select(Line).ToList();
            Assert.Equal(l.CharacterCount, l.RenderedCharacterCount);
            Assert.All(layout.Lines, line => Assert.True(line.Width <= advance * columns + 4, columns + " columns: " + string.Join("|", lines)));
            // Starts at the second line, because a line needs one before it to take characters
            // from.
            for (var i = 1; i < lines.Count; i++)
            {
                var endsParagraph = i == lines.Count - 1 || lines[i].EndsWith('\n');
                // Lines in the middle of a paragraph may have any length. A line that follows a
                // newline is a whole paragraph by itself and may be short too.
                if (!endsParagraph || lines[i - 1].EndsWith('\n'))
                    continue;
                // Punctuation and white space do not count towards the minimum, so a last line of
                // "さい。" counts as two characters.
                var shown = lines[i].Count(c => !char.IsWhiteSpace(c) && !"。、，！？；：」』）…".Contains(c, StringComparison.Ordinal));
                Assert.True(shown >= TextLayout.LastLineLeast, columns + " columns: " + string.Join("|", lines));
            }
        }
    }

    [Fact]
    public void A_wrapped_paragraph_of_latin_words_may_end_on_one_word()
    {
        // The rule against short last lines does not apply to spaced words: "tonight" may stand
        // alone, and "out" is not pulled down to join it.
        var l = Make("The lamp is out tonight", width: Font.GetGlyph('x', 32).Advance * 18, height: 400);
        var layout = l.CurrentLayout;
        var last = layout.Lines[^1];
        Assert.Equal("tonight", string.Concat(layout.Characters.Skip(last.FirstCharacter).Take(last.CharacterCount).Select(c => (char)c.Codepoint)).Trim());
    }
}
