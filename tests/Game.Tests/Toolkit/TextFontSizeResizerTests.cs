/*
 * Checks that TextFontSizeResizer scales a recorded font size by the box's present height over the
 * recorded height, and gives the result to both its plain and its rich label.
 */
using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit;
using Xunit;

namespace MistyHarbour.Tests.Toolkit;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TextFontSizeResizerTests : CanvasWorld
{
    /// <summary>
    /// The size is recordSize * height / recordHeight, so 40 * 50 / 100 = 20 and 40 * 205 / 100 =
    /// 82. In the last three rows one of the heights is zero or negative, and the labels keep the
    /// 30 they start with.
    /// </summary>
    [Theory]
    [InlineData(100f, 40f, 50f, 20f)]
    [InlineData(100f, 40f, 205f, 82f)]
    [InlineData(100f, 33f, 100f, 33f)]
    [InlineData(0f, 40f, 50f, 30f)]
    [InlineData(-5f, 40f, 50f, 30f)]
    [InlineData(100f, 40f, 0f, 30f)]
    public void The_font_follows_the_height_and_a_height_not_above_zero_leaves_it(float recordHeight, float recordSize, float height, float expected)
    {
        var box = SceneObject.CreateUI("Box", canvas);
        box.RectTransform!.SizeDelta = new Vector2(300, height);
        var plain = SceneObject.CreateUI("Plain", box).AddComponent<Label>();
        var rich = SceneObject.CreateUI("Rich", box).AddComponent<Label>();
        plain.FontSize = rich.FontSize = 30f;
        var resizer = box.AddComponent<TextFontSizeResizer>();
        resizer.text = plain;
        resizer.richText = rich;
        resizer.recordHeight = recordHeight;
        resizer.recordFontSize = recordSize;

        resizer.RefreshFontSize();

        Assert.Equal(expected, plain.FontSize);
        Assert.Equal(expected, rich.FontSize);
    }
}
