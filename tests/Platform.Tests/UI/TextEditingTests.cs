/*
 * Tests text editing at two levels: the TextEditing class alone, then an InputField in a headless
 * world driven by simulated keys, clicks and drags. The two field classes build a field with a
 * child label in their constructors and step one frame, so each test starts from an empty,
 * laid-out field. Tests then set the text, focus the field by clicking it, send input and compare
 * text, caret, selection or clipboard. Caret positions count UTF-16 units, so an emoji takes two
 * and a line break one.
 */
using System.Numerics;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

/// <summary>
/// Needs no world or fonts, so it stands outside the collection that the field tests below belong
/// to.
/// </summary>
public sealed class TextEditingTests
{
    /// <summary>
    /// In "a😀b" the emoji fills positions 1 and 2, so Backspace at 3 removes both units and lands
    /// on 1, and Right goes from 1 to 3. In the two-line text the break is at 3: Home from 6 stops
    /// at 4, End from 1 stops at 3. Backspace at the start and Delete at the end change nothing.
    /// </summary>
    public static TheoryData<string, int, string, string, int> Edits => new()
    {
        // text, caret, keys (L R H E B D), text after, caret after
        { "灯塔", 2, "LB", "塔", 0 },
        { "灯塔", 0, "D", "塔", 0 },
        { "灯塔", 2, "D", "灯塔", 2 },
        { "灯塔", 0, "B", "灯塔", 0 },
        { "a😀b", 3, "B", "ab", 1 },
        { "a😀b", 1, "RR", "a😀b", 4 },
        { "a😀b", 4, "LD", "a😀", 3 },
        { "第一行\n第二行", 6, "H", "第一行\n第二行", 4 },
        { "第一行\n第二行", 1, "E", "第一行\n第二行", 3 },
        { "第一行\n第二行", 4, "LB", "第一\n第二行", 2 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Keys_move_and_remove_whole_characters(string text, int caret, string keys, string after, int caretAfter)
    {
        var editing = new TextEditing(text, caret);
        foreach (var key in keys)
        {
            // There is no default case, so a new letter in the table needs a case here or it is
            // skipped without a failure.
            switch (key)
            {
                case 'L': editing.Left(); break;
                case 'R': editing.Right(); break;
                case 'H': editing.Home(); break;
                case 'E': editing.End(); break;
                case 'B': editing.Backspace(); break;
                case 'D': editing.Delete(); break;
            }
        }
        Assert.Equal((after, caretAfter), (editing.Text, editing.Caret));
    }
}

[Collection(WorldCollection.Name)]
public sealed class InputFieldEditingTests : UIWorld
{
    private readonly InputField field;
    private readonly Label text;

    /// <summary>
    /// The label covers the whole field but takes no raycasts, so a click lands on the image of the
    /// object that carries the InputField.
    /// </summary>
    public InputFieldEditingTests()
    {
        var canvas = Canvas("Editor");
        var o = Rect("Line", canvas.SceneObject, new Vector2(100, 100), new Vector2(800, 200));
        o.AddComponent<Image>();
        text = Label("Text", o, "");
        text.RectTransform.StretchToParent();
        text.RaycastTarget = false;
        field = o.AddComponent<InputField>();
        field.TextComponent = text;
        field.CaretBlinkRate = 0;
        host.Step();
    }

    /// <summary>
    /// Control goes down before the key and up after it, so the field sees it held while the key is
    /// handled.
    /// </summary>
    private void Press(Key key, bool control = false)
    {
        if (control)
            driver.KeyDown(Key.LeftControl);
        driver.PressKey(key);
        if (control)
            driver.KeyUp(Key.LeftControl);
    }

    [Fact]
    public void Typing_goes_in_at_the_caret_after_arrows_home_and_end()
    {
        field.Text = "雾港";
        driver.Click(field);
        // The click lands right of the two short characters, so the caret goes to the end of the
        // text.
        Assert.Equal(2, field.CaretPosition);
        Press(Key.Left);
        driver.TypeText("灯");
        Assert.Equal("雾灯港", field.Text);
        Press(Key.Home);
        driver.TypeText("「");
        Press(Key.End);
        driver.TypeText("」");
        Assert.Equal("「雾灯港」", field.Text);
        // From "「雾灯港」", Delete at 0 removes the bracket, Right steps over 雾 and Backspace removes
        // it, which leaves the caret at 0.
        Press(Key.Home);
        Press(Key.Delete);
        Press(Key.Right);
        Press(Key.Backspace);
        Assert.Equal("灯港」", field.Text);
        Assert.Equal(0, field.CaretPosition);
        var caret = field.Caret!.RectTransform.WorldRect;
        // With the caret at 0 its left edge must match the label's left edge, compared to one
        // decimal place.
        Assert.Equal(text.RectTransform.WorldRect.XMin, caret.XMin, 1);
    }

    [Fact]
    public void The_caret_stands_after_the_character_before_it()
    {
        field.Text = "灯塔ab";
        driver.Click(field);
        Press(Key.Left);
        Press(Key.Left);
        var caret = field.Caret!.RectTransform.WorldRect;
        // Two steps left from 4 put the caret at 2, so it must stand at the right edge of the
        // character with index 1.
        var second = text.RectTransform.LocalToScreenPoint(text.GetCharacterRect(1).Max);
        Assert.Equal(second.X, caret.XMin, 2);
    }

    /// <summary>
    /// A single-line field keeps what comes before the first line break, a multi-line field turns
    /// the CR LF pair into one "\n", and a tab is dropped.
    /// </summary>
    [Theory]
    [InlineData(InputLineType.SingleLine, "甲\r\n乙", "[甲]")]
    [InlineData(InputLineType.MultiLine, "甲\r\n乙", "[甲\n乙]")]
    [InlineData(InputLineType.SingleLine, "a\tb", "[ab]")]
    public void Ctrl_V_pastes_the_clipboard_at_the_caret(InputLineType lines, string pasted, string expected)
    {
        field.LineType = lines;
        field.Text = "[]";
        Clipboard.SetText(pasted);
        driver.Click(field);
        Press(Key.Left);
        Press(Key.V, control: true);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_number_field_pastes_only_what_a_number_may_hold()
    {
        field.ContentType = InputContentType.DecimalNumber;
        Clipboard.SetText("-0,5x.2-5");
        driver.Click(field);
        Press(Key.V, control: true);
        // The comma is the decimal point; a second point, a late sign and letters are left out.
        Assert.Equal("-0.525", field.Text);
    }

    /// <summary>
    /// Once a point is in the text, a further comma or point is dropped while the digits after it
    /// are kept: "2,5,1" becomes "2." then "2.5" then "2.51".
    /// </summary>
    [Theory]
    [InlineData("2,5", "2.5")]
    [InlineData("2,5,1", "2.51")]
    [InlineData("2.5,1", "2.51")]
    public void A_decimal_field_reads_a_typed_comma_as_the_decimal_point(string typed, string shown)
    {
        field.ContentType = InputContentType.DecimalNumber;
        driver.Click(field);
        driver.TypeText(typed);
        Assert.Equal(shown, field.Text);
    }

    [Fact]
    public void Plain_V_types_nothing_more_than_the_letter()
    {
        Clipboard.SetText("剪贴板");
        driver.Click(field);
        driver.TypeText("v");
        // A key press without Control carries no text of its own, so it must neither paste the
        // clipboard nor add a second letter.
        Press(Key.V);
        Assert.Equal("v", field.Text);
    }
}

[Collection(WorldCollection.Name)]
public sealed class InputFieldSelectionTests : UIWorld
{
    private readonly InputField field;
    private readonly Label text;

    public InputFieldSelectionTests()
    {
        var canvas = Canvas("Editor");
        var o = Rect("Lines", canvas.SceneObject, new Vector2(100, 100), new Vector2(800, 300));
        o.AddComponent<Image>();
        text = Label("Text", o, "");
        // These tests aim at single Chinese characters by their rectangles, so the label needs a
        // font that has glyphs for them.
        text.Font = FontWithFallback;
        text.RectTransform.StretchToParent();
        text.RaycastTarget = false;
        field = o.AddComponent<InputField>();
        field.TextComponent = text;
        field.LineType = InputLineType.MultiLine;
        field.CaretBlinkRate = 0;
        host.Step();
    }

    /// <summary>A screen point inside the shown character: a quarter or three quarters across it.</summary>
    private Vector2 On(int character, bool rightHalf)
    {
        // The left half of a character stands for the caret position before it, the right half for
        // the one after it. Tests call this straight after setting the text, with no frame
        // between, so the rectangles must already follow the new text.
        var box = text.GetCharacterRect(character);
        var x = box.XMin + box.Width * (rightHalf ? 0.75f : 0.25f);
        return text.RectTransform.LocalToScreenPoint(new Vector2(x, box.YMin + box.Height / 2));
    }

    /// <summary>
    /// Holds one key around the press of another, in that order, for Shift selections and Control
    /// commands.
    /// </summary>
    private void Chord(Key key, Key held)
    {
        driver.KeyDown(held);
        driver.PressKey(key);
        driver.KeyUp(held);
    }

    /// <summary>
    /// In the sample text the line break has index 4 and the second line starts at 5, so the right
    /// half of character 5 gives caret 6.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, false, 1)]
    [InlineData(1, true, 2)]
    [InlineData(5, true, 6)]
    public void A_click_puts_the_caret_at_the_character_under_the_pointer(int character, bool rightHalf, int caret)
    {
        field.Text = "雾港灯影\n夜航";
        driver.ClickAt(On(character, rightHalf));
        Assert.True(field.IsFocused);
        Assert.Equal(caret, field.CaretPosition);
        driver.TypeText("·");
        Assert.Equal("雾港灯影\n夜航".Insert(caret, "·"), field.Text);
    }

    [Fact]
    public void Shift_with_arrows_selects_and_Ctrl_C_copies_the_selection()
    {
        field.Text = "灯塔的火还亮着";
        driver.ClickAt(On(1, false));
        Chord(Key.Right, Key.LeftShift);
        Chord(Key.Right, Key.LeftShift);
        Assert.Equal("塔的", field.SelectedText);
        Assert.Contains(field.SceneObject.GetComponentsInChildren<Image>(), i => i.SceneObject.Name == "Selection" && i.Enabled);
        Chord(Key.C, Key.LeftControl);
        Assert.Equal("塔的", Clipboard.GetText());
        Assert.Equal("灯塔的火还亮着", field.Text);

        // A plain arrow drops the selection from 1 to 3 and leaves the caret at its right end, 3,
        // without moving on to 4.
        driver.PressKey(Key.Right);
        Assert.Equal("", field.SelectedText);
        Assert.Equal(3, field.CaretPosition);
        // Shift with Home selects from the caret at 3 back to the line start, not from the old
        // anchor at 1.
        Chord(Key.Home, Key.LeftShift);
        Assert.Equal("灯塔的", field.SelectedText);
    }

    [Fact]
    public void Ctrl_X_cuts_and_Ctrl_V_pastes_over_the_selection()
    {
        field.Text = "雾又起来了";
        driver.ClickAt(On(0, false));
        Chord(Key.Right, Key.LeftShift);
        Chord(Key.X, Key.LeftControl);
        Assert.Equal("又起来了", field.Text);
        Assert.Equal("雾", Clipboard.GetText());

        // The cut leaves the caret at 0, so Shift with End selects all that remains and the paste
        // replaces it with the one character cut before.
        Chord(Key.End, Key.LeftShift);
        Chord(Key.V, Key.LeftControl);
        Assert.Equal("雾", field.Text);
        Assert.Equal(1, field.CaretPosition);
    }

    [Fact]
    public void Ctrl_A_selects_everything_and_typing_replaces_it()
    {
        field.Text = "第一行\n第二行";
        driver.Click(field);
        // The selection runs across the line break, so the typed character replaces both lines at
        // once.
        Chord(Key.A, Key.LeftControl);
        Assert.Equal("第一行\n第二行", field.SelectedText);
        driver.TypeText("新");
        Assert.Equal("新", field.Text);
        driver.PressKey(Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Dragging_across_the_text_selects_and_Shift_with_a_click_extends()
    {
        field.Text = "夜航的船回来了";
        // The drag starts in the left half of character 1 and ends in the right half of character
        // 3, which selects positions 1 to 4.
        driver.Drag(On(1, false), On(3, true));
        Assert.Equal("航的船", field.SelectedText);

        driver.ClickAt(On(0, false));
        Assert.Equal("", field.SelectedText);
        // The plain click set the anchor at 0; with Shift held, the next click moves the caret to
        // 2 and keeps that anchor.
        driver.KeyDown(Key.LeftShift);
        driver.ClickAt(On(1, true));
        driver.KeyUp(Key.LeftShift);
        Assert.Equal("夜航", field.SelectedText);
    }

    [Fact]
    public void Up_and_Down_go_to_the_nearest_place_on_the_line_above_and_below()
    {
        field.Text = "第一行字\n第二\n第三行的字";
        driver.ClickAt(On(2, true)); // after "第一行"
        Assert.Equal(3, field.CaretPosition);
        driver.PressKey(Key.Down);
        Assert.Equal(7, field.CaretPosition); // the short second line's end
        driver.PressKey(Key.Down);
        Assert.Equal(10, field.CaretPosition); // after "第二" below it, x kept from the second line
        // The caret goes from 10 back to 7, the end of the second line, so the selection begins
        // with the break that stands at 7.
        Chord(Key.Up, Key.LeftShift);
        Assert.Equal("\n第三", field.SelectedText);
        driver.PressKey(Key.Up);
        // Up on the first line has no line to go to and moves to the start of the text; Down on
        // the last line moves to its end in the same way, and one more Down stays there.
        driver.PressKey(Key.Up);
        Assert.Equal(0, field.CaretPosition);
        driver.PressKey(Key.Down);
        driver.PressKey(Key.Down);
        driver.PressKey(Key.Down);
        driver.PressKey(Key.Down);
        Assert.Equal(field.Text.Length, field.CaretPosition);
    }

    [Fact]
    public void A_password_is_never_copied()
    {
        field.LineType = InputLineType.SingleLine;
        field.ContentType = InputContentType.Password;
        field.Text = "secret";
        // A known clipboard text shows that the copy left it alone, which an empty clipboard could
        // not.
        Clipboard.SetText("before");
        driver.Click(field);
        Chord(Key.A, Key.LeftControl);
        Chord(Key.C, Key.LeftControl);
        Assert.Equal("before", Clipboard.GetText());
    }
}
