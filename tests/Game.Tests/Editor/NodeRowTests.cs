using System.Numerics;
using Xunit;

namespace MistyHarbour.Tests.Editor;

/// <summary>The node rows of the editor's list, as the row template builds them.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class NodeRowTests : IDisposable
{
    private readonly EditorWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_row_s_line_keeps_its_font_size_in_step_with_the_row_s_height()
    {
        var row = world.Maker.editorNodeItemList![0];
        Assert.Same(row.contentText, row.contentTextResizer!.target);
        Assert.Equal(52f, row.contentText!.RectTransform.Rect.Height);
        Assert.Equal(22, row.contentText.FontSize);

        // Twice as tall a row: the line's box grows by as much, and its font with it.
        row.RectTransform.SizeDelta = new Vector2(row.RectTransform.SizeDelta.X, 192);
        world.Host.Step();
        world.Host.Step();

        Assert.Equal(148f, row.contentText.RectTransform.Rect.Height);
        Assert.Equal(62, row.contentText.FontSize);
    }
}
