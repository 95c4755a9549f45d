using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// Back on the story after each other page by keys alone: when the first line waits again after a chat, a forum
/// post, the clue board, a room, a puzzle, a film or a choice, nothing on the story screen holds the focus, so Space
/// reads the line and presses no corner button.
/// </summary>
public sealed partial class KeyboardPlayTests
{
    /// <summary>The kinds of page shown since the last line: a page's name (a container's with its content), or "choice".</summary>
    private readonly HashSet<string> comingBackFrom = new(StringComparer.Ordinal);

    private readonly HashSet<string> cameBackFrom = new(StringComparer.Ordinal);

    private void WatchTheWayBackToTheLines()
    {
        var main = Pages.GetMainPageViewData();
        if (ShownChoice() != null)
            comingBackFrom.Add("choice");
        else if (Pages.GetTopPageViewData() is { } top && top != PageViewData.AvgScene && top != PageViewData.NoticeView
                 && top != PageViewData.GameSysOptionView && top != PageViewData.SaveSlotView)
            comingBackFrom.Add(top == main && top == PageViewData.ContainerView
                ? "ContainerView:" + ((ContainerView)top.pageView!).Content?.GetType().Name
                : top.PageName);
        if (comingBackFrom.Count == 0 || !StoryScreen.Keys.LineWaits || Pages.clickBlocker!.ActiveSelf)
            return;
        var panel = StoryScreen.controlPanel!;
        var corners = new IKeyboardFocusable?[] { panel.skipBtn, panel.readBtn, panel.autoBtn, Pages.menuBtn, Pages.saveBtn };
        Assert.True(Focused == null || !corners.Contains(Focused),
            "back from " + string.Join(", ", comingBackFrom) + " the line waits with a corner button focused: " + Focused?.SceneObject.Path);
        cameBackFrom.UnionWith(comingBackFrom);
        comingBackFrom.Clear();
    }

    [Fact]
    public void After_each_page_of_the_two_nights_the_line_keys_read_on_and_press_no_corner_button()
    {
        BootToTheNotice();
        Input.PointerPresent = false;
        Driver.StepUntilShown("同意");
        TabToAndPress(Driver.FindLabel("同意")!.SceneObject.GetComponentInParent<Button>()!.SceneObject, "the notice's agree button");
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.StartPage && Pages.transitionView!.Alpha == 0f && !Pages.clickBlocker!.ActiveSelf, "the title", 900);
        TabToAndPress(((StartPage)PageViewData.StartPage.pageView!).newGameBtn!.SceneObject, "new game");
        Host.StepUntil(() => Pages.GetMainPageViewData() is { } main && main != PageViewData.StartPage, "the first scene", 900);
        afterEachKeyFrame = WatchTheWayBackToTheLines;

        FirstDayByKeys(followTheKeeper: true, "灯塔库里确实只剩三桶");
        SecondNightByKeys("告诉他阿椿的账本上写着什么", "点亮灯塔！");

        // The chat, the forum post, the clock puzzle, a choice and the films, each followed by a line read by Space.
        foreach (var kind in new[] { "ChatView", "WebSiteScene", "ContainerView:GameContentScene", "choice", "DramaView" })
            Assert.True(cameBackFrom.Contains(kind), "never came back to the lines from " + kind + "; came back from " + string.Join(", ", cameBackFrom));
        AssertNoPointer();
    }
}
