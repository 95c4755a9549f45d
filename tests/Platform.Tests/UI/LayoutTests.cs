/*
 * Checks the sizes and positions that layout groups, grids and content size fitters give their
 * children. Tests put children into a box of known place and size, step the host so that the
 * layout runs, and compare world rects with sums worked out from the box's edges. The box covers x
 * 100 to 700 and y 100 to 500, and y grows upwards, so the first row hangs from 500 and a rect's Y
 * is its bottom edge. Changes made after a step show up after the next step or a forced rebuild.
 */
using System.Numerics;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class LayoutTests : UIWorld
{
    private readonly Canvas canvas;

    public LayoutTests()
    {
        canvas = Canvas("Game");
    }

    /// <summary>A 600x400 container with its bottom left at (100, 100) on screen.</summary>
    private SceneObject Container() => Rect("Box", canvas.SceneObject, new Vector2(100, 100), new Vector2(600, 400));

    /// <summary>
    /// The size given here counts along an axis that the parent group does not control; where the
    /// group controls it, the group's own result replaces it.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.RectTransform!.SizeDelta = size;
        return o;
    }

    private static Rect ScreenRect(SceneObject o) => o.RectTransform!.WorldRect;

    [Fact]
    public void Vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        var box = Container();
        var group = box.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 0);
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        var a = Child(box, "A", new Vector2(100, 50));
        var b = Child(box, "B", new Vector2(120, 60));
        // The groups place their children while a frame runs, so rects are read after this step.
        host.Step();

        // The left padding gives 100 + 10 = 110. From the top edge, 500 - 20 - 50 puts the bottom
        // of A at 430, and B follows at 430 - 5 - 60 = 365.
        Assert.Equal(new Rect(110, 500 - 20 - 50, 100, 50), ScreenRect(a));
        Assert.Equal(new Rect(110, 500 - 20 - 50 - 5 - 60, 120, 60), ScreenRect(b));
        Assert.Equal(20 + 50 + 5 + 60, group.PreferredHeight);

        // A child that ignores layout keeps its own place and takes no room.
        var free = Child(box, "Free", new Vector2(30, 30));
        free.AddComponent<LayoutElement>().IgnoreLayout = true;
        var c = Child(box, "C", new Vector2(100, 10));
        host.Step();
        // C comes straight after B at 350, as if "Free" were not there, with a single spacing
        // between them.
        Assert.Equal(500 - 20 - 50 - 5 - 60 - 5 - 10, ScreenRect(c).Y);
        // "Free" stays centred in the box: the centre is (400, 300), less half of 30 on each axis.
        Assert.Equal(new Rect(385, 285, 30, 30), ScreenRect(free));
    }

    [Fact]
    public void Horizontal_group_shares_free_width_by_flexible_sizes()
    {
        var box = Container();
        var group = box.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        // With the height under the group's control, both children come out 400 tall although they
        // were created with size zero.
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        var a = Child(box, "A", Vector2.Zero);
        a.AddComponent<Sized>().Width = 100;
        var b = Child(box, "B", Vector2.Zero);
        var eb = b.AddComponent<LayoutElement>();
        eb.PreferredWidth = 100;
        eb.FlexibleWidth = 1;
        host.Step();

        // The preferred widths take 200 of the 600 px. The remaining 400 go to B, which alone has
        // a flexible width, making it 500 wide while A stays at 100.
        Assert.Equal(new Rect(100, 100, 100, 400), ScreenRect(a));
        Assert.Equal(new Rect(200, 100, 500, 400), ScreenRect(b));

        // A child that leaves the layout gives its room back once the layout rebuilds in the frame.
        a.SetActive(false);
        // Deactivating A moves nothing by itself; B keeps its old place until the next step.
        Assert.Equal(200, ScreenRect(b).X);
        host.Step();
        Assert.Equal(new Rect(100, 100, 600, 400), ScreenRect(b));
    }

    /// <summary>Reports a preferred width without being a layout element that reacts to activation.</summary>
    private sealed class Sized : Component, ILayoutElement
    {
        public float Width;
        public float MinWidth => -1;
        public float PreferredWidth => Width;
        public float FlexibleWidth => -1;
        public float MinHeight => -1;
        public float PreferredHeight => -1;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 1;
    }

    /// <summary>
    /// Five cells in three columns make two rows, and the block sits at the top left of the box
    /// whatever the start corner. Filled along rows, cell 4 is the middle of the second row, (200,
    /// 300); filled along columns, it is the top of the third, (300, 400). Starting at a lower
    /// corner turns the order over within the block, so cell 0 is at y 300 and not at the box's
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, Axis.Horizontal, 4, 200, 300)]
    [InlineData(GridCorner.UpperLeft, Axis.Vertical, 4, 300, 400)]
    [InlineData(GridCorner.UpperRight, Axis.Horizontal, 0, 300, 400)]
    [InlineData(GridCorner.LowerLeft, Axis.Horizontal, 4, 200, 400)]
    [InlineData(GridCorner.LowerLeft, Axis.Horizontal, 0, 100, 300)]
    public void Grid_places_cells_by_corner_and_axis(GridCorner corner, Axis axis, int index, float x, float y)
    {
        var box = Container();
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        var cells = Enumerable.Range(0, 5).Select(i => Child(box, "C" + i, new Vector2(10, 10))).ToList();
        host.Step();
        Assert.Equal(new Rect(x, y, 100, 100), ScreenRect(cells[index]));
    }

    [Fact]
    public void Flexible_grid_fills_rows_as_wide_as_the_box_holds()
    {
        var box = Container();
        var grid = box.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 100);
        var cells = Enumerable.Range(0, 7).Select(i => Child(box, "C" + i, new Vector2(10, 10))).ToList();
        host.Step();
        // 600 px hold four 150 px cells: the fifth opens the second row.
        Assert.Equal(new Rect(550, 400, 150, 100), ScreenRect(cells[3]));
        Assert.Equal(new Rect(100, 300, 150, 100), ScreenRect(cells[4]));
        // Seven cells at four to a row need two rows of 100 px.
        Assert.Equal(200, grid.MinHeight);
    }

    [Fact]
    public void Content_size_fitter_sizes_a_label_to_its_text_and_follows_text_changes()
    {
        var label = Label("Caption", canvas.SceneObject, "AVAWa b.");
        label.WordWrap = false;
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        host.Step();
        var lineHeight = label.Font!.GetLineMetrics(32).LineHeight;
        Assert.Equal(new Vector2(132, lineHeight), label.RectTransform.Size);

        label.Text = "AVAWa b.\nAVAWa b.";
        // Setting the text does not resize the rect at once; the old size stays until a rebuild.
        Assert.Equal(new Vector2(132, lineHeight), label.RectTransform.Size);
        LayoutRebuilder.ForceRebuild(label.SceneObject);
        // The rebuild works without stepping a frame. Both lines hold the same text, so the width
        // stays at 132 and only the height doubles.
        Assert.Equal(new Vector2(132, 2 * lineHeight), label.RectTransform.Size);
    }

    [Fact]
    public void Vertical_group_with_fitter_grows_around_wrapped_labels()
    {
        var box = Container();
        var group = box.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        // The fitter acts on the height alone, so the box stays 600 px wide. The label's width has
        // to be settled before its height, since the height depends on where the lines wrap at 600
        // px, and the box then takes its height from the label.
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var line = Label("Line", box, "one two three four five six seven eight nine ten eleven twelve");
        host.Step();
        Assert.True(line.LineCount > 1);
        Assert.Equal(600, line.RectTransform.Size.X);
        Assert.Equal(line.PreferredHeight, line.RectTransform.Size.Y);
        Assert.Equal(line.PreferredHeight, box.RectTransform!.Size.Y);
    }
}
