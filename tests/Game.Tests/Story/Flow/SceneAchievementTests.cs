/*
 * Checks which achievements StageCtrl.TrackEventOnStageSceneFinish unlocks for a finished scene,
 * and that a failing service does not stop the game. Scene builds a one-line graph and starts a
 * session for it, the nested Achievements service takes the place of the static
 * AchievementService.Instance, and the tests then call the tracking method directly, without
 * running the stage loop.
 */
using MV.Avg;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Story.Stage;
using Xunit;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.Flow;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SceneAchievementTests
{
    /// <summary>
    /// With fails set, the unlock call throws before anything is recorded.
    /// </summary>
    private sealed class Achievements(bool fails) : IAchievementService
    {
        public List<int> Unlocked { get; } = new();

        public void Init()
        {
        }

        public void TryUnlockAchievement(Achievement achievement)
        {
            if (fails)
                throw new InvalidOperationException("store offline");
            // Kept as numbers so that the cases can state plain int arrays.
            Unlocked.Add((int)achievement);
        }
    }

    /// <summary>
    /// Begin has to come first because it provides the flowCtrl that the store is then attached to.
    /// The graph holds just one line, so stageList[0] is the line asked for.
    /// </summary>
    private static (StageLine, StageScene) Scene(string line, string scene, bool resultFlag)
    {
        var graph = new Graph().Line(line, [scene], []);
        var content = graph.Build();
        GameSession.Begin(content, new ScriptedPages());
        GameSession.flowCtrl!.playerData = new PlayerData();
        GameSession.flowCtrl.playerData.SetBool("C3L7_Result", resultFlag);
        return ((StageLine)content.stageList[0], graph.Get<StageScene>(scene));
    }

    /// <summary>
    /// C3L7_Result matters to the two C3L7 rows: false unlocks 18, true unlocks nothing. The last
    /// row is a scene with no achievement.
    /// </summary>
    [Theory]
    [InlineData("C1L1_序章", "S3_电车走图", false, new[] { 1 })]
    [InlineData("C4L3_占卜店", "S2_拿到钥匙", false, new[] { 34 })]
    [InlineData("C3L7_仪式完成接受质问", "S1_仪式完成接受质问", false, new[] { 18 })]
    [InlineData("C3L7_仪式完成接受质问", "S1_仪式完成接受质问", true, new int[0])]
    [InlineData("C1_FogArrives", "C1_S1_HarbourBell", false, new int[0])]
    public void FinishedScenesUnlockTheirAchievements(string line, string scene, bool resultFlag, int[] unlocked)
    {
        using var host = new StoryHost();
        var service = new Achievements(fails: false);
        AchievementService.Instance = service;
        var (stageLine, stageScene) = Scene(line, scene, resultFlag);

        StageCtrl.TrackEventOnStageSceneFinish(stageLine, stageScene);

        Assert.Equal(unlocked, service.Unlocked);
        // The line is logged for every case, including those that unlock nothing.
        Assert.Contains("ACH stageScene " + line + "_" + scene, StoryHost.Lines);
    }

    [Fact]
    public void A_failing_service_is_logged_and_the_run_goes_on()
    {
        using var host = new StoryHost();
        AchievementService.Instance = new Achievements(fails: true);
        var (line, scene) = Scene("C1L1_序章", "S3_电车走图", false);

        // Has to return normally: an exception escaping from the service would fail the test here.
        StageCtrl.TrackEventOnStageSceneFinish(line, scene);

        Assert.Contains("TrackEventOnStageSceneFinish Failed stageLine=C1L1_序章 stageScene=S3_电车走图", StoryHost.Errors);
    }
}
