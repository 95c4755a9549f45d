/*
 * Tests how lists of UI items grow, shrink and bind to data records by cloning a template object.
 * The constructor builds an inactive TagItem template with a child badge under a page, and the
 * tests feed it to RendererLists directly or through the two manager classes. TagItem and Picker
 * expose counters and fields that show what a clone received and which calls reached it. Further
 * tests cover selection, where records and items must stay in step, and the copying of transform
 * parts.
 */
using System.Numerics;
using MistyHarbour.Tests.Story;
using Loom;
using Loom.Headless;
using Loom.UI;
using Xunit;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Toolkit;

public sealed class TagData : SelectableRendererData
{
    public string name = "";
}

public sealed class Badge : Component
{
    public int number;
}

/// <summary>
/// Acts as a probe: its fields cover a plain value, a component reference, a list of references and
/// a private counter, so a test can tell which of them a clone takes over.
/// </summary>
public sealed class TagItem : SelectableItemRenderer<TagData>
{
    public Badge? badge;
    public int tint = 1;
    public List<Badge> extras = new();
    public string? shown;
    public int refreshes;
    public bool awokeWithBadge;
    /// <summary>
    /// The template's counter is raised to 1 in the constructor, while clones are expected to start
    /// at 0, because private state is not carried over.
    /// </summary>
    private int privateCounter;

    public int PrivateCounter => privateCounter;

    public void Bump() => privateCounter++;

    public void Click() => NotifySelected();

    /// <summary>
    /// Captures whether the badge reference was already filled in when Awake ran; a reference
    /// assigned later would leave this false.
    /// </summary>
    protected override void Awake() => awokeWithBadge = badge != null;

    public override void SetData(TagData data)
    {
        base.SetData(data);
        shown = data.name;
    }

    public override void RefreshSelectState() => refreshes++;
}

[Collection(WorldCollection.Name)]
public sealed class ItemListTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly HeadlessHost host;
    private readonly SceneObject page;
    private readonly TagItem template;

    public ItemListTests()
    {
        host = HeadlessHost.CreateIn(world.Folder);
        page = SceneObject.CreateUI("Page");
        var templateObject = SceneObject.CreateUI("TagTemplate", page);
        templateObject.RectTransform!.SizeDelta = new Vector2(80, 20);
        templateObject.RectTransform.AnchoredPosition = new Vector2(5, -7);
        var badgeObject = SceneObject.CreateUI("Badge", templateObject);
        template = templateObject.AddComponent<TagItem>();
        // The badge is a child of the template, so a correct clone must point to its own child and
        // not back to this one.
        template.badge = badgeObject.AddComponent<Badge>();
        template.badge.number = 3;
        template.extras.Add(template.badge);
        template.tint = 7;
        template.Bump();
        // Clones take over the inactive state, which keeps their Awake from running until a test
        // activates them.
        templateObject.SetActive(false);
    }

    public void Dispose()
    {
        // The host was created in the world's folder, so it is shut down before the world is
        // disposed.
        host.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The list is a by-value parameter here but goes on by ref, and it may start as null, so
    /// callers must keep the returned list. The optional log records each removed item's name and
    /// sibling index at the moment of the callback.
    /// </summary>
    private List<TagItem>? Refresh(List<TagItem>? list, int count, List<string>? deleted = null)
    {
        RendererLists.RefreshRendererList(count, template, ref list, item => deleted?.Add(item.Name + "#" + item.SceneObject.SiblingIndex));
        return list;
    }

    [Fact]
    public void Growing_keeps_the_items_in_place_and_clones_the_rest_from_the_template()
    {
        var list = Refresh(null, 3);
        // A copy is taken because the refresh may change the same list instance, and the
        // comparison would then test the list against itself.
        var kept = list!.ToArray();

        list = Refresh(list, 5);

        Assert.Equal(5, list!.Count);
        Assert.Equal(kept, list.Take(3));
        Assert.Equal(5, list.Distinct().Count());
        var clone = list[4];
        Assert.NotSame(template, clone);
        Assert.Same(page, clone.SceneObject.Parent);
        Assert.False(clone.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(80, 20), clone.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(5, -7), clone.RectTransform.AnchoredPosition);
        Assert.Equal(7, clone.tint);
        Assert.Equal(0, clone.PrivateCounter);
        Assert.NotSame(template.badge, clone.badge);
        // References inside the cloned hierarchy are redirected to the matching objects of the
        // copy, both in the field and in the list, and the list itself is a new instance.
        Assert.Same(clone.SceneObject.FindChild("Badge"), clone.badge!.SceneObject);
        Assert.Equal(3, clone.badge.number);
        Assert.Same(clone.badge, Assert.Single(clone.extras));
        Assert.NotSame(template.extras, clone.extras);
        // Growing the list only clones; no record is attached until SetData is called.
        Assert.Null(clone.Data);
    }

    /// <summary>
    /// Carries an event of its own, so the copying of stored calls is also tested on a custom
    /// component and not just on the built-in button.
    /// </summary>
    public sealed class Picker : Component
    {
        public int picks;
        public UIEvent onPicked = new();

        public void Pick() => picks++;
    }

    [Fact]
    public void Ui_widgets_are_copied_with_their_settings_and_stored_calls_aimed_at_the_copy()
    {
        var row = SceneObject.CreateUI("Row", page);
        var icon = SceneObject.CreateUI("Icon", row).AddComponent<Image>();
        icon.Color = new Color(1, 0, 0, 0.5f);
        var caption = SceneObject.CreateUI("Caption", row).AddComponent<Label>();
        caption.Text = "灯塔";
        var button = row.AddComponent<Button>();
        button.TargetGraphic = icon;
        var picker = row.AddComponent<Picker>();
        // Both stored calls aim at the picker on this row; on the copy they must aim at the copy's
        // picker. The listener added at run time below must not be copied at all.
        button.OnClick.AddPersistentCall(new PersistentCall(picker, nameof(Picker.Pick)));
        picker.onPicked.AddPersistentCall(new PersistentCall(picker, nameof(Picker.Pick)));
        var runtimeClicks = 0;
        button.OnClick.AddListener(() => runtimeClicks++);
        List<Button>? list = null;

        RendererLists.RefreshRendererList(1, button, ref list);

        var copy = list![0];
        var copyPicker = copy.SceneObject.GetComponent<Picker>()!;
        var copyIcon = copy.SceneObject.FindChild("Icon")!.GetComponent<Image>()!;
        Assert.Same(copyIcon, copy.TargetGraphic);
        Assert.Equal(new Color(1, 0, 0, 0.5f), copyIcon.Color);
        Assert.Equal("灯塔", copy.SceneObject.FindChild("Caption")!.GetComponent<Label>()!.Text);
        copy.Press();
        copyPicker.onPicked.Invoke();
        // The copy's picker counts 2, one from the button press and one from the direct Invoke,
        // while the source picker and the run-time listener stay at 0.
        Assert.Equal((2, 0, 0), (copyPicker.picks, picker.picks, runtimeClicks));
        Assert.NotSame(picker.onPicked, copyPicker.onPicked);
    }

    [Fact]
    public void Clones_wake_with_their_values_once_shown()
    {
        var clone = Refresh(null, 1)![0];
        Assert.False(clone.awokeWithBadge);

        clone.SceneObject.SetActive(true);

        Assert.True(clone.awokeWithBadge);
    }

    [Fact]
    public void Shrinking_runs_the_callback_on_each_surplus_item_in_order_then_destroys_it()
    {
        var list = Refresh(null, 3);
        var all = list!.ToArray();
        var deleted = new List<string>();

        list = Refresh(list, 1, deleted);
        // Destruction is checked after a step, so the test does not require the objects to vanish
        // within the refresh call.
        host.Step();

        Assert.Equal([all[0]], list!);
        // The template has sibling index 0 and the three clones 1 to 3, so the surplus ones report
        // 2 and 3. The last still reads 3, which shows that the earlier removal had not shifted
        // it.
        Assert.Equal(["TagTemplate#2", "TagTemplate#3"], deleted);
        Assert.True(all[1].SceneObject.IsDestroyed && all[2].SceneObject.IsDestroyed);
        Assert.False(template.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Refreshing_to_zero_or_a_negative_count_empties_the_list(int count)
    {
        var list = Refresh(null, 2);

        list = Refresh(list, count);

        Assert.NotNull(list);
        Assert.Empty(list!);
    }

    [Fact]
    public void Create_and_delete_functions_replace_cloning_and_destroying()
    {
        var made = 0;
        var removed = new List<SceneObject>();
        List<SceneObject>? list = null;

        // The create function supplies the objects, and the delete function here only records
        // them, so they can still be inspected afterwards. Shrinking to 0 makes nothing, which is
        // why the second call can pass null for the create function.
        RendererLists.RefreshRendererList(2, template.SceneObject, ref list, null, false, false,
            () => { made++; return new SceneObject("made" + made); }, removed.Add);
        RendererLists.RefreshRendererList(0, template.SceneObject, ref list, null, false, false, null, removed.Add);

        Assert.Equal(2, made);
        Assert.Equal(["made1", "made2"], removed.Select(o => o.Name));
        // With a create function and both flags off, the object is not placed under the template's
        // parent.
        Assert.Null(removed[0].Parent);
    }

    [Fact]
    public void Binding_places_items_under_the_parent_and_shows_each_record()
    {
        var content = SceneObject.CreateUI("Content", page);
        var manager = new RendererManager<TagData, TagItem>(template, content.Transform);
        var records = new List<TagData> { new() { name = "lens" }, new() { name = "key" } };

        manager.SetDataList(records);

        Assert.Equal(["lens", "key"], manager.itemList.Select(i => i.shown));
        Assert.All(manager.itemList, i => Assert.Same(content, i.SceneObject.Parent));
        Assert.All(manager.itemList, i => Assert.Equal(Vector3.One, i.Transform.LocalScale));
        Assert.Same(records, manager.DataList);

        // Going from two records to one keeps an item that showed "lens", so the result "key"
        // proves that kept items are bound again.
        manager.SetDataList([records[1]]);
        Assert.Equal("key", Assert.Single(manager.itemList).shown);
        manager.SetDataList(null);
        Assert.Empty(manager.itemList);
        // The list is filled again so that the empty list has something to clear; null and an
        // empty list must have the same effect.
        manager.SetDataList(records);
        manager.SetDataList([]);
        Assert.Empty(manager.itemList);
    }

    [Fact]
    public void An_item_rebound_to_another_record_takes_over_its_callback()
    {
        var manager = new SelectableRendererManager<TagData, TagItem>(template, page.Transform);
        var first = new TagData { name = "a" };
        var second = new TagData { name = "b" };
        manager.SetDataList([first]);
        var item = manager.itemList[0];

        manager.SetDataList([second]);

        Assert.Same(item, manager.itemList[0]);
        Assert.Equal("b", item.shown);
        // Binding may refresh the item by itself, so the count is taken afterwards and only the
        // callback's own refresh is measured.
        var before = item.refreshes;
        second.onSelectStateChange!();
        Assert.Equal(before + 1, item.refreshes);
    }

    [Fact]
    public void Selecting_moves_the_flag_and_tells_each_record_once()
    {
        var manager = new SelectableRendererManager<TagData, TagItem>(template, page.Transform);
        var records = new List<TagData> { new() { name = "a" }, new() { name = "b" } };
        var changes = new List<string?>();
        manager.OnSelectDataChange = d => changes.Add(d?.name);
        manager.SetDataList(records);
        var items = manager.itemList;
        var baseline = items.Select(i => i.refreshes).ToArray();

        items[0].Click();
        // Clicking the item that is already selected must change nothing, so "a" appears once in
        // the changes and no extra refresh is counted.
        items[0].Click();
        items[1].Click();

        Assert.Same(records[1], manager.CurSelectData);
        Assert.Equal((false, true), (records[0].isSelected, records[1].isSelected));
        Assert.Equal(["a", "b"], changes);
        // The first item refreshes twice, when selected and when deselected, and the second once.
        // The baseline leaves out refreshes caused by binding.
        Assert.Equal([baseline[0] + 2, baseline[1] + 1], items.Select(i => i.refreshes));

        manager.CurSelectData = null;
        // Assigning null again is reported again, unlike a repeated click on the selected item, so
        // the change handler must cope with repeated nulls.
        manager.CurSelectData = null;
        Assert.Equal(["a", "b", null, null], changes);
        Assert.False(records[1].isSelected);
    }

    [Fact]
    public void Layout_copies_only_the_flagged_parts_between_a_plain_object_and_a_ui_element()
    {
        var plain = new SceneObject("Plain");
        plain.Transform.LocalPosition = new Vector3(10, 20, 0);
        plain.Transform.LocalRotationZ = 30;
        plain.Transform.LocalScale = new Vector3(2, 2, 1);
        var ui = SceneObject.CreateUI("Ui");
        var sizeBefore = ui.RectTransform!.SizeDelta;

        // The target comes first and the source second. With just the first flag set, the position
        // moves over while rotation, scale and size keep their old values.
        RendererLists.CopyTransform(ui.Transform, plain.Transform, true, false, false);

        Assert.Equal(new Vector3(10, 20, 0), ui.Transform.Position);
        Assert.Equal(0f, ui.Transform.LocalRotationZ);
        Assert.Equal(Vector3.One, ui.Transform.LocalScale);
        Assert.Equal(sizeBefore, ui.RectTransform.SizeDelta);

        var other = SceneObject.CreateUI("Other");
        other.RectTransform!.SizeDelta = new Vector2(3, 4);
        other.RectTransform.AnchorMin = new Vector2(0, 0);
        other.RectTransform.AnchorMax = new Vector2(1, 1);
        other.RectTransform.Pivot = new Vector2(0, 1);
        other.RectTransform.AnchoredPosition = new Vector2(9, 8);
        other.Transform.LocalRotationZ = 45;
        // With the first flag off and the other two on, the size, anchors, pivot, anchored
        // position and the rotation of 45 are all taken from the source.
        RendererLists.CopyTransform(ui.Transform, other.Transform, false, true, true);
        Assert.Equal((new Vector2(3, 4), new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(9, 8), 45f),
            (ui.RectTransform.SizeDelta, ui.RectTransform.AnchorMin, ui.RectTransform.AnchorMax, ui.RectTransform.Pivot,
             ui.RectTransform.AnchoredPosition, ui.Transform.LocalRotationZ));
    }
}
