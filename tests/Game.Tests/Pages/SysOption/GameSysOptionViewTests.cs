/*
 * Opens the system menu with Escape over a running story page and checks each way out of it:
 * close, continue, notebook, settings and the way back to the title. OpenMenu returns the routine
 * of the story page, and whether it is done tells if the run went on or was broken. Back to title
 * passes through a popup, and only its confirmation sets the stop flag and BackToStartPage and
 * reports the run's end to the recording analytics client. The last two tests skip the menu and
 * call the confirmation and the view reset directly.
 */
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Tests.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Buttons;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.SysOption;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GameSysOptionViewTests : IDisposable
{
    /// <summary>
    /// Keeps the reported events in memory, so the tests can read their names, order and
    /// properties.
    /// </summary>
    private readonly RecordingAnalytics analytics = new();
    private readonly PageWorld world = new(
        (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了", ", \"showGroup\": true, \"savable\": true")),
        (PageViewData.SetView, TestPage.Template("SetView", "关闭设置", components: TestPage.OwnSorting)),
        (PageViewData.NoteView, TestPage.Template("NoteView", "关闭笔记")),
        (PageViewData.StartPage, TestPage.Template("StartPage", "开始")));

    public GameSysOptionViewTests()
    {
        // Client and isInit are static and set as a pair, before any page is shown; Dispose undoes
        // both.
        TrackingDataSystem.Client = analytics;
        TrackingDataSystem.isInit = true;
    }

    public void Dispose()
    {
        TrackingDataSystem.isInit = false;
        TrackingDataSystem.Client = null;
        StoryStop.s_isStop = false;
        world.Dispose();
    }

    private static GameSysOptionView Menu => (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;

    /// <summary>
    /// Leaves the menu on top of the story page and hands back the story page's routine, not the
    /// menu's.
    /// </summary>
    private Loom.Routine OpenMenu()
    {
        var shown = world.Show(PageViewData.AvgScene);
        world.Driver.PressKey(Key.Escape);
        world.WaitOnTop(PageViewData.GameSysOptionView);
        Assert.Equal(["AvgScene", "GameSysOptionView"], world.Stack);
        Assert.Equal(GameSysOptionView.MenuSortingOffset, Menu.sortingGroupNode.sortingOffset);
        return shown;
    }

    /// <summary>
    /// The button is picked from the menu that is open at the time of the call, and two frames pass
    /// so that the closing or opening it starts can take effect.
    /// </summary>
    private void ClickMenu(Func<GameSysOptionView, ICustomButton?> button)
    {
        world.Driver.Click(button(Menu)!);
        world.Host.Step(2);
    }

    public static TheoryData<string> Closers => new() { "close", "continue" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void Close_and_continue_close_the_menu_and_the_run_goes_on(string which)
    {
        var shown = OpenMenu();
        ClickMenu(m => which == "close" ? m.closeBtn : m.btnContinue);
        Assert.Equal(["AvgScene"], world.Stack);
        // The routine is unfinished and no return to the title is asked for, so the story
        // continues where it was.
        Assert.False(shown.IsDone);
        Assert.False(world.Flow.BackToStartPage);
    }

    [Theory]
    [InlineData("note", "NoteView", "关闭笔记")]
    [InlineData("settings", "SetView", "关闭设置")]
    public void Notebook_and_settings_open_over_the_hidden_menu_and_closing_them_comes_back_to_it(string which, string page, string closeText)
    {
        var shown = OpenMenu();
        ClickMenu(m => which == "note" ? m.btnNote : m.btnSet);
        world.WaitOnTop(which == "note" ? PageViewData.NoteView : PageViewData.SetView);
        Assert.Equal(["AvgScene", "GameSysOptionView", page], world.Stack);
        // The menu stays on the stack but is switched off, so it is hidden beneath the page opened
        // from it.
        Assert.False(Menu.SceneObject.ActiveSelf);

        world.Driver.Click(closeText);
        world.WaitOnTop(PageViewData.GameSysOptionView);
        Assert.Equal(["AvgScene", "GameSysOptionView"], world.Stack);
        Assert.True(Menu.SceneObject.ActiveInHierarchy);

        // The menu answers its buttons again: continue closes it and the run goes on.
        ClickMenu(m => m.btnContinue);
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.False(shown.IsDone);
    }

    [Fact]
    public void Home_closes_the_menu_at_once_and_a_cancel_leaves_the_run_untouched()
    {
        var shown = OpenMenu();
        ClickMenu(m => m.btnHome);
        // The menu is already gone while the question is still unanswered, so a cancel lands in
        // the story and not in the menu.
        Assert.Equal(["AvgScene"], world.Stack);
        Assert.True(world.Pages.popupView!.isShowingPopup);
        Assert.True(world.Pages.popupView.cancelGroup!.ActiveSelf);

        world.Driver.Click(world.Pages.popupView.cancelBtn!);
        world.Host.Step(2);
        Assert.False(world.Flow.BackToStartPage);
        Assert.False(StoryStop.s_isStop);
        Assert.False(shown.IsDone);
        // Covers the stage's and the scene's end events alike, since both names finish in "End".
        Assert.DoesNotContain(analytics.EventNames, e => e.EndsWith("End", StringComparison.Ordinal));
    }

    [Fact]
    public void Confirming_back_to_title_stops_the_waits_breaks_the_run_and_reports_it_unfinished()
    {
        var shown = OpenMenu();
        ClickMenu(m => m.btnHome);
        world.Driver.Click(world.Pages.popupView!.confirmBtn!);
        // The confirmed answer breaks the run within these two frames; the story page's routine is
        // done afterwards.
        world.Host.Step(2);

        Assert.True(StoryStop.s_isStop);
        Assert.True(world.Flow.BackToStartPage);
        Assert.True(shown.IsDone);
        // Where keeps the order of recording, so the comparison below also demands that the
        // stage's end is reported before the scene's.
        var ends = analytics.Events.Where(e => e.Event is "c1_StageEnd" or "c2_SceneEnd").ToList();
        Assert.Equal(["c1_StageEnd", "c2_SceneEnd"], ends.Select(e => e.Event));
        Assert.All(ends, e => Assert.Equal("未完成", e.Properties["finishStatus"]));
    }

    /// <summary>
    /// An answer can come when there is no run left to break: the player data is gone, a load has
    /// already broken the run, or the title is on screen. Each row sets up one of these.
    /// </summary>
    [Theory]
    [InlineData("run over")]
    [InlineData("already broken")]
    [InlineData("title shown")]
    public void A_back_to_title_answer_after_the_run_ended_changes_nothing(string how)
    {
        world.Show(how == "title shown" ? PageViewData.StartPage : PageViewData.AvgScene);
        if (how == "run over")
            world.Flow.playerData = null;
        if (how == "already broken")
            world.Flow.LoadGameAndRestart = true;

        // Called directly, as the popup's confirmation would be, because the state has to change
        // before the answer arrives.
        GameSysOptionView.ConfirmBackToTitle(world.Pages, world.Flow);

        Assert.False(world.Flow.BackToStartPage);
        Assert.False(StoryStop.s_isStop);
        Assert.DoesNotContain(analytics.EventNames, e => e == "c1_StageEnd");
    }

    [Fact]
    public void Ending_a_run_clears_the_popup_on_screen_and_those_waiting()
    {
        world.Show(PageViewData.AvgScene);
        var confirmed = 0;
        // Two popups are asked for in a row: the first takes the screen and the second waits in
        // the queue.
        world.Pages.popupView!.ShowTwoSelection("第一条", () => confirmed++, "确定", null, "取消");
        world.Pages.popupView.ShowConfirm("第二条", () => confirmed++);

        world.Pages.ResetView();

        Assert.False(world.Pages.popupView.isShowingPopup);
        Assert.Equal(0, world.Pages.popupView.QueuedCount);
        Assert.False(world.Pages.popupView.SceneObject.ActiveSelf);
        // A popup asked for after the reset must show at once, which proves that no leftover
        // blocks the queue.
        world.Pages.popupView.ShowConfirm("下一局", null);
        Assert.True(world.Pages.popupView.isShowingPopup);
        // Both earlier popups would have raised the count if confirmed, so zero means the reset
        // dropped them without running their callbacks.
        Assert.Equal(0, confirmed);
    }
}
