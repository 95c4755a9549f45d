/*
 * Reports finished stages and scenes to two analytics services and unlocks the achievements tied
 * to scenes. CorPlayStageLine calls the scene report after each scene that ends unbroken, and the
 * stage report once the last scene is done; CorStageLoop reports a free stage after its finish
 * actions. The scene report catches its own exceptions, while the stage report lets them reach the
 * stage loop.
 */
using System.Globalization;
using MV.Avg;
using MistyHarbour.Story.Stage;

namespace MistyHarbour.Story.Flow;

public static partial class StageCtrl
{
    /// <summary>Achievements unlocked when a scene of that key finishes.</summary>
    private static readonly (string SceneKey, Achievement Achievement)[] SceneAchievements =
    [
        ("C1L1_序章_S3_电车走图", Achievement.ACH_1),
        ("C1L3_男主出场_S1_下车动画", Achievement.ACH_2),
        ("C1L3_男主出场_S11_论坛内容A", Achievement.ACH_4),
        ("C1L6A_救下千夏_S2_返回与千夏对话", Achievement.ACH_7),
        ("C2L3_拿到月手机并发消息_S2_墨用月的手机给月发消息的过场", Achievement.ACH_9),
        ("C3L7_仪式完成接受质问_S1_仪式完成接受质问", Achievement.ACH_18),
        ("C3L8_废弃工厂_S7_晴子再现", Achievement.ACH_19),
        ("C5L2A_安全用电_S1_安全用电", Achievement.ACH_24),
        ("C4L1_海边之夜_S1_第三章", Achievement.ACH_32),
        ("C4L3_占卜店_S2_拿到钥匙", Achievement.ACH_34),
    ];

    /// <summary>Scene-end bookkeeping and the scene achievements; a failure here is logged and the run goes on.</summary>
    public const string FinishedStatus = "完成";

    /// <summary>A stage played to its end: the stage's end for both analytics services.</summary>
    private static void TrackStageFinished(StageBase stage)
    {
        // Both kinds of stage send the same two events; only the order differs, with the stage-end
        // event first for a line and last for the others.
        if (stage is StageLine)
        {
            TrackStageEnd(stage);
            AnalyticUtil.TrackEvent(AnalyticUtil.FinishStage, (AnalyticUtil.StageName, stage.Name));
        }
        else
        {
            AnalyticUtil.TrackEvent(AnalyticUtil.FinishStage, (AnalyticUtil.StageName, stage.Name));
            TrackStageEnd(stage);
        }
    }

    private static void TrackStageEnd(StageBase stage) =>
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c1_StageEnd, p =>
        {
            p["currentPage"] = stage.Name;
            p["finishStatus"] = FinishedStatus;
        });

    public static void TrackEventOnStageSceneFinish(StageLine line, StageScene scene)
    {
        try
        {
            Loom.Log.Info("TrackEventOnStageSceneFinish");
            AnalyticUtil.TrackEvent(AnalyticUtil.FinishStageScene, (AnalyticUtil.StageName, line.Name), (AnalyticUtil.StageSceneName, scene.Name));
            TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c2_SceneEnd, p =>
            {
                // Same stage_scene form as CurrentTrackingName, which the scene's start event
                // sends, so start and end carry matching names.
                p["currentPage"] = line.Name + "_" + scene.Name;
                p["finishStatus"] = FinishedStatus;
            });
            Loom.Log.Info("ACH stageScene " + scene.Key);
            var service = AchievementService.Instance;
            // Without the service only the unlocking is skipped; both analytics events have
            // already gone out.
            if (service == null)
                return;
            foreach (var (key, achievement) in SceneAchievements)
            {
                // Compares the scene's Key, not its Name, and the match is exact, so renaming a
                // scene in the content needs the same change in the table.
                if (key != scene.Key)
                    continue;
                // This scene alone has a condition: a true C3L7_Result in the run's store
                // withholds the achievement.
                if (achievement == Achievement.ACH_18 && Store.GetBool("C3L7_Result"))
                    continue;
                service.TryUnlockAchievement(achievement);
            }
        }
        catch (Exception e)
        {
            Loom.Log.Error(e.ToString());
            Loom.Log.Error(string.Format(CultureInfo.InvariantCulture,
                "TrackEventOnStageSceneFinish Failed stageLine={0} stageScene={1}", line.Name, scene.Name));
        }
    }
}
