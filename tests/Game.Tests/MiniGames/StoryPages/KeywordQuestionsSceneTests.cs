using Loom;
using MistyHarbour.Looks;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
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
        TurtleSoupContent? scene = null;
        host.StepUntil(() => (scene = World.FindAll<TurtleSoupContent>().FirstOrDefault()) != null && scene.teller!.OfferedChips.Count > 0, "the keyword scene", 60 * 60);
        host.StepSeconds(0.6);
        var teller = scene!.teller!;
        Assert.Same(PageViewData.ContainerView.pageView, scene.SceneObject.GetComponentInParent<ContainerView>());
        // The questions stand on their own night, not over whatever page lies beneath the story.
        var backdrop = scene.SceneObject.FindChild("Backdrop")!.GetComponent<Loom.UI.Image>()!;
        Assert.Equal(1f, backdrop.Color.A);
        // Above the board the night's riddle is put to the player, in their language.
        Assert.True(driver.IsShown("That night the lamp went out, yet the ferry came in on time."));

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
}
