using Loom;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.ClueCollection;

/// <summary>
/// The clue board on the shipped chapters. Chapter 1: the keeper (no key) opens the letter (right, with a story)
/// and the rumour (wrong); the letter opens the pier (right) and the oil can (wrong).
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ClueCollectionViewTests : IDisposable
{
    private readonly PageWorld world = PhonePages.NewWorld();

    public void Dispose() => world.Dispose();

    private static ClueCollectionView Board => (ClueCollectionView)PageViewData.ClueCollectionView.pageView!;

    private PlayerData Store => world.Flow.playerData!;

    private static ClueNode Node(string name) => Board.ClueNodeList.Single(n => n.SceneObject.Name == name);

    private Loom.Routine OpenBoard()
    {
        var routine = world.Open(PageViewData.ClueCollectionView);
        world.Host.Step();
        return routine;
    }

    private void Pick(string name)
    {
        world.Driver.Click(Node(name).clickBtn!);
        world.Host.Step();
    }

    /// <summary>Opens the board on a chapter (both chapters offered) and picks clues in order, each given the second its children take to show.</summary>
    private void OpenChapterAndPick(float chapter, string picks, Action<string>? afterPick = null)
    {
        Store.SetFloat(ClueCollectionView.LevelKey, 2f);
        Store.SetFloat(ClueCollectionView.ShowLevelKey, chapter);
        OpenBoard();
        foreach (var name in picks.Split(','))
        {
            Pick(name);
            world.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
            afterPick?.Invoke(name);
        }
    }

    private static PlayerData SavedGame() => SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName);

    private void Close(Loom.Routine board)
    {
        world.Driver.Click(Board.closeBtn!);
        world.Host.Step(2);
        Assert.True(board.IsDone);
    }

    [Fact]
    public void Right_and_wrong_picks_store_their_states_open_children_after_a_second_and_save_every_pick()
    {
        OpenBoard();
        Assert.Equal(["Keeper"], Board.ClueNodeList.Where(n => n.SceneObject.ActiveSelf).Select(n => n.SceneObject.Name));
        Assert.Equal(0f, Store.GetFloat("Clue_C0_Letter"));

        Pick("Keeper");
        Assert.Equal(ClueNodeState.Correct, Node("Keeper").NodeState);
        Assert.Equal(1f, Store.GetFloat("Clue_C0_Letter"));
        Assert.Equal(1f, Store.GetFloat("Clue_C0_Rumour"));
        Assert.False(Node("Letter").SceneObject.ActiveSelf);
        Assert.Equal(1f, SavedGame().GetFloat("Clue_C0_Letter"));
        Assert.Equal(SaveLoadManager.DefaultSaveFileName, SaveLoadManager.GetLastActiveSaveFileName());
        world.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
        Assert.True(Node("Letter").SceneObject.ActiveSelf);
        Assert.True(Node("Rumour").SceneObject.ActiveSelf);

        Pick("Rumour");
        Assert.Equal(2f, Store.GetFloat("Clue_C0_Rumour"));
        Assert.False(Node("Rumour").SceneObject.ActiveSelf);
        Assert.Equal(2f, SavedGame().GetFloat("Clue_C0_Rumour"));

        Pick("Letter");
        Assert.Equal("clue_letter_story", world.Flow.StoryNodeId);
        Assert.Equal(3f, Store.GetFloat("Clue_C0_Letter"));
        Assert.Equal(1f, Store.GetFloat("Clue_C0_Pier"));
        Assert.Equal(3f, SavedGame().GetFloat("Clue_C0_Letter"));
        world.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
        Assert.True(Node("Pier").SceneObject.ActiveSelf);
        Assert.True(Node("Oil").SceneObject.ActiveSelf);
        Assert.Equal(1f, Node("Pier").line!.FillAmount);

        // A solved node takes no more picks.
        Pick("Letter");
        Assert.Equal(3f, Store.GetFloat("Clue_C0_Letter"));
        Assert.Empty(PhonePages.PageErrors);
    }

    /// <summary>
    /// A right pick says on the board why its clue belongs to the card it hangs from, also when it solves the
    /// chapter; a right clue without a reason of its own says none.
    /// </summary>
    [Theory]
    [InlineData(1f, "Keeper,Rumour,Letter", "clue_reason_letter")]
    [InlineData(1f, "Keeper,Letter,Pier", "clue_reason_pier")]
    [InlineData(2f, "Yue,Lamp", "clue_reason_lamp")]
    [InlineData(2f, "Yue,Lamp,Bolt", "clue_reason_bolt")]
    [InlineData(2f, "Yue,Lamp,Bolt,LampRoom", "clue_reason_lamp_room")]
    public void A_right_pick_shows_why_its_clue_belongs_to_its_card(float chapter, string picks, string reason)
    {
        OpenChapterAndPick(chapter, picks, name =>
        {
            if (Node(name).NodeState == ClueNodeState.Correct && string.IsNullOrEmpty(Node(name).reason))
                Assert.Equal("", Board.ReasonKey);
        });
        Assert.Equal(reason, Board.ReasonKey);
        var text = LocalizationMgr.GetText(reason);
        Assert.False(string.IsNullOrEmpty(text), reason + " is in no table");
        Assert.True(world.Driver.IsShown(text), "the reason is not on screen: " + string.Join(" | ", world.Driver.VisibleTexts()));
        var line = ScreenRects.Words(Board.reasonText!);
        Assert.False(line.Overlaps(ScreenRects.Words(Board.statusText!)), "the reason runs into the status line");
        Assert.DoesNotContain(Board.ClueNodeList.Where(n => n.SceneObject.ActiveInHierarchy), n => n.RectTransform!.WorldRect.Overlaps(line));
    }

    public static TheoryData<Language, float, string, string, string> WrongPicks()
    {
        var picks = new TheoryData<Language, float, string, string, string>();
        foreach (var language in LocalizationMgr.supportLanguages)
        {
            // chapter, the picks before, the wrong clue picked last, its reason
            picks.Add(language, 1f, "Keeper", "Rumour", "clue_reason_rumour");
            picks.Add(language, 1f, "Keeper,Letter", "Oil", "clue_reason_oil");
            picks.Add(language, 2f, "Yue", "Ship", "clue_reason_ship");
            picks.Add(language, 2f, "Yue,Lamp", "Clock", "clue_reason_clock");
            picks.Add(language, 2f, "Yue,Lamp,Bolt", "Oil", "clue_reason_lamp_oil");
        }
        return picks;
    }

    /// <summary>
    /// A wrong pick is taken off the board and the board says, in the player's language, why it does not follow
    /// from the clue it hangs from; the line stays up while the player reads it, until the next pick.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongPicks))]
    public void A_wrong_pick_says_why_it_does_not_follow_in_the_players_language(Language language, float chapter, string before, string wrong, string reason)
    {
        try
        {
            LocalizationMgr.SetCurrentLanguage(language);
            var text = WrongPickReason(chapter, before, wrong, keepOwnReason: true);
            Assert.Equal(reason, Board.ReasonKey);
            Assert.Equal(LocalizationMgr.GetText(reason), text);
        }
        finally
        {
            LocalizationMgr.SetCurrentLanguage(Language.ChineseSimplified);
        }
    }

    [Fact]
    public void A_wrong_clue_that_gives_no_reason_gets_the_boards_general_line()
    {
        var text = WrongPickReason(1f, "Keeper", "Rumour", keepOwnReason: false);
        Assert.Equal(LocalizationMgr.GetText(ClueCollectionView.WrongReasonKey), text);
    }

    /// <summary>Plays the picks, then the wrong one, and returns the reason the board shows for it.</summary>
    private string WrongPickReason(float chapter, string before, string wrong, bool keepOwnReason)
    {
        OpenChapterAndPick(chapter, before);
        if (!keepOwnReason)
            Node(wrong).reason = "";
        Pick(wrong);
        Assert.Equal(ClueNodeState.Wrong, Node(wrong).NodeState);
        Assert.False(Node(wrong).SceneObject.ActiveInHierarchy);
        Assert.Equal(LocalizationMgr.GetText(ClueCollectionView.WrongKey), Board.statusText!.Text);
        var text = LocalizationMgr.GetText(Board.ReasonKey);
        Assert.False(string.IsNullOrWhiteSpace(text), Board.ReasonKey + " is in no table of " + LocalizationMgr.GetCurLanguage());
        // Long enough to read at a reader's pace: still there after a slow read.
        world.Host.StepSeconds(12);
        Assert.Equal(text, Board.reasonText!.Text);
        Assert.True(world.Driver.IsShown(text), "the reason is not on screen: " + string.Join(" | ", world.Driver.VisibleTexts()));
        Assert.False(ScreenRects.Words(Board.reasonText).Overlaps(ScreenRects.Words(Board.statusText!)), "the reason runs into the status line");
        Assert.Empty(PhonePages.PageErrors);
        return text;
    }

    [Fact]
    public void While_a_picks_story_is_told_other_picks_are_ignored_and_the_board_takes_picks_again_after_it()
    {
        // A main controller whose story player tells each line in a second, with the shipped story.
        var teller = StoryManager.Install(world, MistyHarbour.Tests.WalkMap.WalkWorld.StoryOf(), framesPerLine: 60);

        OpenBoard();
        Pick("Keeper");
        world.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
        Pick("Letter");
        Assert.True(Board.IsPicking);
        Assert.Equal(1f, Store.GetFloat("Clue_C0_Letter")); // applied only once its story is over

        Pick("Rumour");
        Assert.Equal(1f, Store.GetFloat("Clue_C0_Rumour"));

        world.Host.StepUntil(() => !Board.IsPicking, "the letter's story", 600);
        Assert.Contains(teller.Lines, l => l.Length > 0);
        Assert.Equal(3f, Store.GetFloat("Clue_C0_Letter"));
        Assert.Equal(2f, Store.GetFloat("Clue_C0_Rumour")); // closed by the right pick, not by the ignored click
        world.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
        Pick("Oil");
        Assert.Equal(2f, Store.GetFloat("Clue_C0_Oil"));
    }

    [Fact]
    public void A_right_pick_closes_the_siblings_unlocked_in_the_same_visit()
    {
        OpenBoard();
        Pick("Keeper");
        world.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
        Pick("Letter");

        Assert.Equal(2f, Store.GetFloat("Clue_C0_Rumour"));
        Assert.False(Node("Rumour").SceneObject.ActiveSelf);
    }

    [Fact]
    public void Children_of_a_pick_left_within_a_second_are_unlocked_and_show_at_the_next_opening()
    {
        var board = OpenBoard();
        Pick("Keeper");
        world.Host.StepSeconds(0.3);
        Close(board);
        world.Host.StepSeconds(2);
        Assert.Equal(1f, Store.GetFloat("Clue_C0_Letter"));

        OpenBoard();
        Assert.True(Node("Letter").SceneObject.ActiveSelf);
        Assert.True(Node("Rumour").SceneObject.ActiveSelf);
        // The keeper has no key: open again; the letter was unlocked in an earlier visit, so picking it closes no sibling.
        Assert.Equal(ClueNodeState.Unlocked, Node("Keeper").NodeState);
        Pick("Letter");
        Assert.Equal(1f, Store.GetFloat("Clue_C0_Rumour"));
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_stored_state_outside_the_states_counts_as_locked(float stored)
    {
        Store.SetFloat("Clue_C0_Letter", stored);
        OpenBoard();
        Assert.Equal(ClueNodeState.Locked, Node("Letter").NodeState);
        Assert.False(Node("Letter").SceneObject.ActiveSelf);
        Assert.Equal(0f, Store.GetFloat("Clue_C0_Letter"));
    }

    [Theory]
    // level, show level, clicks (n next, p previous) -> chapter index after each click
    [InlineData(1f, 1f, "n", "0")]
    [InlineData(2f, 1f, "nnp", "1,1,0")]
    [InlineData(2f, 2f, "pp", "0,0")]
    [InlineData(1f, 2f, "n", "1")]
    [InlineData(1f, 0f, "", "")]
    [InlineData(5f, 9f, "n", "1")]
    [InlineData(5f, -3f, "p", "0")]
    public void Show_level_opens_its_chapter_once_and_level_limits_paging_forward(float level, float showLevel, string clicks, string indexes)
    {
        Store.SetFloat(ClueCollectionView.LevelKey, level);
        Store.SetFloat(ClueCollectionView.ShowLevelKey, showLevel);
        OpenBoard();
        var opening = Math.Clamp((int)showLevel - 1, 0, 1);
        Assert.Equal(opening, Board.ChapterIndex);
        Assert.Equal(1f, Store.GetFloat(ClueCollectionView.ShowLevelKey));
        Assert.Equal(LocalizationMgr.GetText("clue_chapter_" + opening), Board.chapterName!.Text);

        var seen = new List<int>();
        foreach (var click in clicks)
        {
            world.Driver.Click(click == 'n' ? Board.nextChapterButton! : Board.prevChapterButton!);
            world.Host.Step();
            seen.Add(Board.ChapterIndex);
        }
        Assert.Equal(indexes, string.Join(",", seen));
        Assert.Equal(LocalizationMgr.GetText("clue_chapter_" + Board.ChapterIndex), Board.chapterName!.Text);
        Assert.Empty(PhonePages.PageErrors);
    }

    [Fact]
    public void Every_chapter_keeps_its_own_template_until_the_page_goes()
    {
        Store.SetFloat(ClueCollectionView.LevelKey, 2f);
        var board = OpenBoard();
        var first = Board.ClueNodeList[0];
        world.Driver.Click(Board.nextChapterButton!);
        world.Host.Step();
        world.Driver.Click(Board.prevChapterButton!);
        world.Host.Step();

        var owners = Board.ChapterOwners.ToList();
        Assert.Equal(
            [ClueCollectionView.ChapterAddress(0), ClueCollectionView.ChapterAddress(1)],
            owners.Select(o => LoadManager.HeldAddress<Template>(o)).Order(StringComparer.Ordinal));
        // Paging back shows the chapter loaded first, with its nodes as they were.
        Assert.True(first.SceneObject.ActiveInHierarchy);

        Close(board);
        Assert.All(owners, o => Assert.Null(LoadManager.HeldAddress<Template>(o)));
    }

    /// <summary>
    /// Every clue drawn as a picture (the letter, the oil can, the second chapter's key) says what it is under its
    /// picture in each language, and the keys' ring reaches it and picks it.
    /// </summary>
    [Theory]
    [InlineData("Letter", 1f, "Keeper", ClueNodeState.Correct)]
    [InlineData("Oil", 1f, "Keeper,Letter", ClueNodeState.Wrong)]
    [InlineData("Lamp", 2f, "Yue", ClueNodeState.Correct)]
    public void A_clue_shown_as_a_picture_names_itself_in_every_language_and_is_picked_by_keys(string name, float level, string picks, ClueNodeState picked)
    {
        Store.SetFloat(ClueCollectionView.LevelKey, level);
        Store.SetFloat(ClueCollectionView.ShowLevelKey, level);
        OpenBoard();
        foreach (var pick in picks.Split(','))
        {
            Pick(pick);
            world.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
        }
        var node = Node(name);
        Assert.True(node.SceneObject.ActiveInHierarchy, name + " is not shown");
        Assert.NotNull(node.txtName);
        try
        {
            foreach (var language in LocalizationMgr.supportLanguages)
            {
                LocalizationMgr.SetCurrentLanguage(language);
                world.Host.Step(2);
                var text = LocalizationMgr.GetText(node.displayName);
                Assert.False(string.IsNullOrWhiteSpace(text), node.displayName + " has no text in " + language);
                Assert.Equal(text, node.txtName!.Text);
                Assert.True(world.Driver.IsShown(text), name + "'s name \"" + text + "\" is not shown in " + language);
            }
        }
        finally
        {
            LocalizationMgr.SetCurrentLanguage(Language.ChineseSimplified);
        }
        world.Host.Step(2);

        var reachable = KeyboardFocus.Current.Reachable();
        Assert.Contains(node.clickBtn!, reachable);
        for (var i = 0; i <= reachable.Count && !FocusRing.IsOn(node.clickBtn); i++)
        {
            world.Driver.PressKey(Key.Tab);
            world.Host.Step();
        }
        FocusRing.AssertOn(node.clickBtn, name);
        world.Host.StepUntil(() => !KeyboardFocus.Current.IsSettling, "the focus to settle", 120);
        world.Driver.PressKey(Key.Enter);
        world.Host.Step(2);
        Assert.Equal(picked, node.NodeState);
        Assert.Empty(PhonePages.PageErrors);
    }
}
