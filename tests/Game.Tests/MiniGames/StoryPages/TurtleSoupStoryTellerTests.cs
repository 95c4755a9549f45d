using MistyHarbour.MiniGames.StoryPages;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.StoryPages;

/// <summary>The keyword question game played by clicking its chips.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TurtleSoupStoryTellerTests : PuzzleWorld
{
    private static TurtleSoupKeywordData Entry(string keywords, string question, string condition = "") => new()
    {
        keywordList = keywords.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList(),
        unlockConditionList = condition.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList(),
        question = question,
        answer = "answer " + question,
    };

    private TurtleSoupStoryTeller Start(params TurtleSoupKeywordData[] entries)
    {
        var teller = LoadWithoutTexts<TurtleSoupStoryTeller>("SceneGames/KeywordGame.prefab");
        teller.storyData = new TurtleSoupStoryData { keywordDataList = entries.ToList() };
        host.Step(40);
        return teller;
    }

    private static List<string> Offered(TurtleSoupStoryTeller teller) =>
        teller.OfferedChips.Where(c => c.SceneObject.ActiveSelf).Select(c => c.keyword).ToList();

    private void Choose(TurtleSoupStoryTeller teller, string keyword)
    {
        driver.Click(teller.OfferedChips.First(c => c.keyword == keyword).Button);
        host.StepSeconds(1.2);
    }

    [Theory]
    [InlineData("", "a x")]
    [InlineData("a", "b c")]
    [InlineData("x", "y")]
    public void The_offer_continues_the_chosen_keywords_in_entry_order_once_each(string chosen, string offered)
    {
        var teller = Start(Entry("a b", "q1"), Entry("a c", "q2"), Entry("x y", "q3"), Entry("a b", "q4"));
        foreach (var keyword in chosen.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Choose(teller, keyword);

        Assert.Equal(offered.Split(' '), Offered(teller));
        Assert.False(teller.askBtn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// More questions than the list has rows: the newest stay listed, a row each, and none reaches the buttons; a
    /// question asked again keeps its one row, and the one whose answer stands in the middle is not listed beside it.
    /// </summary>
    [Fact]
    public void The_asked_list_keeps_the_newest_questions_that_fit_clear_of_the_buttons()
    {
        var words = new[] { "a", "b", "c", "d", "e", "f" };
        var teller = Start(words.Select(w => Entry(w, "q" + w)).ToArray());
        foreach (var word in words.Append("f"))
        {
            Choose(teller, word);
            driver.Click(teller.askBtn!);
            // The answer comes a second after the question, and the next offer half a second later.
            host.StepSeconds(1.6);
        }

        Assert.Equal(words.Select(w => "q" + w), teller.Asked.Select(e => e.question));
        // The newest, qf, stands in the middle with its answer and is not listed twice; the four before it fill the list.
        Assert.Equal(("qf", "answer qf"), (teller.askText!.Text, teller.answerText!.Text));
        Assert.Equal(["qb", "qc", "qd", "qe"], teller.AskedRows.Select(r => r.Question));
        var buttons = new[] { teller.askBtn!, teller.finishAskBtn! }.Select(b => b.RectTransform!.WorldRect).ToList();
        var rows = teller.AskedRows.Select(r => r.RectTransform!.WorldRect).ToList();
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.DoesNotContain(buttons, b => b.Overlaps(rows[i]));
            Assert.DoesNotContain(rows.Skip(i + 1), r => r.Overlaps(rows[i]));
        }
    }

    [Fact]
    public void A_whole_sequence_asks_its_question_and_the_answer_follows_a_second_later()
    {
        var teller = Start(Entry("a b", "q1"), Entry("a c", "q2"));
        Choose(teller, "a");
        Choose(teller, "b");
        Assert.True(teller.askBtn!.SceneObject.ActiveSelf);

        driver.Click(teller.askBtn);
        host.StepSeconds(0.5);
        Assert.Equal(("q1", ""), (teller.askText!.Text, teller.answerText!.Text));
        host.StepSeconds(0.7);
        Assert.Equal("answer q1", teller.answerText.Text);
        host.StepSeconds(1);
        Assert.Empty(teller.SelectedKeywords);
        Assert.Equal(["a"], Offered(teller));
    }

    [Fact]
    public void With_nothing_to_offer_the_game_ends_and_empty_sequences_are_skipped_with_a_line()
    {
        var teller = Start(Entry("", "empty"), Entry("a", "locked", "key"));

        Assert.True(teller.IsOver);
        Assert.Contains(Errors, e => e.Contains("empty", StringComparison.Ordinal));
    }

    [Fact]
    public void Finishing_while_chips_are_offered_ends_the_game()
    {
        var teller = Start(Entry("a b", "q1"));
        driver.Click(teller.finishAskBtn!);
        host.Step(2);

        Assert.True(teller.IsOver);
    }
}
