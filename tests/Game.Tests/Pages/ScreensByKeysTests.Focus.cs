/*
 * Holds both the helpers that bring a game to a given screen and the tests that work those screens
 * by keys. A test boots through Boot, OpenKeywords or OpenCollection, or straight to the title,
 * then presses keys through the game's driver and steps the host until the expected state appears.
 * Focus is compared apart from the drawn ring, since a control can hold the focus while no ring
 * shows. The screens are reached through static state such as PageViewData, GameManager and
 * KeyboardFocus, so lookups are made after the wait that proves the page is there.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages.Tutorial;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The hiding place, the backlog, the keyword questions and the title's help card by keys alone: where the focus
/// goes, what the keys scroll, what E and Escape do.
/// </summary>
public sealed partial class ScreensByKeysTests
{
    /// <summary>Boots with a look and waits until <paramref name="up"/> says its screen is there.</summary>
    private static ShippedGame Boot(string name, Action look, Func<bool> up)
    {
        // The look is registered before the boot so that it can open its screen once the game is
        // ready; with agree false the privacy notice may stand in the way first.
        var game = new ShippedGame(name, beforeBoot: look, agree: false);
        // Either outcome ends this wait, because the notice may not come up at all. The second
        // wait then applies in both cases, with the same limit of 60 * 60 = 3600.
        game.Host.StepUntil(() => game.Driver.IsShown("同意") || up(), name + " or the privacy notice", 60 * 60);
        if (game.Driver.IsShown("同意"))
            ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(up, name + " to open", 60 * 60);
        // Gives the opened screen another second, so tests do not start on its very first frame.
        game.Host.StepSeconds(1);
        return game;
    }

    /// <summary>
    /// Read afresh at each use, so it follows the page now registered; use it once the walk page is
    /// up.
    /// </summary>
    private static WalkGame Room => (WalkGame)PageViewData.WalkGame.pageView!;

    /// <summary>
    /// Gives null while the page, its content or the teller is missing, which lets the boot wait
    /// poll it from the first frame.
    /// </summary>
    private static TurtleSoupStoryTeller? Teller() =>
        (PageViewData.ContainerView.pageView as ContainerView)?.Content?.SceneObject.GetComponentInChildren<TurtleSoupStoryTeller>();

    /// <summary>Boots into the keyword questions and waits for their first words to be on screen.</summary>
    private static ShippedGame OpenKeywords(string name) =>
        Boot(name, () => SceneGamesDemo.ShowWhenReady(SceneGamesDemo.Keyword),
            () => Teller() is { OfferedChips.Count: > 0 } t && KeyboardFocus.IsReachable(t.OfferedChips[0].Button));

    /// <summary>A reader still tapping for the line before: Enter and Space by turns every fifth frame for 150 frames.</summary>
    private static void TapLineKeys(ShippedGame game, Action? afterEachFrame = null)
    {
        // Keys fall on turns 0, 5, 10 and so on up to 145: 30 presses, with Enter on the multiples
        // of ten and Space on the others, 15 each.
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame % 5 == 0)
                game.Driver.PressKey(frame % 10 == 0 ? Key.Enter : Key.Space);
            else
                game.Host.Step();
            // Called after each turn, so a caller can catch a state that appears briefly and is
            // gone by the end of the tapping.
            afterEachFrame?.Invoke();
        }
    }

    /// <summary>Boots with one reached scene, and opens the ending collection from the title by keys.</summary>
    private static ShippedGame OpenCollection(string name, out StartPage title, string language = "zh-Hans-CN")
    {
        // The record is saved before the boot, so the collection has one reached scene to offer
        // when the game reads it.
        var game = new ShippedGame(name, beforeBoot: () =>
        {
            var record = new MistyHarbour.Story.State.PlayerData();
            record.SetBool("C1_FogArrives_C1_S1_HarbourBell", true);
            SaveLoadManager.SaveStage(record);
        }, agree: false, language: language);
        game.AgreeToTitle();
        title = (StartPage)PageViewData.StartPage.pageView!;
        TabTo(game, title.endingCollectionBtn!, "the ending collection's button");
        game.Driver.PressKey(Key.Enter);
        // Returning only after the focus has settled lets a caller press Enter at once and hit the
        // collection's first control. The title handed out is the instance from before the
        // collection opened.
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.EndingCollectionView
            && Focused != null && !KeyboardFocus.Current.IsSettling, "the collection with its first focus", 600);
        return game;
    }

    /// <summary>
    /// The demo starts with the player already inside the wardrobe, so the first E comes out. Both
    /// the window's IsOpen and the player's isHideIn are checked at each turn, since the two have
    /// to change together.
    /// </summary>
    [Fact]
    public void E_comes_out_of_the_wardrobe_and_goes_in_again()
    {
        using var game = Boot("wardrobe-by-keys", () => WalkMapDemo.ShowWhenReady(WalkMapDemo.Wardrobe),
            () => PageViewData.WalkGame.pageView is WalkGame { CurMap: { } map } && map.GetCurrentWindow() is { IsOpen: true });
        var map = Room.CurMap!;
        var wardrobe = map.GetCurrentWindow()!;
        Assert.True(wardrobe.IsHidingPlace);
        Assert.True(map.GetPlayer()!.isHideIn);

        game.Driver.PressKey(Key.E);
        game.Host.Step(2);
        Assert.False(wardrobe.IsOpen, "E did not bring the player out");
        Assert.False(map.GetPlayer()!.isHideIn);
        Assert.True(map.GetPlayer()!.SceneObject.ActiveSelf);

        // Standing by the wardrobe again, E hides once more, and E comes out once more.
        game.Host.StepUntil(() => map.CurrentItem != null && Room.IsWalkingByKeys, "the wardrobe's prompt", 120);
        game.Driver.PressKey(Key.E);
        game.Host.Step(2);
        Assert.True(wardrobe.IsOpen, "E did not hide the player");
        Assert.True(map.GetPlayer()!.isHideIn);
        game.Driver.PressKey(Key.E);
        game.Host.Step(2);
        Assert.False(wardrobe.IsOpen);
        Assert.False(map.GetPlayer()!.isHideIn);
    }

    /// <summary>
    /// Positions run from 0 at the bottom, where the backlog opens, to 1 at the top: Home must give
    /// 1 and End 0.
    /// </summary>
    [Fact]
    public void The_backlog_scrolls_by_the_arrows_and_the_page_keys_and_escape_closes_it()
    {
        // Null until the game, its player and the story screen exist, so the boot wait can poll it
        // safely from the start.
        static StoryTellerUI? Screen() => GameManager.inst?.avgPlayer?.storyTeller as StoryTellerUI;
        using var game = Boot("backlog-by-keys", () => StoryScreenDemo.ShowWhenReady(StoryDemoView.Backlog),
            () => Screen()?.historyChatView is { SceneObject.ActiveInHierarchy: true });
        var backlog = Screen()!.historyChatView!;
        // A long evening's backlog: many more rows than one view holds (the choice waiting, taken again and again).
        var node = GameManager.inst!.avgPlayer!.CurrentNode!;
        // Recording the same choice 40 times makes the list far longer than its view; without that
        // overflow the scroll keys would have nothing to move.
        for (var i = 0; i < 40; i++)
            HistoryChatMgr.Record(node, 0);
        game.Host.Step(2);
        Assert.True(backlog.contentList.Count > 40);
        var scroll = backlog.contentListView!.Scroll!;
        Assert.Same(scroll, ScrollKeys.Current.Target);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
        // Kept to show that the arrow scrolls the list and does not move the focus to another
        // control.
        var focusedBefore = KeyboardFocus.Current.Focused;

        game.Driver.PressKey(Key.PageUp);
        var afterPage = scroll.VerticalNormalizedPosition;
        Assert.True(afterPage > 0.01f, "Page Up did not scroll up");
        game.Driver.PressKey(Key.Up);
        Assert.True(scroll.VerticalNormalizedPosition > afterPage, "Up did not scroll up");
        Assert.Same(focusedBefore, KeyboardFocus.Current.Focused);
        // Down and Page Down undo the Up and Page Up before them, which brings the position back
        // to 0 within two decimals.
        game.Driver.PressKey(Key.Down);
        game.Driver.PressKey(Key.PageDown);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
        game.Driver.PressKey(Key.Home);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
        game.Driver.PressKey(Key.End);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);

        game.Driver.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.False(backlog.SceneObject.ActiveInHierarchy, "Escape did not close the backlog");
        // Closing must also release the scroll keys, or they would go on moving a list that is no
        // longer shown.
        Assert.Null(ScrollKeys.Current.Target);
    }

    /// <summary>
    /// Follows the focus through up to three presses of Enter, whether they land on a keyword or on
    /// the ask button.
    /// </summary>
    [Fact]
    public void A_keyword_picked_by_keys_hands_the_focus_to_what_comes_next_and_escape_finishes_asking()
    {
        using var game = OpenKeywords("keywords-by-keys");
        var teller = Teller()!;
        game.Host.StepUntil(() => Focused != null, "the first keyword's focus", 120);
        Assert.Same(teller.OfferedChips[0].Button, Focused);
        // Line keys pick nothing until the player has made a move, so this Tab comes before the
        // first Enter.
        game.Driver.PressKey(Key.Tab);

        for (var pick = 0; pick < 3 && !teller.IsOver; pick++)
        {
            // The wait looks for a count that differs, not one that grew, because Enter on the ask
            // button may empty the selection.
            var picked = teller.SelectedKeywords.Count;
            game.Driver.PressKey(Key.Enter);
            game.Host.StepUntil(() => teller.SelectedKeywords.Count != picked || teller.IsOver, "the pick", 120);
            // The offer changes; then the keys are at the ask, or at the first keyword offered next.
            game.Host.StepUntil(() => Focused != null || teller.IsOver, "the focus after the pick", 300);
            // The ask button takes the focus when it is shown; otherwise the first keyword of the
            // new offer does.
            var next = teller.askBtn!.SceneObject.ActiveInHierarchy ? teller.askBtn : teller.OfferedChips[0].Button;
            Assert.Same(next, Focused);
        }

        game.Driver.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.True(teller.IsOver, "Escape did not finish asking");
        // The same Escape must not also open the in-game menu.
        Assert.NotEqual(PageViewData.GameSysOptionView, game.Pages.GetTopPageViewData());
    }

    [Fact]
    public void The_keyword_questions_take_no_line_key_before_a_move_and_keep_the_ring_on_the_word_picked()
    {
        using var game = OpenKeywords("keywords-unaimed");
        var teller = Teller()!;
        game.Host.StepUntil(() => Focused != null, "the first keyword's focus", 120);

        // Space and Enter tapped on through the words' first seconds pick nothing, and no ring shows.
        TapLineKeys(game, () =>
            Assert.True(teller.SelectedKeywords.Count == 0 && !teller.askBtn!.SceneObject.ActiveInHierarchy, "a line key picked a keyword"));
        Assert.Null(FocusRing.Drawn());

        // The first arrow shows the ring where it stands; the next one moves it to the second word, which Space picks.
        game.Driver.PressKey(Key.Right);
        FocusRing.AssertOn(teller.OfferedChips[0].Button, "the first keyword after an arrow");
        // With two or more keywords the second is picked, so that returning to its place differs
        // from returning to the first; with a single one, index 0 has to do.
        var at = teller.OfferedChips.Count > 1 ? 1 : 0;
        if (at == 1)
            game.Driver.PressKey(Key.Right);
        var word = teller.OfferedChips[at].Button;
        FocusRing.AssertOn(word, "the keyword to pick");
        game.Driver.PressKey(Key.Space);
        game.Host.StepUntil(() => teller.SelectedKeywords.Count == 1, "the pick", 120);
        game.Host.StepUntil(() => Focused != null || teller.IsOver, "the focus after the pick", 300);
        game.Host.Step(2);
        // Whether one pick is enough to bring up the ask depends on the offer, so the asking step
        // is taken only when the button shows.
        if (teller.askBtn!.SceneObject.ActiveInHierarchy)
        {
            FocusRing.AssertOn(teller.askBtn, "the ask after the pick");
            game.Driver.PressKey(Key.Enter);
            // The ask button may keep the focus for a while after Enter, so the wait wants a focus
            // that has moved elsewhere.
            game.Host.StepUntil(() => (Focused != null && Focused != teller.askBtn) || teller.IsOver, "the offer after the answer", 600);
            game.Host.Step(2);
        }
        // The ring is back where the word stood, not on the finish button.
        FocusRing.AssertOn(teller.OfferedChips[Math.Min(at, teller.OfferedChips.Count - 1)].Button, "the place of the keyword just picked");
        Assert.NotSame(teller.finishAskBtn, Focused);
    }

    /// <summary>
    /// The card opens over the title without replacing it, so after Escape the focus must return to
    /// the button of the same title instance.
    /// </summary>
    [Fact]
    public void The_title_s_help_card_opens_with_its_first_control_focused()
    {
        using var game = new ShippedGame("help-card-by-keys", agree: false);
        game.AgreeToTitle();
        var title = (StartPage)PageViewData.StartPage.pageView!;
        TabTo(game, title.tutorialBtn!, "the help card's button");
        game.Driver.PressKey(Key.Enter);
        game.Host.StepUntil(() => PageViewData.TutorialView.pageView is TutorialView { IsActiveAndEnabled: true }, "the help card", 120);
        game.Host.Step(3);
        var card = (TutorialView)PageViewData.TutorialView.pageView!;
        Assert.Same(card.nextBtn, Focused);

        game.Driver.PressKey(Key.Escape);
        // Waits for the page to be unloaded, not merely hidden, before looking at where the focus
        // went.
        game.Host.StepUntil(() => !PageViewData.TutorialView.IsLoaded, "the card to close", 120);
        game.Host.Step(3);
        Assert.Same(title.tutorialBtn, Focused);
    }

    [Fact]
    public void Escape_out_of_the_ending_collection_brings_the_title_back_on_its_button()
    {
        using var game = OpenCollection("collection-by-keys", out var title);
        game.Driver.PressKey(Key.Escape);
        // The collection takes the title's place as main page, and coming back builds a new title.
        // Asking for an instance other than the old one keeps the wait from ending on the stale
        // page.
        game.Host.StepUntil(() => PageViewData.StartPage.pageView is StartPage { IsActiveAndEnabled: true } back && back != title
            && Focused != null, "the title back with a focus", 600);
        var again = (StartPage)PageViewData.StartPage.pageView!;
        // Compared with the new title's button, as the old instance's button is a different
        // object. The ring is checked separately, because focus alone does not prove that it is
        // drawn.
        Assert.Same(again.endingCollectionBtn, Focused);
        FocusRing.AssertOn(again.endingCollectionBtn!, "the ending collection's button");
    }
}
