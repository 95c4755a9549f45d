using ContentBuilder;
using Loom;
using Loom.Headless;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit.Buttons;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>The shipped game played by clicks from a fresh start: the title, a new game, the chapter, and back.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DemoPlaythroughTests : IDisposable
{
    private readonly string streaming = Path.Combine(Path.GetTempPath(), "demo-play-" + Guid.NewGuid().ToString("N")[..8]);
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        if (Directory.Exists(streaming))
            Directory.Delete(streaming, recursive: true);
    }

    private (TestDriver Driver, UIManager Pages) BootToTitle()
    {
        ContentBuild.Build(ContentLocator.FindRoot()!, streaming);
        host = HeadlessHost.Create(streaming);
        Log.EchoToConsole = false;
        Application.DeviceLanguage = "zh-Hans-CN";
        host.Boot(() => GameBoot.Start(BootContent.Open()));
        var driver = new TestDriver(host);
        var pages = World.Find("Game/Canvas/PageStack")!.GetComponent<UIManager>()!;
        driver.StepUntilShown("同意");
        driver.Click("同意");
        WaitForTitle(pages);
        return (driver, pages);
    }

    private void WaitForTitle(UIManager pages) =>
        host!.StepUntil(() => pages.GetMainPageViewData() == PageViewData.StartPage && pages.transitionView!.Alpha == 0f, "the title page", 600);

    private static CustomToggle TitleButton(Func<StartPage, CustomToggle?> which) => which((StartPage)PageViewData.StartPage.pageView!)!;

    [Fact]
    public void A_new_game_from_the_title_plays_into_the_chapter_and_the_menu_leads_back_to_the_title()
    {
        var (driver, pages) = BootToTitle();
        Assert.False(TitleButton(p => p.continueGameBtn).Enabled);

        driver.Click(TitleButton(p => p.newGameBtn));
        host!.StepUntil(() => pages.GetMainPageViewData() is { } main && main != PageViewData.StartPage, "the first scene", 600);
        var flow = GameSession.flowCtrl!;
        Assert.NotNull(flow.playerData);
        Assert.True(pages.IsRunActive(flow));

        // Into the chapter: the story player speaks on the first story scene.
        host.StepUntil(() => GameManager.inst!.avgPlayer!.IsTelling || pages.GetMainPageViewData() == PageViewData.AvgScene, "the chapter's story", 1200);

        host.StepUntil(() => !pages.clickBlocker!.ActiveSelf && pages.transitionView!.Alpha == 0f, "the scene to be uncovered", 600);
        driver.PressKey(Key.Escape);
        host.Step(2);
        Assert.Equal(PageViewData.GameSysOptionView, pages.GetTopPageViewData());
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        driver.Click(menu.btnHome!);
        host.StepUntil(() => pages.popupView!.isShowingPopup, "the back-to-title question", 60);
        driver.Click(pages.popupView!.confirmBtn!);

        WaitForTitle(pages);
        Assert.Null(GameSession.flowCtrl!.playerData);
        Assert.False(pages.popupView.isShowingPopup);
        Assert.Contains("开始游戏", driver.VisibleTexts());
    }
}
