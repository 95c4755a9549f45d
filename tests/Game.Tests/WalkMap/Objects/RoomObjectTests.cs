/*
 * Exercises the clickable, triggered and moving objects of a room without the game's pages around
 * them. A test builds a component under a shared 4000-wide room, fills its fields and, for those
 * that act on the store, calls Init with the command list and the store. It then plays the room's
 * part by hand: clicks, player positions and data changes are direct calls, and the outcome is
 * read from the recorded commands or from what is shown. Commands are only recorded, not carried
 * out, so a test writes their effect into the store itself and then notifies the component.
 */
using System.Numerics;
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.Objects;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the
/// constructor and Dispose switch the static Log.EchoToConsole. It also makes a new instance per
/// case, so no store value or recorded command carries over from one case to the next.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomObjectTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly SceneObject room;
    private readonly PlayerData store = new();
    /// <summary>
    /// Holds command strings just as they are handed over: several commands joined by semicolons
    /// count as one entry.
    /// </summary>
    private readonly List<string> applied = new();

    /// <summary>
    /// The host comes from a field initialiser, so it exists before the first scene object is made
    /// here. One frame is stepped before the test body starts.
    /// </summary>
    public RoomObjectTests()
    {
        Log.EchoToConsole = false;
        room = FigureKit.Rect(SceneObject.CreateUI("Canvas"), "Room", 0, 4000);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// The three components that can act as a pick-up. Only ObjectPlus has a once-only option, so
    /// the rows for the other two pass false for it.
    /// </summary>
    public enum Form
    {
        Item,
        Button,
        ObjectPlus,
    }

    /// <summary>
    /// The commands grow with the options: set the item's key, then the notice, then the AlreadyGet
    /// key. The once-only option also adds a second half to the condition, so with it both keys
    /// must be 0 for the object to show.
    /// </summary>
    [Theory]
    [InlineData(Form.Item, true, false, "SetFloat_Key1_1;PlayGetItemNotice_Key1", "Key1 = 0")]
    [InlineData(Form.Item, false, false, "SetFloat_Key1_1", "Key1 = 0")]
    [InlineData(Form.Button, true, false, "SetFloat_Key1_1;PlayGetItemNotice_Key1", "Key1 = 0")]
    [InlineData(Form.Button, false, false, "SetFloat_Key1_1", "Key1 = 0")]
    [InlineData(Form.ObjectPlus, true, true, "SetFloat_Key1_1;PlayGetItemNotice_Key1;SetFloat_Key1AlreadyGet_1", "Key1 = 0 and Key1AlreadyGet = 0")]
    [InlineData(Form.ObjectPlus, true, false, "SetFloat_Key1_1;PlayGetItemNotice_Key1", "Key1 = 0")]
    [InlineData(Form.ObjectPlus, false, true, "SetFloat_Key1_1;SetFloat_Key1AlreadyGet_1", "Key1 = 0 and Key1AlreadyGet = 0")]
    [InlineData(Form.ObjectPlus, false, false, "SetFloat_Key1_1", "Key1 = 0")]
    public void A_pick_up_hands_its_commands_on_use_and_hides_once_its_item_is_held(Form form, bool notice, bool once,
        string content, string condition)
    {
        // Both keys start at 0, so the condition holds in all rows and the object is still showing
        // after Init.
        store.SetFloat("Key1", 0);
        store.SetFloat("Key1AlreadyGet", 0);
        var o = FigureKit.Rect(room, "PickUp", 0, 200);
        Action use;
        // A delegate, not a string, so the condition is read only when asserted, after Init and
        // the use.
        Func<string?> judge;
        switch (form)
        {
            case Form.Item:
                var item = o.AddComponent<InteractiveItemPickUp>();
                (item.id, item.showNotice) = ("Key1", notice);
                item.Init(applied.Add, store);
                use = item.OnBtnClick;
                judge = () => item.data.interactableJudge;
                break;
            case Form.Button:
                var pick = o.AddComponent<PickUpItem>();
                (pick.id, pick.showNotice, pick.btn) = ("Key1", notice, o.AddComponent<Button>());
                pick.Init(applied.Add, store);
                use = () => pick.btn.Press();
                judge = () => pick.VisibleJudge;
                break;
            default:
                var plus = o.AddComponent<InteractiveObjectPlus>();
                plus.displayType = InteractiveObjectPlus.DisplayType.GetItem;
                plus.contentType = InteractiveObjectPlus.ContentType.GetItem;
                plus.triggerType = InteractiveObjectPlus.TriggerType.BtnClick;
                (plus.itemId, plus.showGetItemNotice, plus.getOnlyOnce, plus.btn) = ("Key1", notice, once, o.AddComponent<Button>());
                plus.Init(applied.Add, store);
                use = () => plus.btn.Press();
                judge = () => plus.VisibleJudge;
                break;
        }
        Assert.True(o.ActiveSelf);
        use();
        // A single entry: the use hands over the joined commands in one call.
        Assert.Equal([content], applied);
        Assert.Equal(condition, judge());

        // The recorded SetFloat command has not touched the store, so the item is put into the
        // player's hands here.
        store.SetFloat("Key1", 1);
        Notify(o);
        Assert.False(o.ActiveSelf);
        if (once)
        {
            // The item is given away again. Key1 = 0 holds once more, but Key1AlreadyGet is 1, so
            // the joined condition stays false and the object stays hidden; with the first half
            // alone it would come back.
            store.SetFloat("Key1", 0);
            store.SetFloat("Key1AlreadyGet", 1);
            Notify(o);
            Assert.False(o.ActiveSelf);
        }
    }

    /// <summary>
    /// The forms reach the data change through one of two component types, so both are looked up
    /// and the one that is absent is skipped.
    /// </summary>
    private void Notify(SceneObject o)
    {
        o.GetComponent<InteractiveItem>()?.OnPlayerDataChanged(store);
        o.GetComponent<InteractiveObject>()?.OnPlayerDataChanged(store);
    }

    [Fact]
    public void An_item_without_a_button_is_armed_again_each_time_the_room_shows_its_prompt()
    {
        var item = FigureKit.Rect(room, "Note", 0, 200).AddComponent<InteractiveItem>();
        item.data = new InteractiveData { interactiveType = InteractiveType.ShowBtnOnPlayer, content = "CustomAvg_note" };
        item.Init(applied.Add, store);
        item.SetBtnActive(true);
        // The first click hands the content over and uses up the arming; the second adds nothing.
        item.OnBtnClick();
        item.OnBtnClick();
        Assert.Single(applied);

        // Taking the prompt away does not arm the item, so the click in between is ignored.
        // Showing it again does, which brings the count to 2 and not 3.
        item.SetBtnActive(false);
        item.OnBtnClick();
        item.SetBtnActive(true);
        item.OnBtnClick();
        Assert.Equal(2, applied.Count);
    }

    [Fact]
    public void An_item_with_a_button_takes_one_press_per_showing_of_its_button()
    {
        var o = FigureKit.Rect(room, "Lever", 0, 200);
        var item = o.AddComponent<InteractiveItem>();
        item.interactiveBtn = FigureKit.Rect(o, "Btn", 0, 50).AddComponent<Button>();
        item.data = new InteractiveData { content = "SetFloat_Lever_1" };
        item.Init(applied.Add, store);
        // Init leaves the button hidden until the room asks for it.
        Assert.False(item.interactiveBtn.SceneObject.ActiveSelf);
        item.ShowInteractiveButton(true);
        Assert.True(item.interactiveBtn.SceneObject.ActiveSelf);
        item.interactiveBtn.Press();
        item.interactiveBtn.Press();
        Assert.Equal(["SetFloat_Lever_1"], applied);
        // Hiding and showing the button is what makes it take another press.
        item.ShowInteractiveButton(false);
        item.ShowInteractiveButton(true);
        item.interactiveBtn.Press();
        Assert.Equal(2, applied.Count);
    }

    [Fact]
    public void Conditions_that_cannot_be_read_are_reported_with_their_line_and_hide()
    {
        // All three texts are broken in different ways. None may throw out of Init; each is logged
        // with its field's name and full text. The second object has two of them, so a failed
        // visibleJudge must not keep triggerData from being read.
        using var log = new LogCapture("Parse ");
        var item = FigureKit.Rect(room, "Item", 0, 100).AddComponent<InteractiveItem>();
        item.data.interactableJudge = "Missing >";
        item.Init(applied.Add, store);
        var plus = FigureKit.Rect(room, "Plus", 0, 100).AddComponent<InteractiveObjectPlus>();
        plus.visibleJudge = "(((";
        plus.triggerType = InteractiveObjectPlus.TriggerType.DataBecomeTrue;
        plus.triggerData = "1 +";
        plus.Init(applied.Add, store);

        Assert.False(item.SceneObject.ActiveSelf);
        Assert.False(plus.SceneObject.ActiveSelf);
        Assert.Contains(log.Errors, e => e.Message == "Parse interactableJudge failed: Missing >");
        Assert.Contains(log.Errors, e => e.Message == "Parse visibleJudge failed: (((");
        Assert.Contains(log.Errors, e => e.Message == "Parse triggerData failed: 1 +");
    }

    /// <summary>Two entries of the same room on one run's store: which entries fire the trigger.</summary>
    [Theory]
    [InlineData(InteractiveObjectPlus.TriggerType.PlayerStepIn, "", "", new[] { true, true })]
    [InlineData(InteractiveObjectPlus.TriggerType.PlayerStepIn, "Gate", "", new[] { true, false })]
    [InlineData(InteractiveObjectPlus.TriggerType.PlayerStepIn, "", "Lit = 1", new[] { false, true })]
    [InlineData(InteractiveObjectPlus.TriggerType.DataBecomeTrue, "", "Lit = 1", new[] { false, false })]
    public void One_time_triggers_over_two_entries(InteractiveObjectPlus.TriggerType trigger, string stepInId, string condition,
        bool[] fires)
    {
        for (var entry = 0; entry < 2; entry++)
        {
            // Lit is 0 on the first entry and 1 on the second, so "Lit = 1" lets a step-in fire
            // only on the second. DataBecomeTrue stays silent even there: the condition already
            // holds at Init, so it never becomes true.
            store.SetFloat("Lit", entry);
            applied.Clear();
            var zone = FigureKit.Rect(room, "Zone" + entry, 0, 100);
            var plus = zone.AddComponent<InteractiveObjectPlus>();
            (plus.triggerType, plus.stepInTriggerId, plus.triggerData) = (trigger, stepInId, condition);
            (plus.contentType, plus.content) = (InteractiveObjectPlus.ContentType.Normal, "Avg_Gate");
            plus.mapVisualRect = zone.RectTransform;
            plus.Init(applied.Add, store);
            // From outside the 100-wide zone to inside it, then a move within it, which must not
            // fire again.
            plus.OnPlayerPosChange(-200);
            plus.OnPlayerPosChange(0);
            plus.OnPlayerPosChange(10);
            plus.OnPlayerDataChanged(store);
            Assert.Equal(fires[entry] ? ["Avg_Gate"] : [], applied);
            // The next entry gets a new object, so only the store can remember the first. That is
            // how the "Gate" row falls silent: its first step-in left HasStepIn_Gate set.
            SceneObject.Destroy(zone);
        }
        if (stepInId != "")
            Assert.True(store.GetBool("HasStepIn_Gate"));
    }

    [Fact]
    public void A_data_trigger_fires_on_the_first_change_that_finds_it_true_and_only_then()
    {
        // Must be false before Init, since a condition that is already true then does not fire.
        // The three notifications below find it false, true and still true, and only the second
        // hands over the content.
        store.SetFloat("Lit", 0);
        var plus = FigureKit.Rect(room, "Lamp", 0, 100).AddComponent<InteractiveObjectPlus>();
        (plus.triggerType, plus.triggerData) = (InteractiveObjectPlus.TriggerType.DataBecomeTrue, "Lit = 1");
        (plus.contentType, plus.avgContent) = (InteractiveObjectPlus.ContentType.CustomAvg, "灯亮了");
        plus.Init(applied.Add, store);
        plus.OnPlayerDataChanged(store);
        store.SetFloat("Lit", 1);
        plus.OnPlayerDataChanged(store);
        plus.OnPlayerDataChanged(store);
        Assert.Equal(["CustomAvg_灯亮了"], applied);
    }

    [Fact]
    public void A_switch_shows_one_of_its_pictures_and_holds_its_button_while_the_condition_is_false()
    {
        // For a switch the condition picks between two pictures and enables the button, where for
        // other objects it hides the whole thing. The object itself therefore stays active.
        store.SetFloat("DoorOpen", 0);
        var o = FigureKit.Rect(room, "Door", 0, 100);
        var plus = o.AddComponent<InteractiveObjectPlus>();
        plus.displayType = InteractiveObjectPlus.DisplayType.Switch;
        plus.triggerType = InteractiveObjectPlus.TriggerType.BtnClick;
        plus.visibleJudge = "DoorOpen = 1";
        plus.visual = SceneObject.CreateUI("Open", o);
        plus.hideVisual = SceneObject.CreateUI("Shut", o);
        plus.btn = o.AddComponent<Button>();
        plus.Init(applied.Add, store);
        Assert.False(plus.visual.ActiveSelf);
        Assert.True(plus.hideVisual.ActiveSelf);
        Assert.False(plus.btn.Enabled);

        store.SetFloat("DoorOpen", 1);
        plus.OnPlayerDataChanged(store);
        Assert.True(plus.visual.ActiveSelf);
        Assert.False(plus.hideVisual.ActiveSelf);
        Assert.True(plus.btn.Enabled);
        Assert.True(o.ActiveSelf);
    }

    /// <summary>
    /// The scale runs in proportion between the two positions and is held at the ends: player 50 of
    /// 0..100 gives 1 + 0.5 * (2 - 1) = 1.5, while -50 gives 1 and 400 gives 2. In the last row the
    /// positions coincide, leaving no range to divide by, and the minimum scale is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, -50f, 1f)]
    [InlineData(0f, 100f, 50f, 1.5f)]
    [InlineData(0f, 100f, 400f, 2f)]
    [InlineData(100f, 100f, 400f, 1f)]
    public void A_shadow_grows_between_its_two_positions(float from, float to, float player, float scale)
    {
        var shadow = FigureKit.Rect(room, "Shadow", 0, 100).AddComponent<ChasingShadow>();
        (shadow.minPlayerPos, shadow.maxPlayerPos, shadow.minScale, shadow.maxScale) = (from, to, 1f, 2f);
        shadow.Init(applied.Add, store);
        shadow.OnPlayerPosChange(player);
        Assert.Equal(new Vector3(scale), shadow.Transform.LocalScale);
    }

    /// <summary>
    /// The picture is 2200 wide against the 2000 passed in, a surplus of 200, so it may shift 100
    /// to either side of the centre. It moves the same way as the content: -1920 gives -100 and 0
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(-1920f, -100f)]
    [InlineData(0f, 0f)]
    [InlineData(1920f, 100f)]
    public void A_foreground_slides_across_its_surplus_width_as_the_content_moves(float contentPos, float x)
    {
        var front = FigureKit.Rect(room, "Front", 0, 2200).AddComponent<ForegroundMover>();
        front.Init(applied.Add, store);
        front.OnMapContentPosChange(2000, contentPos);
        Assert.Equal(new Vector2(x, 0), front.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_box_slot_writes_its_slot_keys_into_its_open_and_close_children()
    {
        // The name is input: its 2 and 3 become X2Y3 in the store key.
        var slot = FigureKit.Rect(room, "Box_2_3", 0, 100);
        var open = SceneObject.CreateUI("open", slot).AddComponent<InteractiveObjectPlus>();
        var close = SceneObject.CreateUI("close", slot).AddComponent<InteractiveObjectPlus>();
        var lids = new[] { "chuwuhegai-zuo", "chuwuhegai-zhong", "chuwuhegai-you" }
            .Select(n => SceneObject.CreateUI(n, open.SceneObject)).ToList();
        var label = SceneObject.CreateUI("Name", open.SceneObject).AddComponent<Label>();
        var helper = slot.AddComponent<BoxSlotHelper>();
        helper.boxName = "Seeds";
        // Made active first, so the last assertion shows that ReName hid it.
        close.SceneObject.SetActive(true);

        helper.ReName();

        // The two children mirror each other: the open one shows at 1 and its use writes 0, the
        // closed one shows at 0 and writes 1, so using either swaps them.
        Assert.Equal("WMC3S3X2Y3SlotOpen = 1", open.visibleJudge);
        Assert.Equal("SetFloat_WMC3S3X2Y3SlotOpen_0", open.Content);
        Assert.Equal("WMC3S3X2Y3SlotOpen = 0", close.visibleJudge);
        Assert.Equal("SetFloat_WMC3S3X2Y3SlotOpen_1", close.Content);
        Assert.Equal(InteractiveObjectPlus.TriggerType.BtnClick, close.triggerType);
        Assert.Equal([false, true, false], lids.Select(l => l.ActiveSelf));
        Assert.Equal("Seeds", label.Text);
        // Letter counts of the box name, indexed from 'a' and ignoring case: "Seeds" has S and s,
        // hence 2, and two of e.
        Assert.Equal(2, helper.alphaList['s' - 'a']);
        Assert.Equal(2, helper.alphaList['e' - 'a']);
        Assert.True(open.SceneObject.ActiveSelf);
        Assert.False(close.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Texts_of_lines_are_collected_from_contents()
    {
        var keys = new List<string>();
        var item = FigureKit.Rect(room, "Item", 0, 100).AddComponent<InteractiveItem>();
        // Only the CustomAvg parts carry text, so the SetFloat between them must be skipped and
        // the prefix cut off. The second object keeps its text bare in avgContent.
        item.data.content = "CustomAvg_一;SetFloat_A_1;CustomAvg_二";
        item.CollectLocalizerKeyText(keys.Add);
        var plus = FigureKit.Rect(room, "Plus", 0, 100).AddComponent<InteractiveObjectPlus>();
        (plus.contentType, plus.avgContent) = (InteractiveObjectPlus.ContentType.CustomAvg, "三");
        plus.CollectLocalizerKeyText(keys.Add);
        Assert.Equal(["一", "二", "三"], keys);
    }
}
