/*
 * Checks keyboard play in two settings. The long test boots the shipped game into the game field,
 * which Host, Driver and Pages read, and plays one run through saving and back to the title. The
 * other tests build a small world of their own, put a page in it and press keys over it. Both
 * press a key, step the host until the state changes, then assert on the page stack, the popup or
 * the focus. Focus, page entries and the game manager are reached through statics, so the class
 * sits in an xUnit collection, whose tests do not run in parallel with each other.
 */
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Pages.WebSite;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The game played by keys alone: Tab and the arrows move the focus, Enter and Space press, number keys choose,
/// Escape closes the topmost page. A played run from the privacy notice to a saved slot and back to the title,
/// and a table over the pages that Escape closes.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed partial class KeyboardPlayTests : IDisposable
{
    /// <summary>
    /// Null until a test boots the shipped game. xUnit creates a new instance for each test, so no
    /// game carries over through this field, and tests with their own world leave it null.
    /// </summary>
    private ShippedGame? game;

    /// <summary>
    /// Runs after each test, including those that never booted a game, hence the null check.
    /// </summary>
    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Like Driver and Pages, this throws a null reference if it is read before the game has been
    /// booted.
    /// </summary>
    private HeadlessHost Host => game!.Host;

    private TestDriver Driver => game!.Driver;

    private UIManager Pages => game!.Pages;

    /// <summary>The shipped game booted up to its privacy notice, which the keys answer.</summary>
    private void BootToTheNotice() => game = new ShippedGame("keyboard-play", beforeBoot: HistoryChatMgr.ResetForTests, agree: false);

    /// <summary>
    /// Looked up again at each use, so it follows the game now running; it throws while there is no
    /// manager, player or story screen.
    /// </summary>
    private static StoryTellerUI StoryScreen => (StoryTellerUI)GameManager.inst!.avgPlayer!.storyTeller!;

    /// <summary>
    /// Read from the static focus, so it serves the shipped game and the small worlds alike.
    /// </summary>
    private static IKeyboardFocusable? Focused => KeyboardFocus.Current.Focused;

    /// <summary>Tab until the focus frames the control (as a player watches the frame move), then Enter.</summary>
    private void TabToAndPress(SceneObject control, string what)
    {
        // Tabbing starts only once the control can take the focus; otherwise the presses would be
        // used up on a screen still coming in.
        Host.StepUntil(() => KeyboardFocus.IsReachable(control), what + " to be on screen", 600);
        // A control may hold the focus on arrival and still ignore Enter until the player has
        // moved, so AwaitsMove forces at least one Tab even then. The limit of 40 ends the loop
        // when the control is never reached.
        for (var i = 0; i < 40 && (Focused?.SceneObject != control || KeyboardFocus.Current.AwaitsMove); i++)
            Driver.PressKey(Key.Tab);
        // Running out of Tabs shows up here, with the path of the control that has the focus
        // instead.
        Assert.True(Focused?.SceneObject == control, "Tab never reached " + what + "; focused: " + Focused?.SceneObject.Path);
        // Enter pressed while a screen's first focus settles would be swallowed, and the caller
        // would then wait for a page that never opens.
        Host.StepUntil(() => !KeyboardFocus.Current.IsSettling, "the screen's first focus to settle", 60);
        Driver.PressKey(Key.Enter);
    }

    /// <summary>
    /// Gives the option view the player can answer now, or null. It also serves as the reader's
    /// stop signal and as the check that a choice has been taken.
    /// </summary>
    private static OptionView? ShownChoice()
    {
        foreach (var view in new[] { StoryScreen.textOnlyOptionView, StoryScreen.optionView })
        {
            // Being active is not enough: the first option's button must be reachable too, so a
            // view that is still covered counts as no choice. The count is tested before the first
            // item is read.
            if (view != null && view.SceneObject.ActiveInHierarchy && view.Items.Count > 0
                && view.Items[0].button is { } first && KeyboardFocus.IsReachable(first.SceneObject))
                return view;
        }
        return null;
    }

    /// <summary>Space on every waiting line, Enter on a page's one button, until a choice is offered.</summary>
    private OptionView ReadByKeysToChoice()
    {
        // The reader gets two callbacks: one names the key to press next, the other tells it when
        // a choice is on screen and reading must stop.
        var reader = new StoryReader(Host, Driver, Pages, SpaceOrTheOneButton) { Pace = 12, Patience = 6000, ChoiceOnScreen = ShownChoice };
        return reader.ReadToChoice("the first choice");
    }

    /// <summary>
    /// Picks the key that moves the story on, or null when no single key is clearly right.
    /// </summary>
    private static Key? SpaceOrTheOneButton()
    {
        // The waiting line is tested first, because the corner buttons may be reachable at the
        // same time and must not turn the key into Enter.
        if (StoryScreen.Keys.LineWaits)
            return Key.Space;
        // With exactly one reachable control Enter can only mean that one. With none, or with two
        // or more, the result is null, so the reader does not decide for the player.
        return KeyboardFocus.Current.Reachable().Count == 1 ? Key.Enter : null;
    }

    /// <summary>
    /// One continuous run in which each step leaves what the next needs: the choice leads to a
    /// line, the line lets the menu open, the menu saves slot 0, and that slot is looked for again
    /// from the title. Steps cannot be reordered or dropped on their own.
    /// </summary>
    [Fact]
    public void A_new_game_a_choice_a_saved_slot_and_the_way_back_to_the_title_by_keys_alone()
    {
        BootToTheNotice();

        // The privacy notice: Tab to "agree", Enter.
        Driver.StepUntilShown("同意");
        // The label is only the text; the control that takes the focus is the button above it in
        // the scene tree.
        var agree = Driver.FindLabel("同意")!.SceneObject.GetComponentInParent<Button>()!;
        TabToAndPress(agree.SceneObject, "the notice's agree button");
        // The start page can be the main page while the transition still covers it, so both are
        // awaited.
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.StartPage && Pages.transitionView!.Alpha == 0f, "the title", 900);

        // The title: the focus is drawn on the focused button.
        var title = (StartPage)PageViewData.StartPage.pageView!;
        TabToAndPress(title.newGameBtn!.SceneObject, "new game");
        Host.StepUntil(() => Pages.GetMainPageViewData() is { } main && main != PageViewData.StartPage, "the first scene", 900);

        // Lines by Space, the choice by its number key.
        var choice = ReadByKeysToChoice();
        // Number keys count the options on screen, so inactive items are left out before the
        // second one is picked.
        var shown = choice.Items.Where(i => i.SceneObject.ActiveInHierarchy).ToList();
        Assert.True(shown.Count >= 2);
        var node = GameManager.inst!.avgPlayer!.CurrentNode!;
        // The backlog stores the position in the node's full option list, not the position on
        // screen. If the first of three options were hidden, the second shown would be at index 2,
        // and key 2 would have to record "2"; with all shown it records "1".
        var second = node.optionViewData!.optionDataList.IndexOf(shown[1].Data!.optionData);
        Driver.PressKey(Key.Alpha2);
        Host.StepUntil(() => ShownChoice() == null, "the choice to be taken", 120);
        // The backlog records the second shown option as the one taken.
        var record = HistoryChatMgr.historyChatData!.historyChatList.Last(r => r.index == node.index);
        Assert.Equal(second.ToString(System.Globalization.CultureInfo.InvariantCulture), record.param);

        // The menu's Save, the first slot.
        Host.StepUntil(() => StoryScreen.Keys.LineWaits && !Pages.clickBlocker!.ActiveSelf, "a line after the choice", 1200);
        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        TabToAndPress(menu.btnSave!.SceneObject, "the menu's save");
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the save page", 120);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        // Index 0 here is the same slot whose name is checked below and whose data is looked for
        // from the title at the end.
        TabToAndPress(slots.slotList[0].slotBtn!.SceneObject, "the first slot");
        // No key is pressed to leave: writing the slot closes the page by itself.
        Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded, "the save page to close", 120);
        Assert.True(SaveLoadManager.HasSaveData(SaveLoadManager.GetSaveSlotName(0)));
        // The story goes on beneath the short notice that says the save was written.
        Assert.Equal(PageViewData.AvgScene, Pages.GetMainPageViewData());
        Driver.StepUntilShown("已保存", 60);

        // The backlog opened on purpose from its corner button and closed again: Space then reads the next line
        // rather than pressing the corner button that had the focus.
        Host.StepUntil(() => StoryScreen.Keys.LineWaits && !Pages.clickBlocker!.ActiveSelf, "a line to read", 1200);
        TabToAndPress(StoryScreen.controlPanel!.readBtn!.SceneObject, "the backlog's corner button");
        Host.StepUntil(() => StoryScreen.historyChatView is { SceneObject.ActiveInHierarchy: true }, "the backlog", 120);
        TabToAndPress(StoryScreen.historyChatView!.closeBtn!.SceneObject, "the backlog's close");
        // The line stands whole again (Space on a line still being shown would only finish showing it).
        Host.StepUntil(() => StoryScreen.Keys.LineWaits && StoryScreen.dialogueTextDisplayer is { protextColorTweener: null }, "the line again", 600);
        // With nothing focused, Space has no button to press and goes to the line.
        Assert.Null(Focused);
        var shownLine = StoryScreen.dialogueTextDisplayer!.proDialogueText!.Text;
        var before = GameManager.inst!.avgPlayer!.CurrentNode!.index;
        Driver.PressKey(Key.Space);
        // The next line may be a new node, a choice, or new text within the same node, so any of
        // the three counts as having read on.
        Host.StepUntil(() => GameManager.inst!.avgPlayer!.CurrentNode!.index != before || ShownChoice() != null
            || StoryScreen.dialogueTextDisplayer.proDialogueText.Text != shownLine, "the next line by Space; focused: " + Focused?.SceneObject.Path, 600);
        Assert.False(StoryScreen.historyChatView.SceneObject.ActiveInHierarchy, "Space reopened the backlog");

        // Back to the title: the menu's home, and yes in its question.
        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
        menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        TabToAndPress(menu.btnHome!.SceneObject, "the menu's way home");
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the back-to-title question", 60);
        TabToAndPress(Pages.popupView!.confirmBtn!.SceneObject, "yes");
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.StartPage && Pages.transitionView!.Alpha == 0f, "the title again", 900);

        // The saved slot is there to load, by keys too.
        title = (StartPage)PageViewData.StartPage.pageView!;
        TabToAndPress(title.loadGameBtn!.SceneObject, "load");
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the load page", 120);
        // The page built after the return to the title must show the slot written earlier in the
        // run.
        Assert.True(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].hasSaveData);
        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded, "the load page to close by Escape", 60);
        // Escape must leave the title alone on the stack, with neither the load page nor a menu
        // over it.
        Assert.Equal(["StartPage"], Pages.PageStack.Select(e => e.PageName));
    }

    // ---------------------------------------------------------------- Escape over the pages

    public static TheoryData<string> Overlays => new()
    {
        "SetView", "SaveSlotView", "GameSysOptionView", "TutorialView", "PhoneView", "ChatView", "WebSiteScene", "BagView", "NoteView",
    };

    /// <summary>
    /// First throws on an unknown name, so a misspelt row fails instead of testing nothing.
    /// </summary>
    private static PageViewData Entry(string name) => PageViewData.All.First(e => e.PageName == name);

    /// <summary>
    /// A world whose story scene is replaced by a plain test page that allows saving. Tests of a
    /// refused save build the same page with savable set to false.
    /// </summary>
    private static PageWorld RunWorld() =>
        PhonePages.NewWorld(null, (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了", ", \"showGroup\": true, \"savable\": true")));

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Escape_closes_the_page_on_top_and_opens_no_menu_over_it(string overlay)
    {
        using var world = RunWorld();
        world.Show(PageViewData.AvgScene);
        var entry = Entry(overlay);
        // Only the forum page is opened with an argument. The argument adds no page: the stack
        // below still holds just the scene and the overlay.
        var open = world.Open(entry, overlay == "WebSiteScene" ? ["PhoneView"] : []);
        world.Host.StepSeconds(0.6);
        Assert.Equal(["AvgScene", overlay], world.Stack);

        // A guide shown the first time takes the first press; the page closes on the next at the latest.
        for (var press = 0; press < 2 && !open.IsDone; press++)
        {
            // The loop stops as soon as the page is done, because one more Escape would reach the
            // bare scene, open the menu and spoil the stack check.
            world.Driver.PressKey(Key.Escape);
            world.Host.StepSeconds(0.6);
        }
        Assert.True(open.IsDone, overlay + " did not close on Escape");
        Assert.Equal(["AvgScene"], world.Stack);
    }

    /// <summary>
    /// Builds scene, phone, settings and popup in that order, then peels them off with one Escape
    /// each. The stack is compared after each press, so a press that closes two layers fails at
    /// once.
    /// </summary>
    [Fact]
    public void Escape_closes_only_the_topmost_of_stacked_pages_and_popups_and_opens_the_menu_with_nothing_open()
    {
        using var world = RunWorld();
        world.Show(PageViewData.AvgScene);
        var phone = world.Open(PageViewData.PhoneView);
        world.Host.StepSeconds(0.6);
        var settings = world.Open(PageViewData.SetView);
        world.Host.Step(2);
        // The popup is not a page and does not appear in the stack, which is why it is checked
        // through its own flag.
        world.Pages.popupView!.ShowConfirm("提示", null);
        world.Host.Step();
        Assert.Equal(["AvgScene", "PhoneView", "SetView"], world.Stack);

        world.Driver.PressKey(Key.Escape);
        Assert.False(world.Pages.popupView.isShowingPopup);
        // The first press is spent on the popup alone; both pages beneath it stay.
        Assert.Equal(["AvgScene", "PhoneView", "SetView"], world.Stack);

        world.Driver.PressKey(Key.Escape);
        world.Host.Step(2);
        Assert.True(settings.IsDone);
        Assert.Equal(["AvgScene", "PhoneView"], world.Stack);

        world.Driver.PressKey(Key.Escape);
        world.Host.Step(2);
        Assert.True(phone.IsDone);
        Assert.Equal(["AvgScene"], world.Stack);

        // Nothing is left over the scene, so the same key now opens the menu, and the press after
        // it closes the menu again.
        world.Driver.PressKey(Key.Escape);
        world.WaitOnTop(PageViewData.GameSysOptionView);
        Assert.Equal(["AvgScene", "GameSysOptionView"], world.Stack);
        world.Driver.PressKey(Key.Escape);
        world.Host.Step(2);
        Assert.Equal(["AvgScene"], world.Stack);
    }

    [Fact]
    public void The_menu_opened_over_a_focused_control_focuses_its_first_button_and_gives_the_focus_back_when_it_closes()
    {
        using var world = RunWorld();
        world.Show(PageViewData.AvgScene);
        world.Host.Step(2);
        var page = (TestPage)PageViewData.AvgScene.pageView!;
        world.Driver.PressKey(Key.Tab);
        // This control is the one that must get the focus back at the end, so it is focused before
        // the menu opens.
        Assert.Same(page.doneBtn, Focused);

        world.Driver.PressKey(Key.Escape);
        world.WaitOnTop(PageViewData.GameSysOptionView);
        world.Host.Step(2);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        Assert.Equal(["AvgScene", "GameSysOptionView"], world.Stack);
        Assert.Same(menu.btnContinue, Focused);

        world.Driver.PressKey(Key.Escape);
        world.Host.Step(3);
        Assert.Equal(["AvgScene"], world.Stack);
        // Identity is checked, not just that something is focused: the focus returns to the very
        // control it was taken from.
        Assert.Same(page.doneBtn, Focused);
    }

    public static TheoryData<string, bool> MainPagesAndTheirEscape => new()
    {
        // the forum's page, whether Escape closes it (the first page is left only through its buy button)
        { WebSiteScene.SecondPage, true },
        { WebSiteScene.ThirdPage, true },
        { WebSiteScene.FirstPage, false },
    };

    /// <summary>
    /// For the second and third pages one Escape finishes the post; for the first it leaves the
    /// post unfinished and puts the menu on top.
    /// </summary>
    [Theory]
    [MemberData(nameof(MainPagesAndTheirEscape))]
    public void Escape_closes_a_forum_post_the_story_shows_and_opens_the_menu_only_where_it_has_no_close(string content, bool closes)
    {
        using var world = PhonePages.NewWorld();
        // Marks the guide as already seen. A first-time guide would take the only Escape this test
        // presses.
        MistyHarbour.Story.Save.SaveLoadManager.SetGlobalBoolData(WebSiteScene.GuideKey, true);
        world.Flow.WebSiteContent = content;
        var shown = world.Show(PageViewData.WebSiteScene);
        world.Host.Step(2);

        world.Driver.PressKey(Key.Escape);
        // Only the page without a close is expected to bring up the menu; waiting for it in the
        // other rows would never succeed.
        if (!closes)
            world.WaitOnTop(PageViewData.GameSysOptionView);
        world.Host.Step(3);
        Assert.Equal(closes, shown.IsDone);
        // A page the story shows stays on the stack even when it is done, unlike an opened
        // overlay, so closing is told by IsDone and the stack only shows whether a menu came up.
        Assert.Equal(closes ? ["WebSiteScene"] : ["WebSiteScene", "GameSysOptionView"], world.Stack);
    }

    [Fact]
    public void Escape_closes_the_clue_board_the_story_shows()
    {
        using var world = PhonePages.NewWorld();
        var shown = world.Show(PageViewData.ClueCollectionView);
        world.Host.StepSeconds(0.6);

        world.Driver.PressKey(Key.Escape);
        world.Host.Step(3);
        // As with the forum post, the board stays on the stack, so its finished task is the sign
        // that Escape worked.
        Assert.True(shown.IsDone, "Escape did not close the board");
        Assert.Equal(["ClueCollectionView"], world.Stack);
    }

    /// <summary>
    /// Picks the right clue to open more, strikes out a wrong one, then works out the expected heir
    /// of the focus independently from the positions on the board.
    /// </summary>
    [Fact]
    public void A_clue_struck_out_by_keys_hands_the_focus_to_the_nearest_clue_left()
    {
        using var world = PhonePages.NewWorld();
        world.Open(PageViewData.ClueCollectionView);
        world.Host.StepSeconds(0.6);
        var board = (MistyHarbour.Pages.ClueCollection.ClueCollectionView)PageViewData.ClueCollectionView.pageView!;
        void TabTo(IKeyboardFocusable control)
        {
            // Stops after 20 Tabs at most, and the assertion below then fails with the control
            // that was focused instead.
            for (var i = 0; i < 20 && Focused != control; i++)
                world.Driver.PressKey(Key.Tab);
            Assert.Same(control, Focused);
        }

        // The first clue, picked right, opens the next two.
        var first = board.ClueNodeList.Single(n => n.isCorrect && n.SceneObject.ActiveInHierarchy);
        TabTo(first.clickBtn!);
        world.Driver.PressKey(Key.Enter);
        // The newly opened clues need the unlock time to pass before they can be looked for; the
        // extra tenth of a second keeps clear of the boundary.
        world.Host.StepSeconds(MistyHarbour.Pages.ClueCollection.ClueNode.UnlockTime + 0.1);
        var wrong = board.ClueNodeList.First(n => !n.isCorrect && n.clickBtn != null && KeyboardFocus.IsReachable(n.clickBtn));
        TabTo(wrong.clickBtn!);

        world.Driver.PressKey(Key.Enter);
        world.Host.Step(3);
        Assert.False(wrong.SceneObject.ActiveSelf, "the wrong clue was not struck out");
        var left = board.ClueNodeList.Where(n => n.SceneObject.ActiveInHierarchy && n.clickBtn != null).Select(n => (IKeyboardFocusable)n.clickBtn!).ToList();
        Assert.Contains(Focused, left);
        // The centre is taken from the struck-out clue although it is now inactive, since
        // distances are measured from where the focus was.
        var at = KeyboardFocus.CentreOf(wrong.clickBtn!.SceneObject);
        // Clues that cannot take the focus are dropped before measuring, so a closer but
        // unreachable one does not count. With reachable clues 80 and 120 away, the one at 80 must
        // have the focus.
        var nearest = left.Where(KeyboardFocus.IsReachable).MinBy(c => System.Numerics.Vector2.Distance(KeyboardFocus.CentreOf(c.SceneObject), at));
        Assert.Same(nearest, Focused);
    }

    [Fact]
    public void The_menus_buttons_are_reached_by_the_arrows_and_save_is_refused_where_the_run_cannot_be_saved()
    {
        using var world = PhonePages.NewWorld(null, (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了", ", \"showGroup\": true, \"savable\": false")));
        world.Show(PageViewData.AvgScene);
        world.Driver.PressKey(Key.Escape);
        world.WaitOnTop(PageViewData.GameSysOptionView);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        world.Host.Step(2);
        // Waits out the settling time, so that the first Down is not ignored.
        world.Host.StepSeconds(KeyboardFocus.SettleSeconds);

        world.Driver.PressKey(Key.Down);
        Assert.NotNull(Focused);
        var order = new List<SceneObject>();
        // Notes the focus before each of six presses, giving the order in which Down visits the
        // buttons.
        for (var i = 0; i < 6; i++)
        {
            order.Add(Focused!.SceneObject);
            world.Driver.PressKey(Key.Down);
        }
        Assert.Contains(menu.btnSave!.SceneObject, order);
        Assert.Contains(menu.btnLoad!.SceneObject, order);
        // IndexOf finds the first visit, so coming round to a button again does not affect the
        // comparison.
        Assert.True(order.IndexOf(menu.btnSave.SceneObject) < order.IndexOf(menu.btnLoad.SceneObject));

        KeyboardFocus.Current.SetFocus(menu.btnSave);
        world.Driver.PressKey(Key.Space);
        world.Host.Step(2);
        // The refusal is a popup over the menu and the save page is never loaded, so the stack
        // stays as it was.
        Assert.True(world.Pages.popupView!.isShowingPopup);
        Assert.False(PageViewData.SaveSlotView.IsLoaded);
        Assert.Equal(["AvgScene", "GameSysOptionView"], world.Stack);
        world.Driver.PressKey(Key.Escape);
        Assert.False(world.Pages.popupView.isShowingPopup);
        Assert.Equal(["AvgScene", "GameSysOptionView"], world.Stack);
    }

    /// <summary>
    /// Run once directly and once after a refused save, because both messages use the same popup
    /// and nothing of the first may remain in the second.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menus_way_home_asks_whether_to_leave_unsaved_progress_even_after_a_refused_save(bool triedToSaveFirst)
    {
        using var world = PhonePages.NewWorld(null, (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了", ", \"showGroup\": true, \"savable\": false")));
        world.Show(PageViewData.AvgScene);
        world.Driver.PressKey(Key.Escape);
        world.WaitOnTop(PageViewData.GameSysOptionView);
        world.Host.Step(2);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        var popup = world.Pages.popupView!;
        void TabToAndEnter(IKeyboardFocusable control)
        {
            for (var i = 0; i < 20 && Focused != control; i++)
                world.Driver.PressKey(Key.Tab);
            Assert.Same(control, Focused);
            world.Driver.PressKey(Key.Enter);
            world.Host.Step(2);
        }

        if (triedToSaveFirst)
        {
            TabToAndEnter(menu.btnSave!);
            // Expected texts are looked up by the same keys as the game's, so the checks do not
            // depend on the wording.
            Assert.Equal(MV.Avg.LocalizationMgr.GetText(GameSysOptionView.CannotSaveKey), popup.text!.Text);
            world.Driver.PressKey(Key.Escape);
            world.Host.Step(2);
            // The refusal must be gone before going home, or the popup check below could pass on
            // the old message.
            Assert.False(popup.isShowingPopup);
        }
        TabToAndEnter(menu.btnHome!);
        Assert.True(popup.isShowingPopup);
        Assert.Equal(MV.Avg.LocalizationMgr.GetText(GameSysOptionView.BackToTitleQuestionKey), popup.text!.Text);
        Assert.Equal(MV.Avg.LocalizationMgr.GetText(GameSysOptionView.QuitTextKey), popup.confirmBtnText!.Text);
        Assert.Equal(MV.Avg.LocalizationMgr.GetText(GameSysOptionView.CancelTextKey), popup.cancelBtnText!.Text);
        // The question needs a way to say no, so the cancel group must be visible even when the
        // popup has just shown the refusal.
        Assert.True(popup.cancelGroup!.ActiveInHierarchy);
    }

    /// <summary>
    /// Load and save share one page, and the mode flag tells them apart; here it must be off, with
    /// the autosave slot on offer.
    /// </summary>
    [Fact]
    public void The_menus_load_opens_the_slot_page_for_loading_and_escape_closes_it_with_the_menu()
    {
        using var world = RunWorld();
        world.Show(PageViewData.AvgScene);
        world.Driver.PressKey(Key.Escape);
        world.WaitOnTop(PageViewData.GameSysOptionView);
        world.Host.Step(2);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;

        KeyboardFocus.Current.SetFocus(menu.btnLoad);
        world.Driver.PressKey(Key.Enter);
        world.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the load page", 120);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        Assert.False(world.Flow.isSaveMode);
        Assert.True(slots.autoSaveSlot!.SceneObject.ActiveSelf);
        // The menu is hidden but keeps its place in the stack beneath the slot page, and a single
        // Escape then removes both.
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.Equal(["AvgScene", "GameSysOptionView", "SaveSlotView"], world.Stack);

        world.Driver.PressKey(Key.Escape);
        world.Host.Step(3);
        Assert.Equal(["AvgScene"], world.Stack);
    }

    [Fact]
    public void The_menus_save_writes_the_chosen_slot_through_the_save_page()
    {
        using var world = RunWorld();
        // A value to recognise: it is set before saving and read back from the slot file's
        // progress at the end.
        world.Flow.playerData!.SetFloat("clues", 4f);
        world.Show(PageViewData.AvgScene);
        world.Driver.PressKey(Key.Escape);
        world.WaitOnTop(PageViewData.GameSysOptionView);
        world.Host.Step(2);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;

        KeyboardFocus.Current.SetFocus(menu.btnSave);
        world.Driver.PressKey(Key.Space);
        world.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the save page", 120);
        Assert.True(world.Flow.isSaveMode);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        // The third slot, index 2, must match the name read back below; a save that went to
        // another slot would fail there.
        KeyboardFocus.Current.SetFocus(slots.slotList[2].slotBtn);
        world.Driver.PressKey(Key.Enter);
        world.WaitOnTop(PageViewData.NoticeView);
        world.Host.Step(3);

        // Only the notice that says the save was written stays over the page.
        Assert.Equal(["AvgScene", "NoticeView"], world.Stack);
        Assert.Equal(4f, SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(2)).GetFloat("clues"));
    }

    /// <summary>
    /// A room uses the keys for walking, so the focus is held while it runs and released while a
    /// window is open. The test follows that switch, then checks that Escape deals with the window
    /// first and the menu second.
    /// </summary>
    [Fact]
    public void In_a_running_room_the_keys_walk_and_escape_closes_an_open_window_before_it_opens_the_menu()
    {
        using var world = new MistyHarbour.Tests.WalkMap.WalkWorld();
        world.Enter(MistyHarbour.Tests.WalkMap.WalkWorld.FixtureRoom);
        world.Host.Step(2);
        // The room keeps Tab and the arrows: no focus is taken while the player walks.
        Assert.True(KeyboardFocus.Current.IsHeld);
        world.Driver.PressKey(Key.Tab);
        // The Tab just pressed must have focused nothing, since the room holds the keys.
        Assert.Null(Focused);

        world.Run("ShowWindow_Box");
        var box = MistyHarbour.Tests.WalkMap.WalkWorld.Room.GetCurrentWindow()!;
        Assert.True(box.IsOpen);
        world.Host.Step(2);
        // With a window open the room lets go of the keys: its buttons take the focus.
        Assert.False(KeyboardFocus.Current.IsHeld);
        world.Driver.PressKey(Key.Escape);
        world.Host.Step(2);
        Assert.False(box.IsOpen);
        // The press that closed the window must not also open the menu; that takes the next one.
        Assert.NotEqual(PageViewData.GameSysOptionView, world.Pages.Pages.GetTopPageViewData());

        world.Driver.PressKey(Key.Escape);
        world.Host.StepUntil(() => world.Pages.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
    }
}
