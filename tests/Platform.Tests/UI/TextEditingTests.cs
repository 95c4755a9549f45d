using System.Numerics;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

public sealed class TextEditingTests
{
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
        Assert.Equal(2, field.CaretPosition);
        Press(Key.Left);
        driver.TypeText("灯");
        Assert.Equal("雾灯港", field.Text);
        Press(Key.Home);
        driver.TypeText("「");
        Press(Key.End);
        driver.TypeText("」");
        Assert.Equal("「雾灯港」", field.Text);
        Press(Key.Home);
        Press(Key.Delete);
        Press(Key.Right);
        Press(Key.Backspace);
        Assert.Equal("灯港」", field.Text);
        Assert.Equal(0, field.CaretPosition);
        var caret = field.Caret!.RectTransform.WorldRect;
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
        var second = text.RectTransform.LocalToScreenPoint(text.GetCharacterRect(1).Max);
        Assert.Equal(second.X, caret.XMin, 2);
    }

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
        Clipboard.SetText("0,5x.25");
        driver.Click(field);
        Press(Key.V, control: true);
        Assert.Equal("05.25", field.Text);
    }

    [Fact]
    public void Plain_V_types_nothing_more_than_the_letter()
    {
        Clipboard.SetText("剪贴板");
        driver.Click(field);
        driver.TypeText("v");
        Press(Key.V);
        Assert.Equal("v", field.Text);
    }
}
