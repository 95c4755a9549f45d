using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Map;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// What tells a first player where the days lead: the home page's hint of the lighthouse watch, true to what
/// sleeping does, and the map chooser's card of the lighthouse.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private const string FirstEveningHint = "守灯人明晚在灯塔等你。点“睡觉”度过今夜；或在手机的地图上选灯塔，直接去守夜。";
    private const string WatchNightHint = "今晚要去灯塔守夜。点“睡觉”等到入夜，或在手机的地图上选灯塔。";

    private static ShippedGame ContinueAtHome(string name) => new(name, store =>
    {
        store.SetString(FlowKeys.CurrentStageName, "F1_HarbourDays");
        store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 1f);
        store.SetFloat(FlowKeys.PlayerPowerKey, 2f);
        store.SetFloat(FlowKeys.GameDay, 1f);
        store.SetFloat(HomeScene.SanityKey, 60f);
        store.SetString(FlowKeys.PlayerPosition, "PlayerPosition_HomeScene");
        store.SetBool("UnlockMap_Lighthouse", true);
        store.SetBool("UnlockMapMaskState_Lighthouse", true);
    });

    [Fact]
    public void The_home_page_says_the_lighthouse_watch_is_the_second_night_and_sleeping_twice_leads_there()
    {
        using var game = ContinueAtHome("first-player-hint");
        game.ClickTitle(p => p.continueGameBtn);
        WaitForHome(game);
        Assert.True(game.Driver.IsShown(FirstEveningHint));
        Assert.False(game.Driver.IsShown(WatchNightHint));

        // The first sleep passes the night: the second day says tonight is the watch.
        game.Driver.Click(Home.sleepBtn!);
        game.Host.StepUntil(() => ShippedGame.Store.GetFloat(FlowKeys.GameDay) == 2f, "the night to pass", 60 * 30);
        WaitForHome(game);
        Assert.Equal(2f, ShippedGame.Store.GetFloat(FlowKeys.GameDay));
        Assert.True(game.Driver.IsShown(WatchNightHint));
        Assert.False(game.Driver.IsShown(FirstEveningHint));

        // The second leads up to the watch, as the hint said.
        game.Driver.Click(Home.sleepBtn!);
        game.Host.StepUntil(() => StageCtrl.CurrentStage?.Name == "C2_LightTheLamp", "the second night", 60 * 30);
        game.Host.StepUntil(() => game.Driver.IsShown("第二夜。月替墨守上半夜的灯。"), "the watch's first line", 60 * 30);
    }

    [Fact]
    public void The_map_chooser_card_of_the_lighthouse_says_the_second_nights_watch_starts_there()
    {
        using var game = ContinueAtHome("first-player-card");
        game.ClickTitle(p => p.continueGameBtn);
        WaitForHome(game);
        game.Driver.Click(Home.phoneBtn!);
        WaitForTop(game, PageViewData.PhoneView);
        game.Host.StepSeconds(PhoneView.SlideTime + 0.1);
        game.Driver.Click(((PhoneView)PageViewData.PhoneView.pageView!).mapBtn!);
        WaitForTop(game, PageViewData.MapView);
        game.Host.StepSeconds(MapView.MaskFadeTime + 0.1);

        var chooser = (MapView)PageViewData.MapView.pageView!;
        var lighthouse = chooser.chapterPage!.chapterList.Single(c => c.sceneId == "Lighthouse").chapterBtn!;
        game.Driver.Press(lighthouse.imgIcon!.SceneObject);
        game.Driver.ReleasePointer();
        game.Host.StepSeconds(ChapterInfoDisplayer.ShowTime + 0.6);
        // The card wraps the text over its lines; every character of it is drawn.
        Assert.Contains("雾港北岸的老灯塔，楼下是储藏室。第二夜的守夜从这里开始：月替墨守上半夜的灯，墨先在楼下睡一觉。",
            game.Driver.VisibleTexts().Select(t => t.Replace("\n", "", StringComparison.Ordinal)));
    }
}
