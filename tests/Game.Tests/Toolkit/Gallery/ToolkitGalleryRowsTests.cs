/*
 * Tests two pages of the developer gallery, one with widgets and one with layout tools, through
 * pointer input and time steps. The constructor opens the gallery, adds the toolkit rows and steps
 * once, after which the widget page is already showing; the layout test has to click its row
 * first. Widget results are read from the page's status text, layout results from the laid-out
 * objects.
 */
using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Toolkit.Gallery;
using Vesk.Gallery;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Gallery;

[Collection(WorldCollection.Name)]
public sealed class ToolkitGalleryRowsTests : IDisposable
{
    private readonly ToolkitScene scene = new();
    private readonly ToolkitGalleryRows rows;

    public ToolkitGalleryRowsTests()
    {
        var gallery = DevGallery.Open(scene.Canvas);
        rows = ToolkitGalleryRows.Add(gallery);
        scene.Host.Step();
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_widget_page_counts_clicks_long_clicks_and_overlaps_from_real_pointer_input()
    {
        var page = rows.Widgets!;
        scene.Driver.Click(page.ScaleButton);
        scene.Driver.Click(page.GraphicButton);
        var hold = TestDriverCentre(page.LongButton.SceneObject);
        scene.Driver.MoveTo(hold);
        Input.SetPointerButton(PointerButton.Left, true);
        // Holding for 1.1 seconds counts as one long click. The status then reads 2 clicks and 1
        // long click, so the release after the hold adds no third click.
        scene.Host.StepSeconds(1.1);
        Input.SetPointerButton(PointerButton.Left, false);
        scene.Host.Step();
        Assert.StartsWith("点击 2 · 长按 1", page.Status, StringComparison.Ordinal);

        var handle = page.Draggable.SceneObject;
        var target = handle.Parent!.Find("TargetA")!;
        var from = TestDriverCentre(handle);
        scene.Driver.MoveTo(from);
        Input.SetPointerButton(PointerButton.Left, true);
        scene.Host.Step();
        var to = TestDriverCentre(target);
        // Ten moves carry the handle from its centre to a point 64 units from the target's centre
        // on the y axis. The float divisor matters: integer division would leave the pointer at
        // the start until the last step.
        for (var i = 1; i <= 10; i++)
            scene.Driver.MoveTo(Vector2.Lerp(from, to - new Vector2(0, 64), i / 10f));
        // The overlap is reported while the button is still down; releasing it clears the status
        // to none.
        Assert.EndsWith("重叠 TargetA", page.Status, StringComparison.Ordinal);
        Input.SetPointerButton(PointerButton.Left, false);
        scene.Host.Step();
        Assert.EndsWith("重叠 无", page.Status, StringComparison.Ordinal);
    }

    private static Vector2 TestDriverCentre(SceneObject o) => Loom.Headless.TestDriver.CenterOf(o);

    [Fact]
    public void The_drop_board_of_the_widget_page_takes_a_piece_into_its_slot()
    {
        var board = rows.Widgets!.Board;
        var moon = board.movers.Single(m => m.id == "moon");
        scene.Driver.Drag(moon.SceneObject, board.slots.Single(s => s.id == "moon").SceneObject);
        scene.Host.StepUntil(() => board.Moves == 1, "the drop settles");
        Assert.NotNull(moon.dropSlot);
    }

    [Fact]
    public void The_layout_page_fits_its_grid_fonts_blend_and_safe_area_and_tweens_its_snapshot()
    {
        scene.Driver.Click("布局工具");
        var page = rows.Layouts!;
        // Switching pages sets the old page's property back to null and removes its drop board
        // from the canvas.
        Assert.Null(rows.Widgets);
        Assert.Null(scene.Canvas.FindDescendant("DropBoard"));
        var grid = page.Grid.SceneObject.GetComponent<GridLayoutGroup>()!;
        // The cell is 30% of 480 by 42% of 270, which is 144 by 113.4.
        Assert.Equal(new Vector2(480 * 0.3f, 270 * 0.42f), grid.CellSize);
        Assert.Equal([20f, 45f], page.Resizers.Select(r => r.target!.FontSize));
        Assert.Equal(new Vector2(100f / 2400, 0), page.SafePanel.rectTransform!.AnchorMin);
        // 16:9 lies between the 4:3 and 21:9 recordings.
        var blended = page.Lerp.targetList[0]!;
        Assert.InRange(blended.AnchoredPosition.X, -150, 120);
        // InRange includes its ends, so this rules out a value that merely stayed at -150.
        Assert.NotEqual(-150, blended.AnchoredPosition.X);

        scene.Driver.Click("快照补间");
        // The extra 0.1 seconds carries the tween past its end, so the exact final values can be
        // compared.
        scene.Host.StepSeconds(LayoutsPage.SnapshotSeconds + 0.1);
        var box = scene.Canvas.FindDescendant("SnapshotBox")!.RectTransform!;
        Assert.Equal(new Vector2(1, 1), box.AnchorMax);
        Assert.Equal(new Vector2(260, -40), box.SizeDelta);
    }
}
