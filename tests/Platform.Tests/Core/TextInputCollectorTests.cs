/*
 * Feeds a text collector the way a window does, as single UTF-16 units and as whole strings, then
 * steps one frame and reads the focused field. The constructor builds the field and clicks it,
 * since the text goes to the field that has focus.
 */
using System.Numerics;
using Loom.Tests.UI;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.Core;

/// <summary>The window's text-input events as the desktop shell collects them, many in one frame, into a focused field.</summary>
[Collection(WorldCollection.Name)]
public sealed class TextInputCollectorTests : UIWorld
{
    private readonly InputField field;
    private readonly TextInputCollector collector = new();

    public TextInputCollectorTests()
    {
        var canvas = Canvas("Window");
        var o = Rect("Field", canvas.SceneObject, new Vector2(100, 100), new Vector2(800, 100));
        o.AddComponent<Image>();
        var text = Label("Text", o, "");
        text.RectTransform.StretchToParent();
        field = o.AddComponent<InputField>();
        field.TextComponent = text;
        host.Step();
        driver.Click(field);
    }

    [Fact]
    public void Every_event_of_one_frame_reaches_the_focused_field_in_order()
    {
        foreach (var unit in "雾港的灯")
            collector.Add(unit);
        collector.Add("还亮着");
        collector.Add('，');
        host.Step();
        Assert.Equal("雾港的灯还亮着，", Input.TextThisFrame);
        Assert.Equal("雾港的灯还亮着，", field.Text);

        collector.Add("吗");
        collector.Add('？');
        host.Step();
        // The second frame appends only its own two events; text already delivered is not sent
        // again.
        Assert.Equal("雾港的灯还亮着，吗？", field.Text);
    }

    [Fact]
    public void A_character_in_two_halves_arrives_whole_and_control_characters_are_left_to_the_keys()
    {
        collector.Add('\uD840');
        collector.Add('\uDC0B'); // 𠀋, outside the basic plane
        collector.Add('\b');
        collector.Add('\r');
        collector.Add('\uDC0B'); // a lone second half
        collector.Add('字');
        host.Step();
        // The pair D840 DC0B is one character, U+2000B. Backspace deletes nothing here, the
        // carriage return adds no line, and the unpaired half is dropped, which leaves three
        // UTF-16 units.
        Assert.Equal("\uD840\uDC0B字", field.Text);
    }
}
