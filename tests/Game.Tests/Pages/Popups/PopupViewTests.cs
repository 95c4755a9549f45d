/*
 * Exercises the popup that the page world holds: its queue of messages, its confirm, cancel and
 * close answers, its extra icons, and how it holds back a page opening. Each test queues a message
 * through the shared Popup, usually steps the host so it shows, clicks an answer by its text or
 * button and checks what is left.
 */
using MistyHarbour.Pages;
using MistyHarbour.Tests.Services;
using Xunit;

namespace MistyHarbour.Tests.Pages.Popups;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PopupViewTests : IDisposable
{
    /// <summary>
    /// The story page is marked savable because the last test opens the save page from it.
    /// </summary>
    private readonly PageWorld world = new(
        (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了", ", \"showGroup\": true, \"savable\": true")),
        (PageViewData.SaveSlotView, TestPage.Template("SaveSlotView", "关闭存档", components: TestPage.OwnSorting)));

    public void Dispose() => world.Dispose();

    private MistyHarbour.Pages.Popups.PopupView Popup => world.Pages.popupView!;

    [Fact]
    public void Messages_queue_and_the_next_shows_the_moment_the_first_is_answered()
    {
        var answers = new List<string>();
        Popup.ShowConfirm("第一条", () => answers.Add("first"), "好的");
        Popup.ShowConfirm("第二条", () => answers.Add("second"), "知道了");
        world.Host.Step();
        Assert.True(world.Driver.IsShown("第一条"), string.Join(" | ", world.Driver.VisibleTexts()) + " active=" + Popup.SceneObject.ActiveInHierarchy + " text=" + Popup.text?.Text);
        // The message on screen no longer counts as queued: of the two, only the second is
        // waiting.
        Assert.Equal(1, Popup.QueuedCount);

        // The test steps no frame of its own between this click and the checks, so the second
        // message has to take over as part of answering the first.
        world.Driver.Click("好的");
        Assert.Equal(["first"], answers);
        Assert.True(Popup.isShowingPopup);
        Assert.True(world.Driver.IsShown("第二条"));

        world.Driver.Click("知道了");
        Assert.Equal(["first", "second"], answers);
        Assert.False(Popup.isShowingPopup);
        Assert.False(Popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_action_that_queues_a_message_sees_it_shown_right_after()
    {
        // The inner message is queued while the outer one is still being answered, so closing the
        // outer must not hide the new one.
        Popup.ShowConfirm("要继续吗", () => Popup.ShowConfirm("已继续", null, "好"), "继续");
        world.Host.Step();
        world.Driver.Click("继续");
        Assert.True(Popup.isShowingPopup);
        Assert.True(world.Driver.IsShown("已继续"));
    }

    [Fact]
    public void Two_selections_without_a_cancel_action_still_show_a_cancel_that_only_closes()
    {
        var confirmed = false;
        // The cancel action is null but its text is given: the button still has to appear, and
        // pressing it closes the popup without running the confirm action.
        Popup.ShowTwoSelection("回到标题？", () => confirmed = true, "确定", null, "取消");
        world.Host.Step();
        Assert.True(Popup.cancelGroup!.ActiveSelf);
        Assert.False(Popup.closeBtn!.SceneObject.ActiveSelf);
        Assert.All(Popup.extraIconList, icon => Assert.False(icon.ActiveSelf));

        world.Driver.Click("取消");
        Assert.False(confirmed);
        Assert.False(Popup.isShowingPopup);
    }

    /// <summary>
    /// With -1 no icon matches, 1 shows the second icon, and 5 lies past the list, so icon 0 shows
    /// and an error is logged.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, false)]
    [InlineData(1, 1, false)]
    [InlineData(5, 0, true)]
    public void The_extra_icon_of_the_index_shows_and_an_index_past_the_list_shows_the_first(int index, int shown, bool logged)
    {
        Popup.ShowConfirm("提示", null, "好", index);
        for (var i = 0; i < Popup.extraIconList.Count; i++)
            Assert.Equal(i == shown, Popup.extraIconList[i].ActiveSelf);
        Assert.Equal(logged, ServiceWorld.Lines(Loom.LogLevel.Error).Any(e => e.StartsWith("extraIconIndex=5", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_close_action_shows_the_close_button_which_answers_with_it()
    {
        var closed = false;
        // Setting onClose is what brings up the close button; the selection test above passes no
        // such action and finds it hidden.
        Popup.ShowTask(new MistyHarbour.Pages.Popups.PopupView.PopupTask { msg = "关闭？", confirmText = "好", onClose = () => closed = true });
        world.Host.Step();
        Assert.True(Popup.closeBtn!.SceneObject.ActiveSelf);
        world.Driver.Click(Popup.closeBtn);
        Assert.True(closed);
    }

    [Fact]
    public void A_save_click_while_a_message_shows_waits_and_opens_the_save_page_after_it()
    {
        world.Show(PageViewData.AvgScene);
        Popup.ShowConfirm("请稍候", null, "好");
        world.Host.Step();
        world.Pages.saveBtn!.Press();
        // Several frames pass to show that the save page is really held back, not merely a frame
        // late.
        world.Host.Step(3);
        Assert.Equal(["AvgScene"], world.Stack);

        world.Driver.Click("好");
        world.Host.Step();
        world.WaitOnTop(PageViewData.SaveSlotView);
        Assert.Equal(["AvgScene", "SaveSlotView"], world.Stack);
    }
}
