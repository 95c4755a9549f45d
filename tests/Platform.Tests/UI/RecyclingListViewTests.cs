/*
 * Exercises a list that shows many items through a small pool of row objects, recycled as a scroll
 * view moves. The constructor builds a 400 high viewport with a hidden-template row of height 50;
 * ShowItems then binds text and optional heights, sets the count and steps the host. Tests move
 * the list by call, drag or wheel, and compare screen positions with hand-worked values.
 * AssertRowsConsistent is the shared check that the shown rows are contiguous, correctly bound and
 * fill the viewport. Screen y grows upwards, while row tops inside the list are measured downwards
 * from the content's top.
 */
using System.Numerics;
using Loom.Content;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class RecyclingListViewTests : UIWorld
{
    private const float ViewTop = 500; // the viewport spans 100..500 on screen
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly RecyclingListView list;
    /// <summary>
    /// Collects the index of every bind made through ShowItems, repeats included, so a test can
    /// tell whether any item was skipped while scrolling.
    /// </summary>
    private readonly List<int> bound = new();

    public RecyclingListViewTests()
    {
        var canvas = Canvas("Canvas");
        var view = Rect("List", canvas.SceneObject, new Vector2(100, 100), new Vector2(400, 400));
        view.AddComponent<Image>();
        view.AddComponent<Mask>();
        content = SceneObject.CreateUI("Content", view).RectTransform!;
        scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // The template lives inside the content beside the rows made from it. Its height of 50 is
        // what rows keep when ShowItems gets no height function.
        var template = Rect("Row", content.SceneObject, Vector2.Zero, new Vector2(400, 50));
        template.AddComponent<Image>();
        Label("Text", template, "").RectTransform.StretchToParent();
        list = view.AddComponent<RecyclingListView>();
        list.RowTemplates.Add(template);
    }

    private static string TextOf(ListRow row) => row.SceneObject.Find("Text")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Counts pooled rows whether active or not. Children without a ListRow yield null, which
    /// OfType drops, so the template does not add to the count.
    /// </summary>
    private List<ListRow> RowObjects() => content.SceneObject.Children
        .Select(c => c.GetComponent<ListRow>()).OfType<ListRow>().ToList();

    /// <summary>Screen y of a row's top edge.</summary>
    private static float ScreenTop(ListRow row) => row.RectTransform.LocalToScreenPoint(new Vector2(0, row.RectTransform.Rect.YMax)).Y;

    private void ShowItems(int count, Func<int, float>? height = null)
    {
        // The binder is set before the item count, so it is in place when rows are first needed.
        // It may run many times on one row object, so it must rewrite everything that depends on
        // the index: a height left unset would carry over from the item shown before.
        list.SetRowBinder("Row", (row, index) =>
        {
            bound.Add(index);
            row.SceneObject.Find("Text")!.GetComponent<Label>()!.Text = "Item " + index;
            if (height != null)
                row.RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, height(index));
        });
        list.SetItemCount(count);
        host.Step();
    }

    /// <summary>Every shown row shows its own index and sits right under the one before it.</summary>
    private void AssertRowsConsistent()
    {
        var rows = list.ShownRows;
        Assert.NotEmpty(rows);
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Equal("Item " + rows[i].Index, TextOf(rows[i]));
            Assert.True(rows[i].SceneObject.ActiveSelf);
            if (i > 0)
            {
                Assert.Equal(rows[i - 1].Index + 1, rows[i].Index);
                // Tops go down the screen: with a height of 50 and no spacing, a row under one at
                // 500 starts at 450. Row heights come from the list, so this also ties its
                // bookkeeping to the real positions.
                Assert.Equal(ScreenTop(rows[i - 1]) - list.RowHeight(rows[i - 1].Index) - list.Spacing, ScreenTop(rows[i]), 2);
            }
        }
        // Row 0 is exempt because top padding, or the list's own start, may leave it below the
        // viewport's top.
        Assert.True(ScreenTop(rows[0]) >= ViewTop - 0.01f || rows[0].Index == 0, "the first shown row starts at or above the viewport's top");
        // The spacing is subtracted because that is where the next row would start. If that point
        // is at or below 100, the next row would be out of view and need not exist.
        Assert.True(ScreenTop(rows[^1]) - list.RowHeight(rows[^1].Index) - list.Spacing <= 100.01f || rows[^1].Index == list.ItemCount - 1,
            "the shown rows reach the viewport's bottom");
    }

    [Fact]
    public void A_thousand_rows_scroll_through_a_fixed_set_of_row_objects()
    {
        ShowItems(1000);
        Assert.Equal(8, RowObjects().Count); // 400 / 50
        Assert.Equal(50_000f, content.Size.Y, 1);
        // Row 2 starts 25 below the top, so the viewport covers 75 to 475 of the content. That
        // touches row 1 (50 to 100) through row 9 (450 to 500), nine rows, and fills the pool to
        // its largest size before the recycling checks start.
        list.ScrollToItem(2, 25); // rows cut at both edges: the most there can be on screen
        var objects = RowObjects();
        Assert.Equal(9, objects.Count);

        // A few flicks that glide, then the wheel to the end.
        for (var flick = 0; flick < 3; flick++)
        {
            driver.Drag(new Vector2(300, 150), new Vector2(300, 450), steps: 3);
            host.Step(20);
            AssertRowsConsistent();
        }
        Assert.True(list.ShownRows[0].Index > 20, "the flicks moved the list: " + list.ShownRows[0].Index);
        // The turn limit makes a list that stops advancing fail the later assertions instead of
        // looping forever. The pool size is checked after each turn, so a row object created
        // midway is caught at once.
        for (var turns = 0; turns < 400 && !list.ShownRows.Any(r => r.Index == 999); turns++)
        {
            driver.Scroll(new Vector2(300, 300), -5);
            AssertRowsConsistent();
            Assert.Equal(objects.Count, RowObjects().Count);
        }
        host.StepSeconds(1);

        Assert.True(driver.IsShown("Item 999"));
        // Each index from 0 to 999 must have been bound at least once, so no item was jumped over;
        // repeats from recycling are allowed.
        Assert.Equal(Enumerable.Range(0, 1000), bound.Distinct().Order());
        Assert.Equal(objects, RowObjects()); // the very same objects, none added or dropped
        // Pooled rows that are not shown must be inactive, otherwise a leftover would remain
        // visible with stale text.
        Assert.Equal(objects.Count - list.ShownRows.Count, objects.Count(o => !o.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(500, 0f)]
    [InlineData(500, 120f)]
    [InlineData(999, 0f)] // cannot go below the end: the last row ends at the viewport's bottom
    public void ScrollToItemPutsTheRowInTheViewport(int index, float offset)
    {
        ShowItems(1000);
        list.ScrollToItem(index, offset);
        var row = list.GetShownRow(index);
        Assert.NotNull(row);
        Assert.Equal("Item " + index, TextOf(row));
        var top = ScreenTop(row);
        // Putting row 999 at the top would leave empty space below it, so the position is clamped:
        // its bottom rests at 100 and its top at 150. Other rows land at 500 - offset, for example
        // 380 for an offset of 120.
        if (index == 999)
            Assert.Equal(100f + 50f, top, 2);
        else
            Assert.Equal(ViewTop - offset, top, 2);
        host.Step(30); // it stays there
        Assert.Equal(top, ScreenTop(list.GetShownRow(index)!), 2);
        AssertRowsConsistent();

        list.ScrollToTop();
        Assert.Equal(ViewTop, ScreenTop(list.GetShownRow(0)!), 2);
    }

    [Fact]
    public void Scroll_into_view_moves_only_as_far_as_needed()
    {
        ShowItems(1000, index => index == 20 ? 120 : 50); // row 20 is taller than its estimate
        list.ScrollIntoView(3); // on screen already
        // Row 3 starts 3 * 50 = 150 below the top and ends at 300 on screen, fully visible, so the
        // call must not move anything.
        Assert.Equal(ViewTop - 150, ScreenTop(list.GetShownRow(3)!), 2);

        list.ScrollIntoView(20); // below: it comes up to the bottom edge
        var below = list.GetShownRow(20)!;
        // The row's bottom must meet the viewport's bottom at 100 using its measured height of
        // 120. Positioning by the estimate would leave part of it cut off.
        Assert.Equal(100f + 120f, ScreenTop(below), 2);

        list.ScrollIntoView(5); // above: it comes down to the top edge
        Assert.Equal(ViewTop, ScreenTop(list.GetShownRow(5)!), 2);
        AssertRowsConsistent();
    }

    [Fact]
    public void Rows_of_different_heights_follow_one_another()
    {
        list.Spacing = 10;
        // The arguments are left, right, top and bottom, as the checks below show: the width loses
        // 20 + 30, the left edge moves to 120, the first row starts at 5 and 15 remains under the
        // last.
        list.Padding = new RectOffset(20, 30, 5, 15);
        ShowItems(100, index => 40 + index % 3 * 30); // 40, 70, 100, 40, ...
        // 5 + 40 + 10 + 70 + 10 + 100 + 10 = 245 for the first three rows
        Assert.Equal(Expected, Enumerable.Range(0, 4).Select(list.RowTop));
        var second = list.GetShownRow(1)!;
        Assert.Equal(ViewTop - 55, ScreenTop(second), 2);
        Assert.Equal(400 - 50, second.RectTransform.Size.X, 2);
        Assert.Equal(100 + 20, second.RectTransform.LocalToScreenPoint(second.RectTransform.Rect.Min).X, 2);
        AssertRowsConsistent();

        list.ScrollToItem(50);
        AssertRowsConsistent();
        Assert.Equal(ViewTop, ScreenTop(list.GetShownRow(50)!), 2);
        list.ScrollToItem(99);
        host.Step();
        // All rows measured now or not, the content ends 15 below the last row.
        Assert.Equal(100f + 15f, ScreenTop(list.GetShownRow(99)!) - list.RowHeight(99), 2);
        Assert.Equal(list.RowTop(99) + list.RowHeight(99) + 15, content.Size.Y, 2);
    }

    [Fact]
    public void Rebuilding_one_row_in_place_moves_the_rows_after_it()
    {
        ShowItems(30);
        // On screen row 3 starts at 530, row 4 at 480, row 5 at 430 and row 6 at 380. Having a row
        // cut by the top edge shows whether the rebuild shifts the rows above the changed one.
        list.ScrollToItem(4, 20); // row 4 starts 20 below the top, row 3 is cut by the top edge
        var cut = list.GetShownRow(3)!;
        var grown = list.GetShownRow(5)!;
        var after = list.GetShownRow(6)!;
        var cutTop = ScreenTop(cut);
        var grownTop = ScreenTop(grown);
        var afterTop = ScreenTop(after);

        // The row's content grows (say its text got longer) and the row is rebuilt where it is.
        var fitter = grown.SceneObject.AddComponent<ContentSizeFitter>();
        grown.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 130;
        fitter.VerticalFit = FitMode.PreferredSize;
        // Takes effect without a host step. Row 5 goes from 50 to 130, so its own top and those
        // above stay, while row 6 drops by 80 to 300 and the content grows from 1500 to 1580.
        list.RebuildRow(5);

        Assert.Equal(130f, list.RowHeight(5), 2);
        Assert.Same(grown, list.GetShownRow(5));
        Assert.Equal(grownTop, ScreenTop(grown), 2);
        Assert.Equal(cutTop, ScreenTop(cut), 2);
        Assert.Equal(afterTop - 80, ScreenTop(list.GetShownRow(6)!), 2);
        Assert.Equal(30 * 50 + 80, content.Size.Y, 2);
        host.Step(10);
        AssertRowsConsistent();
    }

    [Fact]
    public void Rows_measured_above_the_screen_do_not_move_what_is_on_it()
    {
        // Rows are estimated at 50 and turn out 90: scrolling up measures them above the rows on screen.
        list.EstimatedRowHeight = 50;
        ShowItems(200, _ => 90);
        list.ScrollToItem(150);
        var shownTop = ScreenTop(list.GetShownRow(150)!);
        driver.Scroll(new Vector2(300, 300), 1); // 40 up: row 149 comes in above
        var onScreen = list.GetShownRow(150)!;
        // Row 149 turns out 40 taller than estimated, and that extra must be absorbed in the
        // scroll position. Row 150 then moves from 500 to 460 by the wheel alone; without the
        // correction it would be pushed down another 40.
        Assert.Equal(shownTop - 40, ScreenTop(onScreen), 2);
        Assert.Equal(90f, list.RowHeight(149));
        Assert.Equal(ScreenTop(onScreen) + 90, ScreenTop(list.GetShownRow(149)!), 2);
    }

    [Fact]
    public void Row_kinds_come_from_their_own_templates_and_appended_items_keep_the_place()
    {
        var wide = Rect("Wide", content.SceneObject, Vector2.Zero, new Vector2(400, 120));
        Label("Text", wide, "");
        list.RowTemplates.Add(wide);
        var firstUse = new List<string>();
        // Replaces the binder with a source that picks the template itself. Kinds repeat every
        // four items: 120, 50, 50, then nothing. AssertRowsConsistent does not fit here, since
        // shown indices jump from 2 to 4.
        list.RowSource = (view, index) =>
        {
            if (index % 4 == 3)
                return null; // shows nothing, takes no room
            var row = view.NewRow(index % 4 == 0 ? "Wide" : "Row")!;
            // IsNew is true for a freshly made row and not for a recycled one, so the length of
            // firstUse must match the number of row objects.
            if (row.IsNew)
                firstUse.Add(row.TemplateName);
            row.SceneObject.Find("Text")!.GetComponent<Label>()!.Text = "Item " + index;
            return row;
        };
        list.SetItemCount(8);
        host.Step();

        // The eight items add up to 2 * (120 + 50 + 50) = 440. Row 6 starts at 390, just inside
        // the 400 high viewport, so all six visible items are shown at once.
        Assert.Equal(new[] { "Wide", "Row", "Row", "Wide", "Row", "Row" }, list.ShownRows.Select(r => r.TemplateName));
        Assert.Equal(0f, list.RowHeight(3));
        Assert.Equal(120f + 50 + 50, list.RowTop(4), 2);
        Assert.Equal(firstUse.Count, RowObjects().Count);
        Assert.False(wide.ActiveSelf, "templates are hidden");

        list.ScrollToItem(7);
        var top = ScreenTop(list.GetShownRow(6)!);
        // Appending with resetPosition false must leave row 6 where it was, although the content
        // below it has grown.
        list.SetItemCount(12, resetPosition: false);
        Assert.Equal(top, ScreenTop(list.GetShownRow(6)!), 2);
        Assert.Equal(12, list.ItemCount);

        list.SetItemCount(0);
        Assert.Empty(list.ShownRows);
        Assert.All(RowObjects(), r => Assert.False(r.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_list_without_a_scroll_view_says_so_once()
    {
        // Placed beside the scroll view, not inside it, so no ScrollRect can serve it. Three steps
        // follow to show that the warning is not repeated per frame.
        var bare = Rect("Bare", list.SceneObject.Parent!, Vector2.Zero, new Vector2(100, 100)).AddComponent<RecyclingListView>();
        bare.SetRowBinder("Row", (_, _) => { });
        bare.SetItemCount(5);
        host.Step(3);
        Assert.Empty(bare.ShownRows);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("needs a scroll view"));
    }

    [Fact]
    public void Stop_movement_ends_the_glide()
    {
        ShowItems(1000);
        driver.Drag(new Vector2(300, 150), new Vector2(300, 450), steps: 3);
        // Guards the test itself: without speed left over from the drag, stopping the movement
        // would prove nothing.
        Assert.NotEqual(0f, scroll.Velocity.Y);
        scroll.StopMovement();
        var y = content.AnchoredPosition.Y;
        host.Step(10);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(y, content.AnchoredPosition.Y);
    }

    private const string ListPage = """
        {
          "$template": 1,
          "name": "Backlog",
          "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [600, 300], "anchoredPosition": [0, 0] },
          "components": [
            { "$type": "Image" },
            { "$type": "Mask" },
            { "$type": "ScrollRect", "content": { "$ref": "Content" }, "horizontal": false },
            { "$type": "RecyclingListView", "rowTemplates": [ { "$ref": "Content/Line" } ], "spacing": 5 }
          ],
          "children": [
            { "name": "Content", "rect": {}, "children": [
              { "name": "Line", "rect": { "sizeDelta": [600, 70] },
                "components": [ { "$type": "Label", "text": "", "fontSize": 24 } ] }
            ] }
          ]
        }
        """;
    /// <summary>
    /// Tops of the first four rows for heights 40, 70, 100, 40 with top padding 5 and spacing 10:
    /// 5, then 5 + 40 + 10 = 55, 55 + 70 + 10 = 135 and 135 + 100 + 10 = 245.
    /// </summary>
    private static readonly float[] Expected = new[] { 5f, 55f, 135f, 245f };

    [Fact]
    public void A_list_laid_out_in_a_template_shows_its_rows()
    {
        var page = Template.Parse(ListPage, "Pages/Backlog.prefab").Instantiate(list.SceneObject.Parent);
        var backlog = page.GetComponent<RecyclingListView>()!;
        backlog.SetRowBinder("Line", (row, index) => row.SceneObject.GetComponent<Label>()!.Text = "Line " + index);
        backlog.SetItemCount(40);
        backlog.ScrollToItem(39);
        host.Step();

        Assert.Equal(["Line 36", "Line 37", "Line 38", "Line 39"], backlog.ShownRows.Select(r => r.SceneObject.GetComponent<Label>()!.Text));
        Assert.Equal(40 * 75 - 5, page.Find("Content")!.RectTransform!.Size.Y, 2);
        Assert.False(page.Find("Content/Line")!.ActiveSelf);
        Assert.True(driver.IsShown("Line 39"));
    }
}
