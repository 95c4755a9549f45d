using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Map;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.Pages.Home;

/// <summary>
/// A talk at home that ends the day, played in the shipped game: Mo looks back at the pier's shadow before he
/// leaves the pier; the night passes, and the next morning Yue sends him to bed. The night's notice that follows
/// still shows, then the home says the day is over, and only then does it end the day, so the second night's watch begins.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HomeFinishPlaythroughTests : IDisposable
{
    private const string LastLine = "你脸色太差了。今天哪也别去，睡到傍晚，晚上我们一起上灯塔。";

    private readonly List<string> order = new();

    /// <summary>The night's notice as the player reads it (its key is the source text it once had).</summary>
    private static string NightNotice => MV.Avg.LocalizationMgr.GetTextOrEmpty(FreeStagePlay.NightNoticeText);

    /// <summary>What the home says before it leaves on a day the story ended.</summary>
    private static string DayEnds => MV.Avg.LocalizationMgr.GetTextOrEmpty(HomeScene.DayEndsKey);

    private readonly ShippedGame game = new("home-finish", store =>
    {
        ShippedGame.AtHomeWithMap(store, "Pier");
    });

    public void Dispose() => game.Dispose();

    private static HomeScene Home => (HomeScene)PageViewData.HomeScene.pageView!;

    private void WaitForTop(PageViewData page) =>
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == page && page.pageView!.IsActiveAndEnabled && !game.Pages.clickBlocker!.ActiveSelf,
            "the page " + page.PageName, 60 * 20);

    private void WalkRightAndUse(string name)
    {
        var item = ShippedGame.Room.SceneObject.Find("Content/WalkLine/" + name)!.GetComponent<InteractiveItem>()!;
        game.Driver.KeyDown(Key.Right);
        try
        {
            game.Host.StepUntil(() => item.interactiveBtn!.SceneObject.ActiveInHierarchy, "walking up to " + name, 60 * 60);
        }
        finally
        {
            game.Driver.KeyUp(Key.Right);
        }
        game.Host.Step();
        game.Driver.Click(item.interactiveBtn!);
        game.Host.Step();
    }

    /// <summary>From the title to the next morning's talk at home, through the pier and its look back.</summary>
    private void PlayToTheMorningTalk()
    {
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.HomeScene && Home.IsSavable
            && game.Pages.GetTopPageViewData() == PageViewData.HomeScene && !game.Pages.clickBlocker!.ActiveSelf
            && game.Pages.transitionView!.Alpha == 0f, "the home page's buttons", 60 * 60);
        game.Driver.Click(Home.phoneBtn!);
        WaitForTop(PageViewData.PhoneView);
        game.Host.StepSeconds(PhoneView.SlideTime + 0.1);
        game.Driver.Click(((PhoneView)PageViewData.PhoneView.pageView!).mapBtn!);
        WaitForTop(PageViewData.MapView);
        game.Host.StepSeconds(MapView.MaskFadeTime + 0.1);
        var chooser = (MapView)PageViewData.MapView.pageView!;
        var pier = chooser.chapterPage!.chapterList.Single(c => c.sceneId == "Pier").chapterBtn!;
        game.Driver.Press(pier.imgIcon!.SceneObject);
        game.Driver.ReleasePointer();
        game.Host.StepSeconds(ChapterPage.SlideTime + 0.1);
        game.Driver.Click(chooser.chapterPage.enterBtn!);
        game.WaitForWalk("Pier");

        WalkRightAndUse("LookBack");
        game.Host.StepUntil(() => game.Driver.IsShown("我回头望去。雾里，那个影子还在栈桥上来回踱步，像在等我。"), "the look back", 60 * 5);
        // The look back is the hero's line: it stays up until it is clicked on.
        game.Host.Step(60 * 3);
        Assert.True(game.Driver.IsShown("我回头望去。雾里，那个影子还在栈桥上来回踱步，像在等我。"), "the look back's line went by itself");
        var frame = 0;
        game.Host.StepUntil(() =>
        {
            if (++frame % 20 == 0 && GameManager.inst!.avgPlayer!.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next)
                game.Driver.Click(next);
            return ShippedGame.Store.GetString(FlowKeys.EnterHomeEventList) == "Avg_home_after_pier";
        }, "the talk to wait for home", 60 * 10);
        WalkRightAndUse("Exit");
        game.ReadStory("the pier's closing line");

        // The night passes; at home the next morning the talk plays, then the night's notice.
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.HomeScene && GameManager.inst!.avgPlayer!.IsTelling,
            "the morning's talk", 60 * 60);
        Assert.Equal(2f, ShippedGame.Store.GetFloat(FlowKeys.GameDay));
    }

    /// <summary>Clicks on through the talk's lines every tenth frame, noting each frame, until the stage is left.</summary>
    private void ReadOnUntilTheDayEnds(Action<List<string>> note)
    {
        var avg = GameManager.inst!.avgPlayer!;
        var frame = 0;
        game.Host.StepUntil(() =>
        {
            note(game.Driver.VisibleTexts());
            if (avg.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next && ++frame % 10 == 0)
                game.Driver.Click(next);
            return StageCtrl.CurrentStage?.Name == "C2_LightTheLamp";
        }, "the day to end", 60 * 120);
    }

    [Fact]
    public void The_story_that_sends_mo_to_bed_still_lets_the_nights_notice_show_and_then_ends_the_day()
    {
        PlayToTheMorningTalk();
        ReadOnUntilTheDayEnds(Note);

        // The home leaves without a press, so it says the day is over before it does.
        Assert.Equal([LastLine, NightNotice, DayEnds], order);
        Assert.Equal(HomeScene.GoToSleep, GameSession.flowCtrl!.homeSceneData);
        Assert.Equal(2f, ShippedGame.Store.GetFloat(FlowKeys.GameDay));
    }

    /// <summary>
    /// The home ends on Yue's line and the second night hands the watch to her: while the home fades out, its
    /// status still shows Mo, over whose figure it stands, with his sanity, not Yue's name and hers.
    /// </summary>
    [Fact]
    public void The_home_that_ends_keeps_showing_mo_while_the_next_scene_hands_the_watch_to_yue()
    {
        PlayToTheMorningTalk();
        var display = Home.playerStateDisplayer!;
        var sanity = Home.homeStateDisplay!.sanityText!;
        var heroSanity = sanity.Text;
        ReadOnUntilTheDayEnds(_ => heroSanity = ShippedGame.Store.GetString(FlowKeys.CurRole) == "mo" ? sanity.Text : heroSanity);

        var seen = 0;
        game.Host.StepUntil(() =>
        {
            if (PageViewData.HomeScene.pageView is not { IsActiveAndEnabled: true })
                return true;
            Assert.Equal("墨", display.roleName!.Text);
            Assert.Equal(heroSanity, sanity.Text);
            if (ShippedGame.Store.GetString(FlowKeys.CurRole) != "mo")
                seen++;
            return false;
        }, "the home to fade out", 60 * 20);
        Assert.True(seen > 0, "the home was gone before the watch was handed on");
    }

    /// <summary>Keeps, in the order first seen, the talk's last line, the night's notice and the day's end.</summary>
    private void Note(List<string> texts)
    {
        foreach (var text in new[] { LastLine, NightNotice, DayEnds })
        {
            if (texts.Contains(text) && !order.Contains(text))
                order.Add(text);
        }
    }
}
