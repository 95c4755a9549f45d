using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Pages.Drama;
using Xunit;

namespace MistyHarbour.Tests.Pages.Endings;

/// <summary>The demo's dawn plays through the real page stack: the dawn film, the harbour office's storyboard, then its ending screen, left by either button for the ending collection or the title.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DemoEndingTests
{
    private static (string, string) Shipped(string name) =>
        ("PageContent/" + name + ".prefab", File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "PageContent", name + ".prefab")));

    [Theory]
    [InlineData(EndingScreen.CollectionKey, true, true)]
    [InlineData(EndingScreen.BackKey, true, false)]
    public void The_dawn_film_plays_then_the_ending_screen_ends_the_run_by_its_button(string button, bool back, bool collection)
    {
        using var w = new PageWorld(new Dictionary<string, string?>
            {
                [EndingScreen.RetryKey] = "Try again", [EndingScreen.BackKey] = "Back to title", [EndingScreen.CollectionKey] = "Endings",
            },
            [Shipped("DawnFilm"), Shipped("TempCutScene"), Shipped("DemoEndScene")], [("Videos/harbour_dawn.video", Films.Dawn())]);
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        GameSession.Begin(content, w.Pages, w.Flow);
        try
        {
            var flow = GameSession.flowCtrl!;
            flow.playerData = content.NewGameStore();
            flow.playerData.SetString(FlowKeys.CurrentStageName, "C3_Dawn");
            flow.playerData.SetString(FlowKeys.CurrentStageSceneName, "C3_S1_ShipsReturn");
            StageCtrl.RefreshCurrentStage();
            var loop = w.Run(StageCtrl.CorStageLoop());

            w.Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: MistyHarbour.Pages.Drama.VideoContent }, "the dawn film");
            w.Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: GameEndScene } && !w.Pages.clickBlocker!.ActiveSelf,
                "the ending screen", 900);
            Assert.False(loop.IsDone);

            // The story ends here: the dawn offers nothing to try again.
            Assert.Null(w.Driver.FindLabel("Try again"));
            w.Driver.Click(button == EndingScreen.CollectionKey ? "Endings" : "Back to title");
            w.Host.StepUntil(() => loop.IsDone, "the run to end");
            Assert.Equal((false, back, collection), (flow.LoadGameAndRestart, flow.BackToStartPage, flow.ToEndingCollection));
            Assert.DoesNotContain(PageWorld.Errors, e => e.Contains("视频", StringComparison.Ordinal) || e.Contains("容器", StringComparison.Ordinal));
        }
        finally
        {
            GameSession.End();
            StageCtrl.ResetState();
        }
    }
}
