/*
 * Covers the reward notice from two sides: the popup, opened with a reward text in the flow and
 * worked by pointer or keys, and RewardText.Parse, which turns such a text into an item id and an
 * optional count. The text has to be in Flow.RewardData before the page opens. BagWorld puts
 * EmptyView at the bottom of the page stack, so a stack holding EmptyView alone means that the
 * notice, and any bag opened from it, has closed.
 */
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Bag;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class CommonRewardViewTests
{
    /// <summary>
    /// A count is shown only when the text is an id followed by one number: pierNote_1.5 shows ×
    /// 1.5, while pierNote_1_2 and pierNote_x show the bare name. An unknown id leaves the name and
    /// icon empty.
    /// </summary>
    [Theory]
    [InlineData("pierNote", "码头的字条", true)]
    [InlineData("pierNote_3", "码头的字条 × 3", true)]
    [InlineData("pierNote_1.5", "码头的字条 × 1.5", true)]
    [InlineData("pierNote_1_2", "码头的字条", true)]
    [InlineData("pierNote_x", "码头的字条", true)]
    [InlineData("WMC5S1Map3", "地图碎片（西）", true)]
    [InlineData("ghost_2", "", false)]
    public void The_reward_shows_its_item_and_count_and_ok_closes_it_even_for_an_unknown_item(string reward, string name, bool known)
    {
        using var world = new BagWorld();
        world.Page.Flow.RewardData = reward;
        var page = world.Page.Open(PageViewData.CommonRewardView);
        var view = BagWorld.Reward;

        Assert.True(view.SceneObject.ActiveInHierarchy);
        Assert.Equal(name, view.txtName!.Text);
        Assert.Equal(known, view.imgIcon!.Sprite != null);
        // The error must appear for an unknown item and must be absent for a known one; for
        // ghost_2 it names ghost, the part before the underscore.
        Assert.Equal(!known, PageWorld.Errors.Any(e => e.Contains("找不到物品数据 itemId=" + reward.Split('_')[0], StringComparison.Ordinal)));

        world.Page.Driver.Click(view.btnOk!);
        world.Page.Host.Step(2);
        Assert.True(page.IsDone);
        Assert.Equal(["EmptyView"], world.Page.Stack);
    }

    [Fact]
    public void The_check_button_opens_the_bag_on_the_item_and_closing_the_bag_ends_both()
    {
        using var world = new BagWorld();
        world.Hold("pierNote=1");
        world.Page.Flow.RewardData = "pierNote_1";
        var page = world.Page.Open(PageViewData.CommonRewardView);

        world.Page.Driver.Click(BagWorld.Reward.btnCheck!);
        world.Page.WaitOnTop(PageViewData.BagView);
        world.Page.Host.Step(2);
        Assert.Equal(["EmptyView", "CommonRewardView", "BagView"], world.Page.Stack);
        var bag = BagWorld.Bag;
        Assert.Equal("clue", bag.CurrentTab!.tag);
        Assert.Equal("pierNote", bag.SelectedItem!.id);
        Assert.True(bag.detailPanel!.SceneObject.ActiveSelf);
        // The notice stays open beneath the bag, so whoever awaits the reward is still waiting.
        Assert.False(page.IsDone);

        world.Page.Driver.Click(bag.closeDetailBtn!);
        world.Page.Host.Step();
        // Only the bag is closed here; the notice under it must go too, without a click on its own
        // button.
        world.Page.Driver.Click(bag.closeBtn!);
        world.Page.Host.Step(2);
        Assert.True(page.IsDone);
        Assert.Equal(["EmptyView"], world.Page.Stack);
    }

    /// <summary>
    /// Without a list of known items every underscore separates: lamp_oil becomes lamp, and oil,
    /// being no number, gives no count. Three parts give no count either, and "1,5" is refused
    /// rather than read as 15. Negative counts are kept as they are.
    /// </summary>
    [Theory]
    [InlineData("lampOil", "lampOil", null)]
    [InlineData("lampOil_2", "lampOil", 2f)]
    [InlineData("lampOil_-1", "lampOil", -1f)]
    [InlineData("lamp_oil", "lamp", null)]
    [InlineData("a_1_2", "a", null)]
    [InlineData("a_1,5", "a", null)]
    [InlineData("", "", null)]
    public void Reward_texts_split_at_every_underscore_into_an_id_and_an_optional_count(string text, string id, float? count)
    {
        var reward = RewardText.Parse(text);
        Assert.Equal(id, reward.ItemId);
        Assert.Equal(count, reward.Count);
    }

    /// <summary>
    /// The whole text is matched against the known ids first, then the text without a numeric last
    /// part: worm_jar_2 gives worm_jar and 2. In worm_jar_x the tail is no number, and lamp_oil_1_2
    /// leaves the unknown lamp_oil_1, so both fall back to the plain split.
    /// </summary>
    [Theory]
    [InlineData("worm_jar", "worm_jar", null)]
    [InlineData("worm_jar_2", "worm_jar", 2f)]
    [InlineData("worm_jar_x", "worm", null)]
    [InlineData("pierNote_3", "pierNote", 3f)]
    [InlineData("lamp_oil_1_2", "lamp", null)]
    [InlineData("", "", null)]
    public void A_known_item_whose_id_holds_an_underscore_is_kept_whole(string text, string id, float? count)
    {
        string[] known = ["worm_jar", "pierNote", "lamp_oil"];
        var reward = RewardText.Parse(text, known.Contains);
        Assert.Equal(id, reward.ItemId);
        Assert.Equal(count, reward.Count);
    }

    [Fact]
    public void By_keys_the_notice_focuses_ok_and_enter_closes_it_without_opening_the_bag()
    {
        using var world = new BagWorld();
        world.Hold("pierNote=1");
        world.Page.Flow.RewardData = "pierNote_1";
        var page = world.Page.Open(PageViewData.CommonRewardView);
        // The focus may arrive some frames after the page opens, so it is awaited rather than read
        // at once.
        world.Page.Host.StepUntil(() => Loom.UI.KeyboardFocus.Current.Focused != null, "the notice's first focus", 60);
        Assert.Same(BagWorld.Reward.btnOk, Loom.UI.KeyboardFocus.Current.Focused);

        // The settling time has to pass before the key is pressed, so that Enter counts as meant
        // for the focused button.
        world.Page.Host.StepSeconds(Loom.UI.KeyboardFocus.SettleSeconds);
        world.Page.Driver.PressKey(Loom.Key.Enter);
        world.Page.Host.Step(2);
        Assert.True(page.IsDone);
        Assert.Equal(["EmptyView"], world.Page.Stack);
    }

    /// <summary>
    /// In every table the popup's buttons stand inside its panel clear of the gold rim with room to spare, and each
    /// button's word inside its button; the item's name and description inside the panel too.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void The_popups_buttons_and_words_stand_inside_its_panel_clear_of_the_rim(string table)
    {
        using var world = BagWorld.InTable(table);
        world.Page.Flow.RewardData = "pierNote";
        world.Page.Open(PageViewData.CommonRewardView);
        world.Page.Host.Step(2);
        Loom.UI.LayoutRebuilder.RebuildDirty();
        var view = BagWorld.Reward;
        var panel = view.btnOk!.SceneObject.Parent!.RectTransform!.WorldRect;
        var inner = ScreenRects.InsideRim(panel);
        foreach (var button in new[] { view.btnOk!, view.btnCheck! })
        {
            var at = button.RectTransform!.WorldRect;
            Assert.True(ScreenRects.InsideWithMargin(at, inner), table + ": " + button.SceneObject.Name + " at " + at + " lies on the panel's rim " + inner);
            var word = button.SceneObject.GetComponentInChildren<Loom.UI.Label>()!;
            Assert.True(ScreenRects.InsideWithMargin(ScreenRects.Words(word), at), table + ": \"" + word.PlainText + "\" touches the edge of its button " + at);
        }
        foreach (var label in new[] { view.txtName!, view.txtDesc! })
        {
            var words = ScreenRects.Words(label);
            Assert.True(ScreenRects.InsideWithMargin(words, inner), table + ": \"" + label.PlainText + "\" at " + words + " lies on the panel's rim " + inner);
            // Y grows upwards, so the lowest edge of the words must stay at least PanelMargin
            // above the top of the OK button.
            Assert.True(words.YMin >= view.btnOk.RectTransform!.WorldRect.YMax + ScreenRects.PanelMargin, table + ": \"" + label.PlainText + "\" runs down to the buttons");
        }
    }
}
