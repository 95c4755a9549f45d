using MistyHarbour.Pages;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Map;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class EndingsPlaythroughTests
{
    /// <summary>
    /// An outing from the harbour days: the phone's map to the pier, where the player walks into the shadow at
    /// every turn until no sanity is left. The darkness line, then the ending of the mind the shade broke, not the
    /// next day at home; its try-again starts at home before the outing, with the day's two outings.
    /// </summary>
    [Fact]
    public void A_death_of_low_sanity_on_the_pier_ends_on_its_ending_and_tries_again_at_home_before_the_outing()
    {
        HistoryChatMgr.ResetForTests();
        game = new ShippedGame("endings-pier", store =>
        {
            ShippedGame.AtHomeWithMap(store, "Pier");
            store.SetFloat("san", 40f);
        });
        Game.ClickTitle(p => p.continueGameBtn);
        WaitForHome();
        var day = ShippedGame.Store.GetFloat(FlowKeys.GameDay);

        OntoThePier(() => true);

        ShadeChase.UntilDead(Driver, () => Walk!, ReadUntil);
        var dark = false;
        ReadUntil(() =>
        {
            dark |= Driver.IsShown("黑影压了过来，眼前一片漆黑……");
            return StageCtrl.CurrentStage?.Name != "F1_HarbourDays";
        }, "the end of the outing");
        Assert.True(dark, "the darkness line was not shown");
        Assert.Equal("C5_MindBroken_C5_S1_MindEnding", StageCtrl.CurrentStageScene?.Key);
        ReadUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: CommonGameEnd common } && common.retryBtn!.Interactable
            && Driver.IsShown("结局·精神崩溃") && !Pages.clickBlocker!.ActiveSelf, "the ending screen");
        Assert.True(SaveLoadManager.LoadStage().GetBool("C5_MindBroken_C5_S1_MindEnding"));

        Driver.Click(((CommonGameEnd)((ContainerView)PageViewData.ContainerView.pageView!).Content!).retryBtn!);
        WaitForHome();
        Assert.Equal("F1_HarbourDays", StageCtrl.CurrentStage?.Name);
        Assert.Equal(day, ShippedGame.Store.GetFloat(FlowKeys.GameDay));
        Assert.Equal(2f, ShippedGame.Store.GetFloat(FlowKeys.PlayerPowerKey));
        Assert.Equal(0f, ShippedGame.Store.GetFloat("SanDeathResult"));
    }

    /// <summary>
    /// The pier's walk begins with a line, before the first step: what the walk is for and the way home.
    /// </summary>
    [Fact]
    public void The_pier_says_its_goal_and_its_way_home_before_the_first_step()
    {
        HistoryChatMgr.ResetForTests();
        game = new ShippedGame("endings-pier-goal", store =>
        {
            ShippedGame.AtHomeWithMap(store, "Pier");
            store.SetFloat("san", 100f);
        });
        Game.ClickTitle(p => p.continueGameBtn);
        WaitForHome();
        var told = false;
        float? toldAt = null;
        OntoThePier(() =>
        {
            if (!told && Driver.VisibleTexts().Any(t => t.Replace("\n", "", StringComparison.Ordinal) == PierGoal))
            {
                told = true;
                toldAt = Walk!.CurMap!.GetPlayer()!.Visual.PosX;
            }
            return told && !Avg.IsTelling;
        });
        Assert.Equal(-1200f, toldAt!.Value, 1f);
    }

    private const string PierGoal = "栈桥上的雾还没散。那晚躲那个影子时跑得急，阿椿那封信掉在了栈桥的木板上——去把它捡回来，再从尽头的出口回家。";

    /// <summary>From home by the phone's map chooser onto the pier, read until the walk runs and <paramref name="until"/> (asked on every frame) holds.</summary>
    private void OntoThePier(Func<bool> until)
    {
        Driver.Click(Home.phoneBtn!);
        Host.Step();
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.PhoneView && PageViewData.PhoneView.pageView!.IsActiveAndEnabled
            && !Pages.clickBlocker!.ActiveSelf, "the phone", 600);
        Host.StepSeconds(PhoneView.SlideTime + 0.1);
        Driver.Click(((PhoneView)PageViewData.PhoneView.pageView!).mapBtn!);
        Host.Step();
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.MapView && PageViewData.MapView.pageView!.IsActiveAndEnabled
            && !Pages.clickBlocker!.ActiveSelf, "the map chooser", 600);
        Host.StepSeconds(MapView.MaskFadeTime + ChapterBtn.FadeTime + ChapterBtn.RevealDelay + 0.2);
        var chooser = (MapView)PageViewData.MapView.pageView!;
        var pier = chooser.chapterPage!.chapterList.Single(c => c.sceneId == "Pier").chapterBtn!;
        Driver.Press(pier.imgIcon!.SceneObject);
        Driver.ReleasePointer();
        Host.StepSeconds(ChapterPage.SlideTime + 0.1);
        Driver.Click(chooser.chapterPage.enterBtn!);
        ReadUntil(() => until() & Walk is { IsGameRunning: true, CurMapName: "Pier" } && !Pages.clickBlocker!.ActiveSelf, "the walk on the pier");
    }

    private static HomeScene Home => (HomeScene)PageViewData.HomeScene.pageView!;

    /// <summary>The home's buttons take clicks; stepped, not read, since the reader's way on from home is the bed.</summary>
    private void WaitForHome() =>
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.HomeScene && Home.IsSavable && Pages.GetTopPageViewData() == PageViewData.HomeScene
            && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the home page's buttons", 60 * 60);
}
