/*
 * Runs the tutorial card view as an overlay over an empty main page and checks which card it opens
 * on, how it leafs and how it closes. The card comes from the opener's argument if there is one,
 * otherwise from a stored global string, so tests store that string before they open the view.
 * After opening, the view is read from its PageViewData entry and driven by clicks, key presses
 * and frame steps. The remaining tests need no open page: they collect the view's text keys or
 * read the shipped language tables directly.
 */
using MistyHarbour.Pages;
using MistyHarbour.Pages.Tutorial;
using MistyHarbour.Story.Save;
using Xunit;

namespace MistyHarbour.Tests.Pages.Tutorial;

/// <summary>
/// Classes of one xUnit collection do not run at the same time, which matters here because the page
/// entries and the stored global strings are static.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TutorialViewTests : IDisposable
{
    /// <summary>
    /// Gives two card texts short stand-out values, so that the label shows which card is open:
    /// "移动" for the first, "闭气" for card 7.
    /// </summary>
    private readonly PageWorld world = new(new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        ["按A/D 进行移动，按住Shift+A/D 加速移动"] = "移动",
        ["长按S可进行闭气，闭气可减少敌方单位的警觉值"] = "闭气",
    });

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Blanks around a number are accepted, so " 7 " opens card 7. Numbers without a card (0, 11),
    /// words and fractions fall back to the first card and are logged. The null row stores nothing,
    /// which also gives the first card but is no error.
    /// </summary>
    [Theory]
    [InlineData(null, "移动", false)]
    [InlineData("7", "闭气", false)]
    [InlineData(" 7 ", "闭气", false)]
    [InlineData("0", "移动", true)]
    [InlineData("11", "移动", true)]
    [InlineData("seven", "移动", true)]
    [InlineData("7.5", "移动", true)]
    [InlineData("", "移动", true)]
    public void The_stored_card_shows_and_anything_but_a_known_card_shows_the_first_and_is_logged(string? stored, string text, bool logged)
    {
        if (stored != null)
            SaveLoadManager.SetGlobalStringData(TutorialView.CurrentCardKey, stored);
        // The card is an overlay, so a main page has to be on the stack before it opens.
        world.Show(PageViewData.EmptyView);
        var card = world.Open(PageViewData.TutorialView);
        var view = (TutorialView)PageViewData.TutorialView.pageView!;

        Assert.Equal(text, view.txtDesc!.Text);
        // The log line is recognised by the storage key it names, so the wording around it may
        // change freely.
        Assert.Equal(logged, PageWorld.Errors.Any(e => e.Contains(TutorialView.CurrentCardKey, StringComparison.Ordinal)));

        world.Driver.Click(view.closeBtn!);
        world.Host.Step(2);
        Assert.True(card.IsDone);
    }

    [Fact]
    public void The_card_texts_are_collected_in_card_order()
    {
        // The keys are collected from a view that was never opened, on a bare scene object, so
        // collecting must not depend on a loaded template or a shown card.
        var view = new Loom.SceneObject("Card").AddComponent<TutorialView>();
        var keys = new List<string>();
        view.CollectLocalizerKeyText(keys.Add);
        Assert.Equal(10, keys.Count);
        Assert.Equal("按A/D 进行移动，按住Shift+A/D 加速移动", keys[0]);
        Assert.Equal("角色收到攻击/精神影响时会损失生命值，当生命值归零时，玩家将会死亡", keys[8]);
        // The controls text is collected last, after the nine picture cards, although leafing
        // counts that card as page 1.
        Assert.Equal("操作说明-键盘与鼠标", keys[9]);
    }

    [Fact]
    public void The_controls_card_asked_for_by_its_opener_shows_all_text_and_escape_closes_it()
    {
        // The stored 7 is there to lose: the card id given by the opener must win over it.
        SaveLoadManager.SetGlobalStringData(TutorialView.CurrentCardKey, "7");
        world.Show(PageViewData.EmptyView);
        var card = world.Open(PageViewData.TutorialView, [TutorialView.ControlsCardId]);
        var view = (TutorialView)PageViewData.TutorialView.pageView!;
        Assert.Equal(TutorialView.ControlsCardId, view.CardId());
        // The controls card is all text, so the picture object is switched off.
        Assert.False(view.img!.SceneObject.ActiveSelf);

        world.Driver.PressKey(Loom.Key.Escape);
        world.Host.Step();
        Assert.True(card.IsDone);
    }

    [Fact]
    public void From_the_controls_card_the_next_button_leafs_through_the_nine_picture_cards_and_back()
    {
        world.Show(PageViewData.EmptyView);
        var card = world.Open(PageViewData.TutorialView, [TutorialView.ControlsCardId]);
        var view = (TutorialView)PageViewData.TutorialView.pageView!;
        Assert.False(view.img!.SceneObject.ActiveSelf);

        var shown = new List<int>();
        // The count is noted once before the first click, so it ends with 11 entries against 10 in
        // shown.
        var counts = new List<string> { view.pageCount!.Text };
        for (var i = 0; i < 10; i++)
        {
            world.Driver.Click(view.nextBtn!);
            world.Host.Step(2);
            shown.Add(view.ShownCard);
            counts.Add(view.pageCount.Text);
            // The controls card has no picture, so it is left out. For the others the picture must
            // be on and its file must exist in the shipped content, which catches a wrong name in
            // the config.
            if (view.ShownCard != TutorialView.ControlsCardId)
            {
                Assert.True(view.img.SceneObject.ActiveSelf);
                var picture = TutorialView.PictureFolder + view.config[view.ShownCard].Picture + ".png";
                Assert.True(File.Exists(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, picture)), picture + " is not in the content");
            }
        }

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, TutorialView.ControlsCardId], shown);
        // Ten clicks go once round: the controls card is "1 / 10", card 1 is "2 / 10", card 9 is
        // "10 / 10", and the last click wraps to "1 / 10".
        Assert.Equal(["1 / 10", "2 / 10", "3 / 10", "4 / 10", "5 / 10", "6 / 10", "7 / 10", "8 / 10", "9 / 10", "10 / 10", "1 / 10"], counts);
        Assert.True(world.Driver.IsShown("1 / 10"));
        Assert.False(view.img.SceneObject.ActiveSelf);
        // Leafing past the end must not end the overlay; only the close button does.
        Assert.False(card.IsDone);
        world.Driver.Click(view.closeBtn!);
        world.Host.Step(2);
        Assert.True(card.IsDone);
    }

    [Theory]
    [InlineData("zh-hans", "躲藏时再按 E 出来")]
    [InlineData("zh-hant", "躲藏時再按 E 出來")]
    [InlineData("en", "in a hiding place E comes out again")]
    [InlineData("ja", "隠れている間はもう一度 E で出る")]
    public void The_controls_card_tells_the_backlog_s_keys_and_e_out_of_a_hiding_place_in_every_table(string language, string hiding)
    {
        var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(
            Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Language", language + ".json")));
        var card = table.RootElement.GetProperty("操作说明-键盘与鼠标").GetString()!;
        // The key names are expected in the same Latin spelling in all four tables, while the
        // hiding-place sentence is translated.
        foreach (var key in new[] { "Page Up", "Page Down", "Home", "End", "Esc" })
            Assert.Contains(key, card, StringComparison.Ordinal);
        Assert.Contains(hiding, card, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("zh-hans")]
    [InlineData("zh-hant")]
    [InlineData("en")]
    [InlineData("ja")]
    public void The_story_bar_and_the_controls_card_name_the_backlog_s_keys_and_the_card_the_screen_mode_keys(string language)
    {
        var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(
            Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Language", language + ".json")));
        var bar = table.RootElement.GetProperty(MistyHarbour.Story.Screen.StoryTellerUI.KeysHintTextKey).GetString()!;
        var card = table.RootElement.GetProperty("操作说明-键盘与鼠标").GetString()!;
        // The bar uses the short "PgUp" where the card writes "Page Up", so the two texts are
        // searched for different words.
        foreach (var key in new[] { "B", "PgUp" })
            Assert.Contains(key, bar, StringComparison.Ordinal);
        foreach (var key in new[] { "B", "Page Up", "F11", "Alt+", "Tab" })
            Assert.Contains(key, card, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("zh-hans", "角色受到攻击")]
    [InlineData("zh-hant", "角色受到攻擊")]
    public void The_last_picture_card_says_the_figure_is_struck_in_both_chinese_tables(string language, string words)
    {
        var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(
            Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Language", language + ".json")));
        var view = new Loom.SceneObject("Card").AddComponent<TutorialView>();
        // Goes through the config's text key, so it is the translated value that must begin with
        // these words, not the key.
        var card = table.RootElement.GetProperty(view.config[9].TextKey).GetString()!;
        Assert.StartsWith(words, card, StringComparison.Ordinal);
    }
}
