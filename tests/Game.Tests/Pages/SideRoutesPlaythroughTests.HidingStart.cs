using Loom;
using Loom.Headless;
using MistyHarbour.MiniGames.Breath;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Pages.Tutorial;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>The cellar's line before the search, as the screen says it.</summary>
    private const string HidingHowLine = "它要下来了……它张望的时候得屏住呼吸：按住右下角的屏息按钮（用鼠标）或按住 S，它走开了再松开换气，憋太久会窒息。";

    /// <summary>Seconds a player spends reading a card or a page over the room before closing it.</summary>
    private const double CardReadingSeconds = 5.0;

    /// <summary>
    /// The line the hero says before hiding in the cellar tells a player on the mouse what a player on the keys is
    /// told: the hold button on the screen and the key S, both.
    /// </summary>
    [Fact]
    public void The_line_before_the_cellar_search_names_the_hold_button_and_the_key()
    {
        StartTheWalk("side-hiding-line");
        OpenTheHatch();
        WalkTo("Workshop", "Hatch");
        var heard = false;
        ReadUntil(() => heard |= Says(HidingHowLine), "the line before the search");
        var said = string.Join("", Driver.VisibleTexts());
        Assert.Contains("按钮", said, StringComparison.Ordinal);
        Assert.Contains("鼠标", said, StringComparison.Ordinal);
        Assert.Contains("S", said, StringComparison.Ordinal);
    }

    /// <summary>
    /// A card or a page opened over the cellar as its hiding screen comes up holds the search: read for five
    /// seconds and closed, it has cost the player nothing. The thing first looks out only once the screen has been
    /// readable the time it gives without any cover, its look told ahead while the danger is still empty.
    /// </summary>
    [Theory]
    [InlineData("card")]
    [InlineData("bag")]
    public void A_card_read_over_the_cellar_as_the_search_begins_costs_no_danger(string cover)
    {
        StartTheWalk("side-hiding-cover-" + cover);
        OpenTheHatch();
        WalkTo("Workshop", "Hatch");
        ReadUntil(() => Walk?.CurMapName == "WorkshopCellar" && Walk.CurMap!.OpenedWindows.Any(w => w.Name == "Window_MonsterHide"), "the hiding screen");
        var hide = (MonsterHideGame)((GameContainerWindow)Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_MonsterHide")).gameContent!;
        var page = cover == "card" ? PageViewData.TutorialView : PageViewData.BagView;
        if (cover == "card")
            Walk.StartRoutine(Pages.CorAppendPageView(page, GameSession.flowCtrl!, [7]));
        else
            Driver.Click(Walk.bagBtn!);
        Host.StepUntil(() => Pages.GetTopPageViewData() == page, "the " + cover + " over the cellar", HeadlessHost.FramesFor(10));
        var monsterAt = hide.hyzRectTran!.AnchoredPosition.X;

        Driver.HoldStill(CardReadingSeconds);
        Assert.False(hide.IsLooking, "it looked out while the " + cover + " was up");
        Assert.Equal(0f, hide.Danger);
        Assert.Equal(monsterAt, hide.hyzRectTran.AnchoredPosition.X);
        var close = page.pageView is TutorialView card ? card.closeBtn! : ((BagView)page.pageView!).closeBtn!;
        Driver.Click(close);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.WalkGame, "the " + cover + " closed", HeadlessHost.FramesFor(5));
        var closedAt = Time.FrameCount;

        var dangerBeforeTheLook = 0f;
        Host.StepUntil(() =>
        {
            if (hide.IsLooking || hide.IsFound)
                return true;
            dangerBeforeTheLook = hide.Danger;
            return false;
        }, "the first look", HeadlessHost.FramesFor(20));
        var firstLook = (Time.FrameCount - closedAt) / 60.0;
        Assert.True(firstLook >= HidingReadingSeconds, $"it first looked out {firstLook:0.0} s after the {cover} was closed");
        Assert.Equal(0f, dangerBeforeTheLook);
    }

    /// <summary>The workshop's keypad given its code: the hatch to the cellar is open.</summary>
    private void OpenTheHatch()
    {
        GoThrough("Lighthouse", "WorkshopDoor", "Workshop");
        WalkTo("Workshop", "Keypad");
        Host.StepUntil(() => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_Keypad"), "the keypad", 300);
        Host.Step(2);
        var keypad = (GameContainerWindow)Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_Keypad");
        foreach (var name in new[] { "1", "9", "0", "7", "Enter" })
        {
            Driver.Click(keypad.SceneObject.Find(name)!);
            Host.Step(2);
        }
        ReadUntil(() => Get("WMWorkshopHatchOpen") > 0f, "the hatch's lock");
        if (keypad.IsOpen)
            Driver.Click(keypad.closeBtn!);
    }
}
