/*
 * Plays the ending collection page as a player would and checks which cards are lit, how a run
 * starts from one, and how paging, keys, layout and pictures behave. xUnit builds a new instance
 * for each test, so the constructor begins a session on a new world and Dispose ends it. A test
 * calls ShowPage with the keys it counts as reached, then finds the page and its nodes through
 * static helpers that read the shared page data. Input goes through the world's driver, and the
 * host must be stepped before its effects are checked. Session, saved record and page data are
 * static, which is why the class belongs to the shared world collection, whose tests xUnit does
 * not run in parallel with each other.
 */
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.EndingCollection;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.Pages.EndingCollection;

/// <summary>The ending collection on the shipped chapters and stage graph, with a stage record of each test's own.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class EndingCollectionViewTests : IDisposable
{
    private readonly PageWorld world = PhonePages.NewWorld();

    /// <summary>
    /// The run store is set to null after the session begins, so a later null check proves that no
    /// run was started and a non-null store proves that the page made one.
    /// </summary>
    public EndingCollectionViewTests()
    {
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        GameSession.Begin(content, world.Pages, world.Flow);
        world.Flow.playerData = null;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Read anew from the shared page data at each use, so it is meaningful only after ShowPage has
    /// run.
    /// </summary>
    private static EndingCollectionView Page => (EndingCollectionView)PageViewData.EndingCollectionView.pageView!;

    /// <summary>
    /// Single throws when no node or more than one has the name, so a display name must be unique
    /// on the page for a test to use it here.
    /// </summary>
    private static StageNode Node(string displayName) => Page.StageNodeList.Single(n => n.data.displayName == displayName);

    /// <summary>
    /// Replaces the saved stage record with a new one instead of adding to it; with no keys the
    /// record is empty and no scene counts as reached.
    /// </summary>
    private static void Record(params string[] keys)
    {
        var record = new PlayerData();
        foreach (var key in keys)
            record.SetBool(key, true);
        SaveLoadManager.SaveStage(record);
    }

    /// <summary>
    /// The record has to be saved before the page is shown, since the tests expect the cards to be
    /// lit from it. The returned routine reports through IsDone whether the page has ended.
    /// </summary>
    private Loom.Routine ShowPage(params string[] reached)
    {
        Record(reached);
        return world.Show(PageViewData.EndingCollectionView);
    }

    /// <summary>
    /// Gives one letter for each set of parts that is on: L for the lock, S for a scene's face and
    /// name, E for an ending's. A card with two sets on would give two letters, such as "LS", and
    /// match no expected look. ActiveSelf is read, so a card on a chapter that is not showing can
    /// be checked too.
    /// </summary>
    private static string Look(StageNode node) =>
        (node.lockBackground!.ActiveSelf ? "L" : "") + (node.stageBackground!.ActiveSelf && node.stageName!.SceneObject.ActiveSelf ? "S" : "")
        + (node.endingBackground!.ActiveSelf && node.endingName!.SceneObject.ActiveSelf ? "E" : "");

    /// <summary>
    /// The pairs show the rule: "C3_Dawn" alone leaves the ships card locked because that card
    /// waits for its scene, while "F1_HarbourDays" is enough for the days card, which is lit by its
    /// stage.
    /// </summary>
    [Theory]
    [InlineData("", "ending_node_bell", "L")]
    [InlineData("C1_FogArrives_C1_S1_HarbourBell", "ending_node_bell", "S")]
    [InlineData("F1_HarbourDays", "ending_node_days", "S")]
    [InlineData("C3_Dawn", "ending_node_ships", "L")]
    [InlineData("C3_Dawn_C3_S1_ShipsReturn", "ending_node_ships", "S")]
    [InlineData("C3_Dawn_C3_S2_DawnEnding", "结局·破晓归航", "E")]
    [InlineData("C3_Dawn", "结局·破晓归航", "L")]
    [InlineData("C4_FogNight_C4_S2_FogEnding", "结局·雾锁归途", "E")]
    [InlineData("C4_FogNight", "ending_node_fog_night", "L")]
    public void A_node_is_lit_by_its_scene_before_its_stage_and_shows_the_parts_of_its_kind(string reached, string node, string look)
    {
        // The blank case becomes an empty list, so nothing is recorded instead of a flag under a
        // blank key.
        ShowPage(reached.Length == 0 ? [] : [reached]);
        Assert.Equal(look, Look(Node(node)));
        Assert.Equal(look != "L", Node(node).IsUnlocked);
        // The 21 nodes are the 11 scene cards and 10 ending cards that other tests here count
        // separately.
        Assert.Equal(21, Page.StageNodeList.Count);
    }

    /// <summary>Every line's text in the shipped story, the keys its lines show.</summary>
    private static HashSet<string> StoryLineTexts()
    {
        // Nodes whose dialogueData is missing or not an object are skipped, and a null text
        // becomes an empty string. The set is filled before the using declaration disposes the
        // document, so the result does not depend on it.
        using var story = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "AvgStory", "story.json")));
        return story.RootElement.GetProperty("storyNodeDataList").EnumerateArray()
            .Where(n => n.TryGetProperty("dialogueData", out var d) && d.ValueKind == System.Text.Json.JsonValueKind.Object)
            .Select(n => n.GetProperty("dialogueData").GetProperty("text").GetString() ?? "")
            .ToHashSet(StringComparer.Ordinal);
    }

    [Fact]
    public void An_ending_has_one_name_the_page_shows_the_key_of_the_story_line_that_names_it()
    {
        ShowPage("C3_Dawn_C3_S2_DawnEnding", "C4_FogNight_C4_S2_FogEnding");
        world.Host.Step(2);
        var lines = StoryLineTexts();
        var endings = Page.StageNodeList.Where(n => n.data.isEnding && n.IsUnlocked).ToList();
        Assert.Equal(2, endings.Count);
        // The display name is a text key, and it must be exactly the key a story line uses, so the
        // two cannot drift apart in translation.
        Assert.All(endings, ending => Assert.Contains(ending.data.displayName, lines));
        // Leafed on to their chapter, the reached endings read as the story's lines name them.
        for (var page = 0; page < 4 && !endings.All(e => e.endingName!.SceneObject.ActiveInHierarchy); page++)
        {
            // The loop stops once both endings are active together, so they have to share a
            // chapter; if four clicks do not reach it, the checks below fail.
            world.Driver.Click(Page.nextChapterButton!);
            world.Host.Step(30);
        }
        foreach (var ending in endings)
        {
            Assert.True(ending.endingName!.SceneObject.ActiveInHierarchy, ending.SceneObject.Path);
            // The page must show the localised text of the key, not the key itself.
            Assert.Equal(MV.Avg.LocalizationMgr.GetTextOrEmpty(ending.data.displayName), ending.endingName.Text);
            Assert.True(world.Driver.IsShown(ending.endingName.Text));
        }
    }

    [Fact]
    public void Every_ending_card_lit_reads_in_the_endings_one_format()
    {
        // Lights the ending cards by the scene keys taken from the content, so an ending added to
        // the stage graph is included without a list kept here.
        ShowPage(EndingScenes.Of((DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!,
            new ContentFolderResolver(ContentLocator.FindRoot()!)).Select(scene => scene.Key).ToArray());
        world.Host.Step(2);
        var endings = Page.StageNodeList.Where(n => n.data.isEnding).ToList();
        Assert.Equal(10, endings.Count);
        // Leafed through the chapters as a player reads them, every ending card seen on its own.
        var read = new Dictionary<StageNode, string>();
        // Stops as soon as all ending cards have been read, or after six pages, so a card that
        // never shows makes the count below fail instead of looping for ever.
        for (var page = 0; page < 6 && read.Count < endings.Count; page++)
        {
            // Being active is not enough: the name must also be shown on screen. Writing by index
            // lets a card that is seen on two passes be stored again without an error.
            foreach (var ending in endings.Where(e => e.endingName!.SceneObject.ActiveInHierarchy && world.Driver.IsShown(e.endingName.Text)))
                read[ending] = ending.endingName!.Text;
            world.Driver.Click(Page.nextChapterButton!);
            world.Host.Step(30);
        }
        Assert.Equal(endings.Count, read.Count);
        foreach (var (ending, name) in read)
        {
            Assert.True(ending.IsUnlocked, ending.SceneObject.Name);
            // The prefix is three characters with its dot at index 2. Requiring the last dot to be
            // there rejects a doubled prefix, whose last dot would be at 5, and a length above 3
            // requires a name after it.
            Assert.True(name.StartsWith("结局·", StringComparison.Ordinal) && name.LastIndexOf('·') == 2 && name.Length > 3,
                ending.SceneObject.Name + " reads \"" + name + "\"");
        }
        // One of these display names already holds the prefix and the other does not, yet both
        // must read in the same form with the prefix once.
        Assert.Equal("结局·非法闯入", read[Node("非法闯入")]);
        Assert.Equal("结局·破晓归航", read[Node("结局·破晓归航")]);
    }

    [Fact]
    public void A_dark_node_asks_nothing()
    {
        ShowPage();
        // With nothing recorded this card is dark, so its click must open no question.
        world.Driver.Click(Node("ending_node_bell").clickBtn!);
        world.Host.Step();
        Assert.False(world.Pages.popupView!.isShowingPopup);
    }

    [Fact]
    public void Confirming_a_scene_node_gives_the_flow_a_run_at_that_scene_and_ends_the_page_once()
    {
        var page = ShowPage("C1_FogArrives_C1_S2_KeeperTalk");
        world.Driver.Click(Node("ending_node_keeper").clickBtn!);
        world.Host.Step();
        Assert.True(world.Pages.popupView!.isShowingPopup);
        Assert.Contains("是否从此处开始游戏？", world.Driver.VisibleTexts());
        // Further clicks while the question is up queue nothing.
        Page.OnStageNodeClick(Node("ending_node_keeper"));
        // The direct call goes round the button, so this checks that the page's own click handling
        // refuses a second question while one is open.
        Assert.Equal(0, world.Pages.popupView.QueuedCount);

        world.Driver.Click(world.Pages.popupView.confirmBtn!);
        world.Host.Step(2);

        Assert.True(page.IsDone);
        // The store was null before the confirm, so what it holds now comes from the run just
        // started.
        var store = world.Flow.playerData!;
        // The reached key joins stage and scene, but the flow gets them apart:
        // "C1_FogArrives_C1_S2_KeeperTalk" becomes "C1_FogArrives" here and "C1_S2_KeeperTalk"
        // below.
        Assert.Equal("C1_FogArrives", store.GetString(FlowKeys.CurrentStageName));
        Assert.Equal("C1_S2_KeeperTalk", store.GetString(FlowKeys.CurrentStageSceneName));
        Assert.True(world.Flow.isEndingCollectionMode);
        Assert.Equal(80f, store.GetFloat("san"));
        Assert.False(world.Pages.popupView.isShowingPopup);
    }

    /// <summary>
    /// A run started from a card after the keeper's talk holds the brass key he gave Mo on the stairs, as the
    /// played story does by then.
    /// </summary>
    [Theory]
    [InlineData("C1_S3_NoteFromPier")]
    [InlineData("C1_S4_PierNight")]
    [InlineData("C2_S0_YueOnWatch")]
    [InlineData("C2_S1_ClimbStairs")]
    [InlineData("C2_S2_LampRoom")]
    [InlineData("C2_S3_LampTruth")]
    public void A_run_from_a_card_after_the_keepers_talk_holds_the_brass_key(string sceneName)
    {
        // The scene is looked up by name across the stage lines to get its full key, which is what
        // the record needs to light the card. Single fails if two lines hold a scene of that name.
        var target = DataDefine.GetInstance()!.stageList.OfType<StageLine>().SelectMany(l => l.sceneList).Single(s => s.Name == sceneName);
        ShowPage(target.Key);
        // The card may stand on a later chapter's page: it is asked for as its click would.
        Page.OnStageNodeClick(Page.StageNodeList.Single(n => n.data.targetStageScene?.Name == sceneName));
        world.Host.Step();
        world.Driver.Click(world.Pages.popupView!.confirmBtn!);
        world.Host.Step(2);

        var store = world.Flow.playerData!;
        Assert.Equal(sceneName, store.GetString(FlowKeys.CurrentStageSceneName));
        // The key is kept as a number in the store, so holding it reads as 1.
        Assert.Equal(1f, store.GetFloat("brass_key"));
    }

    [Fact]
    public void A_stage_node_starts_the_run_at_that_stage()
    {
        ShowPage("F1_HarbourDays");
        // This card's target is a whole stage, so the check is on the stage name and no scene is
        // named.
        world.Driver.Click(Node("ending_node_days").clickBtn!);
        world.Host.Step();
        world.Driver.Click(world.Pages.popupView!.confirmBtn!);
        world.Host.Step(2);
        Assert.Equal("F1_HarbourDays", world.Flow.playerData!.GetString(FlowKeys.CurrentStageName));
    }

    [Fact]
    public void Cancel_keeps_the_page_and_the_next_click_asks_again()
    {
        var page = ShowPage("C1_FogArrives_C1_S1_HarbourBell");
        world.Driver.Click(Node("ending_node_bell").clickBtn!);
        world.Host.Step();
        world.Driver.Click(world.Pages.popupView!.cancelBtn!);
        world.Host.Step(2);
        Assert.False(page.IsDone);
        Assert.Null(world.Flow.playerData);
        // The pending mark has to be cleared by the cancel; if it stayed set, the second click
        // below would be ignored and no question would come up.
        Assert.False(Page.IsConfirmPending);

        world.Driver.Click(Node("ending_node_bell").clickBtn!);
        world.Host.Step();
        Assert.True(world.Pages.popupView.isShowingPopup);
    }

    [Fact]
    public void A_confirm_that_comes_after_the_page_ended_starts_no_run()
    {
        ShowPage("C1_FogArrives_C1_S1_HarbourBell");
        world.Driver.Click(Node("ending_node_bell").clickBtn!);
        world.Host.Step();
        // Showing another page ends this one while its question is still open, so the confirm
        // below arrives with no page left to act for.
        world.Show(PageViewData.EmptyView);

        world.Driver.Click(world.Pages.popupView!.confirmBtn!);
        world.Host.Step();
        Assert.Null(world.Flow.playerData);
        Assert.False(world.Flow.isEndingCollectionMode);
    }

    [Fact]
    public void A_node_whose_target_is_not_in_the_stage_list_is_reported_and_the_page_stays()
    {
        // The list is emptied before the page is shown. The card is still lit by its recorded key
        // and still asks, so the missing target is met only when the confirm tries to start the
        // run.
        GameSession.dataDefine!.stageList.Clear();
        var page = ShowPage("C1_FogArrives_C1_S1_HarbourBell");
        world.Driver.Click(Node("ending_node_bell").clickBtn!);
        world.Host.Step();
        world.Driver.Click(world.Pages.popupView!.confirmBtn!);
        world.Host.Step(2);

        Assert.False(page.IsDone);
        Assert.Null(world.Flow.playerData);
        Assert.False(world.Flow.isEndingCollectionMode);
        // The message must carry the key of the missing target, so that whoever reads the log can
        // tell which card is at fault.
        Assert.Contains(PageWorld.Errors, e => e.Contains("C1_FogArrives_C1_S1_HarbourBell", StringComparison.Ordinal));
    }

    /// <summary>
    /// The chapters run from 0 to 3. Clicks past the end are not saved up: "nnnnp" stops at 3 and
    /// then goes back to 2, and "npp" stops at 0.
    /// </summary>
    [Theory]
    [InlineData("n", 1)]
    [InlineData("nn", 2)]
    [InlineData("nnn", 3)]
    [InlineData("nnnnn", 3)]
    [InlineData("nnnnp", 2)]
    [InlineData("p", 0)]
    [InlineData("npp", 0)]
    public void Paging_stays_within_the_chapters(string clicks, int index)
    {
        ShowPage();
        foreach (var click in clicks)
        {
            world.Driver.Click(click == 'n' ? Page.nextChapterButton! : Page.prevChapterButton!);
            world.Host.Step();
        }
        Assert.Equal(index, Page.ChapterIndex);
        // One chapter's content is on and the others are off: index 2 expects false, false, true,
        // false. Comparing whole sequences also fixes the number of chapters at four.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == index), Page.chapterDataList.Select(c => c.contentRect!.SceneObject.ActiveSelf));
        // A page button with no page that way is off.
        Assert.Equal(index > 0, Page.prevChapterButton!.Interactable);
        Assert.Equal(index < 3, Page.nextChapterButton!.Interactable);
        // ... and looks it: its arrow is drawn dim, a button that leads on is drawn whole.
        Assert.Equal(index > 0 ? "lit" : "dim", DrawnLook(Page.prevChapterButton));
        Assert.Equal(index < 3 ? "lit" : "dim", DrawnLook(Page.nextChapterButton));
    }

    /// <summary>How a page button's arrow is drawn: "lit" at full strength, "dim" at under half, else its opacity.</summary>
    private static string DrawnLook(Loom.UI.Button button)
    {
        // The arrow is drawn as text, so its strength is the highest alpha among the text calls
        // recorded under the button. With no such call the value is 0, which gives "0" and matches
        // neither expected word.
        var arrow = Loom.UI.UIDrawPass.Record().Calls.OfType<Loom.Rendering.TextCall>()
            .Where(c => c.Source.SceneObject.IsChildOf(button.SceneObject)).Select(c => c.Text.Color.A).DefaultIfEmpty(0f).Max();
        return arrow > 0.9f ? "lit" : arrow is > 0.05f and < 0.5f ? "dim" : arrow.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The least room, in screen pixels, between a card and a paging arrow beside it.</summary>
    private const float ArrowMargin = 96f;

    /// <summary>
    /// Leafed through by its arrow as a player does, every chapter's cards stand clear of both paging arrows and of
    /// one another, each row centred on the page; the endings' own chapter (a full page) lays its cards in rows as
    /// even as their number allows.
    /// </summary>
    [Fact]
    public void Every_chapter_s_cards_stand_clear_of_the_arrows_in_centred_rows_the_endings_in_even_rows()
    {
        ShowPage();
        world.Host.Step(2);
        // The arrows and the page's middle are measured once, and the cards of each chapter are
        // then compared with these same values.
        var prev = Page.prevChapterButton!.SceneObject.RectTransform!.WorldRect;
        var next = Page.nextChapterButton!.SceneObject.RectTransform!.WorldRect;
        var middle = Page.scrollRect!.SceneObject.RectTransform!.WorldRect.Center.X;
        var endingsChapterSeen = false;
        for (var chapter = 0; chapter < Page.chapterDataList.Count; chapter++)
        {
            Assert.Equal(chapter, Page.ChapterIndex);
            var cards = Page.StageNodeList.Where(n => n.SceneObject.ActiveInHierarchy).ToList();
            Assert.NotEmpty(cards);
            var rects = cards.Select(c => c.SceneObject.RectTransform!.WorldRect).ToList();
            foreach (var (card, rect) in cards.Zip(rects))
            {
                // The gap runs from the arrow's inner edge to the card's: an arrow ending at 100
                // and a card starting at 196 leave 96, which just passes.
                Assert.True(rect.XMin - prev.XMax >= ArrowMargin, card.SceneObject.Name + " stands " + (rect.XMin - prev.XMax) + " px from the left arrow");
                Assert.True(next.XMin - rect.XMax >= ArrowMargin, card.SceneObject.Name + " stands " + (next.XMin - rect.XMax) + " px from the right arrow");
                Assert.DoesNotContain(rects, other => other != rect && other.Overlaps(rect));
            }
            // Centres are rounded to whole pixels so that a fraction of a pixel in the layout does
            // not split one row into two.
            var rows = rects.GroupBy(r => MathF.Round(r.Center.Y)).Select(g => g.ToList()).ToList();
            // A row's middle is halfway between its outermost edges, so a row from 300 to 1620 is
            // centred on 960; one pixel either way is allowed.
            foreach (var row in rows)
                Assert.InRange((row.Min(r => r.XMin) + row.Max(r => r.XMax)) / 2f, middle - 1f, middle + 1f);
            if (cards.All(c => c.data.isEnding))
            {
                endingsChapterSeen = true;
                var sizes = rows.Select(r => r.Count).ToList();
                // Rows may differ by one card at most: ten cards as 5 and 5 pass, while 6 and 4
                // fail.
                Assert.True(sizes.Max() - sizes.Min() <= 1, "the endings' rows hold " + string.Join(" and ", sizes) + " cards");
            }
            if (chapter + 1 < Page.chapterDataList.Count)
            {
                world.Driver.Click(Page.nextChapterButton!);
                world.Host.Step(2);
            }
        }
        // Guards the even-rows check, which would be skipped without notice if no chapter held
        // endings alone.
        Assert.True(endingsChapterSeen, "no chapter of endings only");
    }

    [Fact]
    public void Closing_ends_the_page_without_a_run()
    {
        var page = ShowPage("C1_FogArrives_C1_S1_HarbourBell");
        // The close button must finish the page's routine and leave the run store as null as the
        // constructor set it.
        world.Driver.Click(Page.closeBtn!);
        world.Host.Step(2);
        Assert.True(page.IsDone);
        Assert.Null(world.Flow.playerData);
    }

    [Fact]
    public void Escape_closes_the_page_without_a_run()
    {
        var page = ShowPage("C1_FogArrives_C1_S1_HarbourBell");
        world.Host.Step(2);
        world.Driver.PressKey(Loom.Key.Escape);
        world.Host.Step(2);
        Assert.True(page.IsDone);
        Assert.Null(world.Flow.playerData);
    }

    [Fact]
    public void The_keys_start_on_the_first_lit_card_ask_by_enter_answer_by_keys_and_escape_closes()
    {
        var page = ShowPage("C1_FogArrives_C1_S2_KeeperTalk");
        // Focus arrives some steps after the page opens, so the test waits for it, with a limit
        // that turns a missing focus into a failure.
        world.Host.StepUntil(() => Loom.UI.KeyboardFocus.Current.Focused != null, "the focus on the page", 120);
        var keeper = Node("ending_node_keeper");
        Assert.True(keeper.IsUnlocked);
        // The lit card is not the first on the page, so this shows that the starting focus passes
        // over dark cards; the next check rules out the close button.
        Assert.Same(keeper.clickBtn, Loom.UI.KeyboardFocus.Current.Focused);
        Assert.NotSame(Page.closeBtn, Loom.UI.KeyboardFocus.Current.Focused);

        world.Driver.PressKey(Loom.Key.Enter);
        world.Host.Step();
        var popup = world.Pages.popupView!;
        Assert.True(popup.isShowingPopup);
        Assert.False(page.IsDone);
        // The question's buttons take the keys once the ring moves (it shows first on the cancel, which gives the
        // focus back to the card).
        for (var i = 0; i < 8 && (Loom.UI.KeyboardFocus.Current.Focused != popup.cancelBtn || Loom.UI.KeyboardFocus.Current.AwaitsMove); i++)
            world.Driver.PressKey(Loom.Key.Tab);
        // The loop above presses Tab at most eight times, so this check tells whether the cancel
        // button was reached or the presses ran out.
        Assert.Same(popup.cancelBtn, Loom.UI.KeyboardFocus.Current.Focused);
        // Enter is held back until the question's focus has settled, since a press before then
        // need not count as an answer.
        world.Host.StepUntil(() => !Loom.UI.KeyboardFocus.Current.IsSettling, "the question's first focus to settle", 60);
        world.Driver.PressKey(Loom.Key.Enter);
        world.Host.Step(2);
        Assert.False(popup.isShowingPopup);
        Assert.False(page.IsDone);
        // After the cancel the focus has to return to the card that asked, or a player on the
        // keyboard would lose their place.
        world.Host.StepUntil(() => Loom.UI.KeyboardFocus.Current.Focused == keeper.clickBtn, "the focus back on the card", 120);

        world.Driver.PressKey(Loom.Key.Escape);
        world.Host.Step(2);
        Assert.True(page.IsDone);
        Assert.Null(world.Flow.playerData);
    }

    /// <summary>Every ending scene the stage graph has, the dark ones too, read from the content.</summary>
    public static TheoryData<string> ContentEndings()
    {
        // xUnit reads this member without an instance of the class, so it resolves the content
        // itself and cannot use the world or the session. Each scene key becomes a test case of
        // its own.
        var root = ContentLocator.FindRoot()!;
        var resolver = new ContentFolderResolver(root);
        var content = (DataDefine)resolver.Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        var data = new TheoryData<string>();
        foreach (var scene in EndingScenes.Of(content, resolver))
            data.Add(scene.Key);
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentEndings))]
    public void Every_ending_scene_has_a_card_of_its_own_with_a_picture_of_its_own_lit_once_reached(string endingScene)
    {
        ShowPage(endingScene);
        world.Host.Step(2);
        // The card is found by its target scene and not by its name, and Assert.Single fails both
        // when an ending has no card and when two cards share one.
        var card = Assert.Single(Page.StageNodeList, n => n.data.isEnding && n.data.targetStageScene?.Key == endingScene);
        Assert.True(card.IsUnlocked);
        Assert.Equal("E", Look(card));
        var picture = card.data.contentSprite;
        Assert.NotNull(picture);
        // The sprite on show must be the same object as the one in the card's data, so a picture
        // that is set but never handed to the image is caught.
        Assert.Same(picture, card.endingImage!.Sprite);
        var others = Page.StageNodeList.Where(n => n.data.isEnding && n != card).Select(n => n.data.contentSprite).ToList();
        Assert.DoesNotContain(picture, others);
        Assert.False(string.IsNullOrWhiteSpace(MV.Avg.LocalizationMgr.GetTextOrEmpty(card.data.displayName)), "the card of " + endingScene + " has no name");
    }

    /// <summary>
    /// A scene card shows its own scene's place, painted again at a third of its size: the place its first lines
    /// stand over, else the place the card names, where the scene plays no line (the letter on the pier's chat,
    /// the walk from the store room), or its subject is met elsewhere than its first lines (the keeper in his room,
    /// Chun and the cans in the net shed, the days at home in the lodging, the truth in the lamp room).
    /// </summary>
    [Theory]
    [InlineData("ending_node_keeper", "lighthouse_room")]
    [InlineData("ending_node_stairs", "lighthouse_store_room")]
    [InlineData("ending_node_note", "pier_night")]
    [InlineData("ending_node_pier_night", "net_shed_night")]
    [InlineData("ending_node_days", "lodging")]
    [InlineData("ending_node_truth", "lamp_gallery_dark")]
    [InlineData("ending_node_fog_night", "fog_dawn_pier")]
    public void A_story_scene_s_card_shows_its_scene_s_place(string cardName, string place)
    {
        var resolver = new ContentFolderResolver(ContentLocator.FindRoot()!);
        var background = (Loom.Graphics.Texture2D)resolver.Resolve("AvgStory/Background/" + place + ".png", typeof(Loom.Graphics.Texture2D))!;
        // All scene cards are lit, so the same call serves each case whichever card it names.
        ShowPage(SceneCardKeys());
        world.Host.Step(2);
        var card = Node(cardName).data.contentSprite!.Texture;

        // The picture must be exactly a third of the background each way: a card of 300 by 180
        // needs a background of 900 by 540.
        Assert.Equal((background.Width, background.Height), (card.Width * 3, card.Height * 3));
        // A sparse grid is sampled instead of each pixel, which keeps the test quick and still
        // spreads the points over the whole picture.
        for (var y = 5; y < card.Height; y += 17)
        {
            for (var x = 5; x < card.Width; x += 23)
            {
                // Each card pixel stands for a block of three by three, and adding 1 picks the
                // block's centre: card pixel 5 covers 15 to 17 and is compared with 16.
                var (a, b) = (card.GetPixel(x, y), background.GetPixel(x * 3 + 1, y * 3 + 1));
                // The three colour differences are added before the comparison, so the limit is on
                // their sum, which leaves room for rounding in the scaling but not for another
                // picture.
                Assert.True(MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.02f,
                    cardName + " at " + x + "," + y + " is not " + place);
            }
        }
    }

    /// <summary>The reached-keys of every scene card of the shipped page: its scene's key, else its stage's name.</summary>
    private static string[] SceneCardKeys()
    {
        // The keys are needed before the page can be shown with them, so they are read from the
        // prefab's JSON and not from live nodes.
        var root = ContentLocator.FindRoot()!;
        var resolver = new ContentFolderResolver(root);
        var page = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(root, "PageView", "EndingCollectionView.prefab")))!;
        var keys = new List<string>();
        void Walk(System.Text.Json.Nodes.JsonNode node)
        {
            foreach (var component in node["components"]?.AsArray() ?? [])
            {
                // Components of other types and ending cards are passed over. A missing isEnding
                // reads as null, which is not true, so such a card counts as a scene card.
                if ((string?)component!["$type"] != nameof(StageNode) || (bool?)component["data"]!["isEnding"] == true)
                    continue;
                var data = component["data"]!;
                // A card with a target scene gives that scene's key. Without one, the stage
                // asset's file name is used, so a path ending in "Name.asset" gives "Name"; stage
                // file names must therefore match the keys that light the cards.
                keys.Add(data["targetStageScene"] is { } scene
                    ? ((MistyHarbour.Story.Stage.StageScene)resolver.Resolve((string)scene["$asset"]!, typeof(MistyHarbour.Story.Stage.StageScene))!).Key
                    : Path.GetFileNameWithoutExtension((string)data["targetStage"]!["$asset"]!));
            }
            foreach (var child in node["children"]?.AsArray() ?? [])
                Walk(child!);
        }
        Walk(page);
        return keys.ToArray();
    }

    /// <summary>Every scene card, lit, shows a picture of its scene where the card's content is drawn, not the bare card.</summary>
    [Fact]
    public void Every_scene_card_lit_shows_its_scene_s_picture()
    {
        var keys = SceneCardKeys();
        // Fixes the number of scene cards, so that a walk that missed part of the prefab could not
        // pass with fewer keys.
        Assert.Equal(11, keys.Length);
        ShowPage(keys);
        world.Host.Step(2);
        foreach (var card in Page.StageNodeList.Where(n => !n.data.isEnding))
        {
            Assert.True(card.IsUnlocked, card.data.displayName + " is not lit");
            Assert.NotNull(card.data.contentSprite);
            Assert.Same(card.data.contentSprite, card.contentImage!.Sprite);
            // The alpha is taken as drawn, so a picture that is assigned but faded out still
            // fails.
            Assert.True(card.contentImage.DrawnColor.A > 0.9f, card.data.displayName + "'s picture is drawn clear");
            // Its chapter may be a page away; on the card itself the picture is shown.
            for (var at = card.contentImage.SceneObject; at != card.SceneObject && at != null; at = at.Parent)
                Assert.True(at.ActiveSelf, card.data.displayName + " does not show its picture: " + at.Name + " is hidden");
        }
    }
}
