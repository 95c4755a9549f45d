using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>
/// The demo's keyword questions about the false light, opened as a story-page scene on the container page of the
/// shipped game and played by clicks, in the player's language.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class KeywordQuestionsSceneTests
{
    [Fact]
    public void The_scene_offers_translated_keywords_asks_and_answers_and_ends_when_asking_is_finished()
    {
        using var game = new ShippedGame("keyword-scene", agree: false, language: "en-GB",
            afterStart: () => SceneGamesDemo.ShowWhenReady(SceneGamesDemo.Keyword));
        var (host, driver) = (game.Host, game.Driver);
        var scene = WaitForTheBoard(game);
        var teller = scene.teller!;
        Assert.Same(PageViewData.ContainerView.pageView, scene.SceneObject.GetComponentInParent<ContainerView>());
        // The questions stand on their own night, not over whatever page lies beneath the story.
        var backdrop = scene.SceneObject.FindChild("Backdrop")!.GetComponent<Loom.UI.Image>()!;
        Assert.Equal(1f, backdrop.Color.A);
        // Above the board the night's riddle is put to the player, in their language.
        Assert.True(driver.IsShown("One night long ago the lamp went out, yet the ferry came in on time."));

        var lighthouse = teller.OfferedChips.Single(c => c.keyword == "灯塔");
        Assert.Equal("Lighthouse", lighthouse.text!.Text);
        driver.Click(lighthouse.Button);
        host.StepSeconds(1.2);
        driver.Click(teller.OfferedChips.Single(c => c.keyword == "熄灭").Button);
        host.StepSeconds(1.2);
        driver.Click(teller.askBtn!);
        host.StepSeconds(1.5);

        Assert.Equal(TurtleSoupStoryTeller.Shown("keyword_q_lamp_out"), teller.askText!.Text);
        Assert.Equal(TurtleSoupStoryTeller.Shown("keyword_a_lamp_out"), teller.answerText!.Text);
        Assert.DoesNotContain("keyword_", teller.answerText.Text, StringComparison.Ordinal);

        driver.Click(teller.finishAskBtn!);
        host.StepUntil(() => teller.IsOver, "the questions to end", 60 * 10);
    }

    /// <summary>
    /// The board says its two steps above the chosen row in the player's language, a chosen word stands in that row
    /// drawn gold and no longer taken by the keys, and the keys line names Escape, which finishes the asking.
    /// </summary>
    [Theory]
    [InlineData("en-GB")]
    [InlineData("zh-Hans-CN")]
    [InlineData("ja-JP")]
    public void The_board_says_its_steps_marks_a_chosen_word_and_names_escape(string language)
    {
        using var game = new ShippedGame("keyword-steps", agree: false, language: language,
            afterStart: () => SceneGamesDemo.ShowWhenReady(SceneGamesDemo.Keyword));
        var (host, driver) = (game.Host, game.Driver);
        var scene = WaitForTheBoard(game);
        var teller = scene.teller!;

        static string Flat(string text) => text.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
        bool Drawn(string key) => driver.VisibleTexts().Any(t => Flat(t) == Flat(TurtleSoupStoryTeller.Shown(key)));
        Assert.True(Drawn("keyword_steps"), "the steps are not on screen: " + string.Join(" | ", driver.VisibleTexts()));
        Assert.True(Drawn("keys_keywords"), "the keys line is not on screen");
        Assert.Contains("Esc", LocalizationMgr.GetText("keys_keywords"), StringComparison.Ordinal);

        // A chosen word: in the chosen row, drawn gold with dark words, out of the keys' reach.
        driver.Click(teller.OfferedChips.Single(c => c.keyword == "灯塔").Button);
        host.StepSeconds(1.2);
        var chosen = Assert.Single(teller.ChosenChips, c => c.SceneObject.ActiveInHierarchy);
        Assert.Equal("灯塔", chosen.keyword);
        Assert.True(chosen.IsChosen);
        var calls = UIDrawPass.Record().Calls.OfType<QuadCall>().ToList();
        Assert.Contains(calls, c => c.Source == chosen.ground && c.Quad.Color == TurtleSoupKeywordItem.ChosenGround);
        var offered = teller.OfferedChips.First(c => c.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(calls, c => c.Source == offered.ground && c.Quad.Color == TurtleSoupKeywordItem.ChosenGround);
        Assert.DoesNotContain(chosen.Button, KeyboardFocus.Current.Reachable());
        Assert.Contains(offered.Button, KeyboardFocus.Current.Reachable());

        // Escape, as the keys line says, finishes the asking.
        driver.PressKey(Key.Escape);
        host.StepUntil(() => teller.IsOver, "Escape to finish the asking", 60 * 10);
    }

    /// <summary>Steps until the keyword scene offers its words, and a moment more for the board to settle.</summary>
    private static TurtleSoupContent WaitForTheBoard(ShippedGame game)
    {
        TurtleSoupContent? scene = null;
        game.Host.StepUntil(() => (scene = World.FindAll<TurtleSoupContent>().FirstOrDefault()) != null && scene.teller!.OfferedChips.Count > 0, "the keyword scene", 60 * 60);
        game.Host.StepSeconds(0.6);
        return scene!;
    }
}
