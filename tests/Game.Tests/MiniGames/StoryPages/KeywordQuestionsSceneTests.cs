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
        Assert.Equal("One foggy night twenty years ago the keeper lit the lamp as always, yet the ferry struck the north cliff.",
            TurtleSoupStoryTeller.Shown("keyword_story_info"));
        Assert.True(Drawn(driver, "keyword_story_info"), "the riddle is not on screen: " + string.Join(" | ", driver.VisibleTexts()));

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

        Assert.True(Drawn(driver, "keyword_steps"), "the steps are not on screen: " + string.Join(" | ", driver.VisibleTexts()));
        Assert.True(Drawn(driver, "keys_keywords"), "the keys line is not on screen");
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

    /// <summary>
    /// A mouse player asks two questions: the newest answer stands once, in the middle, and the first one's is still
    /// there to read in a row of the asked list, clear of the keywords and the buttons; the newest joins the list
    /// once the next question is begun. Asked to the end, finishing says the riddle is solved and what the answers
    /// add up to, while the list stays, whole.
    /// </summary>
    [Fact]
    public void Every_question_asked_stays_listed_once_with_its_answer_and_the_end_says_it_is_solved_and_what_it_learned()
    {
        using var game = new ShippedGame("keyword-asked", agree: false, language: "en-GB",
            afterStart: () => SceneGamesDemo.ShowWhenReady(SceneGamesDemo.Keyword));
        var (host, driver) = (game.Host, game.Driver);
        var teller = WaitForTheBoard(game).teller!;

        Ask(game, teller, "灯塔", "熄灭");
        Ask(game, teller, "灯塔", "守灯人");

        Assert.Equal(TurtleSoupStoryTeller.Shown("keyword_q_keeper"), teller.askText!.Text);
        Assert.Equal(["keyword_q_lamp_out"], teller.AskedRows.Select(r => r.Question));
        foreach (var question in new[] { "keyword_q_lamp_out", "keyword_q_keeper" })
            Assert.Single(driver.VisibleTexts(), t => t == TurtleSoupStoryTeller.Shown(question));
        var first = teller.AskedRows[0];
        Assert.True(first.SceneObject.ActiveInHierarchy, "the first question's row is not on screen");
        Assert.Equal(TurtleSoupStoryTeller.Shown("keyword_a_lamp_out"), first.answerText!.Text);
        var controls = teller.OfferedChips.Where(c => c.SceneObject.ActiveInHierarchy).Select(c => c.Button.RectTransform!.WorldRect)
            .Append(teller.finishAskBtn!.RectTransform!.WorldRect).Append(teller.askBtn!.RectTransform!.WorldRect)
            .Append(ScreenRects.Words(teller.answerText!)).ToList();
        foreach (var row in teller.AskedRows)
        {
            foreach (var words in new[] { row.questionText!, row.answerText! }.Select(ScreenRects.Words))
                Assert.DoesNotContain(controls, c => c.Overlaps(words));
        }

        Ask(game, teller, "渡船", "守灯人");
        Assert.Equal(["keyword_q_lamp_out", "keyword_q_keeper"], teller.AskedRows.Select(r => r.Question));
        Ask(game, teller, "渡船", "迟到");
        driver.Click(teller.finishAskBtn!);
        host.StepUntil(() => teller.IsConcluded, "the end of the asking", 60 * 10);
        Assert.True(driver.IsShown(TurtleSoupStoryTeller.Shown(TurtleSoupStoryTeller.SolvedKey)), "no solved words: " + string.Join(" | ", driver.VisibleTexts()));
        Assert.True(Drawn(driver, "keyword_story_end"), "no conclusion: " + string.Join(" | ", driver.VisibleTexts()));
        foreach (var question in new[] { "keyword_q_lamp_out", "keyword_q_keeper", "keyword_q_keeper_ferry", "keyword_q_ferry" })
            Assert.Single(driver.VisibleTexts(), t => t == TurtleSoupStoryTeller.Shown(question));
        Assert.False(teller.finishAskBtn!.SceneObject.ActiveInHierarchy);
        // Nothing is left telling the player how to ask, or which key ends the asking.
        foreach (var key in new[] { "keys_keywords", "keyword_steps" })
            Assert.False(Drawn(driver, key), key + " still shown once solved");
    }

    /// <summary>
    /// Three questions asked and then Done asking, as the blind player did: every entry of the list is its question
    /// with the answer below it, each as tall as its wrapped words and at least half the board wide, and no two of
    /// the list's texts, the answer in the middle or the verdict are drawn over one another, in every language.
    /// </summary>
    [Theory]
    [InlineData("en-GB")]
    [InlineData("zh-Hans-CN")]
    [InlineData("zh-Hant-TW")]
    [InlineData("ja-JP")]
    public void The_asked_list_stacks_each_question_over_its_whole_answer_without_overlap(string language)
    {
        using var game = new ShippedGame("keyword-list", agree: false, language: language,
            afterStart: () => SceneGamesDemo.ShowWhenReady(SceneGamesDemo.Keyword));
        var (host, driver) = (game.Host, game.Driver);
        var teller = WaitForTheBoard(game).teller!;
        var board = teller.SceneObject.RectTransform!.WorldRect;

        Ask(game, teller, "灯塔", "守灯人");
        Ask(game, teller, "渡船", "迟到");
        Ask(game, teller, "灯塔", "熄灭");
        AssertListReadable(teller, board, 2, ScreenRects.Words(teller.answerText!), ScreenRects.Words(teller.askText!));

        driver.Click(teller.finishAskBtn!);
        host.StepUntil(() => teller.IsConcluded, "the end of the asking", 60 * 10);
        host.Step(2);
        Assert.True(driver.IsShown(TurtleSoupStoryTeller.Shown(TurtleSoupStoryTeller.UnsolvedKey)), string.Join(" | ", driver.VisibleTexts()));
        AssertListReadable(teller, board, 3, ScreenRects.Words(teller.verdictText!), ScreenRects.Words(teller.conclusionText!));
    }

    private static void AssertListReadable(TurtleSoupStoryTeller teller, Rect board, int rows, params Rect[] around)
    {
        Assert.Equal(rows, teller.AskedRows.Count);
        var drawn = new List<(string Name, Rect Words)>();
        foreach (var row in teller.AskedRows)
        {
            foreach (var label in new[] { row.questionText!, row.answerText! })
            {
                var words = ScreenRects.Words(label);
                var name = row.Question + (label == row.answerText ? " answer" : " question");
                Assert.True(label.Text.Length > 0, name + " is empty");
                // The label is as tall as its wrapped words and keeps its own size: nothing squeezed or cut.
                Assert.Equal(label.RenderedCharacterCount, label.CharacterCount);
                Assert.True(label.CurrentLayout.Height <= label.RectTransform.Rect.Height + 0.5f, name + " runs past its rect");
                Assert.True(board.Contains(words.Min) && board.Contains(words.Max), name + " stands off the board");
                drawn.Add((name, words));
            }
            Assert.True(row.answerText!.RectTransform.WorldRect.Width >= board.Width / 2f, row.Question + "'s answer is squeezed into a narrow column");
            Assert.True(ScreenRects.Words(row.answerText).YMax <= ScreenRects.Words(row.questionText!).YMin + 0.5f, row.Question + "'s answer is not below its question");
        }
        drawn.AddRange(around.Select(r => ("beside the list", r)));
        for (var i = 0; i < drawn.Count; i++)
        {
            for (var j = i + 1; j < drawn.Count; j++)
                Assert.False(drawn[i].Words.Overlaps(drawn[j].Words), drawn[i].Name + " is drawn over " + drawn[j].Name);
        }
    }

    /// <summary>What a player asked before Done asking, as keyword pairs, and what the end then says: solved, or the first thing still unknown.</summary>
    public static TheoryData<string, string> Askings => new()
    {
        { "", "keyword_u_lamp_out" },
        // The blind player's three questions: the ferry's answer told of the other light, so what the keeper saw is
        // what is left, not why the ferry struck the cliff.
        { "灯塔 熄灭, 渡船 迟到, 灯塔 守灯人", "keyword_u_keeper_saw" },
        // What the keeper saw of the ferry does not say where he was.
        { "渡船 守灯人, 灯塔 熄灭", "keyword_u_keeper" },
        // The ferry's course seen from the lighthouse does not say which light it followed.
        { "灯塔 熄灭, 灯塔 守灯人, 渡船 守灯人", "keyword_u_ferry_light" },
        { "灯塔 熄灭, 灯塔 守灯人, 渡船 迟到, 渡船 守灯人", TurtleSoupStoryTeller.SolvedKey },
    };

    /// <summary>
    /// Done asking ends the asking, but only the questions the end needs earn "solved", its sound and the story's end;
    /// without them the board says the riddle is not solved and what is still unknown, silently, and tells no end. What
    /// it names as unknown is told by none of the answers listed above it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Askings))]
    public void Done_asking_says_solved_only_once_the_questions_the_end_needs_were_asked(string asked, string verdict)
    {
        using var game = new ShippedGame("keyword-verdict", agree: false, language: "en-GB",
            afterStart: () => SceneGamesDemo.ShowWhenReady(SceneGamesDemo.Keyword));
        var (host, driver) = (game.Host, game.Driver);
        if (SoundPlayer.instance == null)
            SoundPlayer.Create();
        var teller = WaitForTheBoard(game).teller!;
        foreach (var pair in asked.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Ask(game, teller, pair.Split(' '));

        var finish = teller.finishClip!.Name;
        driver.Click(teller.finishAskBtn!);
        host.StepUntil(() => teller.IsConcluded, "the end of the asking", 60 * 10);
        var shown = string.Join(" | ", driver.VisibleTexts());
        var solved = verdict == TurtleSoupStoryTeller.SolvedKey;
        Assert.Equal(solved, teller.IsSolved);
        Assert.True(driver.IsShown(TurtleSoupStoryTeller.Shown(solved ? TurtleSoupStoryTeller.SolvedKey : TurtleSoupStoryTeller.UnsolvedKey)), shown);
        Assert.Equal(solved, driver.IsShown(TurtleSoupStoryTeller.Shown(TurtleSoupStoryTeller.SolvedKey)));
        Assert.Equal(solved, Drawn(driver, "keyword_story_end"));
        if (!solved)
        {
            Assert.True(Drawn(driver, verdict), "what is still unknown is not said: " + shown);
            foreach (var row in teller.AskedRows)
                Assert.False(KeywordRiddleItemsTests.Tells("en", verdict, row.answerText!.Text), "\"" + row.answerText.Text + "\" already told " + verdict);
        }
        Assert.Equal(solved, Loom.Audio.AudioSystem.Voices.Any(v => v.IsOneShot && v.Clip.Name == finish));
    }

    /// <summary>The buttons shown stand centred on the board: Done asking alone, or Ask and Done asking side by side.</summary>
    [Fact]
    public void The_buttons_shown_stand_centred_on_the_board()
    {
        using var game = new ShippedGame("keyword-buttons", agree: false, language: "en-GB",
            afterStart: () => SceneGamesDemo.ShowWhenReady(SceneGamesDemo.Keyword));
        var (host, driver) = (game.Host, game.Driver);
        var teller = WaitForTheBoard(game).teller!;
        var middle = teller.SceneObject.RectTransform!.WorldRect.Center.X;
        Assert.False(teller.askBtn!.SceneObject.ActiveInHierarchy);
        Assert.Equal(middle, teller.finishAskBtn!.RectTransform!.WorldRect.Center.X, 1f);

        driver.Click(teller.OfferedChips.Single(c => c.keyword == "灯塔").Button);
        host.StepSeconds(1.2);
        driver.Click(teller.OfferedChips.Single(c => c.keyword == "熄灭").Button);
        host.StepUntil(() => teller.askBtn.SceneObject.ActiveInHierarchy, "the ask", 300);
        host.Step(2);
        var (ask, done) = (teller.askBtn.RectTransform!.WorldRect, teller.finishAskBtn.RectTransform!.WorldRect);
        Assert.True(ask.XMax < done.XMin, "Ask does not stand left of Done asking");
        Assert.Equal(middle, (ask.XMin + done.XMax) / 2f, 1f);
    }

    /// <summary>Whether the key's text is drawn, however its label breaks it into lines.</summary>
    internal static bool Drawn(Loom.Headless.TestDriver driver, string key)
    {
        static string Flat(string text) => text.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
        return driver.VisibleTexts().Any(t => Flat(t) == Flat(TurtleSoupStoryTeller.Shown(key)));
    }

    /// <summary>Clicks a keyword chain together and asks its question, waiting as a player would for each step.</summary>
    internal static void Ask(ShippedGame game, TurtleSoupStoryTeller teller, params string[] keywords)
    {
        foreach (var keyword in keywords)
        {
            game.Host.StepUntil(() => teller.OfferedChips.Any(c => c.keyword == keyword && c.SceneObject.ActiveInHierarchy), "the keyword " + keyword, 300);
            game.Host.StepSeconds(0.6);
            game.Driver.Click(teller.OfferedChips.First(c => c.keyword == keyword).Button);
            game.Host.StepSeconds(0.6);
        }
        game.Host.StepUntil(() => teller.askBtn!.SceneObject.ActiveInHierarchy, "the ask", 300);
        game.Driver.Click(teller.askBtn!);
        game.Host.StepSeconds(1.5);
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
