/*
 * Checks the timed end of the loading page and the Test call of the notice page. xUnit builds the
 * class anew for each test, so each gets its own PageWorld, steps its host by hand and disposes it
 * afterwards.
 */
using MistyHarbour.Pages;
using MistyHarbour.Pages.Notices;
using Xunit;

namespace MistyHarbour.Tests.Pages.Loading;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LoadingViewTests : IDisposable
{
    private readonly PageWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_loading_page_finishes_three_seconds_after_it_is_revealed()
    {
        var run = world.Show(PageViewData.LoadingView);
        // 2.9 seconds fall just short of three and the next 0.2 make 3.1, so the two steps bracket
        // the limit.
        world.Host.StepSeconds(2.9);
        Assert.False(run.IsDone);
        world.Host.StepSeconds(0.2);
        Assert.True(run.IsDone);
        Assert.Equal(["LoadingView"], world.Stack);
    }

    [Fact]
    public void The_notices_test_hook_does_nothing_without_the_developer_console()
    {
        world.Show(PageViewData.EmptyView);
        var routine = world.Open(PageViewData.NoticeView);
        var notice = (NoticeView)PageViewData.NoticeView.pageView!;
        // Switched off first, so that the assertion would notice Test switching the notice back
        // on.
        notice.SceneObject.SetActive(false);
        notice.Test();
        Assert.False(notice.SceneObject.ActiveSelf);
        routine.Stop();
    }
}
