/*
 * Drives the page stack frame by frame with TestPage templates in place of the real pages, and
 * checks what stays on the stack, who gets Escape, when saving is offered and how failures end. A
 * test starts a main-page change or an overlay through the world, steps the host until the fade or
 * the page is ready, then clicks a button or presses a key. A loaded page is reached through its
 * static PageViewData entry, whose pageView is empty again once an overlay is taken off. Some
 * tests stop, destroy or break a routine midway and then expect the stack, the click blocker and
 * the save button to be restored.
 */
using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The page entries, Time.TimeScale and TrackingDataSystem are static, so these tests must not run
/// beside others that use them; sharing one xUnit collection keeps them apart.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// The extra fields give single pages a role: ChatView sets the time scale to 20, NoteView
    /// answers Escape, and four pages throw. DramaView and WorkScene are shown as main pages and
    /// fail in "show" and "init"; ClueCollectionView and TutorialView do the same as overlays. The
    /// button texts differ so that a click by text meets one page only.
    /// </summary>
    private readonly PageWorld world = new(
        (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了", ", \"showGroup\": true, \"savable\": true")),
        (PageViewData.StartPage, TestPage.Template("StartPage", "开始")),
        (PageViewData.BagView, TestPage.Template("BagView", "关闭背包", ", \"showGroup\": false")),
        (PageViewData.ChatView, TestPage.Template("ChatView", "关闭聊天", ", \"timeScaleRule\": 20")),
        (PageViewData.NoteView, TestPage.Template("NoteView", "关闭笔记", ", \"takesEscape\": true")),
        (PageViewData.SaveSlotView, TestPage.Template("SaveSlotView", "关闭存档", components: TestPage.OwnSorting)),
        (PageViewData.GameSysOptionView, TestPage.Template("GameSysOptionView", "继续游戏")),
        (PageViewData.DramaView, TestPage.Template("DramaView", "看完了", ", \"failAt\": \"show\"")),
        (PageViewData.WorkScene, TestPage.Template("WorkScene", "下班", ", \"failAt\": \"init\"")),
        (PageViewData.ClueCollectionView, TestPage.Template("ClueCollectionView", "关闭线索", ", \"failAt\": \"show\"")),
        (PageViewData.TutorialView, TestPage.Template("TutorialView", "关闭教程", ", \"failAt\": \"init\"")));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Valid only while the entry's page is loaded; before that, and after an overlay is taken off,
    /// pageView is null.
    /// </summary>
    private static TestPage Page(PageViewData entry) => (TestPage)entry.pageView!;

    [Fact]
    public void A_main_page_is_shown_behind_the_fade_and_finishes_by_its_own_button()
    {
        var run = world.Run(world.Pages.CorChangePageViewAndShow(PageViewData.AvgScene, world.Flow));
        // The pointer is blocked from the start of the change, before the page exists.
        Assert.True(world.Pages.clickBlocker!.ActiveSelf);
        world.Host.StepSeconds(0.2);
        // After 0.2 seconds the cover is still closing, so the new page must not have been loaded
        // yet.
        Assert.Null(PageViewData.AvgScene.pageView);

        world.Host.StepUntil(() => !world.Pages.clickBlocker.ActiveSelf, "the fade to clear");
        Assert.Equal(0f, world.Pages.transitionView!.Alpha, 2);
        Assert.Equal(["AvgScene"], world.Stack);
        // The main page sorts at 10 and each page above it 10 higher, so the next one would get
        // 20.
        Assert.Equal(10, Page(PageViewData.AvgScene).sortingGroupNode.sortingOrderDelta);
        Assert.Equal(20, world.Pages.GetNextSorting());
        // A main page changed to without arguments has null here, while an overlay opened with
        // null gets an empty list.
        Assert.Null(Page(PageViewData.AvgScene).args);
        Assert.True(world.Pages.saveBtn!.SceneObject.ActiveSelf);

        world.Driver.Click("读完了");
        world.Host.Step();
        Assert.True(run.IsDone);
        // A finished main page stays on the stack until the next change replaces it; only its
        // subscription to savable changes is let go.
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.Null(Page(PageViewData.AvgScene).OnSavableChanged);
    }

    [Fact]
    public void The_story_shows_its_pages_through_the_page_stack_as_its_host()
    {
        // Goes through the interface the story uses, which names pages by StagePage and not by
        // PageViewData.
        IStageHost host = world.Pages;
        var run = world.Run(host.CorShowPage(StagePage.AvgScene, world.Flow));
        world.Host.StepUntil(() => !world.Pages.clickBlocker!.ActiveSelf, "the fade to clear");
        Assert.Equal(["AvgScene"], world.Stack);

        world.Driver.Click("读完了");
        world.Host.Step();
        Assert.True(run.IsDone);
        // The two sets of entries are matched by name, so a StagePage without an equally named
        // PageViewData entry would fail here.
        Assert.All(StagePage.All, page => Assert.Equal(page.PageName, PageViewData.Of(page).PageName));
    }

    [Fact]
    public void Changing_to_the_shown_page_exits_and_unloads_it_and_loads_a_fresh_one()
    {
        world.Show(PageViewData.AvgScene);
        var first = Page(PageViewData.AvgScene);
        // Finishes the first run before the second change starts; the page itself stays loaded,
        // which is what the second change has to clear away.
        world.Driver.Click("读完了");

        world.Show(PageViewData.AvgScene);
        Assert.Equal(1, first.Exits);
        Assert.True(first.IsDestroyed);
        // The entry is the same but its page must be a new object, so no state of the first
        // showing carries over.
        Assert.NotSame(first, PageViewData.AvgScene.pageView);
        Assert.Equal(["AvgScene"], world.Stack);
    }

    [Fact]
    public void Escape_closes_the_overlay_on_top_and_only_over_the_bare_main_page_opens_the_menu()
    {
        world.Show(PageViewData.AvgScene);
        var bag = world.Open(PageViewData.BagView, null);
        Assert.Equal(20, Page(PageViewData.BagView).sortingGroupNode.sortingOrderDelta);
        Assert.Empty(Page(PageViewData.BagView).args!);
        Assert.Equal(30, world.Pages.GetNextSorting());
        // BagView sets showGroup to false, which hides the save button although the main page
        // below allows it.
        Assert.False(world.Pages.saveBtn!.SceneObject.ActiveSelf);

        // Over the bag, Escape closes the bag.
        world.Driver.PressKey(Key.Escape);
        Assert.True(bag.IsDone);
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.True(world.Pages.saveBtn.SceneObject.ActiveSelf);

        // With nothing open, it opens the menu; the next Escape closes the menu again.
        world.Driver.PressKey(Key.Escape);
        world.WaitOnTop(PageViewData.GameSysOptionView);
        Assert.Equal(["AvgScene", "GameSysOptionView"], world.Stack);
        Assert.Equal(20, Page(PageViewData.GameSysOptionView).sortingGroupNode.sortingOrderDelta);
        // A single entry shows that the menu paused the main page and that opening and closing the
        // bag before it did not.
        Assert.Equal([true], Page(PageViewData.AvgScene).Pauses);
        world.Driver.PressKey(Key.Escape);
        world.Host.Step();
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.Equal([true, false], Page(PageViewData.AvgScene).Pauses);
    }

    [Fact]
    public void An_overlay_that_ends_below_the_menu_takes_off_its_own_entry_not_the_menu()
    {
        world.Show(PageViewData.AvgScene);
        // Keeps the bag's routine so that the test can end it from below while another page is on
        // top.
        var bag = world.Open(PageViewData.BagView);
        world.Open(PageViewData.GameSysOptionView);
        Assert.Equal(["AvgScene", "BagView", "GameSysOptionView"], world.Stack);

        // The bag's opener ends it while the menu is on top (as a timed notice does).
        bag.Stop();
        Assert.Equal(["AvgScene", "GameSysOptionView"], world.Stack);
        // The bag is unloaded as well as taken off, even though it was not the top entry.
        Assert.Null(PageViewData.BagView.pageView);

        world.Driver.Click("继续游戏");
        world.Host.Step();
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.NotNull(PageViewData.AvgScene.pageView);
        Assert.True(world.Pages.saveBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_overlay_whose_opener_is_destroyed_is_still_taken_off_and_unloaded()
    {
        world.Show(PageViewData.AvgScene);
        // The overlay runs as a routine of this separate object, so destroying the object ends the
        // routine from outside, without the bag's button ever being clicked.
        var opener = new SceneObject("Opener").AddComponent<MistyHarbour.Tests.Story.RoutineHost>();
        opener.StartRoutine(world.Pages.CorAppendPageView(PageViewData.BagView, world.Flow, []));
        world.Host.Step();
        world.WaitOnTop(PageViewData.BagView);
        // Held in a local because the entry lets go of the page when it is taken off, and the page
        // is still examined afterwards.
        var bag = PageViewData.BagView.pageView!;
        Assert.Equal(["AvgScene", "BagView"], world.Stack);

        SceneObject.DestroyImmediate(opener.SceneObject);
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.True(bag.IsDestroyed);
        // Exactly one exit: the clean-up must neither skip OnExit nor run it twice.
        Assert.Equal(1, ((TestPage)bag).Exits);
        Assert.True(world.Pages.saveBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_entry_already_on_the_stack_is_not_opened_twice()
    {
        world.Show(PageViewData.AvgScene);
        world.Open(PageViewData.BagView);
        var bag = PageViewData.BagView.pageView;

        var again = world.Open(PageViewData.BagView);
        // The second opening ends at once instead of waiting for the first, so its caller is not
        // held up, and the first page object stays in place.
        Assert.True(again.IsDone);
        Assert.Same(bag, PageViewData.BagView.pageView);
        Assert.Equal(["AvgScene", "BagView"], world.Stack);
        Assert.Contains(PageWorld.Errors, e => e.Contains("页面已经打开，不再重复打开：BagView", StringComparison.Ordinal));
    }

    [Fact]
    public void The_top_page_that_answers_Escape_takes_the_press_and_no_menu_opens()
    {
        world.Show(PageViewData.AvgScene);
        world.Open(PageViewData.NoteView);

        world.Driver.PressKey(Key.Escape);
        Assert.Equal(1, Page(PageViewData.NoteView).EscapesAnswered);
        // NoteView also names a close button for Escape, yet the press must neither close it nor
        // open the menu, because the page answers the key itself.
        Assert.Equal(["AvgScene", "NoteView"], world.Stack);
    }

    [Fact]
    public void Escape_on_the_title_opens_no_menu()
    {
        world.Show(PageViewData.StartPage);
        world.Driver.PressKey(Key.Escape);
        Assert.Equal(["StartPage"], world.Stack);
    }

    [Fact]
    public void The_cover_after_a_hurried_page_clears_in_its_own_time()
    {
        var chat = world.Run(world.Pages.CorChangePageViewAndShow(PageViewData.ChatView, world.Flow));
        world.Host.StepUntil(() => !world.Pages.clickBlocker!.ActiveSelf, "the chat page");
        // Confirms that the hurried scale is really in force before the change whose fade is under
        // test.
        Assert.Equal(20f, Time.TimeScale);
        world.Driver.Click("关闭聊天");
        world.Host.StepUntil(() => chat.IsDone, "the chat page to finish");

        world.Run(world.Pages.CorChangePageViewAndShow(PageViewData.AvgScene, world.Flow));
        // Waits for both fade times plus a margin of 0.2 seconds; by then the cover must be gone
        // and the scale of 20 replaced by the new page's 1.
        world.Host.StepSeconds(UIManager.FadeInTime + UIManager.FadeOutTime + 0.2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0f, world.Pages.transitionView!.Alpha, 2);
        Assert.False(world.Pages.clickBlocker!.ActiveSelf);
    }

    [Fact]
    public void The_pages_steps_run_bottom_to_top_so_the_top_pages_time_scale_wins()
    {
        world.Show(PageViewData.AvgScene);
        var chat = world.Open(PageViewData.ChatView);
        // In each frame AvgScene writes 1 and then ChatView, above it, writes 20, so 20 is what
        // remains. In the opposite order the result would be 1.
        world.Host.Step(3);
        Assert.Equal(20f, Time.TimeScale);

        world.Driver.Click("关闭聊天");
        Assert.True(chat.IsDone);
        // One more frame is needed after the chat is gone, for the main page's own rule to write 1
        // again.
        world.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_save_click_opens_the_save_slots_paused_and_reports_the_click_even_without_a_save()
    {
        var tracked = new List<(string, IReadOnlyDictionary<string, object?>)>();
        // The client is static, so it has to be replaced before the click for the event to land in
        // this test's list.
        TrackingDataSystem.Client = new RecordingTracker(tracked);
        TrackingDataSystem.isInit = true;
        world.Show(PageViewData.AvgScene);

        world.Driver.Click(world.Pages.saveBtn!);
        world.WaitOnTop(PageViewData.SaveSlotView);
        Assert.Equal(["AvgScene", "SaveSlotView"], world.Stack);
        Assert.True(world.Flow.isSaveMode);
        Assert.Equal([true], Page(PageViewData.AvgScene).Pauses);

        world.Driver.Click("关闭存档");
        world.Host.Step();
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.Equal([true, false], Page(PageViewData.AvgScene).Pauses);
        // The slots were closed without saving, and still exactly one event must have been sent,
        // for the click itself.
        var (name, properties) = Assert.Single(tracked);
        Assert.Equal("c2_SceneClick", name);
        Assert.Equal("save", properties["clickPoint"]);
    }

    [Fact]
    public void The_save_button_follows_every_page_on_the_stack_and_a_refusing_page_shows_the_mark()
    {
        world.Show(PageViewData.AvgScene);
        // SetSavable raises the change event, so the button and the mark must switch without a
        // frame step.
        Page(PageViewData.AvgScene).SetSavable(false);
        Assert.False(world.Pages.saveBtn!.SceneObject.ActiveSelf);
        Assert.True(world.Pages.unsavableFlag!.ActiveSelf);

        // A click on a page that refuses saving is dropped.
        world.Pages.saveBtn.Press();
        // Two frames give a save page the chance to appear if the click had got through.
        world.Host.Step(2);
        Assert.Equal(["AvgScene"], world.Stack);

        Page(PageViewData.AvgScene).SetSavable(true);
        Assert.True(world.Pages.saveBtn.SceneObject.ActiveSelf);
        Assert.False(world.Pages.unsavableFlag.ActiveSelf);
    }

    [Fact]
    public void A_break_ends_the_change_and_stops_the_pages_routine()
    {
        var run = world.Show(PageViewData.AvgScene);
        // Raised while the page still waits for its button, so it is this flag and not a click
        // that must end the run.
        world.Flow.BackToStartPage = true;
        world.Host.Step();
        Assert.True(run.IsDone);
        Assert.Equal(["AvgScene"], world.Stack);
        // A listener left behind would let a later save click reach a change that has already
        // ended.
        Assert.Equal(0, world.Pages.saveBtn!.OnClick.ListenerCount);
    }

    [Fact]
    public void A_change_stopped_during_the_fade_gives_back_the_screen_and_the_pointer()
    {
        var run = world.Run(world.Pages.CorChangePageViewAndShow(PageViewData.AvgScene, world.Flow));
        world.Host.StepSeconds(0.3);
        // No frame follows the stop, so the blocker and the cover must be reset as part of
        // stopping, not by a later step.
        run.Stop();
        Assert.False(world.Pages.clickBlocker!.ActiveSelf);
        Assert.Equal(0f, world.Pages.transitionView!.Alpha);
    }

    /// <summary>
    /// The first row meets both conditions; each of the others breaks one: no player data, or the
    /// title as the main page.
    /// </summary>
    [Theory]
    [InlineData(true, "AvgScene", true)]
    [InlineData(false, "AvgScene", false)]
    [InlineData(true, "StartPage", false)]
    public void A_run_counts_as_active_only_with_a_store_and_a_page_of_the_run(bool hasStore, string mainPage, bool active)
    {
        world.Show(PageViewData.All.Single(e => e.PageName == mainPage));
        // The world begins with player data, so the case without a store has to take it away.
        if (!hasStore)
            world.Flow.playerData = null;
        Assert.Equal(active, world.Pages.IsRunActive(world.Flow));
    }

    /// <summary>
    /// The failing stage decides the log line: DramaView throws while showing, WorkScene while it
    /// is being set up.
    /// </summary>
    [Theory]
    [InlineData("DramaView", "页面运行出错，按已完成处理：PageView/DramaView.prefab")]
    [InlineData("WorkScene", "页面初始化出错：PageView/WorkScene.prefab")]
    public void A_main_page_whose_routine_fails_counts_as_shown_and_the_caller_goes_on(string pageName, string errorLine)
    {
        var entry = PageViewData.All.Single(e => e.PageName == pageName);
        var caller = world.Run(ShowThenGoOn(entry));
        // Long enough for the failed page and the change to StartPage after it. The caller is then
        // still running, because StartPage waits for its button.
        world.Host.StepSeconds(2.5);

        Assert.False(caller.IsDone);
        Assert.Equal(["StartPage"], world.Stack);
        world.Driver.Click("开始");
        world.Host.Step();
        Assert.True(caller.IsDone);
        Assert.Null(caller.Error);
        Assert.Contains(PageWorld.Errors, e => e.Contains(errorLine, StringComparison.Ordinal));
        Assert.False(world.Pages.clickBlocker!.ActiveSelf);
    }

    /// <summary>
    /// The second change is reached only if the first returns normally, so arriving at StartPage
    /// proves that the failure did not spread to the caller.
    /// </summary>
    private IEnumerator ShowThenGoOn(PageViewData entry)
    {
        yield return world.Pages.CorChangePageViewAndShow(entry, world.Flow);
        yield return world.Pages.CorChangePageViewAndShow(PageViewData.StartPage, world.Flow);
    }

    [Theory]
    [InlineData("ClueCollectionView")]
    [InlineData("TutorialView")]
    public void An_overlay_whose_routine_fails_is_taken_off_and_its_opener_goes_on(string pageName)
    {
        var entry = PageViewData.All.Single(e => e.PageName == pageName);
        world.Show(PageViewData.AvgScene);
        var wentOn = false;
        var opener = world.Run(OpenThen(entry, () => wentOn = true));
        // Three frames suffice: the failing pages throw after one frame, and an overlay has no
        // fade to wait for.
        world.Host.Step(3);

        Assert.True(opener.IsDone);
        Assert.Null(opener.Error);
        // The flag is set after the overlay's yield, so it shows that the opener really went on
        // and was not just ended.
        Assert.True(wentOn);
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.Null(entry.pageView);
        Assert.True(world.Pages.saveBtn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Runs the follow-up only when the overlay returns without an error, which is how an opener's
    /// continuation is observed.
    /// </summary>
    private IEnumerator OpenThen(PageViewData entry, Action then)
    {
        yield return world.Pages.CorAppendPageView(entry, world.Flow, []);
        then();
    }

    [Fact]
    public void A_notice_started_on_the_stack_ends_with_its_page_when_the_main_page_changes()
    {
        world.Show(PageViewData.AvgScene);
        // The routine belongs to the page stack, which outlives the main page, so the change of
        // page has to end the notice.
        var notice = world.Pages.StartRoutine(world.Pages.CorShowNotice(world.Flow, "无法前往"));
        world.Host.StepSeconds(0.3);
        Assert.Equal(["AvgScene", "NoticeView"], world.Stack);

        world.Driver.Click("读完了");
        world.Show(PageViewData.StartPage);
        // Leaves time for anything the notice still had pending; a late removal must not touch
        // StartPage or log an error.
        world.Host.StepSeconds(4);

        Assert.True(notice.IsDone);
        Assert.Null(notice.Error);
        Assert.Equal(["StartPage"], world.Stack);
        Assert.Empty(PageWorld.Errors);
    }

    [Fact]
    public void A_map_unlock_notice_for_an_unknown_scene_is_logged_and_shows_nothing()
    {
        world.Show(PageViewData.AvgScene);
        // The scene is looked up before anything is shown, so an unknown name ends the routine
        // with a log line and no entry on the stack.
        var notice = world.Run(world.Pages.CorShowMapUnlockNotice(world.Flow, "NoSuchScene"));
        world.Host.Step();

        Assert.True(notice.IsDone);
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.Contains(PageWorld.Errors, e => e.Contains("地图通知找不到场景：NoSuchScene", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only Track records; the other calls do nothing, so the list holds events and no set-up
    /// calls, which lets the test demand a single entry.
    /// </summary>
    private sealed class RecordingTracker(List<(string, IReadOnlyDictionary<string, object?>)> events) : IAnalyticsClient
    {
        public string DistinctId => "test";

        /// <summary>
        /// Keeps the dictionary it is handed, not a copy, so changes made to it afterwards would
        /// show in the list.
        /// </summary>
        public void Track(string eventName, IReadOnlyDictionary<string, object?> properties) => events.Add((eventName, properties));

        public void StartTimeEvent(string eventName)
        {
        }

        public void SetToken(string token)
        {
        }

        public void Identify(string distinctId)
        {
        }

        public void Register(string name, string value)
        {
        }

        public void RegisterOnce(string name, string value)
        {
        }

        public void Increment(string name, long value)
        {
        }

        public void Flush()
        {
        }
    }
}
