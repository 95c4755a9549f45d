/*
 * Starts a GameSession on the shipped content, sets the store to the dawn stage's scene and runs
 * the stage loop, so the stages themselves choose each page content. The test waits for the film,
 * then for the ending screen, clicks a button and checks the two flags left in FlowCtrl. Session
 * and stage state are static and outlive the PageWorld.
 */
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Pages.Drama;
using Xunit;

namespace MistyHarbour.Tests.Pages.Endings;

/// <summary>The demo's dawn plays through the real page stack: the dawn film, the harbour office's storyboard, then its ending screen, left by either button.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DemoEndingTests
{
    private static (string, string) Shipped(string name) =>
        ("PageContent/" + name + ".prefab", File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "PageContent", name + ".prefab")));

    [Theory]
    [InlineData(EndingScreen.RetryKey, true, false)]
    [InlineData(EndingScreen.BackKey, false, true)]
    public void The_dawn_film_plays_then_the_ending_screen_ends_the_run_by_its_button(string button, bool retry, bool back)
    {
        using var w = new PageWorld(new Dictionary<string, string?> { [EndingScreen.RetryKey] = "Play again", [EndingScreen.BackKey] = "Back to title" },
            [Shipped("DawnFilm"), Shipped("TempCutScene"), Shipped("DemoEndScene")], [("Videos/harbour_dawn.video", Films.Dawn())]);
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        GameSession.Begin(content, w.Pages, w.Flow);
        try
        {
            var flow = GameSession.flowCtrl!;
            flow.playerData = content.NewGameStore();
            // Both names go into the store before RefreshCurrentStage, so the loop begins at the
            // dawn and not where a new game would.
            flow.playerData.SetString(FlowKeys.CurrentStageName, "C3_Dawn");
            flow.playerData.SetString(FlowKeys.CurrentStageSceneName, "C3_S1_ShipsReturn");
            StageCtrl.RefreshCurrentStage();
            var loop = w.Run(StageCtrl.CorStageLoop());

            w.Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: MistyHarbour.Pages.Drama.VideoContent }, "the dawn film");
            // This wait spans the storyboard too, and goes on until the click blocker is off, so
            // that the click below can reach the button.
            w.Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: GameEndScene } && !w.Pages.clickBlocker!.ActiveSelf,
                "the ending screen", 900);
            Assert.False(loop.IsDone);

            w.Driver.Click(button == EndingScreen.RetryKey ? "Play again" : "Back to title");
            w.Host.StepUntil(() => loop.IsDone, "the run to end");
            Assert.Equal((retry, back), (flow.LoadGameAndRestart, flow.BackToStartPage));
            // Only messages mentioning video (视频) or container (容器) fail the test; other logged
            // errors pass.
            Assert.DoesNotContain(PageWorld.Errors, e => e.Contains("视频", StringComparison.Ordinal) || e.Contains("容器", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, so the static session and stage do not leak into
            // the next test.
            GameSession.End();
            StageCtrl.ResetState();
        }
    }
}
