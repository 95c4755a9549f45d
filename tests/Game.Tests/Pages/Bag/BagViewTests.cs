/*
 * Drives the bag page through real clicks and presses, over the shipped templates and item
 * catalogue that BagWorld sets up. A test sets the held counts, and any preselected item, before
 * opening the page, then steps the host after each input so that the page can react before it is
 * read. The first half covers what is listed, selected and shown; the later tests measure
 * rectangles on screen, and there the layout is rebuilt before anything is measured.
 * PageViewData.BagView and the current culture are shared beyond a single test, so worlds are
 * disposed and the culture is put back.
 */
using System.Globalization;
using MistyHarbour.Pages;
using Xunit;

namespace MistyHarbour.Tests.Pages.Bag;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class BagViewTests
{
    /// <summary>
    /// Counts of zero or below hide an item, an id without a catalogue entry (stray_key) is
    /// ignored, and a tag without a tab (trinket) is listed nowhere. Ordinal order compares
    /// character codes: aB comes before a_b because 'B' is 66 and '_' is 95, where a culture's
    /// order could differ.
    /// </summary>
    [Theory]
    [InlineData("brass_key=2", "clue:|item:brass_key|consumable:")]
    [InlineData("brass_key=0;lamp_oil=-1", "clue:|item:|consumable:")]
    [InlineData("stray_key=4;pierNote=1", "clue:pierNote|item:|consumable:")]
    [InlineData("charm=1;lamp_oil=3", "clue:|item:|consumable:lamp_oil")]
    [InlineData("tideChart=1;a_b=1;brass_key=1;aB=1", "clue:|item:aB,a_b,brass_key,tideChart|consumable:")]
    public void The_bag_lists_held_catalogue_items_by_tab_in_ordinal_order(string counts, string tabs)
    {
        using var world = new BagWorld(BagWorld.Extra("charm", "trinket"), BagWorld.Extra("a_b", "item"), BagWorld.Extra("aB", "item"));
        world.Hold(counts);
        var bag = world.Page.Open(PageViewData.BagView);

        Assert.Equal(tabs, world.Tabs());

        // Closing must also end the routine that Open returned, since whoever opened the bag waits
        // on it.
        world.Page.Driver.Click(BagWorld.Bag.closeBtn!);
        world.Page.Host.Step(2);
        Assert.True(bag.IsDone);
    }

    [Fact]
    public void Counts_read_the_same_under_a_decimal_comma_culture()
    {
        // The culture belongs to the thread and would leak into later tests, hence the restore in
        // the finally block. Under de-DE a culture-bound 1.5 would be written "1,5".
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var world = new BagWorld();
            world.Hold("brass_key=1;tideChart=1.5");
            world.Page.Open(PageViewData.BagView);
            world.Page.Driver.Click(BagWorld.Bag.TabItemsShown[1]);
            world.Page.Host.Step();
            // The cells follow ordinal id order, brass_key before tideChart, so the texts line up
            // with the counts 1 and 1.5.
            Assert.Equal(["1", "1.5"], BagWorld.Bag.Cells.Select(c => c.numberText!.Text).ToArray());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_repeated_catalogue_id_keeps_its_first_item_and_the_bag_still_opens()
    {
        // Extra items are appended after the shipped ones, so this clue comes second. Had it won,
        // brass_key would be listed under the clue tab instead of the item tab.
        var second = BagWorld.Extra("brass_key", "clue");
        using var world = new BagWorld(second);
        world.Hold("brass_key=1");
        world.Page.Open(PageViewData.BagView);

        Assert.Equal("clue:|item:brass_key|consumable:", world.Tabs());
        Assert.Contains(PageWorld.Errors, e => e.Contains("brass_key", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two ids are found and open their own tab with the picture panel. The last two fail
    /// differently, ghost having no catalogue entry and charm a tag that no tab carries, but both
    /// fall back to the first tab with nothing selected, the panel closed and an error logged.
    /// </summary>
    [Theory]
    [InlineData("pierNote", "clue", "pierNote", true, null)]
    [InlineData("brass_key", "item", "brass_key", true, null)]
    [InlineData("ghost", "clue", null, false, "未找到物品id=ghost")]
    [InlineData("charm", "clue", null, false, "未找到对应标签=trinket  id=charm")]
    public void A_preselection_opens_its_tab_item_and_picture_panel_or_logs_and_is_used_up(string itemId, string tab, string? selected, bool panel, string? error)
    {
        using var world = new BagWorld(BagWorld.Extra("charm", "trinket"));
        world.Hold("pierNote=1;brass_key=1;charm=1");
        // Must be set before the page opens, which is when it is consumed; it is null afterwards
        // even when the id could not be found, so a later opening does not repeat the selection.
        world.Page.Flow.itemId = itemId;
        world.Page.Open(PageViewData.BagView);
        var bag = BagWorld.Bag;

        Assert.Equal(tab, bag.CurrentTab!.tag);
        Assert.Equal(selected, bag.SelectedItem?.id);
        Assert.Equal(panel, bag.detailPanel!.SceneObject.ActiveSelf);
        Assert.Null(world.Page.Flow.itemId);
        if (error != null)
            Assert.Contains(PageWorld.Errors, e => e.Contains(error, StringComparison.Ordinal));
        if (selected == "pierNote")
            Assert.NotNull(bag.detailImage!.Sprite);
        if (selected == "brass_key")
        {
            // No picture of its own: the panel shows its icon rather than an empty square.
            Assert.NotNull(bag.detailImage!.Sprite);
            Assert.Same(bag.SelectedItem!.icon, bag.detailImage.Sprite);
        }
    }

    [Fact]
    public void An_item_is_selected_on_press_and_its_details_leave_with_its_tab()
    {
        using var world = new BagWorld();
        world.Hold("pierNote=1;brass_key=2");
        world.Page.Open(PageViewData.BagView);
        var bag = BagWorld.Bag;
        // Nothing is selected on a plain opening, so there are no details to enlarge yet.
        Assert.False(bag.showDetailBtn!.SceneObject.ActiveSelf);
        Assert.Equal("", bag.detailName!.Text);

        // The pointer stays down through the assertions, which shows that the press alone selects,
        // without waiting for a release.
        world.Page.Driver.Press(bag.Cells[0].SceneObject);
        world.Page.Host.Step();
        Assert.Equal("pierNote", bag.SelectedItem!.id);
        Assert.True(bag.Cells[0].selectedMask!.ActiveSelf);
        Assert.Equal("码头的字条", bag.detailName.Text);
        Assert.True(bag.showDetailBtn.SceneObject.ActiveSelf);
        world.Page.Driver.ReleasePointer();

        world.Page.Driver.Click(bag.showDetailBtn);
        world.Page.Host.Step();
        Assert.True(bag.detailPanel!.SceneObject.ActiveSelf);
        world.Page.Driver.Click(bag.closeDetailBtn!);
        world.Page.Host.Step();
        Assert.False(bag.detailPanel.SceneObject.ActiveSelf);

        world.Page.Driver.Click(bag.TabItemsShown[1]);
        world.Page.Host.Step();
        Assert.Equal("item", bag.CurrentTab!.tag);
        Assert.Null(bag.SelectedItem);
        Assert.Equal("", bag.detailName.Text);
        Assert.Equal("", bag.detailDesc!.Text);
        Assert.Null(bag.detailIcon!.Sprite);
        Assert.False(bag.showDetailBtn.SceneObject.ActiveSelf);
        // The first cell now stands for the brass key. The mark left on the note, which had the
        // same position in the other tab, must not carry over to it.
        Assert.False(bag.Cells[0].selectedMask!.ActiveSelf);
        Assert.Equal("2", bag.Cells[0].numberText!.Text);

        world.Page.Driver.Click(bag.Cells[0]);
        world.Page.Host.Step();
        Assert.Equal("黄铜钥匙", bag.detailName.Text);
        // The key has no picture of its own, so choosing it by hand offers no view button,
        // although a preselection does open the panel for it with its icon.
        Assert.False(bag.showDetailBtn.SceneObject.ActiveSelf);
        Assert.False(bag.useBtn!.SceneObject.ActiveSelf);

        // Back on the first tab the key of the other tab is not shown beside the note.
        world.Page.Driver.Click(bag.TabItemsShown[0]);
        world.Page.Host.Step();
        Assert.Equal("clue", bag.CurrentTab!.tag);
        Assert.Null(bag.SelectedItem);
        Assert.Equal("", bag.detailName.Text);
    }

    [Fact]
    public void An_empty_tab_says_so_the_detail_buttons_carry_captions_and_the_note_its_words()
    {
        using var world = new BagWorld();
        world.Hold("pierNote=1");
        world.Page.Open(PageViewData.BagView);
        var bag = BagWorld.Bag;
        Assert.Equal("clue", bag.CurrentTab!.tag);
        Assert.False(bag.emptyHint!.SceneObject.ActiveSelf);

        // Only a clue is held, so the second tab, for items, is empty.
        world.Page.Driver.Click(bag.TabItemsShown[1]);
        world.Page.Host.Step();
        Assert.True(bag.emptyHint.SceneObject.ActiveSelf);
        // This is the general hint; the texts hold a separate one for an empty clue tab.
        Assert.True(world.Page.Driver.IsShown("这里还什么都没有。"));

        world.Page.Driver.Click(bag.TabItemsShown[0]);
        world.Page.Host.Step();
        world.Page.Driver.Click(bag.Cells[0]);
        world.Page.Host.Step();
        Assert.Equal("查看", bag.showDetailBtn!.SceneObject.GetComponentInChildren<Loom.UI.Label>()!.Text);
        world.Page.Driver.Click(bag.showDetailBtn);
        world.Page.Host.Step();
        Assert.Equal("×", bag.closeDetailBtn!.SceneObject.GetComponentInChildren<Loom.UI.Label>()!.Text);
        Assert.True(world.Page.Driver.IsShown("×"));
        // The pier note's words stand over its picture, in the player's language.
        Assert.True(world.Page.Driver.IsShown("“灯灭之前，来码头。”"));
    }

    /// <summary>
    /// In every table, with the first thing of each tab chosen, the detail panel's buttons stand inside the panel
    /// clear of its gold rim with room to spare, each button's word inside its button, and the thing's name and
    /// description inside the panel too.
    /// </summary>
    [Theory]
    [MemberData(nameof(MistyHarbour.Tests.Support.ShippedTables.Names), MemberType = typeof(MistyHarbour.Tests.Support.ShippedTables))]
    public void The_details_buttons_and_words_stand_inside_their_panel_clear_of_the_rim(string table)
    {
        using var world = BagWorld.InTable(table);
        world.Hold("pierNote=1;brass_key=1;lamp_oil=1");
        world.Page.Open(PageViewData.BagView);
        var bag = BagWorld.Bag;
        // Counts the buttons really measured, because tabs without cells and hidden buttons are
        // skipped and the loop could otherwise pass without checking anything.
        var buttonsChecked = 0;
        for (var tab = 0; tab < bag.TabItemsShown.Count; tab++)
        {
            world.Page.Driver.Click(bag.TabItemsShown[tab]);
            world.Page.Host.Step();
            // Both conditions are needed: a tab may have no cells, or have a first cell that
            // exists but is switched off.
            if (bag.Cells.Count == 0 || !bag.Cells[0].SceneObject.ActiveInHierarchy)
                continue;
            world.Page.Driver.Click(bag.Cells[0]);
            world.Page.Host.Step(2);
            // Texts differ in length from table to table, so pending layout is applied before any
            // rectangle is read.
            Loom.UI.LayoutRebuilder.RebuildDirty();
            // The detail panel is reached as the parent of its view button; its rectangle, less
            // the rim, is the area that everything below must keep within.
            var inner = MistyHarbour.Tests.Support.ScreenRects.InsideRim(bag.showDetailBtn!.SceneObject.Parent!.RectTransform!.WorldRect);
            // Which of the two buttons shows depends on the chosen item; a hidden one is left out.
            foreach (var button in new[] { bag.showDetailBtn!, bag.useBtn! }.Where(b => b.SceneObject.ActiveInHierarchy))
            {
                var at = button.RectTransform!.WorldRect;
                Assert.True(MistyHarbour.Tests.Support.ScreenRects.InsideWithMargin(at, inner), table + ": " + button.SceneObject.Name + " at " + at + " lies on the panel's rim " + inner);
                var word = button.SceneObject.GetComponentInChildren<Loom.UI.Label>()!;
                Assert.True(MistyHarbour.Tests.Support.ScreenRects.InsideWithMargin(MistyHarbour.Tests.Support.ScreenRects.Words(word), at), table + ": \"" + word.PlainText + "\" touches the edge of its button " + at);
                buttonsChecked++;
            }
            // An empty label has no words to measure, and a description may be empty.
            foreach (var label in new[] { bag.detailName!, bag.detailDesc! }.Where(l => l.PlainText.Length > 0))
            {
                var words = MistyHarbour.Tests.Support.ScreenRects.Words(label);
                Assert.True(MistyHarbour.Tests.Support.ScreenRects.InsideWithMargin(words, inner), table + ": \"" + label.PlainText + "\" at " + words + " lies on the panel's rim " + inner);
            }
        }
        Assert.True(buttonsChecked > 0, table + ": no detail button was shown");
    }

    /// <summary>A cell's count stands inside the cell's gold rim with room to spare, clear of its corner, one digit or two.</summary>
    [Theory]
    [InlineData("brass_key=1")]
    [InlineData("brass_key=12")]
    public void A_cells_count_stands_inside_its_rim_clear_of_the_corner(string counts)
    {
        using var world = new BagWorld();
        world.Hold(counts);
        world.Page.Open(PageViewData.BagView);
        world.Page.Driver.Click(BagWorld.Bag.TabItemsShown[1]);
        world.Page.Host.Step();
        Loom.UI.LayoutRebuilder.RebuildDirty();
        // Only the brass key is held, so exactly one cell may be active; Single throws if there
        // are none or several.
        var cell = BagWorld.Bag.Cells.Single(c => c.SceneObject.ActiveInHierarchy);
        var inner = MistyHarbour.Tests.Support.ScreenRects.InsideRim(cell.RectTransform!.WorldRect);
        var words = MistyHarbour.Tests.Support.ScreenRects.Words(cell.numberText!);
        Assert.True(MistyHarbour.Tests.Support.ScreenRects.InsideWithMargin(words, inner), "the count \"" + cell.numberText!.Text + "\" at " + words + " lies on the cell's rim " + inner);
    }

    /// <summary>The bag's close button stands inside the panel's gold rim with room to spare, clear of the detail panel.</summary>
    [Fact]
    public void The_close_button_stands_inside_the_bags_rim_clear_of_the_detail_panel()
    {
        using var world = new BagWorld();
        world.Page.Open(PageViewData.BagView);
        var bag = BagWorld.Bag;
        Loom.UI.LayoutRebuilder.RebuildDirty();
        var at = bag.closeBtn!.RectTransform!.WorldRect;
        // The close button's parent is taken as the bag's panel, whose rim it must clear.
        var inner = MistyHarbour.Tests.Support.ScreenRects.InsideRim(bag.closeBtn.SceneObject.Parent!.RectTransform!.WorldRect);
        Assert.True(MistyHarbour.Tests.Support.ScreenRects.InsideWithMargin(at, inner), "the close button at " + at + " lies on the bag's rim " + inner);
        // No item is selected, so the view button is hidden, but its parent panel still has a
        // place on screen to compare with.
        var detail = bag.showDetailBtn!.SceneObject.Parent!.RectTransform!.WorldRect;
        Assert.False(at.Overlaps(detail), "the close button at " + at + " lies over the detail panel " + detail);
    }

    /// <summary>
    /// In every table the pier note's words, zoomed, lie on plain paper: no line of the picture runs through them
    /// (the picture is sampled at each of its pixels under the words).
    /// </summary>
    [Theory]
    [MemberData(nameof(MistyHarbour.Tests.Support.ShippedTables.Names), MemberType = typeof(MistyHarbour.Tests.Support.ShippedTables))]
    public void The_letters_words_lie_on_plain_paper(string table)
    {
        using var world = BagWorld.InTable(table);
        world.Hold("pierNote=1");
        world.Page.Open(PageViewData.BagView);
        var bag = BagWorld.Bag;
        world.Page.Driver.Click(bag.Cells[0]);
        world.Page.Host.Step();
        // The words are laid over the enlarged picture, so the detail panel has to be open before
        // they are measured.
        world.Page.Driver.Click(bag.showDetailBtn!);
        world.Page.Host.Step(2);
        Loom.UI.LayoutRebuilder.RebuildDirty();
        var words = MistyHarbour.Tests.Support.ScreenRects.Words(bag.detailImageText!);
        var picture = bag.detailImage!.RectTransform!.WorldRect;
        var sprite = bag.detailImage.Sprite!;
        // Words of no width would cover no pixels and prove nothing, so they must have some width
        // and lie within the picture.
        Assert.True(words.Width > 0 && MistyHarbour.Tests.Support.ScreenRects.Inside(words, picture), table + ": the words " + words + " stand over the picture " + picture);
        // The colour under the lower left corner of the words serves as the plain paper for all
        // the comparisons. Screen position becomes a fraction of the picture: a corner 50 units
        // into a picture 200 wide gives 0.25.
        var paper = sprite.Texture.GetPixelBilinear((words.XMin - picture.XMin) / picture.Width, (words.YMin - picture.YMin) / picture.Height);
        var samples = 0;
        for (var y = 0; y < sprite.Rect.Height; y++)
        {
            // The half aims at the pixel's centre: in a picture 100 pixels high, row 0 gives
            // 0.005. The same fraction is used to find the place on screen and to sample the
            // texture, which relies on the sprite filling its texture.
            var v = (y + 0.5f) / sprite.Rect.Height;
            var atY = picture.YMin + v * picture.Height;
            // Rows above or below the words are dropped before their pixels are walked; columns
            // get the same test inside.
            if (atY < words.YMin || atY > words.YMax)
                continue;
            for (var x = 0; x < sprite.Rect.Width; x++)
            {
                var u = (x + 0.5f) / sprite.Rect.Width;
                var atX = picture.XMin + u * picture.Width;
                if (atX < words.XMin || atX > words.XMax)
                    continue;
                var colour = sprite.Texture.GetPixelBilinear(u, v);
                // The differences of the three colour channels are added up, so the limit of 0.02
                // allows about 5 steps of 255 in total, enough for slight unevenness but not for a
                // drawn line. Alpha is not compared.
                Assert.True(Math.Abs(colour.R - paper.R) + Math.Abs(colour.G - paper.G) + Math.Abs(colour.B - paper.B) < 0.02f,
                    table + ": the picture under the words is not plain paper at (" + x + ", " + y + "): " + colour + " against " + paper);
                samples++;
            }
        }
        // Without this floor, words that covered hardly any pixels would pass with next to nothing
        // compared.
        Assert.True(samples > 1000, table + ": too few of the picture's pixels lie under the words: " + samples);
    }
}
