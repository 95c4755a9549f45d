/*
 * Runs notices as routines over a plain test page and opens one of two covers, the in-game menu or
 * a popup message, before or during them. OpenCover and CloseCover each wait until the change has
 * really happened, so the timed checks after them start from a known state. A notice's routine
 * ends only when the notice has passed, which is how the tests tell waiting from finished. The
 * page stack and the visible texts show what the player would see.
 */
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Pages.SysOption;
using Xunit;

namespace MistyHarbour.Tests.Pages.Notices;

/// <summary>
/// A notice never draws over the in-game menu or a message: one asked for while they are open waits until they
/// close, one already up hides while they are open and is read whole after, and notices asked for together come
/// one after another.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class NoticeHoldTests : IDisposable
{
    /// <summary>
    /// The text on screen once the name is put into the format from the table below, so the two
    /// must agree.
    /// </summary>
    private const string Contact = "新增联系人：林小雨";

    /// <summary>
    /// Each key maps to itself, which lets the tests search the screen by the same words they ask
    /// for.
    /// </summary>
    private static readonly Dictionary<string, string?> Texts = new()
    {
        ["林小雨"] = "林小雨",
        ["新增联系人：{0}"] = "新增联系人：{0}",
        ["门闩拉开了"] = "门闩拉开了",
    };

    private readonly PageWorld world = new(Texts,
        (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了", ", \"showGroup\": true, \"savable\": true")));

    public NoticeHoldTests() => world.Show(PageViewData.AvgScene);

    public void Dispose() => world.Dispose();

    private static NoticeView? Notice => PageViewData.NoticeView.pageView as NoticeView;

    /// <summary>
    /// Needs the page loaded, its object active and its words shown; a hidden notice is still
    /// loaded, so the first alone would not do.
    /// </summary>
    private bool NoticeInSight => Notice is { } notice && notice.SceneObject.ActiveInHierarchy && world.Driver.IsShown(Contact);

    public static TheoryData<string> Covers => new() { "menu", "message" };

    /// <summary>Opens the cover as a player meets it: Escape for the menu, a message the run asks.</summary>
    private void OpenCover(string cover)
    {
        if (cover == "menu")
        {
            world.Driver.PressKey(Key.Escape);
            world.Host.StepUntil(() => world.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 120);
        }
        else
        {
            world.Pages.popupView!.ShowConfirm("门闩拉开了", null, "好");
            world.Host.StepUntil(() => world.Pages.popupView.isShowingPopup, "the message", 60);
        }
    }

    private void CloseCover(string cover)
    {
        if (cover == "menu")
        {
            world.Driver.Click(((GameSysOptionView)PageViewData.GameSysOptionView.pageView!).btnContinue!);
            world.Host.StepUntil(() => !PageViewData.GameSysOptionView.IsLoaded, "the menu to close", 120);
        }
        else
        {
            world.Driver.Click(world.Pages.popupView!.confirmBtn!);
            world.Host.StepUntil(() => !world.Pages.popupView.isShowingPopup, "the message to close", 60);
        }
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_notice_asked_for_while_the_cover_is_open_comes_up_only_when_it_has_closed(string cover)
    {
        OpenCover(cover);
        var run = world.Run(world.Pages.CorShowAddContactNotice(world.Flow, "林小雨"));
        // Long enough that a notice which did not wait would have come up by now.
        world.Host.StepSeconds(5);

        // While it waits, the notice's page is not even loaded, and its routine stays pending
        // rather than being dropped.
        Assert.False(PageViewData.NoticeView.IsLoaded);
        Assert.False(world.Driver.IsShown(Contact));
        Assert.False(run.IsDone);

        CloseCover(cover);
        world.Host.StepUntil(() => NoticeInSight, "the notice after the cover", 120);
        // The notice comes up over the scene, which stays first in the stack and is alone there
        // again once it has passed.
        Assert.Equal("AvgScene", world.Stack[0]);
        world.Host.StepUntil(() => run.IsDone, "the notice to pass", 60 * 5);
        Assert.Equal(["AvgScene"], world.Stack);
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_notice_up_when_the_cover_opens_hides_and_is_read_whole_after_it_closes(string cover)
    {
        var run = world.Run(world.Pages.CorShowAddContactNotice(world.Flow, "林小雨"));
        world.Host.StepUntil(() => NoticeInSight, "the notice", 120);
        // Uses up one second of the notice's time, which is taken off again in the sum below.
        world.Host.StepSeconds(1);

        OpenCover(cover);
        world.Host.Step();
        Assert.False(Notice!.SceneObject.ActiveInHierarchy);
        Assert.False(world.Driver.IsShown(Contact));
        // Time under the cover must not count: the routine is still running after six seconds out
        // of sight.
        world.Host.StepSeconds(6);
        Assert.False(run.IsDone);
        Assert.False(world.Driver.IsShown(Contact));

        CloseCover(cover);
        world.Host.StepUntil(() => NoticeInSight, "the notice again", 30);
        // What was left of its time runs now: it stays up a while longer, then goes.
        var left = Notice.StayTime + Notice.contentFadeInTime + Notice.lineShowTime - 1f;
        // Stops half a second short of the end. With a stay of 3, a fade of 0.5 and a line of 0.5,
        // 3 seconds would be left and the check would fall at 2.5.
        world.Host.StepSeconds(left - 0.5f);
        Assert.True(NoticeInSight);
        world.Host.StepUntil(() => run.IsDone, "the notice to pass", 60 * 3);
    }

    [Fact]
    public void Notices_asked_for_together_come_one_after_another_in_order()
    {
        var first = world.Run(world.Pages.CorShowAddContactNotice(world.Flow, "林小雨"));
        // Asked for before the first has even appeared, so the second has to queue behind it.
        var second = world.Run(world.Pages.CorShowNotice(world.Flow, "门闩拉开了"));
        world.Host.StepUntil(() => NoticeInSight, "the first notice", 120);
        Assert.False(world.Driver.IsShown("门闩拉开了"));

        world.Host.StepUntil(() => first.IsDone, "the first notice to pass", 60 * 5);
        world.Host.StepUntil(() => world.Driver.IsShown("门闩拉开了"), "the second notice", 120);
        world.Host.StepUntil(() => second.IsDone, "the second notice to pass", 60 * 5);
        // The second must not try to open the notice page while the first still has it open, which
        // would show up as this logged error.
        Assert.DoesNotContain(PageWorld.Errors, e => e.Contains("页面已经打开", StringComparison.Ordinal));
    }
}
