using Loom.Headless;
using MistyHarbour.Pages;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// In the store cellar, whatever is up over the room holds its pacing shade and the player's sanity as the
    /// in-game menu does: a pick-up's got-item popup, the tide chart's line and the chart's window. Once it is
    /// gone the shade paces on.
    /// </summary>
    [Theory]
    [InlineData("the matches' popup")]
    [InlineData("the tide chart's line")]
    [InlineData("the tide chart's window")]
    [InlineData("the in-game menu")]
    public void In_the_store_cellar_a_popup_a_line_or_a_window_holds_the_shade_and_sanity(string what)
    {
        StartTheWalk("holds-" + what.Replace(' ', '-').Replace("'", "", StringComparison.Ordinal));
        GoThrough("Lighthouse", "CellarDoor", Cellar);
        Func<bool> up;
        Action close;
        switch (what)
        {
            case "the matches' popup":
                WalkTo(Cellar, "Matches");
                up = () => RewardShown != null;
                close = () => Driver.Click(RewardShown!.btnOk!);
                break;
            case "the tide chart's line":
                WalkTo(Cellar, "Chart");
                up = () => Driver.IsShown("潮汐表上有人用红笔圈了今晚。");
                close = () =>
                {
                    // The chart's window follows the line, and holds the room in turn until it is closed.
                    Driver.Click(Support.StoryReader.NextLine()!);
                    ReadUntil(() => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_Chart") && !Avg.SceneObject.ActiveSelf, "the chart's window");
                    Driver.Click(Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_Chart").closeBtn!);
                };
                break;
            case "the tide chart's window":
                WalkTo(Cellar, "Chart");
                up = () => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_Chart") && !Avg.IsTelling && !Avg.SceneObject.ActiveSelf;
                close = () => Driver.Click(Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_Chart").closeBtn!);
                break;
            default:
                WaitForRoom(Cellar);
                Driver.PressKey(Loom.Key.Escape);
                up = () => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView;
                close = () => Driver.PressKey(Loom.Key.Escape);
                break;
        }
        ReadUntil(up, what);
        var shade = Walk!.CurMap!.Monsters[0];
        var at = shade.Visual.PosX;
        var sanity = Get("san");
        for (var frame = 0; frame < HeadlessHost.FramesFor(3); frame++)
        {
            Host.Step();
            Assert.True(up(), what + " went by itself");
            Assert.Equal(at, shade.Visual.PosX);
            Assert.Equal(sanity, Get("san"));
        }
        close();
        Host.StepUntil(() => shade.Visual.PosX != at, "the shade to pace on after " + what, HeadlessHost.FramesFor(5));
    }
}
