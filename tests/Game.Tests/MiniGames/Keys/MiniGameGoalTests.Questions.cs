using Loom;
using Loom.Audio;
using MistyHarbour.Looks;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

public sealed partial class MiniGameGoalTests
{
    /// <summary>
    /// The keyword questions are a story page, not a room's window, so they are played on the shipped game's
    /// container page: their clue stands while they are played, and the end of the asking, once the questions the end
    /// needs were asked, says in words and a sound that the riddle is solved.
    /// </summary>
    [Collection(MistyHarbour.Tests.WorldCollection.Name)]
    public sealed class OfTheKeywordQuestions
    {
        [Fact]
        public void The_keyword_questions_show_their_clue_while_played_and_say_in_words_and_a_sound_that_they_are_solved()
        {
            using var game = new ShippedGame("keyword-goal", agree: false, language: "en-GB",
                afterStart: () => SceneGamesDemo.ShowWhenReady(SceneGamesDemo.Keyword));
            var (host, driver) = (game.Host, game.Driver);
            if (MV.Avg.SoundPlayer.instance == null)
                MV.Avg.SoundPlayer.Create();
            TurtleSoupContent? scene = null;
            host.StepUntil(() => (scene = World.FindAll<TurtleSoupContent>().FirstOrDefault()) != null && scene.teller!.OfferedChips.Count > 0, "the keyword scene", 60 * 60);
            host.StepSeconds(0.6);
            var teller = scene!.teller!;

            Assert.True(MistyHarbour.Tests.MiniGames.StoryPages.KeywordQuestionsSceneTests.Drawn(driver, "keyword_steps"), "no clue while played");

            foreach (var pair in new[] { new[] { "灯塔", "熄灭" }, ["灯塔", "守灯人"], ["渡船", "迟到"], ["渡船", "守灯人"] })
                MistyHarbour.Tests.MiniGames.StoryPages.KeywordQuestionsSceneTests.Ask(game, teller, pair);
            Assert.False(driver.IsShown(TurtleSoupStoryTeller.Shown(TurtleSoupStoryTeller.SolvedKey)), "solved before the asking is over");

            var finish = teller.finishClip?.Name;
            Assert.NotNull(finish);
            bool Sounding() => AudioSystem.Voices.Any(v => v.IsOneShot && v.Clip.Name == finish);
            Assert.False(Sounding());
            driver.Click(teller.finishAskBtn!);
            host.StepUntil(() => teller.IsConcluded, "the end of the asking", 60 * 10);
            Assert.True(driver.IsShown(TurtleSoupStoryTeller.Shown(TurtleSoupStoryTeller.SolvedKey)), "no solved words: " + string.Join(" | ", driver.VisibleTexts()));
            Assert.True(Sounding(), "the riddle comes out without a sound");
        }
    }
}
