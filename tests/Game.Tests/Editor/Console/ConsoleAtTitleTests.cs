/*
 * Uses the developer console on the title page of the shipped game. One test saves a stage from
 * the console and continues it with the title's own button; the other writes test lines and reads
 * them back in the log tab. The console is requested before the game boots, and OpenTab clicks its
 * button and then a tab, so it expects the console to be closed.
 */
using Loom;
using MistyHarbour.Editor.Console;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Editor.Console;

/// <summary>The developer console in the shipped game, asked for on the command line, used at the real title.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ConsoleAtTitleTests : IDisposable
{
    private readonly ShippedGame game = new("console-title", beforeBoot: () =>
    {
        // Both steps run before the boot, and a refused request fails the test here instead of
        // later at a missing button.
        Application.IsDevelopmentBuild = true;
        Assert.True(DeveloperSettings.RequestConsoleForThisRun());
    });

    public void Dispose() => game.Dispose();

    private static StartPage Title => (StartPage)PageViewData.StartPage.pageView!;

    private void OpenTab(string tab)
    {
        game.Driver.ClickGui(TestTool.ConsoleButton);
        game.Driver.ClickGui(tab);
    }

    [Fact]
    public void A_stage_saved_at_the_title_on_a_fresh_profile_is_continued_by_the_titles_button()
    {
        // With a fresh profile there is nothing to continue, so the button turning on further down
        // must come from the save made in the console.
        Assert.False(Title.continueGameBtn!.Enabled);
        OpenTab("存档");
        var stage = GameManager.inst!.dataDefine!.stageList[0]!;
        game.Driver.ClickGui(stage.Name);
        Assert.Contains(stage.Name + ": 已保存", game.Driver.VisibleTexts());
        game.Driver.ClickGui(TestTool.CloseButton);

        Assert.True(Title.continueGameBtn.Enabled);
        Assert.True(Title.loadGameBtn!.Enabled);
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => GameSession.flowCtrl?.playerData != null, "the continued run", 600);
    }

    [Fact]
    public void The_log_tab_shows_the_lines_the_game_wrote()
    {
        OpenTab("日志");
        game.Driver.ClickGui("TestLog");
        // The tab is refreshed after the lines are written, and only then are the stored text and
        // the shown text compared.
        game.Driver.ClickGui("刷新日志");

        Assert.Contains("TestInfo 0", TestTool.Instance!.log.textContent, StringComparison.Ordinal);
        Assert.Contains("TestInfo 0", TestTool.Instance.log.showText, StringComparison.Ordinal);
    }
}
