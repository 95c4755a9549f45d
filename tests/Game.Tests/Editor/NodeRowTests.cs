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

    /// <summary>Which of a row's end, link and jump markers show.</summary>
    private (bool End, bool Link, bool Jump) Markers(int row)
    {
        var item = world.Maker.editorNodeItemList![row];
        return (item.endFlag!.ActiveSelf, item.linkFlag!.ActiveSelf, item.jumpFlag!.ActiveSelf);
    }

    [Fact]
    public void A_rows_markers_say_whether_it_ends_goes_on_to_the_next_row_or_jumps()
    {
        Assert.Equal((false, true, false), Markers(0)); // a line goes on to the next row
        Assert.Equal((false, false, true), Markers(1)); // a jump node jumps
        Assert.Equal((true, true, false), Markers(2)); // the last line ends the story

        // An option node: one option without a target goes on, one with a target jumps.
        world.Driver.Click(world.Maker.editorNodeItemList![0].SceneObject);
        world.Click("Nodes/Tools/AddOption");
        world.Click("Windows/Option/AddOption");
        world.Click("Windows/Option/AddOption");
        var options = world.Maker.optionEditWindow!.itemList!;
        world.Type(options[1].jumpToInput!, "end");
        // The rows are built again after every add: a line added at the end shows the option row's markers anew.
        world.Driver.Click(world.Maker.editorNodeItemList![3].SceneObject);
        world.Click("Nodes/Tools/AddDialogue");
        Assert.Equal((false, true, true), Markers(1));

        world.Driver.Click(world.Maker.editorNodeItemList![1].SceneObject);
        world.Type(world.Maker.optionEditWindow!.itemList![0].jumpToInput!, "check");
        world.Click("Nodes/Tools/SetEnd");
        Assert.Equal((true, false, true), Markers(1));
    }
}
